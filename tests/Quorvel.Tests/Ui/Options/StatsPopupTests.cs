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

    private static UiScene OpenStats(Action<GameFileModel>? prepare = null)
    {
        var s = UiScene.Create().StartPastGuides();
        prepare?.Invoke(s.Player);
        s.Open("系统");
        s.Press(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "统计按钮");
        s.Frame();
        return s;
    }

    private static List<UiDrawCommand> LinesIn(UiScene s, string path)
    {
        var list = s.Root.DrawList();
        var box = s.Find(path).Bounds;
        return list.Where(c => c.Kind == DrawKind.Polyline && c.Rect.X >= box.X && c.Rect.Bottom <= box.Bottom + 0.01f && c.Rect.Y >= box.Y).ToList();
    }

    [Fact]
    public void The_charts_draw_the_prepared_months_with_the_game_number_format()
    {
        var s = OpenStats(p =>
        {
            p.PlayerStats = new PlayerStatsModel
            {
                ThisLife = new LifeStatsModel { PlayedSeconds = 3 * 3600 + 5 * 60, Travels = 4, CompaniesBought = 2 },
                PastLives = new LifeStatsModel { PlayedSeconds = 600, Travels = 6, GameDays = 360 * 70, Rebirths = 1, HighestGold = 5e8 },
                GoldByMonth = Enumerable.Range(1, 120).Select(i => i * 1e6).ToList(),
                NetIncomeByMonth = Enumerable.Range(0, 37).Select(i => (i % 5 - 2) * 1e4).ToList(),
            };
            p.AgeSumDays = 360 * 10 + 180;
            p.Relive = 1;
        });

        var gold = Assert.Single(LinesIn(s, Pop + PopStatsController.GoldChartPath));
        var income = Assert.Single(LinesIn(s, Pop + PopStatsController.IncomeChartPath));
        Assert.Equal((120, 37), (gold.PointCount, income.PointCount));
        var texts = s.DrawnTexts();
        Assert.Contains(GameHelper.FormatNumberWithUnit(120e6), texts);
        Assert.Contains("-" + GameHelper.FormatNumberWithUnit(2e4), texts);
        Assert.Contains("9.9年前", texts);
        Assert.Contains("3年前", texts);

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
        Assert.Equal(2, s.DrawnTexts().Count(t => t == PopStatsController.NoData));
        Assert.Equal("0分钟", s.Text(Pop + "内容/数据/时长/本世"));
    }

    [Fact]
    public void An_open_pop_up_follows_the_record_as_months_are_sampled()
    {
        var s = OpenStats();
        Assert.DoesNotContain(s.Root.DrawList(), c => c.Kind == DrawKind.Polyline);

        s.Context.Stats().GoldByMonth!.AddRange([1, 2, 3]);
        s.Context.AnnounceChange();
        s.Frame();

        Assert.Equal(3, Assert.Single(LinesIn(s, Pop + PopStatsController.GoldChartPath)).PointCount);
    }

    [Theory]
    [InlineData(0, "0分钟")]
    [InlineData(59.9, "0分钟")]
    [InlineData(3599, "59分钟")]
    [InlineData(3600, "1小时00分")]
    [InlineData(double.NaN, "0分钟")]
    [InlineData(-5, "0分钟")]
    public void Time_played_reads_in_hours_and_minutes(double seconds, string shown) =>
        Assert.Equal(shown, PopStatsController.PlayedTime(seconds));
}
