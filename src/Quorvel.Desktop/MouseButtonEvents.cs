using System.IO.MemoryMappedFiles;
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
    // raylib's library and the places of GLFW's functions in it, found once: reading the symbol
    // table is most of the hook's cost, and needs no window, so the start looks them up beside
    // the window's opening.
    private static readonly Lazy<(IntPtr Handle, Dictionary<string, ulong>? Symbols, string? Why)> Library = new(FindLibrary);

    /// <summary>Looks up raylib's library and GLFW's functions in it, on any thread, ahead of <see cref="TryInstall"/>.</summary>
    public static void Prepare()
    {
        try
        {
            _ = Library.Value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // TryInstall meets the same fault and says so.
        }
    }

    private static (IntPtr, Dictionary<string, ulong>?, string?) FindLibrary()
    {
        if (!OperatingSystem.IsLinux()) return (IntPtr.Zero, null, "not on Linux");
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)) return (IntPtr.Zero, null, "raylib's library was not found");
        var path = LoadedPath("libraylib");
        if (path == null) return (handle, null, "raylib's library is not mapped from a file");
        var symbols = FindInFile(path, ["InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
        if (symbols.Count < 4) return (handle, null, "GLFW's functions are not named in raylib's library");
        return (handle, symbols, null);
    }

    public static bool TryInstall(ILogger log)
    {
        if (Installed) return true;
        try
        {
            var (handle, symbols, why) = Library.Value;
            if (symbols == null) return NotInstalled(log, why!);
            // Where the library was loaded: two exported functions must agree on it.
            if (!NativeLibrary.TryGetExport(handle, "InitWindow", out var init) || !NativeLibrary.TryGetExport(handle, "CloseWindow", out var close))
                return NotInstalled(log, "raylib's exports were not found");
            var bias = (ulong)init - symbols["InitWindow"];
            if ((ulong)close - symbols["CloseWindow"] != bias) return NotInstalled(log, "raylib's library does not match its symbol table");

            var current = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + symbols["glfwGetCurrentContext"]);
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(bias + symbols["glfwSetMouseButtonCallback"]);
            var window = current();
            if (window == IntPtr.Zero) return NotInstalled(log, "no window is current");
            Queue.Clear();
            _chained = set(window, &OnButton);
            Installed = true;
            log.LogDebug("Mouse buttons are queued from GLFW's callback");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return NotInstalled(log, e.Message);
        }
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

    // Mapped rather than read: only the pages of the header and the symbol table are touched,
    // and the start does not allocate the library's whole size.
    private static Dictionary<string, ulong> FindInFile(string path, string[] names)
    {
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        var length = Math.Min(Math.Min(new FileInfo(path).Length, view.Capacity), int.MaxValue);
        byte* at = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
        try
        {
            return ElfSymbols.Find(new ReadOnlySpan<byte>(at + view.PointerOffset, (int)length), names);
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }

    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..].Trim();
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal) && File.Exists(path)) return path;
        }
        return null;
    }

    private static bool NotInstalled(ILogger log, string why)
    {
        log.LogInformation("Quick clicks are read from raylib's polled state ({Why})", why);
        return false;
    }
}
