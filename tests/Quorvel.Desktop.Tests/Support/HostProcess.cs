using System.Diagnostics;
using System.Text;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>Runs the built game as a child process, with a deadline, and keeps what it printed.</summary>
public static class HostProcess
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output);

    public static string DllPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Quorvel.Desktop.dll");
            Assert.True(File.Exists(path), $"the built game is missing at {path}");
            return path;
        }
    }

    /// <summary>
    /// An executable to run in place of the built game's dll (the native release build, say), so
    /// the same window tests judge the build players get. Unset, the dll runs through dotnet.
    /// </summary>
    public static string? NativeHost
    {
        get
        {
            var path = Environment.GetEnvironmentVariable("QUORVEL_TEST_HOST");
            if (string.IsNullOrEmpty(path)) return null;
            Assert.True(File.Exists(path), $"QUORVEL_TEST_HOST names no file: {path}");
            return Path.GetFullPath(path);
        }
    }

    public static Result Run(params string[] args)
    {
        using var running = Start(args);
        return running.WaitForExit();
    }

    /// <summary>Starts the game and leaves it running, for a test that acts on its window meanwhile.</summary>
    public static Running Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Start(string[])"/>, with these set in the game's environment.</summary>
    public static Running Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var native = NativeHost;
        var start = new ProcessStartInfo(native ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        if (native == null) start.ArgumentList.Add(DllPath);
        foreach (var a in args) start.ArgumentList.Add(a);

        var output = new StringBuilder();
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new Running(process, output);
    }

    /// <summary>A game started by <see cref="Start"/>; disposing it ends a game the test left running.</summary>
    public sealed class Running(Process process, StringBuilder output) : IDisposable
    {
        private readonly Stopwatch _since = Stopwatch.StartNew();

        public string Output { get { lock (output) return output.ToString(); } }

        public bool HasExited => process.HasExited;

        public int Pid => process.Id;

        /// <summary>Waits for the game to end within what is left of the deadline; fails the test when it does not.</summary>
        public Result WaitForExit()
        {
            var left = Deadline - _since.Elapsed;
            if (!process.WaitForExit(left < TimeSpan.Zero ? TimeSpan.Zero : left))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                Assert.Fail($"the game did not end within {Deadline.TotalSeconds} s:\n{Output}");
            }
            process.WaitForExit();
            return new Result(process.ExitCode, Output);
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            process.Dispose();
        }
    }

    /// <summary>
    /// Starts the game on a data folder with a script that keeps it open for a minute, and
    /// returns once its log exists (the game holds its folder by then). The caller kills it.
    /// </summary>
    public static Process StartRunning(string dataDir, string scriptDir)
    {
        var script = Path.Combine(scriptDir, "long.txt");
        File.WriteAllText(script, "wait 60\nquit\n");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { DllPath, "--data-dir", dataDir, "--script", script }) start.ArgumentList.Add(a);
        var game = Process.Start(start)!;
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var log = Path.Combine(dataDir, Quorvel.Desktop.FileConsoleLogger.FileName);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!File.Exists(log) && DateTime.UtcNow < deadline && !game.HasExited) Thread.Sleep(100);
        if (!File.Exists(log))
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.Dispose();
            Assert.Fail("the game never started");
        }
        return game;
    }
}
