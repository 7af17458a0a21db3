using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Quorvel.Desktop;

/// <summary>
/// Mesa's software rasterizer (llvmpipe, what a machine without a graphics card draws with)
/// starts a thread for every core and wakes them all for each batch it draws. At rest a frame
/// changes a few words once a second, and waking fifteen threads twice a frame cost more than
/// the drawing itself; a window of this size is drawn as fast with six. The limit is set before
/// the window opens, and only where the player has set none. A graphics card's driver never
/// reads it, and child processes (the benchmark's bare window) are started without it.
/// </summary>
internal static unsafe class SoftwareRenderer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>The most rasterizer threads the game asks for.</summary>
    public const int MostThreads = 6;

    /// <summary>Whether the game set the limit (and so keeps it from the processes it starts).</summary>
    public static bool SetByGame { get; private set; }

    // The count in force: the game's, or the player's own where they set one.
    private static string? _threads;

    /// <summary>
    /// The thread count to set, or null where the player chose one: a variable set at all, even
    /// empty, is theirs (the driver reads it as it reads it, and it is never written over).
    /// </summary>
    public static string? ThreadsFor(string? playerSet, int processors) =>
        playerSet == null ? Math.Clamp(processors, 1, MostThreads).ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>Sets the limit in the process's own environment, where the driver reads it; the first thing the game does.</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        var playerSet = Environment.GetEnvironmentVariable(ThreadsVariable);
        _threads = playerSet;
        if (ThreadsFor(playerSet, Environment.ProcessorCount) is not { } value) return;
        // Both as the C strings setenv takes.
        var name = System.Text.Encoding.ASCII.GetBytes(ThreadsVariable + "\0");
        var text = System.Text.Encoding.ASCII.GetBytes(value + "\0");
        fixed (byte* n = name)
        fixed (byte* v = text)
            SetByGame = SetEnv(n, v, 0) == 0;
        if (SetByGame) _threads = value;
    }

    /// <summary>Whether the driver's name is a software rasterizer's (no graphics card draws the window).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Says once in the log what draws the window; called on the window's thread once it is open.</summary>
    public static void Report(ILogger log)
    {
        if (RendererName() is not { } renderer) return;
        if (IsSoftware(renderer))
            log.LogInformation("No graphics card: the window is drawn by the software renderer {Renderer}, with {Threads} threads", renderer, _threads ?? "the driver's own count of");
        else log.LogInformation("The window is drawn by {Renderer}", renderer);
    }

    private static string? RendererName()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Printable(Marshal.PtrToStringUTF8((IntPtr)SystemGl.GetString(SystemGl.Renderer)));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The driver's name as one short line of the log: cut to 200 characters, its control characters made spaces.</summary>
    internal static string? Printable(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        if (name.Length > 200) name = name[..200];
        return string.Create(name.Length, name, (span, text) =>
        {
            for (var i = 0; i < text.Length; i++) span[i] = char.IsControl(text[i]) ? ' ' : text[i];
        }).Trim();
    }

    /// <summary>
    /// A process the game starts (a file manager, the browser, the benchmark's bare window) gets
    /// the environment the player gave the game: the limit is the game's own choice, and the
    /// runtime hands children the environment as it is now.
    /// </summary>
    public static ProcessStartInfo ForChild(ProcessStartInfo start) => ForChild(start, SetByGame);

    internal static ProcessStartInfo ForChild(ProcessStartInfo start, bool setByGame)
    {
        if (setByGame) start.Environment.Remove(ThreadsVariable);
        return start;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(byte* name, byte* value, int overwrite);
}
