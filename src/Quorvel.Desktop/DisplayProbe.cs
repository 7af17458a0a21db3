using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// Whether the X display the window would open on answers. raylib's window opening goes on to
/// set up GL after GLFW has failed to reach the display, and crashes there; asked first, the
/// game says why it cannot open a window and ends instead.
/// </summary>
/// <remarks>
/// The probe's connection is held until the window is open. An X server with no client left
/// resets itself (Xvfb does unless told otherwise), and while it resets it refuses new
/// connections: closing the probe straight away made the probe itself the last client, so
/// GLFW's own connection a moment later met the reset on a busy machine and raylib crashed.
/// </remarks>
internal sealed class DisplayProbe : IDisposable
{
    // A display that is resetting answers again within moments; one that is not there never does.
    private const int Attempts = 4;
    private static readonly TimeSpan BetweenAttempts = TimeSpan.FromMilliseconds(75);

    private IntPtr _display;

    private DisplayProbe(IntPtr display) => _display = display;

    /// <summary>
    /// Asks the display; null when the window may be opened (a display answered, or this is not
    /// a platform the probe knows), else why not. The probe is disposed once the window is open.
    /// </summary>
    public static string? Unreachable(out DisplayProbe probe)
    {
        probe = new DisplayProbe(IntPtr.Zero);
        if (!OperatingSystem.IsLinux()) return null;
        // GLFW takes Wayland when it is there; only X is probed.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display is set (DISPLAY is empty)";
        try
        {
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                var display = XOpenDisplay(null);
                if (display != IntPtr.Zero)
                {
                    probe = new DisplayProbe(display);
                    return null;
                }
                if (attempt < Attempts) Thread.Sleep(BetweenAttempts);
            }
            return $"the display {name} does not answer";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X client library raylib cannot open a window either, and says so itself.
            return null;
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
