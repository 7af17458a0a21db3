/*
 * Checks the statistics pop-up at two levels. Scene tests prepare a player record, open the pop-up
 * through `OpenStats`, and read the charts back from the root's draw list with `LinesIn` and
 * `LabelsIn`. Theories call the static formatting and axis methods of `PopStatsController`
 * directly, without a scene. The scene tests depend on the record being prepared before the pop-up
 * opens, except the one that changes it while the pop-up is showing.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Options;

public class StatsPopupTests
{
    private const string Pop = "弹出框/统计弹出框/";

    /// <summary>
    /// `prepare` edits the record after the guides are passed and before the page opens, so the
    /// pop-up's first drawing already uses it. The closing frame lets that drawing settle before a
    /// test reads it.
    /// </summary>
    private static UiScene OpenStats(Action<GameFileModel>? prepare = null)
    {
        var s = UiScene.Create().StartPastGuides();
        prepare?.Invoke(s.Player);
        s.Open("系统");
        s.Press(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "统计按钮");
        s.Frame();
        return s;
    }

    /// <summary>
    /// Picks polylines by position, since draw commands carry no element path. The left, top and
    /// bottom edges are compared with the element's box, with 0.01 of slack at the bottom for float
    /// rounding.
    /// </summary>
    private static List<UiDrawCommand> LinesIn(UiScene s, string path)
    {
        var list = s.Root.DrawList();
        var box = s.Find(path).Bounds;
        return list.Where(c => c.Kind == DrawKind.Polyline && c.Rect.X >= box.X && c.Rect.Bottom <= box.Bottom + 0.01f && c.Rect.Y >= box.Y).ToList();
    }

    /// <summary>
    /// The texts a chart draws: the run of labels and thin lines just before its polyline, the
    /// value axis lowest first, then the time axis newest first.
    /// </summary>
    private static List<string> LabelsIn(UiScene s, string path)
    {
        s.Frame(1); // the pop-up's opening motion is over
        var list = s.Root.DrawList();
        var box = s.Find(path).Bounds;
        bool Inside(RectF r) => r.X >= box.X - 0.01f && r.Right <= box.Right + 0.01f && r.Y >= box.Y - 0.01f && r.Bottom <= box.Bottom + 0.01f;
        var line = list.ToList().FindIndex(c => c.Kind == DrawKind.Polyline && Inside(c.Rect));
        var labels = new List<string>();
        // Walks back from the polyline and stops at the first command that is outside the box or
        // is neither text nor a line at most 2 thick. Inserting at the front restores drawing
        // order. With no polyline the index is -1, the loop never runs and the list is empty.
        for (var i = line - 1; i >= 0 && Inside(list[i].Rect) && (list[i].Kind == DrawKind.Text || list[i].Rect.H <= 2 || list[i].Rect.W <= 2); i--)
            if (list[i].Kind == DrawKind.Text) labels.Insert(0, list[i].Value!);
        return labels;
    }

    [Fact]
    public void The_charts_draw_the_prepared_months_on_round_axes_in_one_unit_with_year_marks()
    {
        var s = OpenStats(p =>
        {
            // The totals add this life to the past ones: 11100 s and 600 s make 11700 s, or 3
            // hours 15 minutes, and 4 and 6 travels make 10. The highest gold is set only in the
            // past lives, so its total must come from there.
            p.PlayerStats = new PlayerStatsModel
            {
                ThisLife = new LifeStatsModel { PlayedSeconds = 3 * 3600 + 5 * 60, Travels = 4, CompaniesBought = 2 },
                PastLives = new LifeStatsModel { PlayedSeconds = 600, Travels = 6, GameDays = 360 * 70, Rebirths = 1, HighestGold = 5e8 },
                GoldByMonth = Enumerable.Range(1, 120).Select(i => i * 1e6).ToList(),
                NetIncomeByMonth = Enumerable.Range(0, 37).Select(i => (i % 5 - 2) * 1e4).ToList(),
            };
            // At 360 days a year, 3780 days read as 10.5 years, and the 70 years of past lives
            // bring the total to 80.5.
            p.AgeSumDays = 360 * 10 + 180;
            p.Relive = 1;
        });

        var gold = Assert.Single(LinesIn(s, Pop + PopStatsController.GoldChartPath));
        var income = Assert.Single(LinesIn(s, Pop + PopStatsController.IncomeChartPath));
        Assert.Equal((120, 37), (gold.PointCount, income.PointCount));
        var texts = s.DrawnTexts();
        // Gold: 0 to 1.2亿 on 0.5亿 steps; income: -2万 to 2万 on 1万 steps, the zero line labelled.
        Assert.Equal(["0", "0.5亿", "1.0亿", "1.5亿", "本月", "2年前", "4年前", "6年前", "8年前"], LabelsIn(s, Pop + PopStatsController.GoldChartPath));
        // The 37 months run from index 0 to 36, so marks every 12 months land exactly on the first
        // point, three years ago.
        Assert.Equal(["-2万", "-1万", "0", "1万", "2万", "本月", "1年前", "2年前", "3年前"], LabelsIn(s, Pop + PopStatsController.IncomeChartPath));

        Assert.Equal(("3小时05分", "3小时15分"), (s.Text(Pop + "内容/数据/时长/本世"), s.Text(Pop + "内容/数据/时长/累计")));
        Assert.Equal(("10.5年", "80.5年"), (s.Text(Pop + "内容/数据/年数/本世"), s.Text(Pop + "内容/数据/年数/累计")));
        Assert.Equal(("4", "10"), (s.Text(Pop + "内容/数据/旅行/本世"), s.Text(Pop + "内容/数据/旅行/累计")));
        Assert.Equal(GameHelper.FormatNumberWithUnit(5e8), s.Text(Pop + "内容/数据/最高金币/累计"));
    }

    [Fact]
    public void A_save_from_before_the_statistics_shows_empty_charts_with_their_hint()
    {
        var s = OpenStats(p => p.PlayerStats = null);

        Assert.DoesNotContain(s.Root.DrawList(), c => c.Kind == DrawKind.Polyline);
        // One hint for each of the two charts.
        Assert.Equal(2, s.DrawnTexts().Count(t => t == PopStatsController.NoData));
        Assert.Equal("0分钟", s.Text(Pop + "内容/数据/时长/本世"));
    }

    [Fact]
    public void An_open_pop_up_follows_the_record_as_months_are_sampled()
    {
        var s = OpenStats();
        Assert.DoesNotContain(s.Root.DrawList(), c => c.Kind == DrawKind.Polyline);

        // Changes the list in place, so the pop-up has to pick up the new months through the
        // announced change and the next frame, without being reopened.
        s.Context.Stats().GoldByMonth!.AddRange([1, 2, 3]);
        s.Context.AnnounceChange();
        s.Frame();

        Assert.Equal(3, Assert.Single(LinesIn(s, Pop + PopStatsController.GoldChartPath)).PointCount);
    }

    /// <summary>
    /// Only whole minutes count: 59.9 s is still 0 and 3599 s is 59. From 3600 s on the hours
    /// appear and the minutes take two digits. NaN and negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0分钟")]
    [InlineData(59.9, "0分钟")]
    [InlineData(3599, "59分钟")]
    [InlineData(3600, "1小时00分")]
    [InlineData(double.NaN, "0分钟")]
    [InlineData(-5, "0分钟")]
    public void Time_played_reads_in_hours_and_minutes(double seconds, string shown) =>
        Assert.Equal(shown, PopStatsController.PlayedTime(seconds));

    /// <summary>
    /// The largest tick chooses the unit for the whole axis, and the tick needing most decimals
    /// sets their count: 2500 is 0.25万, so 10000 becomes 1.00万. Zero stays a bare 0 without a unit.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5e7, 1e8, 1.5e8 }, "0 0.5亿 1.0亿 1.5亿")]
    [InlineData(new[] { -5e6, 0, 5e6, 1e7, 1.5e7 }, "-500万 0 500万 1000万 1500万")]
    [InlineData(new[] { 0, 2500d, 5000, 7500, 10000 }, "0 0.25万 0.50万 0.75万 1.00万")]
    [InlineData(new[] { 0d, 2, 4, 6, 8 }, "0 2 4 6 8")]
    [InlineData(new[] { -1e-7, 0, 1e-7 }, "-0.0000001 0 0.0000001")]
    [InlineData(new[] { 0, 5e12, 1e13 }, "0 5兆 10兆")]
    public void The_value_axis_reads_in_the_largest_ticks_unit_with_one_count_of_decimals(double[] ticks, string labels) =>
        Assert.Equal(labels, string.Join(" ", PopStatsController.AxisLabels(ticks)));

    [Fact]
    public void Ticks_past_the_largest_unit_fall_back_to_the_short_form_and_never_print_every_digit() =>
        Assert.All(PopStatsController.AxisLabels([0, 1e300, 2e300]), l => Assert.True(l.Length < 16, l));

    /// <summary>
    /// Indexes count from the oldest month, so the current one is always `months - 1`. The step
    /// grows with the span: 3 months for 11 points (10, 7, 4, 1), 12 for 37, and 24 for 120 (119,
    /// 95, 71, 47, 23).
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "0:本月")]
    [InlineData(11, "1:9个月前 4:6个月前 7:3个月前 10:本月")]
    [InlineData(37, "0:3年前 12:2年前 24:1年前 36:本月")]
    [InlineData(120, "23:8年前 47:6年前 71:4年前 95:2年前 119:本月")]
    public void The_time_axis_marks_a_few_round_steps_back_from_this_month(int months, string labels) =>
        Assert.Equal(labels, string.Join(" ", PopStatsController.TimeAxis(months).Select(l => l.Index + ":" + l.Text)));
}
