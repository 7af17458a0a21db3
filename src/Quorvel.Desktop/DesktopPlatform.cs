/*
 * Hands addresses and folders to the desktop's own programs and carries the game's wish to quit.
 * Both openers work alike: a check or lookup comes first, then a start whose outcome returns as
 * true, or as false with a reason in the out parameter. They report whether a program was started
 * and do not wait for it to finish. Quitting is only a flag, which the frame loop polls after
 * updating the tree.
 */
using System.ComponentModel;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quorvel.Services;

namespace Quorvel.Desktop;

/// <summary>The desktop's opener for addresses and deep links, and the quit request the frame loop reads.</summary>
internal sealed class DesktopPlatform : IPlatform
{
    private readonly ILogger _log;

    public DesktopPlatform(ILogger log) => _log = log;

    /// <summary>Set by Quit; the frame loop closes the window after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Nothing closes here and the flag is not reset: the loop sees it after root.Update, draws one
    /// last frame even while paused, then ends.
    /// </summary>
    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url, out string? error)
    {
        if (!UrlPolicy.IsOpenable(url, out error))
        {
            _log.LogWarning("Address not opened: {Reason}", error);
            return false;
        }

        try
        {
            // The address travels as one argument, never through a shell, so nothing in it is interpreted.
            var start = OpenerFor(url);
            // Disposing releases only this process's handle; the opener it started keeps running.
            using var process = Process.Start(start);
            if (process == null)
            {
                error = "the desktop's opener did not start";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            error = "the desktop's opener failed: " + e.Message;
            _log.LogWarning("Address not opened: {Reason}", error);
            return false;
        }
    }

    /// <summary>
    /// The search runs at the first use and its answer is kept, null included, so a file manager
    /// installed later is not noticed by this instance.
    /// </summary>
    private readonly Lazy<string?> _fileManager = new(() => FolderOpener.Program(FolderOpener.FindOnPath));

    public bool CanOpenFolder => _fileManager.Value != null;

    public bool OpenFolder(string path, out string? error)
    {
        if (_fileManager.Value is not { } program)
        {
            error = "no file manager found";
            return false;
        }
        if (FolderOpener.StartFor(program, path, out error) is not { } start)
        {
            _log.LogWarning("Folder not opened: {Reason}", error);
            return false;
        }
        try
        {
            using var process = Process.Start(start);
            if (process != null) return true;
            error = "the file manager did not start";
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            error = "the file manager failed: " + e.Message;
        }
        // A null process and a caught exception both arrive here with error already set.
        _log.LogWarning("Folder not opened: {Reason}", error);
        return false;
    }

    private static ProcessStartInfo OpenerFor(string url)
    {
        // Windows picks the program registered for the address's scheme, which needs
        // UseShellExecute; elsewhere a named opener program receives the address.
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = SoftwareRenderer.ForChild(new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        });
        start.ArgumentList.Add(url);
        return start;
    }
}
