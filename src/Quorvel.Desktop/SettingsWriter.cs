using Quorvel.Core;

namespace Quorvel.Desktop;

/// <summary>Writes settings.json back (the local account is kept there once made), whole or not at all.</summary>
internal static class SettingsWriter
{
    /// <summary>Writes the settings; false, writing nothing, when the file on disk could not be read at start.</summary>
    public static bool Save(string dataDir, GameSettings settings)
    {
        if (!settings.CanWriteBack) return false;
        WholeFile.Write(Path.Combine(dataDir, GameSettings.FileName), GameSettings.ToFileBytes(settings), overwrite: true);
        return true;
    }
}
