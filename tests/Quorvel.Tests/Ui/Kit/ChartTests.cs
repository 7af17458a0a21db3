/*
 * Tests the chart through the draw list of its root: the points of the polyline, the label texts
 * and where they stand. The Chart helper puts one chart in a box of 400 by 200, and Lines and
 * Texts filter a new draw list at every call, so they follow changes made to the chart later on.
 * The axis is also tested by itself through UiChart.Ticks, with fixed ranges and with random ones
 * from CsCheck.
 */
using CsCheck;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

public class ChartTests
{
    private static (UiRoot Root, UiElement Element, UiChart Chart) Chart(params double[] values)
    {
        var root = new UiRoot();
        var e = Kit.Box(root.Canvas, "图", 20, 100, 400, 200);
        var chart = e.AddChart();
        // The prefix tells the labels of the value axis from the time labels and the hint. The
        // invariant culture keeps the decimal sign the same on every machine.
        chart.FormatValue = v => "v" + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        chart.EmptyText = "暂无数据";
        chart.SetValues(values);
        return (root, e, chart);
    }

    private static List<UiDrawCommand> Lines(UiRoot root) => root.DrawList().Where(c => c.Kind == DrawKind.Polyline).ToList();

    private static List<string> Texts(UiRoot root) => root.DrawList().Where(c => c.Kind == DrawKind.Text).Select(c => c.Value!).ToList();

    [Fact]
    public void A_series_draws_one_polyline_across_the_plot_from_its_lowest_to_its_highest_value()
    {
        var (root, e, chart) = Chart(10, 40, 20, 30);
        chart.StartLabel = "3个月前";
        chart.EndLabel = "本月";

        var line = Assert.Single(Lines(root));
        // The array holds x and y in turn: sample i has its x at 2 * i and its y at 2 * i + 1. So
        // p[1] is the height of the 10 and p[3] that of the 40.
        var p = line.Points!;
        Assert.Equal(4, line.PointCount);
        var plot = line.Rect;
        Assert.True(plot.X > e.Bounds.X && plot.Right <= e.Bounds.Right + 0.01f && plot.Y >= e.Bounds.Y && plot.Bottom <= e.Bounds.Bottom);
        // Four samples leave three equal gaps, so they stand at 0, 1/3, 2/3 and 3/3 of the plot's
        // width.
        Assert.Equal([plot.X, plot.X + plot.W / 3, plot.X + 2 * plot.W / 3, plot.Right], Enumerable.Range(0, 4).Select(i => p[2 * i]).ToArray(), (a, b) => Math.Abs(a - b) < 0.01f);
        // The value axis starts at zero for a series above it: 40 at the top, 10 a quarter up.
        Assert.Equal(plot.Y, p[3], 0.01f);
        Assert.Equal(plot.Bottom - plot.H / 4, p[1], 0.01f);
        // The order is that of drawing: axis labels from the lowest up, then the start and end
        // labels.
        Assert.Equal(["v0", "v10", "v20", "v30", "v40", "3个月前", "本月"], Texts(root));
    }

    [Fact]
    public void An_empty_series_shows_its_hint_and_no_line()
    {
        var (root, e, _) = Chart();

        Assert.Empty(Lines(root));
        var hint = Assert.Single(root.DrawList(), c => c.Kind == DrawKind.Text);
        Assert.Equal("暂无数据", hint.Value);
        Assert.Equal(e.Bounds.X + e.Bounds.W / 2, hint.Rect.X + hint.Rect.W / 2, 0.01f);
    }

    [Fact]
    public void Samples_that_are_no_number_are_left_out_and_one_sample_is_a_dot_in_the_middle()
    {
        var (root, _, chart) = Chart(1, double.NaN, double.PositiveInfinity, 3);
        // Only 1 and 3 remain and become neighbours, so the line has two points and no gap where
        // the others were.
        Assert.Equal([1.0, 3.0], chart.Values);
        Assert.Equal(2, Assert.Single(Lines(root)).PointCount);

        chart.SetValues([5]);
        var dot = Assert.Single(Lines(root));
        Assert.Equal((1, dot.Rect.X + dot.Rect.W / 2), (dot.PointCount, dot.Points![0]));
    }

    [Fact]
    public void Losses_fall_below_a_drawn_zero_line()
    {
        var (root, _, _) = Chart(-50, 50);
        var line = Assert.Single(Lines(root));
        // The axis runs from -50 to 50, which puts zero halfway down the plot.
        var zeroY = line.Rect.Y + line.Rect.H / 2;

        Assert.Equal(line.Rect.Bottom, line.Points![1], 0.01f);
        Assert.Contains(root.DrawList(), c => c.Kind == DrawKind.Panel && Math.Abs(c.Rect.Y - zeroY) < 0.01f && c.Rect.H == 1);
        Assert.Equal(["v-50", "v-25", "v0", "v25", "v50"], Texts(root));
        // The zero line's label sits on it.
        var zero = Assert.Single(root.DrawList(), c => c.Kind == DrawKind.Text && c.Value == "v0");
        Assert.Equal(zeroY, zero.Rect.Y + zero.Rect.H / 2, 0.01f);
    }

