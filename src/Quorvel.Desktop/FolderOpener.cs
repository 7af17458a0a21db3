using System.Diagnostics;

namespace Quorvel.Desktop;

/// <summary>
/// Shows a folder in the desktop's file manager: explorer on Windows, open on macOS, xdg-open
/// elsewhere, each only where it is found. The folder goes to it as one argument of a process
/// start, never through a shell, so no character of a path is ever interpreted.
/// </summary>
internal static class FolderOpener
{
    /// <summary>The file manager's program on this desktop, or null when there is none.</summary>
    public static string? Program(Func<string, string?> findOnPath)
    {
        if (OperatingSystem.IsWindows())
        {
            var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
            var explorer = Path.Combine(windows, "explorer.exe");
            return windows.Length > 0 && File.Exists(explorer) ? explorer : null;
        }
        if (OperatingSystem.IsMacOS()) return File.Exists("/usr/bin/open") ? "/usr/bin/open" : null;
        return findOnPath("xdg-open");
    }

    /// <summary>
    /// The process start for a folder, or null with the reason: only a whole path to a folder
    /// that exists, with no control characters, is handed on.
    /// </summary>
    public static ProcessStartInfo? StartFor(string program, string? folder, out string? error)
    {
        if (string.IsNullOrWhiteSpace(folder) || !Path.IsPathFullyQualified(folder))
        {
            error = "not a whole path";
            return null;
        }
        if (folder.Any(char.IsControl))
        {
            error = "the path holds control characters";
            return null;
        }
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            error = "no such folder";
            return null;
        }
        error = null;
        var start = SoftwareRenderer.ForChild(new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        });
        start.ArgumentList.Add(full);
        return start;
    }

    /// <summary>The first executable file of that name in the folders of PATH.</summary>
    public static string? FindOnPath(string name) => FindOnPath(name, Environment.GetEnvironmentVariable("PATH"));

    public static string? FindOnPath(string name, string? path)
    {
        foreach (var dir in (path ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // A relative entry of PATH would look in whatever folder the game was started from.
            if (!Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, name);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                    return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // An unreadable PATH entry is passed over.
            }
        }
        return null;
    }
}
