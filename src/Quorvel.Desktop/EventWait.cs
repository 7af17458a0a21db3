using Microsoft.Extensions.Logging;

namespace Quorvel.Desktop;

/// <summary>
/// The host's sleep between turns. Where GLFW's own wait is found in raylib's library, the host
/// sleeps inside it until the deadline it gives: any input or window event ends the sleep at
/// once, and work posted from another thread ends it through an empty event, so a window at rest
/// wakes only for its timed work. Where it is not found, the host sleeps on the clock as before
/// and looks at the window a frame at a time.
/// </summary>
internal sealed unsafe class EventWait
{
    /// <summary>What the wait needs from GLFW.</summary>
    public static readonly string[] Needed = ["glfwWaitEventsTimeout", "glfwPostEmptyEvent"];

    private readonly delegate* unmanaged[Cdecl]<double, void> _wait;
    private readonly delegate* unmanaged[Cdecl]<void> _post;
    // A wake from another thread must not reach GLFW while, or after, the window closes.
    private readonly Lock _gate = new();
    private bool _open;

    private EventWait(IntPtr wait, IntPtr post)
    {
        _wait = (delegate* unmanaged[Cdecl]<double, void>)wait;
        _post = (delegate* unmanaged[Cdecl]<void>)post;
        _open = Waits = wait != IntPtr.Zero && post != IntPtr.Zero;
    }

    /// <summary>True when the host sleeps in the window system's wait; false when it sleeps on the clock.</summary>
    public bool Waits { get; }

    /// <summary>Wakes asked for from other threads so far (a test reads it).</summary>
    public int Wakes { get; private set; }

    /// <summary>The wait of the window raylib opened (call after InitWindow, on its thread).</summary>
    public static EventWait Open(ILogger log) => From(GlfwFunctions.Find(Needed, out var why), why, log);

    /// <summary>The wait from the functions found; says once, in the log, which way the host sleeps.</summary>
    internal static EventWait From(IReadOnlyDictionary<string, IntPtr>? found, string why, ILogger log)
    {
        if (found != null && found.TryGetValue(Needed[0], out var wait) && found.TryGetValue(Needed[1], out var post)
            && wait != IntPtr.Zero && post != IntPtr.Zero)
        {
            log.LogDebug("At rest the window sleeps in GLFW's event wait");
            return new EventWait(wait, post);
        }
        log.LogInformation("At rest the window is looked at sixty times a second ({Why})",
            found == null ? why : "GLFW's event wait was not found");
        return new EventWait(IntPtr.Zero, IntPtr.Zero);
    }

    /// <summary>Sleeps up to the given seconds; in the event wait, input or a wake ends it sooner.</summary>
    public void Sleep(double seconds)
    {
        if (!(seconds > 0)) return;
        if (Waits) _wait(seconds);
        else Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>From any thread: ends the wait under way, or the next one, at once.</summary>
    public void Wake()
    {
        if (!Waits) return;
        lock (_gate)
        {
            if (!_open) return;
            Wakes++;
            _post();
        }
    }

    /// <summary>The window is about to close: wakes from now on are dropped.</summary>
    public void Close()
    {
        lock (_gate) _open = false;
    }
}
