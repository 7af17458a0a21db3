/*
 * Exercises the welfare pop-up, which lists daily ad-view targets above a set of boosts that are
 * each gained by watching an ad. Opened builds a home scene, lets a test prepare event records,
 * and opens the pop-up through its home button. A boost press files a video request and Reward
 * then completes the newest one, which changes the player, the event record and both lists. The
 * remaining time shown for a boost is read from its event record, so the countdown tests edit that
 * record directly and advance the scene by hand.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Home;

public class WelfarePopupTests
{
    private const string Boosts = "广告列表/Viewport/Content/";

    /// <summary>
    /// The arrange callback runs while the scene is being created, so the records it adds exist
    /// before the pop-up is opened and drawn.
    /// </summary>
    private static HomeScene Opened(Action<TestGame>? arrange = null)
    {
        var scene = HomeScene.Create(g =>
        {
            g.Player.MyPopGuideList!.Add("qianyan");
            arrange?.Invoke(g);
        });
        scene.PressHome("公告栏/福利");
        return scene;
    }

    private static UiElement Pop(HomeScene scene) => scene.WelfareElement;

    /// <summary>
    /// Takes the last request, so a test that watches several ads rewards the one it has just asked
    /// for. A press must have filed a request first, or the index fails.
    /// </summary>
    private static void Reward(HomeScene scene) => scene.Video.RaiseRewardEarned(scene.Video.ShowRequests[^1]);

    [Fact]
    public void Targets_list_their_rewards_progress_and_state()
    {
        var scene = Opened();
        var rows = HomeScene.At(Pop(scene), "奖励内容").Children;

        Assert.True(Pop(scene).ActiveInHierarchy);
        Assert.Equal(new[] { "15001", "15002", "15003" }, rows.Select(r => r.Name));
        // The VIP trial names a level that depends on the player: vip1 here, but vip6 once
        // RechargeVipLevel is 5.
        Assert.Equal(new[] { "钻石100", "广告卡5", "2小时VIP体验(vip1)" }, rows.Select(r => HomeScene.TextOf(r, "奖励")));
        Assert.Equal(new[] { "0/1", "0/3", "0/5" }, rows.Select(r => HomeScene.TextOf(r, "目标")));
        Assert.All(rows, r => Assert.Equal("未完成", HomeScene.TextOf(r, "状态")));
    }

    [Fact]
    public void Boosts_show_effect_time_left_and_views_by_their_kind()
    {
        // Gives one boost 1234 seconds left and two views, so its row can be told apart from the
        // boosts without a record, which show zero for both.
        var scene = Opened(g => Fixtures.Event(g, "16003", 1234, count: 2));
        var pop = Pop(scene);

        Assert.Equal(new[] { "16001", "16002", "16003", "16004", "16005", "16006" },
            HomeScene.At(pop, "广告列表/Viewport/Content").Children.Select(r => r.Name));
        Assert.Equal("收入加成", HomeScene.TextOf(pop, Boosts + "16001/名称"));
        Assert.Equal("+50%", HomeScene.TextOf(pop, Boosts + "16001/效果"));
        Assert.Equal("剩余:0秒", HomeScene.TextOf(pop, Boosts + "16001/时间"));
        Assert.Equal("观看(0/3)", HomeScene.TextOf(pop, Boosts + "16001/观看/文本"));
        Assert.Equal("剩余:1234秒", HomeScene.TextOf(pop, Boosts + "16003/时间"));
        Assert.Equal("观看(2/3)", HomeScene.TextOf(pop, Boosts + "16003/观看/文本"));
        Assert.Equal("+100", HomeScene.TextOf(pop, Boosts + "16004/效果"));
        // A diamond boost has no duration, so its time text is empty, unlike an idle timed boost,
        // which shows 0 seconds.
        Assert.Equal("", HomeScene.TextOf(pop, Boosts + "16004/时间"));
        Assert.Equal("X2", HomeScene.TextOf(pop, Boosts + "16006/效果"));
    }

    [Fact]
    public void A_diamond_boost_pays_more_with_each_view_and_the_lists_follow()
    {
        var scene = Opened();
        var zs = scene.Player.Zs;

        HomeScene.Press(Pop(scene), Boosts + "16004/观看");
        Assert.Equal(zs, scene.Player.Zs);
        Reward(scene);

        // 100 for the view, 100 for the first target reached with it.
        Assert.Equal(zs + 200, scene.Player.Zs);
        Assert.Equal("领取成功", scene.Game.Toasts.Last);
        Assert.Equal("观看(1/3)", HomeScene.TextOf(Pop(scene), Boosts + "16004/观看/文本"));
        // The effect text announces what the next view will pay, so it has moved from +100 to
        // +150.
        Assert.Equal("+150", HomeScene.TextOf(Pop(scene), Boosts + "16004/效果"));
        Assert.Equal("1/1", HomeScene.TextOf(Pop(scene), "奖励内容/15001/目标"));
        Assert.Equal("已完成", HomeScene.TextOf(Pop(scene), "奖励内容/15001/状态"));
        Assert.Equal("未完成", HomeScene.TextOf(Pop(scene), "奖励内容/15002/状态"));

        HomeScene.Press(Pop(scene), Boosts + "16004/观看");
        Reward(scene);
        // The second view adds 150 to the earlier 200. The first target is already complete and
        // does not pay again.
        Assert.Equal(zs + 350, scene.Player.Zs);
    }

    [Fact]
    public void A_timed_boost_view_adds_its_hours_and_the_countdown_shows_what_the_clock_left()
    {
        var scene = Opened();

        HomeScene.Press(Pop(scene), Boosts + "16001/观看");
        Reward(scene);
        Assert.Equal("剩余:3600秒", HomeScene.TextOf(Pop(scene), Boosts + "16001/时间"));

        scene.Seconds(2);
        // One view grants an hour, 3600 seconds, and the running home clock takes off one per
        // second, leaving 3598 after two.
        Assert.Equal(3598, scene.Context.FindEvent("16001")!.FinalTime);
        Assert.Equal("剩余:3598秒", HomeScene.TextOf(Pop(scene), Boosts + "16001/时间"));
    }

    [Fact]
    public void The_countdown_only_displays_and_stops_while_the_pop_up_is_closed()
    {
        var scene = Opened(g => Fixtures.Event(g, "16002", 50));
        // Pausing stops the home clock from reducing the record, so a change in the text can only
        // come from the value set by hand.
        scene.Home.Paused = true;

        scene.Context.FindEvent("16002")!.FinalTime = 42;
        scene.Seconds(1);
        Assert.Equal("剩余:42秒", HomeScene.TextOf(Pop(scene), Boosts + "16002/时间"));
        Assert.Equal(42, scene.Context.FindEvent("16002")!.FinalTime);

        HomeScene.Press(Pop(scene), "关闭按钮");
        // With the pop-up closed the record changes but the text must stay at 42, which shows that
        // the countdown no longer refreshes it.
        scene.Context.FindEvent("16002")!.FinalTime = 7;
        scene.Seconds(2);
        Assert.Equal("剩余:42秒", HomeScene.TextOf(Pop(scene), Boosts + "16002/时间"));
    }

    [Fact]
    public void Each_opening_waits_a_whole_second_before_its_first_refresh()
    {
        var scene = Opened(g => Fixtures.Event(g, "16002", 50));
        scene.Home.Paused = true;

        // Leaves 0.6 seconds on the first opening's countdown. If that were carried over, the next
        // 0.6 would pass one second and refresh too early; starting afresh, the refresh comes only
        // at 0.6 + 0.4.
        scene.Root.Update(0.6f);
        HomeScene.Press(Pop(scene), "关闭按钮");
        scene.PressHome("公告栏/福利");
        // The press's own redraw shows the record; what follows is the countdown's loop alone.
        scene.Root.Update(0);
        scene.Context.FindEvent("16002")!.FinalTime = 42;
        scene.Root.Update(0.6f);
        Assert.Equal("剩余:50秒", HomeScene.TextOf(Pop(scene), Boosts + "16002/时间"));

        scene.Root.Update(0.4f);
        Assert.Equal("剩余:42秒", HomeScene.TextOf(Pop(scene), Boosts + "16002/时间"));
    }

    [Fact]
    public void Views_beyond_the_daily_limit_are_refused_without_an_ad()
    {
        // Three recorded views already meet the limit of three. The refusal has to come before a
        // video is requested or an ad card is spent, so both are checked.
        var scene = Opened(g => Fixtures.Event(g, "16005", 0, count: 3));
        var cards = scene.Player.AdCard;

        HomeScene.Press(Pop(scene), Boosts + "16005/观看");

        Assert.Equal("当日次数已用完", scene.Game.Toasts.Last);
        Assert.Empty(scene.Video.ShowRequests);
        Assert.Equal(cards, scene.Player.AdCard);
    }

    [Fact]
    public void The_third_view_of_the_day_reaches_the_second_target()
    {
        var scene = Opened();

        for (var i = 0; i < 3; i++)
        {
            HomeScene.Press(Pop(scene), Boosts + "16002/观看");
            Reward(scene);
        }

        Assert.Equal("已完成", HomeScene.TextOf(Pop(scene), "奖励内容/15002/状态"));
        Assert.Equal("3/3", HomeScene.TextOf(Pop(scene), "奖励内容/15002/目标"));
        // The check is absolute, so it relies on the player starting without ad cards; the second
        // target's reward of five is then the whole balance.
        Assert.Equal(5, scene.Player.AdCard);
    }

    [Fact]
    public void A_high_vip_player_still_sees_every_target_filled_in()
    {
        var scene = Opened(g => g.Player.RechargeVipLevel = 5);
        var rows = HomeScene.At(Pop(scene), "奖励内容").Children;

        Assert.Equal(new[] { "15001", "15002", "15003" }, rows.Select(r => r.Name));
        Assert.Equal("2小时VIP体验(vip6)", HomeScene.TextOf(rows[2], "奖励"));
        // Guards against a row that is created but left blank, since the state text is filled in
        // along with the rest of the row.
        Assert.All(rows, r => Assert.NotEqual("", HomeScene.TextOf(r, "状态")));
    }

    [Fact]
    public void Closing_hides_the_pop_up_and_its_layer()
    {
        var scene = Opened();

        HomeScene.Press(Pop(scene), "关闭按钮");

        Assert.False(Pop(scene).ActiveSelf);
        Assert.False(scene.Layer.ActiveSelf);
    }
}
