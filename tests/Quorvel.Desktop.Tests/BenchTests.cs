using System.Globalization;
using System.Text.RegularExpressions;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

/// <summary>The frame benchmark in a real window: it reaches the home screen, measures and reports. Its figures are not judged here.</summary>
public class BenchTests
{
    [DisplayFact]
    public void The_frame_benchmark_reaches_the_home_screen_and_prints_every_figure()
    {
        using var dir = new TempFolder();

        var run = HostProcess.Run("--data-dir", dir.File("data"), "--bench", "120");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Matches(@"Quorvel frame benchmark: 120 frames of the home screen \(([1-9]\d*) companies", run.Output);
        foreach (var row in new[] { "own work (a)", "whole frame (b)", "replay only (c)" })
        {
            var m = Row(run.Output, row, @"(\S+) ms\s+(\S+) ms");
            var median = Number(m.Groups[1].Value);
            var p99 = Number(m.Groups[2].Value);
            Assert.True(median > 0 && p99 >= median, $"{row}: median {median}, p99 {p99}");
        }
        Assert.True(Number(Row(run.Output, "ratio (b)/(c)", @"(\S+)").Groups[1].Value) > 0);
        Assert.True(Number(Row(run.Output, "start to first frame", @"(\S+) ms").Groups[1].Value) > 0);
        Assert.True(Number(Row(run.Output, "peak memory", @"(\S+) MB").Groups[1].Value) > 0);
        Row(run.Output, "tree changes", @"\d+ frames, \d+ layout passes");
        Row(run.Output, "allocated", @"\d+ B per frame, \d+ collections");
        // The benchmark plays a new game of its own: the save is where it was told to be.
        Assert.True(File.Exists(Path.Combine(dir.File("data"), "gmrk_1.txt")), $"no save in the given folder:\n{run.Output}");
    }

    private static Match Row(string output, string name, string figures)
    {
        var m = Regex.Match(output, "^" + Regex.Escape(name) + @"\s+" + figures, RegexOptions.Multiline);
        Assert.True(m.Success, $"no '{name}' row in:\n{output}");
        return m;
    }

    private static double Number(string text)
    {
        Assert.True(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v), $"'{text}' is not a number");
        return v;
    }
}