    [Fact]
    public void The_same_series_again_changes_nothing_on_screen()
    {
        var (root, _, chart) = Chart(1, 2, 3);
        root.DrawList();
        var version = root.Version;

        // A new list with equal figures: the version can stay the same only if the values are
        // compared and not the reference.
        chart.SetValues(new List<double> { 1, 2, 3 });
        Assert.Equal(version, root.Version);

        chart.SetValues([1, 2]);
        Assert.NotEqual(version, root.Version);
        Assert.Equal(2, Assert.Single(Lines(root)).PointCount);
    }

    // lo, hi → the round ticks of the axis.
    [Theory]
    [InlineData(0, 1.3e8, new[] { 0, 5e7, 1e8, 1.5e8 })]
    [InlineData(-7.78e5, 1.46588e7, new[] { -5e6, 0, 5e6, 1e7, 1.5e7 })]
    [InlineData(0, 40, new[] { 0d, 10, 20, 30, 40 })]
    [InlineData(-50, 50, new[] { -50d, -25, 0, 25, 50 })]
    [InlineData(0, 0, new[] { 0, 0.25, 0.5, 0.75, 1 })]
    [InlineData(0, 7, new[] { 0d, 2, 4, 6, 8 })]
    [InlineData(-3e-7, 0, new[] { -3e-7, -2e-7, -1e-7, 0 })]
    [InlineData(-1.7e308, 1.7e308, new[] { -1.7e308, 0, 1.7e308 })]
    [InlineData(double.NaN, 5, new[] { 0d, 1 })]
    public void The_value_axis_has_round_ticks_with_zero_among_them(double lo, double hi, double[] ticks)
    {
        // For 0 to 7 the step is 2 and the axis runs on to 8, the first tick that covers 7. A
        // range of no width, 0 to 0, is widened to end at 1.
        var got = UiChart.Ticks(lo, hi);
        // The tolerance grows with the tick but never falls below 1e-9: a tick of 5e7 may be off
        // by 0.05, one of 1e-7 by 1e-9.
        Assert.Equal(ticks, got, (a, b) => Math.Abs(a - b) <= 1e-9 * Math.Max(1, Math.Abs(a)));
        // A comparison with NaN is false whatever the tick is, so that case has to be let through
        // by name.
        Assert.True(got[0] <= Math.Min(lo, hi) || double.IsNaN(lo));
    }

    [Fact]
    public void Time_labels_sit_under_their_samples_inside_the_plot_and_one_that_would_touch_the_next_is_left_out()
    {
        var (root, _, chart) = Chart(Enumerable.Range(0, 25).Select(i => (double)i).ToArray());
        // The labels are placed from the last to the first, so 24, 12 and 1 are drawn and 0 gives
        // way because it would touch the label at 1. Index 99 has no sample among the 25 and is
        // dropped.
        chart.SetTimeLabels([(0, "二年前"), (1, "挤在一起"), (12, "一年前"), (24, "本月"), (99, "没有这一月")]);

        var line = Assert.Single(Lines(root));
        var drawn = root.DrawList().Where(c => c.Kind == DrawKind.Text && c.Rect.Y > line.Rect.Bottom).ToList();

        Assert.Equal(["本月", "一年前", "挤在一起"], drawn.Select(c => c.Value));
        var middle = drawn[1];
        // Index 24 is the x of sample 12, as the x values take the even places.
        Assert.Equal(line.Points![24], middle.Rect.X + middle.Rect.W / 2, 0.01f);
        // The last sample stands on the right edge, where a centred label would reach half its
        // width past the plot, so it has to be moved inwards.
        Assert.All(drawn, c => Assert.True(c.Rect.X >= line.Rect.X - 0.01f && c.Rect.Right <= line.Rect.Right + 0.01f));
    }

    [Fact]
    public void Any_range_of_finite_figures_gets_a_few_ascending_finite_ticks_that_hold_it_and_zero()
    {
        // As the chart asks: the lowest figure or zero, the highest or zero.
        var figure = Gen.Frequency((4, Gen.Double[-1e9, 1e9]), (2, Gen.Double.Select(d => double.IsFinite(d) ? d : 0)), (1, Gen.Double[-1e-6, 1e-6]));
        // Of seven figures drawn, on average four lie within a billion of zero, two come from the
        // whole range of doubles and one lies very near zero. NaN and the infinities are turned
        // into 0 first.
        Gen.Select(figure, figure).Sample((a, b) =>
        {
            var (lo, hi) = (Math.Min(0, Math.Min(a, b)), Math.Max(0, Math.Max(a, b)));
            var ticks = UiChart.Ticks(lo, hi);

            Assert.InRange(ticks.Length, 2, 13);
            Assert.All(ticks, t => Assert.True(double.IsFinite(t)));
            Assert.True(ticks.Zip(ticks.Skip(1)).All(p => p.First < p.Second), string.Join(", ", ticks));
            Assert.True(ticks[0] <= lo && ticks[^1] >= hi, $"{lo}..{hi} in {string.Join(", ", ticks)}");
            // The match is exact: a remainder such as 1e-17, left by adding up steps, would not
            // pass for zero.
            Assert.Contains(0.0, ticks);
        });
    }
}
