using System.Text.Encodings.Web;
using System.Text.Json;
using Quorvel.Core;

namespace Quorvel.Desktop;

/// <summary>Writes settings.json back (the local account is kept there once made), replacing it in one rename.</summary>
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
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, GameSettings.FileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(settings, Options));
        File.Move(temp, path, overwrite: true);
        return true;
    }
}
