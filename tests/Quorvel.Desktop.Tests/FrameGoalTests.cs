/*
 * Checks how FrameGoal judges a figure, by its ratio to an anchor or against a fixed budget, and
 * how FrameBenchResult carries those goals into its JSON line. The verdict has three states: met,
 * not met, and null where there is nothing to judge by. The JSON tests start from the result that
 * Result() builds and change only the fields they are about.
 */
using System.Text.Json;
using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

/// <summary>The frame benchmark's goals are judged against their anchor, and never passed without one.</summary>
public class FrameGoalTests
{
    /// <summary>
    /// The budget itself still passes: 130 / 100 is exactly 1.3. For the small shares, 0.003 / 0.3
    /// = 0.01 is within 0.03, while 0.0091 / 0.3 is about 0.0303 and is over.
    /// </summary>
    [Theory]
    [InlineData(130.0, 100.0, 1.3, true)]
    [InlineData(131.0, 100.0, 1.3, false)]
    [InlineData(0.003, 0.3, 0.03, true)]
    [InlineData(0.0091, 0.3, 0.03, false)]
    // Without an anchor (the bare window did not run, died, or measured nothing) nothing is judged.
    [InlineData(120.0, null, 1.3, null)]
    [InlineData(120.0, 0.0, 1.3, null)]
    [InlineData(120.0, double.NaN, 1.3, null)]
    [InlineData(double.NaN, 100.0, 1.3, null)]
    [InlineData(double.PositiveInfinity, 100.0, 1.3, null)]
    public void A_ratio_goal_is_met_only_within_its_budget_of_a_real_anchor(double figure, double? anchor, double budget, bool? met)
    {
        var goal = FrameGoal.AgainstAnchor("g", "ms", figure, anchor, budget);

        Assert.Equal(met, goal.Met);
        // The verdict is the last column of the description, so the text is cut two characters
        // past the last double space.
        Assert.Equal(met == null ? "no anchor" : met.Value ? "ok" : "OVER", goal.Describe()[(goal.Describe().LastIndexOf("  ", StringComparison.Ordinal) + 2)..]);
    }

    /// <summary>
    /// The limit of 16 is included. A missing or NaN figure gives null, not false, so an unmeasured
    /// goal does not read as a failed one.
    /// </summary>
    [Theory]
    [InlineData(16.0, true)]
    [InlineData(16.01, false)]
    [InlineData(null, null)]
    [InlineData(double.NaN, null)]
    public void A_budget_goal_is_met_only_by_a_measured_figure_within_it(double? figure, bool? met)
    {
        Assert.Equal(met, FrameGoal.Within("g", "ms", figure, 16).Met);
    }

    [Fact]
    public void The_json_line_carries_each_goal_with_the_game_figure_and_the_anchor_figure()
    {
        // The first-frame time of 250 ms and the peak of 150 MB come from Result(); the bare
        // window's figures set here are their anchors.
        var result = Result() with
        {
            RestCpuShare = 0.006,
            BareCpuShare = 0.3,
            BareFirstFrameMs = 200,
            BarePeakMemoryBytes = 100L << 20,
            GivenSave = true,
            LongestCopyMs = 1.5,
            StartToHomeMs = 120,
        };

        using var json = JsonDocument.Parse(result.Json());
        var goals = json.RootElement.GetProperty("goals");

        var start = goals.GetProperty("startToFirstFrame");
        Assert.Equal(250, start.GetProperty("figure").GetDouble());
        Assert.Equal(200, start.GetProperty("anchor").GetDouble());
        // 250 / 200 = 1.25, compared to nine decimals because the ratio is a floating-point
        // quotient.
        Assert.Equal(1.25, start.GetProperty("ratio").GetDouble(), 9);
        Assert.True(start.GetProperty("met").GetBoolean());
        // A given save's memory is held to the larger ratio: 150 MB beside 100 MB passes there.
        var memory = goals.GetProperty("peakMemory");
        // The memory ratio is 150 / 100 = 1.5, which passes under 1.6 but would fail under the 1.3
        // used without a given save.
        Assert.Equal(1.6, memory.GetProperty("ratioBudget").GetDouble());
        Assert.True(memory.GetProperty("met").GetBoolean());
        // 0.006 / 0.3 = 0.02.
        Assert.Equal(0.02, goals.GetProperty("restShare").GetProperty("ratio").GetDouble(), 9);
        Assert.True(goals.GetProperty("recordCopy").GetProperty("met").GetBoolean());
        Assert.False(goals.GetProperty("startPressToHome").GetProperty("met").GetBoolean());
        // The longest frame counts the frames before the measured run too.
        Assert.Equal(18, goals.GetProperty("longestFrame").GetProperty("figure").GetDouble());
        Assert.False(goals.GetProperty("longestFrame").GetProperty("met").GetBoolean());
    }

    [Fact]
    public void A_new_game_without_the_bare_window_leaves_its_anchored_goals_unjudged()
    {
        // The share at rest is measured here but has no anchor, so a figure alone must not bring a
        // verdict.
        using var json = JsonDocument.Parse((Result() with { RestCpuShare = 0.01 }).Json());
        var goals = json.RootElement.GetProperty("goals");

        Assert.Equal(1.3, goals.GetProperty("peakMemory").GetProperty("ratioBudget").GetDouble());
        foreach (var name in new[] { "startToFirstFrame", "peakMemory", "restShare" })
        {
            Assert.Equal(JsonValueKind.Null, goals.GetProperty(name).GetProperty("anchor").ValueKind);
            Assert.Equal(JsonValueKind.Null, goals.GetProperty(name).GetProperty("met").ValueKind);
        }
        // This goal has no anchor; it stays unjudged because no copy time was set.
        Assert.Equal(JsonValueKind.Null, goals.GetProperty("recordCopy").GetProperty("met").ValueKind);
    }

    /// <summary>
    /// A finished run without the optional figures: no bare window, no share at rest, no given
    /// save, no copy time. Tests add what they need using with, which leaves this base as it is.
    /// </summary>
    private static FrameBenchResult Result() => new()
    {
        Frames = 3,
        CompanyRows = 1,
        WindowWidth = 540,
        WindowHeight = 960,
        DrawCommands = 10,
        Own = [0.2, 0.3, 0.4],
        Whole = [3, 4, 5],
        Replay = [3, 4, 5],
        ChangedOwn = [],
        FirstFrameMs = 250,
        PeakMemoryBytes = 150L << 20,
        LayoutPasses = 0,
        AtlasRebuilds = 0,
        ScissorChanges = 0,
        AllocatedBytes = 0,
        Collections = 0,
        Longest = new FrameSample(0.5, 12, "nothing but drawing"),
        AfterStart = new FrameSample(double.NaN, 18, "a guide closing"),
    };
}
