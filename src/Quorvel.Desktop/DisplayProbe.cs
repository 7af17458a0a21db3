using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// Whether the X display the window would open on answers. raylib's window opening goes on to
/// set up GL after GLFW has failed to reach the display, and crashes there; asked first, the
/// game says why it cannot open a window and ends instead.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when the window may be opened (a display answered, or this is not a platform the probe knows); else why not.</summary>
    public static string? Unreachable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // GLFW takes Wayland when it is there; only X is probed.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display is set (DISPLAY is empty)";
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"the display {name} does not answer";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X client library raylib cannot open a window either, and says so itself.
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
