/*
 * Drives the adventure page through the headless game: a travel counts down three seconds, and
 * only at the end come the charge, the reward and the next checkpoint. Each test builds its own
 * scene, opens the page, taps the gold or the ad button and runs frames, then reads labels, toasts
 * and the player's record. Time passes only through Run, since opening a page and tapping add no
 * seconds.
 */
using Quorvel.Tests.Support;
using Quorvel.Model;
using Quorvel.Ui.Page;

namespace Quorvel.Tests.Ui.Activities;

public class AdventurePageTests
{
    private const string Page = "页面/奇遇面板/";
    /// <summary>
    /// Both button paths are constants so that InlineData can take them; each button's label is its
    /// child 文本.
    /// </summary>
    private const string Gold = Page + "详情/按钮区域/金币游历";
    private const string Ad = Page + "详情/按钮区域/广告游历";

    /// <summary>
    /// Sets the gold after the scene has started, so the tests count from exactly 10000 whatever a
    /// new game hands out.
    /// </summary>
    private static UiScene Scene(bool guides = false, bool adFree = true)
    {
        var scene = ActivityScene.Start(guides, adFree);
        scene.Player.Jb = 10000;
        return scene;
    }

    [Fact]
    public void The_page_opens_its_guide_first_and_shows_the_intro_the_checkpoint_the_prices_and_a_drawn_picture()
    {
        var scene = Scene(guides: true);
        scene.Player.QyCount = 3;
        scene.Player.QyCheckPoint = 7;
        // The picture is drawn as the page opens, so the 6 must be scripted before Open; it comes
        // back as city6.
        scene.Random.Then(6);

        scene.Open("奇遇");

        Assert.Equal(new[] { "奇遇引导弹出框" }, scene.OpenPopups);
        Assert.Equal("玩家可以到各个城市去游历，在游历期间，会有各种神奇的收获...", scene.Text(Page + "详情/描述/文本"));
        Assert.Equal("当前关卡:7", scene.Text(Page + "详情/关卡"));
        Assert.Equal("游历（0/5）", scene.Text(Ad + "/文本"));
        // Each gold travel made raises the price by half: 500 * 1.5 * 1.5 * 1.5 = 1687.5 after
        // three.
        Assert.Equal("游历（金币:1687.5）", scene.Text(Gold + "/文本"));
        Assert.Equal("主页/city/city6", scene.Find(Page + "背景板/背景图").Image!.Picture);
    }

    [Fact]
    public void A_gold_travel_counts_down_three_two_one_then_charges_greets_pays_and_shows_the_next_price()
    {
        var scene = Scene();
        scene.Open("奇遇");
        var zs = scene.Player.Zs;

        scene.Tap(Gold);
        Assert.Equal(10000, scene.Player.Jb);   // nothing is paid before the end

        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Four frames of a quarter second make one tick. A tick writes the seconds left and
            // then takes one off, so the label still reads 3 after the first whole second.
            scene.Run(1);
            shown.Add(scene.Text(Gold + "/文本"));
        }

