/*
 * Checks how the thread limit for software drawing is chosen, kept from child processes and
 * reported, and how a driver's name is classified and made fit for the log. The first tests call
 * SoftwareRenderer directly. The last two start the real game on a display and look at its log or
 * at its live threads. Those counts come from /proc, where RasterizerThreads and Children read a
 * process's thread names and child ids.
 */
using System.Diagnostics;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

/// <summary>The software rasterizer's thread limit: the game's own, the player's before it, and never handed on.</summary>
public class SoftwareRendererTests
{
    /// <summary>
    /// The processor count is held between 1 and 6: 15 gives 6, 4 stays 4 and 0 becomes 1. A null
    /// result means that there is nothing to set, and even an empty or blank value counts as the
    /// player's choice.
    /// </summary>
    [Theory]
    [InlineData(null, 15, "6")]
    [InlineData(null, 32, "6")]
    [InlineData(null, 4, "4")]
    [InlineData(null, 1, "1")]
    [InlineData(null, 0, "1")]
    // What the player set is theirs, even what the driver will not understand.
    [InlineData("2", 15, null)]
    [InlineData("64", 15, null)]
    [InlineData("many", 15, null)]
    [InlineData("", 15, null)]
    [InlineData(" ", 15, null)]
    public void The_limit_is_six_threads_at_most_unless_the_player_set_one(string? playerSet, int processors, string? expected)
    {
        Assert.Equal(expected, SoftwareRenderer.ThreadsFor(playerSet, processors));
    }

    /// <summary>
    /// The variable is taken out of the child's environment when the game put it there; a value
    /// from the player stays.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "6")]
    public void A_child_is_started_without_the_game_s_limit_but_with_the_player_s(bool setByGame, string? childSees)
    {
        var start = new ProcessStartInfo("true");
        start.Environment[SoftwareRenderer.ThreadsVariable] = "6";
        SoftwareRenderer.ForChild(start, setByGame);
        Assert.Equal(childSees, start.Environment.TryGetValue(SoftwareRenderer.ThreadsVariable, out var v) ? v : null);
    }

    /// <summary>
    /// "Mesa" alone decides nothing, since the name of a real card's driver can start with it too.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void A_software_rasterizer_is_told_from_a_graphics_card_by_its_name(string renderer, bool software)
    {
        Assert.Equal(software, SoftwareRenderer.IsSoftware(renderer));
    }

    /// <summary>
    /// A line break inside the name becomes a space, control characters at the ends are dropped,
    /// and a name with nothing left gives null.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData(" \t ", null)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "llvmpipe (LLVM 15.0.6, 256 bits)")]
    // A driver's name that would forge a second line in the log stays on one.
    [InlineData("llvmpipe\n2026-12-26 00:00:00.000 error  forged", "llvmpipe 2026-12-26 00:00:00.000 error  forged")]
    [InlineData("\u0007Mesa\r", "Mesa")]
    public void The_driver_s_name_is_logged_as_one_short_line(string? name, string? logged)
    {
        Assert.Equal(logged, SoftwareRenderer.Printable(name));
    }

    [Fact]
    public void A_driver_s_name_of_any_length_is_cut_to_two_hundred_characters()
    {
        Assert.Equal(200, SoftwareRenderer.Printable(new string('x', 1_000_000))!.Length);
    }

    [DisplayFact]
    public void The_game_says_once_in_its_log_what_draws_its_window()
    {
        using var dir = new TempFolder();
        var run = HostProcess.Run("--data-dir", dir.File("data"), "--frames", "20");
        Assert.True(run.ExitCode == 0, run.Output);
        // Either sentence may appear, depending on the driver, but the two together must make
        // exactly one line.
        var lines = File.ReadAllLines(Path.Combine(dir.File("data"), "quorvel.log"))
            .Where(l => l.Contains("No graphics card", StringComparison.Ordinal) || l.Contains("The window is drawn by", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        // The thread count is checked for llvmpipe alone; with another driver the single line is
        // enough.
        if (lines[0].Contains("llvmpipe", StringComparison.Ordinal))
            Assert.Contains($"with {Math.Min(Environment.ProcessorCount, SoftwareRenderer.MostThreads)} threads", lines[0]);
    }

    /// <summary>
    /// Null leaves the choice to the game; "2" stands for a player's own limit and must reach both
    /// processes.
    /// </summary>
    public static TheoryData<string?> Limits => new() { null, "2" };

    [DisplayTheory]
    [MemberData(nameof(Limits))]
    public void The_game_draws_with_its_limit_and_the_bare_window_beside_it_with_the_driver_s_own(string? playerSet)
    {
        var environment = new Dictionary<string, string>();
        if (playerSet != null) environment[SoftwareRenderer.ThreadsVariable] = playerSet;
        using var game = HostProcess.Start(environment, "--bench", "60", "--rest", "3", "--bare-window", BenchTests.BareWindowDll());
        int gameMost = 0, bareMost = 0;
        // Threads and the child process come and go during the run, so both are sampled every 50
        // ms and the highest count is kept. The child is counted apart from the game because their
        // limits can differ.
        while (!game.HasExited)
        {
            gameMost = Math.Max(gameMost, RasterizerThreads(game.Pid));
            foreach (var child in Children(game.Pid)) bareMost = Math.Max(bareMost, RasterizerThreads(child));
            Thread.Sleep(50);
        }
        var run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, run.Output);
        if (gameMost == 0) return; // a graphics card's driver: nothing to limit
        var expected = playerSet != null ? int.Parse(playerSet) : Math.Min(Environment.ProcessorCount, SoftwareRenderer.MostThreads);
        Assert.Equal(expected, gameMost);
        Assert.True(bareMost > 0, "the bare window was not seen drawing");
        // Without a player's value, the bare window must exceed the game's limit, which shows that
        // the limit was not inherited. This can be seen just on a machine with more processors
        // than MostThreads; on others both counts could be the same.
        if (playerSet != null) Assert.Equal(expected, bareMost);
        else if (Environment.ProcessorCount > SoftwareRenderer.MostThreads) Assert.True(bareMost > SoftwareRenderer.MostThreads, $"the bare window drew with {bareMost} threads");
    }

    /// <summary>
    /// Counts the threads whose name starts with "llvmpipe-". A process that is gone, or has no
    /// such threads, gives what was counted so far, possibly 0, so polling can go on while the
    /// process exits.
    /// </summary>
    private static int RasterizerThreads(int pid)
    {
        var count = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal)) count++;
                }
                catch (IOException)
                {
                    // The thread ended while it was read.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The process ended while it was read.
        }
        return count;
    }

    /// <summary>
    /// Each thread has its own list of the children it started, so the lists of all threads are
    /// joined. If the process ends midway, the ids read so far are returned.
    /// </summary>
    private static IEnumerable<int> Children(int pid)
    {
        var children = new List<int>();
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
                foreach (var id in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    children.Add(int.Parse(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return children;
    }
}
