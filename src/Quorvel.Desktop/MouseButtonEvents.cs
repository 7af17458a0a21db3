using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Every press and release of a mouse button, in the order the window system delivered them.
/// raylib only compares a button's state between two polls, so a click whose press and release
/// arrive in the same poll (a quick click, a touchpad's tap, an automation tool, a remote
/// desktop) is lost to it. This hooks GLFW's mouse-button callback on raylib's own window, queues
/// each event with the pointer's place at that moment, and hands it on to raylib's callback so
/// raylib's state stays as it was. Where the hook cannot be set (GLFW's functions not found in
/// raylib's library, another platform), <see cref="Installed"/> stays false and the host keeps
/// raylib's polled state.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    /// <summary>One press (Down) or release of a button at the pointer's place in window pixels.</summary>
    public readonly record struct ButtonEvent(int Button, bool Down, float X, float Y);

    // A flood between two polls (a stuck automation tool) must not grow without end; a player's
    // clicks never come near it.
    public const int MaxQueued = 512;

    private static readonly List<ButtonEvent> Queue = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _chained;

    public static bool Installed { get; private set; }

    /// <summary>Installs the hook on the window raylib opened (call after InitWindow, on its thread).</summary>
    public static bool TryInstall(ILogger log)
    {
        if (Installed) return true;
        var glfw = GlfwFunctions.Find(["glfwGetCurrentContext", "glfwSetMouseButtonCallback"], out var why);
        if (glfw == null) return NotInstalled(log, why);
        var current = (delegate* unmanaged[Cdecl]<IntPtr>)glfw["glfwGetCurrentContext"];
        var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)glfw["glfwSetMouseButtonCallback"];
        var window = current();
        if (window == IntPtr.Zero) return NotInstalled(log, "no window is current");
        Queue.Clear();
        _chained = set(window, &OnButton);
        Installed = true;
        log.LogDebug("Mouse buttons are queued from GLFW's callback");
        return true;
    }

    /// <summary>The window is closing: a window opened after it starts with raylib's polled state until hooked again.</summary>
    public static void Forget()
    {
        Installed = false;
        _chained = null;
        Queue.Clear();
    }

    /// <summary>Hands over the events queued since the last call, oldest first.</summary>
    public static int Drain(List<ButtonEvent> into)
    {
        var n = Queue.Count;
        into.AddRange(Queue);
        Queue.Clear();
        return n;
    }

    /// <summary>Queues an event as the callback does (tests feed the pump through here).</summary>
    internal static void Enqueue(ButtonEvent e)
    {
        if (Queue.Count < MaxQueued) Queue.Add(e);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW_PRESS is 1 and GLFW_RELEASE 0; raylib's callback has already been told the cursor's
        // place by the motion events processed before this one.
        if (action is 0 or 1)
        {
            var p = Raylib.GetMousePosition();
            Enqueue(new ButtonEvent(button, action == 1, p.X, p.Y));
        }
        if (_chained != null) _chained(window, button, action, mods);
    }

    private static bool NotInstalled(ILogger log, string why)
    {
        log.LogInformation("Quick clicks are read from raylib's polled state ({Why})", why);
        return false;
    }
}