        // The third second shows 1 and settles in the same tick, which writes the next price.
        Assert.Equal(new[] { "游历中...（倒计时:3）", "游历中...（倒计时:2）", "游历（金币:750）" }, shown);
        Assert.Equal(1, scene.Player.QyCount);
        Assert.Equal(10000 - 500, scene.Player.Jb);
        Assert.Equal(zs + 50, scene.Player.Zs);   // first city, the only row, draw 0 below its rate
        Assert.Equal("欢迎来到青川游历,山水相依，欢迎你。", scene.Text(Page + "详情/描述/文本"));
        Assert.Equal("当前关卡:1", scene.Text(Page + "详情/关卡"));
        Assert.Contains("获得了钻石:50", scene.Toasts);
        Assert.Equal(1, scene.Context.TodayRecordValue(RecordTypeEnum.MakeQy));
    }

    [Fact]
    public void Leaving_the_page_pauses_the_countdown_and_coming_back_goes_on()
    {
        var scene = Scene();
        scene.Open("奇遇");
        var page = scene.Page<PageQyController>("奇遇面板");
        scene.Tap(Gold);
        scene.Run(1.5);
        Assert.Equal(2, page.FinalSecond);

        scene.Press("游戏主页/底部菜单栏/首页");
        // Outlasts the two seconds left, so a countdown that ran on behind the home page would
        // settle here and move the checkpoint.
        scene.Run(5);
        Assert.Equal(2, page.FinalSecond);
        Assert.Equal(0, scene.Player.QyCheckPoint);

        // The half second before leaving is not carried over: the page waits a whole second again.
        scene.Open("奇遇");
        Assert.Equal("游历中...（倒计时:2）", scene.Text(Gold + "/文本"));
        // Had the earlier half second been kept, 0.5 + 0.75 would pass a whole second and
        // FinalSecond would already be 1.
        scene.Run(0.75);
        Assert.Equal(2, page.FinalSecond);
        scene.Run(0.25);
        Assert.Equal(1, page.FinalSecond);
        scene.Run(1);
        Assert.Equal(0, page.FinalSecond);
        Assert.Equal(1, scene.Player.QyCheckPoint);
    }

    [Theory]
    [InlineData(Gold)]
    [InlineData(Ad)]
    public void Either_button_during_a_countdown_is_refused(string button)
    {
        var scene = Scene();
        scene.Open("奇遇");
        scene.Tap(Gold);
        scene.ClearToasts();

        scene.Tap(button);

        Assert.Equal(new[] { "正在奇遇中..." }, scene.Toasts);
        // The record is ad-free, so an accepted ad press would count a view at once; zero shows
        // that the refusal comes first.
        Assert.Equal(0, scene.Context.TodayRecordValue(RecordTypeEnum.AdView));
    }

    [Fact]
    public void An_ad_travel_is_free_counts_the_view_and_one_of_the_days_ad_travels()
    {
        var scene = Scene();
        scene.Open("奇遇");

        scene.Tap(Ad);
        Assert.Equal(1, scene.Context.TodayRecordValue(RecordTypeEnum.AdView));
        scene.Run(3);

        Assert.Equal(10000, scene.Player.Jb);
        // The checkpoint moves but the gold count does not, which is why the gold price below
        // stays at 500.
        Assert.Equal((1, 0, 1), (scene.Player.QyAdCount, scene.Player.QyCount, scene.Player.QyCheckPoint));
        Assert.Equal("游历（1/5）", scene.Text(Ad + "/文本"));
        Assert.Equal("游历（金币:500）", scene.Text(Gold + "/文本"));
    }

    [Fact]
    public void An_ad_travel_starts_only_once_the_video_has_been_watched()
    {
        var scene = Scene(adFree: false);
        scene.Open("奇遇");
        var page = scene.Page<PageQyController>("奇遇面板");

        scene.Tap(Ad);
        Assert.Equal(0, page.FinalSecond);
        Assert.Equal(0, scene.Context.TodayRecordValue(RecordTypeEnum.AdView));

        scene.Run(scene.Context.Settings.AdLengthSeconds + 0.5);

        Assert.Equal(1, scene.Context.TodayRecordValue(RecordTypeEnum.AdView));
        // Holds both while the ad travel counts down and once it has settled, so the test does not
        // depend on how far the countdown got.
        Assert.True(page.IsAd || scene.Player.QyAdCount == 1);
    }

    [Fact]
    public void A_video_that_finishes_during_a_gold_countdown_makes_it_an_ad_travel()
    {
        var scene = Scene();
        scene.Open("奇遇");
        var page = scene.Page<PageQyController>("奇遇面板");
        scene.Tap(Gold);
        scene.Run(1);

        // Called directly, because the ad button is refused during a countdown. With 2 seconds
        // left, the finished video sets the count back to 3 and the end takes no gold.
        page.Ad_OnVedioComplateReward("");
        Assert.Equal((true, 3), (page.IsAd, page.FinalSecond));
        Assert.Equal(1, scene.Context.TodayRecordValue(RecordTypeEnum.AdView));
        scene.Run(3);

        Assert.Equal(10000, scene.Player.Jb);
        Assert.Equal((1, 0, 1), (scene.Player.QyAdCount, scene.Player.QyCount, scene.Player.QyCheckPoint));
    }

    /// <summary>
    /// Each row sits on the edge of its rule: five ad travels use up the day's five, and 499 is one
    /// short of the first price.
    /// </summary>
    [Theory]
    [InlineData(Ad, 5, 10000, "次数已用完")]
    [InlineData(Gold, 0, 499, "当前金币不足")]
    public void A_travel_that_cannot_start_shows_why_and_changes_nothing(string button, int adTravels, double jb, string refusal)
    {
        var scene = Scene();
        scene.Player.QyAdCount = adTravels;
        scene.Player.Jb = jb;
        scene.Open("奇遇");
        scene.ClearToasts();

        scene.Tap(button);
        Assert.Equal(new[] { refusal }, scene.Toasts);
        // Longer than a full countdown, so a travel that had started in spite of the toast would
        // have moved the checkpoint by now.
        scene.Run(4);

        Assert.Equal(0, scene.Page<PageQyController>("奇遇面板").FinalSecond);
        Assert.Equal(0, scene.Player.QyCheckPoint);
    }

    [Fact]
    public void Gold_spent_during_the_countdown_refuses_the_travel_at_the_end()
    {
        var scene = Scene();
        scene.Open("奇遇");
        scene.Tap(Gold);
        // The press saw 10000 and started the travel; the price is checked again at the end, where
        // 100 is under 500.
        scene.Player.Jb = 100;
        scene.ClearToasts();

        scene.Run(3);

        Assert.Contains("当前金币不足", scene.Toasts);
        Assert.Equal((100.0, 0, 0), (scene.Player.Jb, scene.Player.QyCount, scene.Player.QyCheckPoint));
        Assert.Equal("游历（金币:500）", scene.Text(Gold + "/文本"));
    }
}
