/*
 * Works out the game's data folder path from the environment, without creating the folder.
 */
namespace Quorvel.Core;

/// <summary>The persistent-data folder of the desktop game.</summary>
public static class DataFolder
{
    /// <summary>$XDG_DATA_HOME/quorvel, else ~/.local/share/quorvel.</summary>
    public static string Default
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // XDG paths must be absolute, so a relative value such as "data" is ignored like a
            // blank one.
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "quorvel");
        }
    }
}
