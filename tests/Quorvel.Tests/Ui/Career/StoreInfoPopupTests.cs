/*
 * Checks the detail pop-up of a company the player does not own, and the home rows that have to
 * follow it. Opened prepares company 2002 and taps its row; the tests then apply for posts,
 * resign, work part-time or buy. The button of a post serves two purposes: it applies while the
 * player has no job and asks about resigning on the post held. Buying changes what the same home
 * row opens afterwards.
 */
using Quorvel.Core;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Ui.Career.CareerScene;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Ui.Career;

public class StoreInfoPopupTests
{
    private const string Posts = Info + "雇员信息/";

    /// <summary>
    /// Sets up company 2002 with 5 staff before running arrange, so a test can build on the company
    /// or set the gold before the pop-up is drawn.
    /// </summary>
    private static UiScene Opened(Action<TestGame>? arrange = null)
    {
        var scene = Started(g =>
        {
            Fixtures.Store(g, "2002", dyNum: 5);
            arrange?.Invoke(g);
        });
        scene.Tap(StoreRows + "2002/按钮");
        return scene;
    }

    [Fact]
    public void A_company_not_owned_shows_its_figures_and_three_posts()
    {
        var scene = Opened();

        Assert.Equal(new[] { "店铺详情弹出框" }, scene.OpenPopups);
        Assert.Equal("夏风网络", scene.Text(Info + "标题/文本"));
        Assert.Equal("营业额:5000/日", scene.Text(Info + "店铺信息/营业额/文本"));
        Assert.Equal("毛利(率):1000(20%)/日", scene.Text(Info + "店铺信息/利润率/文本"));
        // Gross profit is 20% of 5000, which is 1000. Wages take 220 + 200 + 5 × 60 = 720, leaving
        // 280.
        Assert.Equal("净利润:280/日", scene.Text(Info + "店铺信息/净利润/文本"));
        // The expected text goes through the same formatter because the price is shown shortened
        // with a unit.
        Assert.Equal("售价:" + GameHelper.FormatNumberWithUnit(Price), scene.Text(Info + "店铺信息/售价/文本"));
        Assert.Equal("兼职(精力-2/次)", scene.Text(Info + "关闭按钮区域/兼职按钮/文本"));
        Assert.Equal("收购(0/5)", scene.Text(Info + "关闭按钮区域/收购按钮/文本"));

        Assert.Equal(new[] { "0", "1", "2" }, scene.Find(Info + "雇员信息").Children.Select(r => r.Name));
        Assert.Equal(new[] { "岗位数量:1/1", "岗位数量:1/1", "岗位数量:5/20" }, new[] { "0", "1", "2" }.Select(i => scene.Text(Posts + i + "/数量")));
        Assert.Equal(new[] { "经验要求:20年", "经验要求:20年", "经验要求:0年" }, new[] { "0", "1", "2" }.Select(i => scene.Text(Posts + i + "/经验要求")));
        Assert.Equal(new[] { "待遇:220/日", "待遇:200/日", "待遇:60/日" }, new[] { "0", "1", "2" }.Select(i => scene.Text(Posts + i + "/待遇")));
        Assert.Equal("员工", scene.Text(Posts + "2/名称"));
        foreach (var i in new[] { "0", "1", "2" })
        {
            Assert.True(scene.IsShown(Posts + i + "/应聘"));
            Assert.Equal("应聘", scene.Text(Posts + i + "/应聘/文本"));
            Assert.Equal("#FFFFFF", Colour(scene, Posts + i + "/应聘/文本"));
        }
    }

    [Fact]
    public void Applying_for_the_staff_post_marks_only_that_row_and_hides_every_other_button()
    {
        var scene = Opened();

        // The staff post asks for 0 years of experience, so a new player is accepted; the two
        // posts above it ask for 20.
        scene.Tap(Posts + "2/应聘");

        Assert.Equal("恭喜，应聘成功", scene.Toasts[^1]);
        Assert.True(scene.Game.Player.PlayerWorkInfo!.IsWork);
        Assert.False(scene.IsShown(Posts + "0/应聘"));
        Assert.False(scene.IsShown(Posts + "1/应聘"));
        Assert.Equal("(离职)工作中...", scene.Text(Posts + "2/应聘/文本"));
        Assert.Equal("#EF0202", Colour(scene, Posts + "2/应聘/文本"));

        // Another company of the city offers nothing while the player works.
        scene.Tap(Info + "关闭按钮区域/关闭按钮");
        Assert.Empty(scene.OpenPopups);
        scene.Tap(StoreRows + "2001/按钮");
        Assert.All(new[] { "0", "1", "2" }, i => Assert.False(scene.IsShown(Posts + i + "/应聘")));
    }

    [Fact]
    public void The_president_post_refuses_and_changes_nothing()
    {
        var scene = Opened();
        var before = Snapshot(scene);

        scene.Tap(Posts + "0/应聘");

        Assert.Equal("工作经验不满足，请查看其他岗位", scene.Toasts[^1]);
        // The refusal must leave the player without a job and everything else in the snapshot as
        // it was.
        Assert.Equal(before, Snapshot(scene));
    }

