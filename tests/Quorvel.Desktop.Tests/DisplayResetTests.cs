using System.Diagnostics;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// An X server that resets when its last client leaves (Xvfb's default) refuses connections
/// while it resets. The game's display probe used to be that last client just before GLFW
/// connected, and on a busy machine raylib crashed in the gap (exit 139).
/// </summary>
public class DisplayResetTests
{
    [DisplayFact]
    public void A_display_that_resets_after_its_last_client_still_opens_every_window_on_a_busy_machine()
    {
        Assert.True(File.Exists("/usr/bin/Xvfb"), "Xvfb is needed for a display of the test's own");
        using var server = PrivateDisplay.Start();
        using var dir = new TempFolder();
        using var busy = new CancellationTokenSource();
        // The gap is a few milliseconds on a quiet machine; every core kept busy widens it.
        var spinners = Enumerable.Range(0, Environment.ProcessorCount)
            .Select(_ => new Thread(() => { while (!busy.IsCancellationRequested) { } }) { IsBackground = true })
            .ToList();
        spinners.ForEach(t => t.Start());
        var failed = new List<string>();
        try
        {
            for (var i = 0; i < 8; i++)
            {
                using var game = HostProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = server.Name, ["WAYLAND_DISPLAY"] = "" },
                    "--data-dir", dir.File($"data{i}"), "--frames", "3");
                var run = game.WaitForExit();
                if (run.ExitCode != 0) failed.Add($"start {i}: exit code {run.ExitCode}\n{run.Output}");
            }
        }
        finally
        {
            busy.Cancel();
            spinners.ForEach(t => t.Join());
        }
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }

    /// <summary>An Xvfb of the test's own, started as a plain server would be (it resets when left empty).</summary>
    private sealed class PrivateDisplay : IDisposable
    {
        private readonly Process _server;

        public string Name { get; }

        private PrivateDisplay(Process server, string name) => (_server, Name) = (server, name);

        public static PrivateDisplay Start()
        {
            var start = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // -displayfd: the server picks a free display and writes its number once it listens.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
            if (line is null || !int.TryParse(line, out var number))
            {
                if (!server.HasExited) server.Kill();
                server.Dispose();
                Assert.Fail($"Xvfb gave no display number (it wrote \"{line}\")");
                throw new UnreachableException();
            }
            return new PrivateDisplay(server, ":" + number);
        }

        public void Dispose()
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit();
            }
            _server.Dispose();
        }
    }
}
