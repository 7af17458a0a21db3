using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quorvel.Desktop;

/// <summary>
/// The start's steps up to the first frame, each with the milliseconds since the process began:
/// written to the log once (with --verbose), so a slow start says which step it lost its time in.
/// </summary>
internal static class StartSteps
{
    private static readonly List<(string Step, long At)> Steps = new(24);
    private static readonly object Gate = new();

    public static void Mark(string step)
    {
        var at = Stopwatch.GetTimestamp();
        lock (Gate) Steps.Add((step, at));
    }

    /// <summary>"main 31.0, window 152.4, …": each step's milliseconds since the process began.</summary>
    public static string Summary()
    {
        // The process's age now, read once, places every step on its clock; without it the steps
        // count from the first.
        var now = Stopwatch.GetTimestamp();
        var age = ProcessAge();
        lock (Gate)
        {
            var origin = age is { } a ? now - (long)(a.TotalSeconds * Stopwatch.Frequency) : Steps.Count > 0 ? Steps[0].At : now;
            var text = new StringBuilder();
            foreach (var (step, at) in Steps)
            {
                if (text.Length > 0) text.Append(", ");
                text.Append(step).Append(' ')
                    .Append(Stopwatch.GetElapsedTime(origin, at).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
            }
            // The collections so far stopped every thread, the window's start included.
            text.Append(CultureInfo.InvariantCulture, $"; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms, allocated {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB");
            return text.ToString();
        }
    }

    private static TimeSpan? ProcessAge()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return DateTime.Now - self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return null;
        }
    }
}
