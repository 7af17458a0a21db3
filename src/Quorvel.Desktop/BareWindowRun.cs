using System.Diagnostics;
using System.Globalization;

namespace Quorvel.Desktop;

/// <summary>
/// The bare raylib window the frame benchmark runs beside itself, the anchor of its start,
/// memory and rest figures: started here, its processor time read over the rest, its peak
/// memory read before it is closed, and its own start to first frame taken from the line it
/// prints.
/// </summary>
internal sealed class BareWindowRun : IDisposable
{
    public const string FirstFrameLine = "first-frame-ms ";

    private readonly Process _process;
    private double _firstFrameMs = double.NaN;

    private BareWindowRun(Process process) => _process = process;

    /// <summary>Its start to first frame, once it said so.</summary>
    public double? FirstFrameMs
    {
        get
        {
            var v = Volatile.Read(ref _firstFrameMs);
            return double.IsNaN(v) ? null : v;
        }
    }

    /// <summary>Its peak resident memory, read when it was closed.</summary>
    public long? PeakMemoryBytes { get; private set; }

    /// <summary>
    /// What to start for the program given: a .dll through the dotnet host, anything else as it
    /// is. The host is this process only when this process is the dotnet host; the published
    /// game is a program of its own and would start itself again.
    /// </summary>
    public static (string FileName, IReadOnlyList<string> Arguments) CommandFor(string program, string? processPath, string? hostPath, double seconds)
    {
        var limit = seconds.ToString(CultureInfo.InvariantCulture);
        if (!program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return (program, [limit]);
        var host = IsDotnetHost(processPath) ? processPath! : !string.IsNullOrEmpty(hostPath) ? hostPath : "dotnet";
        return (host, [program, limit]);
    }

    private static bool IsDotnetHost(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        // Either separator: the name is what counts, whichever system the path is from.
        var name = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        return name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) || name.Equals("dotnet.exe", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The figure of a "first-frame-ms N" line; null for any other line or a figure no start could take.</summary>
    public static double? ReadFirstFrame(string? line)
    {
        if (line == null || !line.StartsWith(FirstFrameLine, StringComparison.Ordinal)) return null;
        var text = line.AsSpan(FirstFrameLine.Length).Trim();
        if (text.Length > 32) return null;
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var ms)) return null;
        return double.IsFinite(ms) && ms > 0 && ms < TimeSpan.FromHours(1).TotalMilliseconds ? ms : null;
    }

    /// <summary>Starts the window, which closes by itself after <paramref name="seconds"/> should this run stop without closing it.</summary>
    public static BareWindowRun Start(string program, double seconds)
    {
        var (file, arguments) = CommandFor(program, Environment.ProcessPath, Environment.GetEnvironmentVariable("DOTNET_HOST_PATH"), seconds);
        // The anchor is a plain raylib program: the driver's own thread count, not the game's limit.
        var start = SoftwareRenderer.ForChild(new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        });
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"'{file}' did not start");
        var run = new BareWindowRun(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (ReadFirstFrame(e.Data) is { } ms && run.FirstFrameMs == null) Volatile.Write(ref run._firstFrameMs, ms);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits up to <paramref name="timeout"/> for its first frame; false when it never came (or it exited).</summary>
    public bool WaitForFirstFrame(TimeSpan timeout)
    {
        var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        while (FirstFrameMs == null && Stopwatch.GetTimestamp() < until)
        {
            if (HasExited) return false;
            Thread.Sleep(10);
        }
        return FirstFrameMs != null;
    }

    private bool HasExited
    {
        get
        {
            try
            {
                return _process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        }
    }

    /// <summary>Processor time so far; null once it has gone.</summary>
    public TimeSpan? Cpu()
    {
        try
        {
            _process.Refresh();
            return _process.HasExited ? null : _process.TotalProcessorTime;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Reads its peak memory and closes it.</summary>
    public void Close()
    {
        try
        {
            _process.Refresh();
            if (_process.HasExited) return;
            PeakMemoryBytes = _process.PeakWorkingSet64 is var peak and > 0 ? peak : null;
            _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }

    public void Dispose()
    {
        Close();
        _process.Dispose();
    }
}
