/*
 * Starts the game with --bench through HostProcess.Run and checks its exit code, the printed table
 * and the JSON line. Row finds one table row and hands back its captures, Number turns a capture
 * into a finite double, and Lines splits the output so the last line that begins with a brace can
 * be parsed. RepositoryRoot leads to the save fixture and to the bare window's build. The tests
 * share no state: each starts its own run, and those that pass a folder keep it under a TempFolder
 * of their own.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

/// <summary>The frame benchmark in a real window: it reaches the home screen, measures and reports. Its figures are not judged here.</summary>
public class BenchTests
{
    [DisplayFact]
    public void The_frame_benchmark_reaches_the_home_screen_and_prints_every_figure()
    {

        var run = HostProcess.Run("--bench", "120", "--rest", "2");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // At least the frames asked for, and more while no save has been written yet.
        var head = Regex.Match(run.Output, @"Quorvel frame benchmark: (\d+) frames of the home screen \(([1-9]\d*) companies");
        // Success is tested first, so the parse only sees a matched group. The pattern wants a
        // company count that starts with 1 to 9, so a home screen with 0 companies does not match
        // at all.
        Assert.True(head.Success && int.Parse(head.Groups[1].Value, CultureInfo.InvariantCulture) >= 120, run.Output);
        foreach (var row in new[] { "own work (a)", "whole frame (b)", "replay only (c)" })
        {
            var m = Row(run.Output, row, @"(\S+) ms\s+(\S+) ms");
            var median = Number(m.Groups[1].Value);
            var p99 = Number(m.Groups[2].Value);
            // The 99th percentile of a set of times cannot lie below its median, so this holds on
            // a slow machine as well as a fast one.
            Assert.True(median > 0 && p99 >= median, $"{row}: median {median}, p99 {p99}");
        }
        Assert.True(Number(Row(run.Output, "ratio (b)/(c)", @"(\S+)").Groups[1].Value) > 0);
        Assert.True(Number(Row(run.Output, "start to first frame", @"(\S+) ms").Groups[1].Value) > 0);
        Assert.True(Number(Row(run.Output, "peak memory", @"(\S+) MB").Groups[1].Value) > 0);
        Row(run.Output, "tree changes", @"\d+ frames, \d+ layout passes");
        Row(run.Output, "allocated", @"\d+ B per frame, \d+ collections");
        // The table's maximum is kept to be compared with wholeMaxMs in the JSON line further
        // down.
        var max = Number(Row(run.Output, "whole frame (d)", @"\S+ ms\s+\S+ ms\s+max (\S+) ms").Groups[1].Value);
        Row(run.Output, "longest frame (e)", @"\S+ ms, own work \S+ ms, held .+");
        // Zero is accepted here, unlike in the rows above, because a short rest can round to no
        // measurable processor time.
        Assert.True(Number(Row(run.Output, "at rest (f)", @"(\S+) % of one core").Groups[1].Value) >= 0);
        // It measures through at least one of the throttled saves.
        Assert.Matches(@"^frames with a save\s+[1-9]", Lines(run.Output).First(l => l.StartsWith("frames with a save", StringComparison.Ordinal)));

        using var json = JsonDocument.Parse(Lines(run.Output).Last(l => l.StartsWith('{')));
        // The table and the JSON must tell the same maximum; 0.001 ms either way leaves room for
        // rounding in the text. A printed 12.345 accepts 12.344 to 12.346.
        Assert.InRange(json.RootElement.GetProperty("wholeMaxMs").GetDouble(), max - 0.001, max + 0.001);
        foreach (var key in new[] { "ownMedianMs", "ownP99Ms", "wholeMedianMs", "wholeP99Ms", "longestFrameMs", "restCpuShare", "firstFrameMs", "peakMemoryMb" })
            Assert.True(json.RootElement.GetProperty(key).ValueKind == JsonValueKind.Number, $"{key} missing in the JSON line");
    }

    [DisplayFact]
    public void Beside_the_bare_window_every_goal_carries_its_figure_and_its_anchor()
    {
        var run = HostProcess.Run("--bench", "60", "--rest", "2", "--bare-window", BareWindowDll());

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        using var json = JsonDocument.Parse(Lines(run.Output).Last(l => l.StartsWith('{')));
        var goals = json.RootElement.GetProperty("goals");
        foreach (var name in new[] { "startToFirstFrame", "peakMemory", "restShare" })
        {
            var goal = goals.GetProperty(name);
            var figure = goal.GetProperty("figure").GetDouble();
            var anchor = goal.GetProperty("anchor").GetDouble();
            Assert.True(figure > 0 && anchor > 0, $"{name}: figure {figure}, anchor {anchor}");
            // The ratio is worked out again from the two figures beside it: a figure of 300 with
            // an anchor of 150 must give 2. The tiny margin only absorbs floating-point error.
            Assert.InRange(goal.GetProperty("ratio").GetDouble(), figure / anchor - 1e-9, figure / anchor + 1e-9);
            // Either verdict passes, since whether a goal is met depends on the machine; only a
            // missing or non-boolean value fails.
            Assert.True(goal.GetProperty("met").ValueKind is JsonValueKind.True or JsonValueKind.False, name);
        }
        // The anchor's own figures stand beside the game's in the line as well.
        Assert.Equal(goals.GetProperty("startToFirstFrame").GetProperty("anchor").GetDouble(), json.RootElement.GetProperty("bareWindowFirstFrameMs").GetDouble());
        Assert.Equal(goals.GetProperty("peakMemory").GetProperty("anchor").GetDouble(), json.RootElement.GetProperty("bareWindowPeakMemoryMb").GetDouble());
        // These goals are held to a budget and need no anchor figure, so it is enough that the
        // budget is there and above zero.
        foreach (var name in new[] { "longestFrame", "recordCopy", "startPressToHome" })
            Assert.True(goals.GetProperty(name).GetProperty("budget").GetDouble() > 0, name);
        // The pattern takes the rest of the row, so the words must stand on this very row and not
        // merely somewhere in the output.
        Assert.Contains("bare raylib window", Row(run.Output, "start to first frame", @".+").Value);
    }

    [DisplayFact]
    public void A_given_save_is_played_in_a_copy_and_the_pressed_element_is_measured()
    {
        using var dir = new TempFolder();
        var given = dir.File("given");
        Directory.CreateDirectory(given);
        var save = Path.Combine(given, "gmrk_1.txt");
        // The fixture is copied first, so a benchmark that did write to its --data-dir would spoil
        // a temporary file and not the repository's own.
        File.Copy(Path.Combine(RepositoryRoot(), "tests", "fixtures", "career-rich", "gmrk_1.txt"), save);
        var bytes = File.ReadAllBytes(save);
        // Taken after the copy and before the run. It catches a save rewritten with identical
        // bytes, which the comparison of contents alone would miss.
        var written = File.GetLastWriteTimeUtc(save);

        var run = HostProcess.Run("--bench", "60", "--data-dir", given, "--open", "游戏主页/底部菜单栏/背包", "--rest", "1");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("a copy of the save in " + given, run.Output);
        Row(run.Output, "opening frame", @"\S+ ms whole, own work \S+ ms");
        // The player's folder is only read: the same bytes, nothing added beside them.
        Assert.Equal(bytes, File.ReadAllBytes(save));
        Assert.Equal(written, File.GetLastWriteTimeUtc(save));
        Assert.Equal(["gmrk_1.txt"], Directory.GetFiles(given).Select(Path.GetFileName));
    }

    [DisplayFact]
    public void A_folder_without_a_save_is_benchmarked_as_the_new_game_it_starts()
    {
        using var dir = new TempFolder();
        var empty = dir.File("empty");
        Directory.CreateDirectory(empty);

        var run = HostProcess.Run("--bench", "30", "--data-dir", empty, "--rest", "1");

        // A new game's first screens (the industry choice among them) are played through, and
        // its memory is judged by the new game's budget, not a given save's.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("a new game (no save in " + empty + ")", run.Output);
        using var json = JsonDocument.Parse(Lines(run.Output).Last(l => l.StartsWith('{')));
        // No --bare-window is given in this run, yet the goal still has to carry its ratio budget.
        Assert.Equal(1.3, json.RootElement.GetProperty("goals").GetProperty("peakMemory").GetProperty("ratioBudget").GetDouble());
        // The new game has to keep its saves somewhere else: the folder it was given stays empty.
        Assert.Empty(Directory.GetFiles(empty));
    }

    [DisplayFact]
    public void An_element_that_is_not_shown_stops_the_benchmark_with_its_path()
    {
        var run = HostProcess.Run("--bench", "10", "--open", "游戏主页/没有这个按钮", "--rest", "1");

        // A missing element is found out only once the game is running and ends with 1; a bad
        // --data-dir is refused up front with 2, as the next test shows.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no shown element '游戏主页/没有这个按钮'", run.Output);
    }

    /// <summary>
    /// A plain Fact, so it also runs where no display exists; that works only as long as the folder
    /// is checked before a window is opened.
    /// </summary>
    [Fact]
    public void A_benchmark_given_a_folder_that_does_not_exist_stops_before_any_window_opens()
    {
        using var dir = new TempFolder();
        var missing = dir.File("nowhere");

        var run = HostProcess.Run("--bench", "10", "--data-dir", missing);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"--data-dir: no folder '{missing}'", run.Output);
        // Refusing the folder must not create it on the way.
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>The anchor window built beside these tests, in the same configuration.</summary>
    internal static string BareWindowDll()
    {
        // The tests run from a folder such as bin/Debug/net10.0, so the parent's name is the
        // configuration, here Debug. A different output layout would break this step.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var path = Path.Combine(RepositoryRoot(), "bench", "Quorvel.BareWindow", "bin", configuration, "net10.0", "Quorvel.BareWindow.dll");
        // Failing here names the missing build, instead of leaving a benchmark failure to be
        // puzzled out.
        Assert.True(File.Exists(path), $"the bare window is not built at {path}");
        return path;
    }

    /// <summary>
    /// Dropping the carriage return lets the same checks read Windows line ends. The sequence is
    /// lazy, so the output is split afresh for each call.
    /// </summary>
    private static IEnumerable<string> Lines(string output) => output.Split('\n').Select(l => l.TrimEnd('\r'));

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds Quorvel.sln; Parent is null
        // above the root, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quorvel.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    private static Match Row(string output, string name, string figures)
    {
        // Multiline lets ^ match at the start of each line, so the name must open its row. The
        // name is escaped because names such as "own work (a)" contain parentheses; figures stays
        // a pattern, and its groups are what callers read.
        var m = Regex.Match(output, "^" + Regex.Escape(name) + @"\s+" + figures, RegexOptions.Multiline);
        Assert.True(m.Success, $"no '{name}' row in:\n{output}");
        return m;
    }

    private static double Number(string text)
    {
        // The invariant culture reads 1.5 the same under every regional setting. IsFinite is
        // needed because TryParse also accepts NaN and Infinity, which a division by zero could
        // print.
        Assert.True(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v), $"'{text}' is not a number");
        return v;
    }
}
