using System.Text.Encodings.Web;
using System.Text.Json;
using Quorvel.Core;

namespace Quorvel.Desktop;

/// <summary>Writes settings.json back (the local account is kept there once made), whole or not at all.</summary>
internal static class SettingsWriter
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes the settings; false, writing nothing, when the file on disk could not be read at start.</summary>
    public static bool Save(string dataDir, GameSettings settings)
    {
        if (!settings.CanWriteBack) return false;
        WholeFile.Write(Path.Combine(dataDir, GameSettings.FileName), JsonSerializer.SerializeToUtf8Bytes(settings, Options), overwrite: true);
        return true;
    }
}
