using System.Diagnostics;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// A window left alone sleeps in the window system's wait rather than polling, and a click ends
/// that sleep at once: the game answers it without waiting for its next timed work.
/// </summary>
[Collection(AloneCollection.Name)]
public class RestWindowTests
{
    // 开始游戏 on the start screen (see QuickClickWindowTests): a canvas unit is a pixel here.
    private const int StartX = 270, StartY = 534;

    // x86-64 Linux: GLFW's wait blocks in ppoll; a sleep on the clock in nanosleep.
    private const string PpollCall = "271";

    [DisplayFact]
    public void At_rest_the_host_sleeps_in_the_event_wait_and_a_click_is_answered_at_once()
    {
        using var dir = new TempFolder();
        // No script: a script is work of every frame, and the window would never rest.
        using var game = HostProcess.Start("--data-dir", dir.File("data"));
        var window = WindowOf(game);

        // Settled on the start screen: the main thread (the process's first) sits in GLFW's wait.
        var samples = RestingSamples(game, out var calls);
        Assert.True(samples >= 16, $"the main thread was in the event wait in {samples} of 20 looks ({string.Join(' ', calls)}):\n{game.Output}");

        var before = Picture(window);
        Xdo("windowraise", window);
        Xdo("mousemove", "--window", window, StartX.ToString(), StartY.ToString());
        var clock = Stopwatch.StartNew();
        Xdo("click", "1");
        // With nothing timed on the start screen the wait's own deadline is the slow redraw, five
        // seconds off: a click the wait did not end would show only then.
        while (Picture(window).AsSpan().SequenceEqual(before))
        {
            Assert.False(game.HasExited, $"the game ended early:\n{game.Output}");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(FramePacer.KeepAliveSeconds * 0.6),
                $"the click was not answered within {clock.Elapsed.TotalSeconds:0.0} s:\n{game.Output}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Of twenty looks a tenth of a second apart, how many found the main thread in ppoll; waits for the window to settle first.</summary>
    private static int RestingSamples(HostProcess.Running game, out List<string> calls)
    {
        calls = new List<string>();
        var settle = Stopwatch.StartNew();
        var best = 0;
        // The start screen settles once the login answered; a loaded machine may take a while.
        while (settle.Elapsed < TimeSpan.FromSeconds(30))
        {
            calls.Clear();
            for (var i = 0; i < 20; i++)
            {
                calls.Add(File.ReadAllText($"/proc/{game.Pid}/syscall").Split(' ')[0].Trim());
                Thread.Sleep(100);
            }
            best = calls.Count(c => c == PpollCall);
            if (best >= 16) break;
        }
        return best;
    }

    private static string WindowOf(HostProcess.Running game)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(game.HasExited, $"the game ended early:\n{game.Output}");
            var found = Run("xdotool", ["search", "--pid", game.Pid.ToString(), "--name", "^Quorvel$"], allowFailure: true)
                .Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return found[0].Trim();
            Assert.True(clock.Elapsed < HostProcess.Deadline, $"the game's window never showed:\n{game.Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>The window's pixels as the X server holds them.</summary>
    private static byte[] Picture(string window)
    {
        var start = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-window", window, "-depth", "8", "rgb:-" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("import did not start");
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0 && bytes.Length > 0, $"import could not read the window: {errors}");
        return bytes.ToArray();
    }

    private static void Xdo(params string[] args) => Run("xdotool", args);

    private static string Run(string tool, params string[] args) => Run(tool, args, allowFailure: false);

    private static string Run(string tool, string[] args, bool allowFailure)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail($"{tool} is needed to look at the real window (apt-get install xdotool imagemagick)");
            throw;
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEnd();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(allowFailure || p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {errors}");
            return output;
        }
    }
}