    [Fact]
    public void Resigning_asks_first_and_pays_the_days_worked()
    {
        var scene = Opened();
        scene.Tap(Posts + "2/应聘");
        // Sets the days worked directly instead of running the clock. At 60 a day for the staff
        // post, 7 days come to 420.
        scene.Game.Player.CurrentWorkDays = 7;
        var jb = scene.Game.Player.Jb;

        // The button that applied now opens the confirmation; the wage is paid on confirming, and
        // cancelling keeps the job.
        scene.Tap(Posts + "2/应聘");
        Assert.True(scene.IsShown(Info + "离职确认框"));
        Assert.Equal("当前工作天数为：7天", scene.Text(Info + "离职确认框/工作天数"));
        Assert.Equal("可领取工资为：420", scene.Text(Info + "离职确认框/工资"));
        scene.Tap(Info + "离职确认框/按钮框/取消");
        Assert.False(scene.IsShown(Info + "离职确认框"));
        Assert.True(scene.Game.Player.PlayerWorkInfo!.IsWork);

        scene.Tap(Posts + "2/应聘");
        scene.Tap(Info + "离职确认框/按钮框/确认");

        Assert.Equal("恭喜获得：420金币，并离职成功", scene.Toasts[^1]);
        Assert.Equal(jb + 420, scene.Game.Player.Jb);
        Assert.False(scene.Game.Player.PlayerWorkInfo!.IsWork);
        Assert.False(scene.IsShown(Info + "离职确认框"));
        // With the job gone, the two hidden buttons return and the third drops its resign wording.
        Assert.All(new[] { "0", "1", "2" }, i => Assert.Equal("应聘", scene.Text(Posts + i + "/应聘/文本")));
    }

    [Fact]
    public void The_home_row_gains_and_loses_the_job_mark_with_the_job()
    {
        var scene = Opened();

        scene.Tap(Posts + "2/应聘");
        Assert.Equal("夏风网络(在职)", scene.Text(StoreRows + "2002/名称"));
        Assert.DoesNotContain("(在职)", scene.Text(StoreRows + "2001/名称"));

        scene.Tap(Posts + "2/应聘");
        scene.Tap(Info + "离职确认框/按钮框/确认");
        // Resigning must restore the plain name, so the mark has to be taken off the row as well
        // as put on.
        Assert.Equal("夏风网络", scene.Text(StoreRows + "2002/名称"));
    }

    [Fact]
    public void Part_time_work_pays_and_tired_players_are_refused()
    {
        var scene = Opened();
        // Set after the scene has started, since starting recalculates the home attributes. An
        // income of 5000 pays 500 for one turn, a tenth.
        scene.Game.Player.PlayerHomeAttr!.TotalIncome = 5000;
        var jb = scene.Game.Player.Jb;

        scene.Tap(Info + "关闭按钮区域/兼职按钮");
        Assert.Equal("兼职获得收益:500", scene.Toasts[^1]);
        Assert.Equal(jb + 500, scene.Game.Player.Jb);

        // One turn costs 2 energy, so 1 is the highest whole amount that must still be refused.
        scene.Game.Player.PlayerHomeAttr.Power = 1;
        var before = Snapshot(scene);
        scene.Tap(Info + "关闭按钮区域/兼职按钮");
        Assert.Equal("当前精力不够兼职,请先修养足够", scene.Toasts[^1]);
        Assert.Equal(before, Snapshot(scene));
    }

    [Fact]
    public void Buying_closes_the_pop_up_marks_the_home_row_and_opens_management_next_time()
    {
        // Holds exactly the price, 280 × 3600 = 1008000, so the purchase must succeed at the limit
        // and leave 0.
        var scene = Opened(g => g.Player.Jb = Price);

        scene.Tap(Info + "关闭按钮区域/收购按钮");

        Assert.Empty(scene.OpenPopups);
        Assert.Equal(0, scene.Game.Player.Jb);
        Assert.True(scene.IsShown(StoreRows + "2002/状态"));
        // The same row now leads to the management pop-up, because the company belongs to the
        // player.
        scene.Tap(StoreRows + "2002/按钮");
        Assert.Equal(new[] { "店铺管理弹出框" }, scene.OpenPopups);
    }

    [Fact]
    public void A_purchase_without_the_gold_stays_open_and_changes_nothing()
    {
        // One gold below the price, the other side of the limit: the pop-up stays open and no gold
        // is taken.
        var scene = Opened(g => g.Player.Jb = Price - 1);
        var before = Snapshot(scene);

        scene.Tap(Info + "关闭按钮区域/收购按钮");

        Assert.Equal("金币不足", scene.Toasts[^1]);
        Assert.Equal(new[] { "店铺详情弹出框" }, scene.OpenPopups);
        Assert.Equal(before, Snapshot(scene));
    }
}
