/*
 * Drives the wealth page through a scripted scene and compares what the rows show with what the
 * player model holds. Each test arranges gold, vouchers or a ready-made PlayerLcList entry before
 * opening the page, then presses nodes by path and reads texts, toasts and balances. An entry's
 * FinalTime counts down from TotalTime to 0, and that decides whether row 6001 offers the buy
 * controls or shows progress. Tests about the clock let the scene run before they assert.
 */
using Quorvel.Tests.Support;
using Quorvel.Model;

namespace Quorvel.Tests.Ui.Activities;

public class WealthPageTests
{
    private const string List = "页面/理财面板/理财列表/Viewport/Content";
    private const string Row = List + "/6001";

    /// <summary>
    /// Gives 100000 gold, ten times the 1万 stake of row 6001 at multiplier 1. With zero vouchers
    /// the grant is skipped, so nothing of item 3011 is added to the bag here.
    /// </summary>
    private static UiScene Scene(int vouchers = 5)
    {
        var scene = ActivityScene.Start();
        scene.Player.Jb = 100000;
        if (vouchers > 0) scene.Context.GetGoodsToBag("3011", vouchers);
        return scene;
    }

    [Fact]
    public void The_first_visit_opens_the_guide_over_the_page_built_underneath()
    {
        var scene = ActivityScene.Start(guides: true);

        scene.Open("理财");

        Assert.Equal(new[] { "理财引导弹出框" }, scene.OpenPopups);
        Assert.Equal(new[] { "6001" }, scene.Rows(List));
        scene.Press("弹出框/理财引导弹出框/面板/关闭");
        // Opening the page a second time must find the guide already recorded as seen, or the
        // pop-up would return.
        scene.Press("游戏主页/底部菜单栏/理财");
        Assert.Empty(scene.OpenPopups);
    }

    [Fact]
    public void Rows_show_their_figures_and_each_tab_its_own_type()
    {
        var scene = Scene();

        scene.Open("理财");

        Assert.Equal("稳健一号", scene.Text(Row + "/标题区域/标题"));
        Assert.Equal("稳稳的幸福。", scene.Text(Row + "/介绍/文本"));
        Assert.Equal("金额:1万", scene.Text(Row + "/数值说明/金额"));
        Assert.Equal("周期:1年", scene.Text(Row + "/数值说明/周期"));
        Assert.Equal("正/负收益:10%", scene.Text(Row + "/数值说明/回报"));
        Assert.Equal("亏损风险:10%", scene.Text(Row + "/数值说明/风险"));
        Assert.Equal("1", scene.Text(Row + "/倍数区域/倍数"));
        // The progress text stays empty because the player holds no entry for 6001 yet.
        Assert.Equal("", scene.Text(Row + "/标题区域/进度/文本"));

        scene.Press("页面/理财面板/切换按钮/风险类型");
        scene.Frame();
        Assert.Equal(new[] { "6101" }, scene.Rows(List));
    }

    [Fact]
    public void The_multiplier_never_goes_below_one_and_sets_the_stake()
    {
        var scene = Scene();
        scene.Open("理财");

        // At 1 the decrease is swallowed rather than stored up: two increases afterwards give 3,
        // not 2.
        scene.Press(Row + "/倍数区域/减少");
        Assert.Equal("1", scene.Text(Row + "/倍数区域/倍数"));
        scene.Press(Row + "/倍数区域/增加");
        scene.Press(Row + "/倍数区域/增加");
        Assert.Equal("3", scene.Text(Row + "/倍数区域/倍数"));
        Assert.Equal("金额:3万", scene.Text(Row + "/数值说明/金额"));

        scene.Tap(Row + "/理财按钮");

        Assert.Contains("理财成功", scene.Toasts);
        // Multiplier 3 scales both costs: 100000 - 3 × 10000 = 70000 gold, and 5 - 3 = 2 vouchers.
        Assert.Equal(70000, scene.Player.Jb);
        Assert.Equal(2, scene.Player.PlayerBagList!.First(b => b.Code == "3011").Num);
        scene.Frame();
        Assert.Equal("进度:0%", scene.Text(Row + "/标题区域/进度/文本"));
        Assert.False(scene.IsShown(Row + "/理财按钮"));
        Assert.False(scene.IsShown(Row + "/倍数区域"));
        // The daily record counts purchases, not multiplier steps, so a stake of 3 adds 1.
        Assert.Equal(1, scene.Context.TodayRecordValue(RecordTypeEnum.BuyLc));
    }

    /// <summary>
    /// Each case fails a single condition: 9999 is one gold short of the 10000 stake with vouchers
    /// in hand, while 100000 is enough gold but comes without a voucher.
    /// </summary>
    [Theory]
    [InlineData(9999, 5, "当前金额不足")]
    [InlineData(100000, 0, "当前理财券不足")]
    public void A_refused_purchase_shows_why_and_changes_nothing(double jb, int vouchers, string refusal)
    {
        var scene = Scene(vouchers);
        scene.Player.Jb = jb;
        scene.Open("理财");

        scene.Press(Row + "/理财按钮");

        // The welcome toast is filtered out, so the equality also proves that the refusal is shown
        // exactly once.
        Assert.Equal(new[] { refusal }, scene.Toasts.Where(t => t != "欢迎来到Quorvel游戏!"));
        Assert.Equal(jb, scene.Player.Jb);
        Assert.Null(scene.Player.PlayerLcList?.FirstOrDefault(l => l.Code == "6001"));
    }

    [Theory]
    [InlineData(true, "上次结果:盈利")]
    [InlineData(false, "上次结果:亏损")]
    public void A_settled_product_shows_its_last_result_and_can_be_bought_again(bool profit, string text)
    {
        var scene = Scene();
        // FinalTime 0 marks the product as settled, and PreResult then picks the wording of the
        // last result.
        scene.Player.PlayerLcList = new() { new LcModel { Code = "6001", Num = 1, FinalTime = 0, TotalTime = 2160, PreResult = profit } };

        scene.Open("理财");

        Assert.Equal(text, scene.Text(Row + "/标题区域/进度/文本"));
        Assert.True(scene.IsShown(Row + "/理财按钮"));
        scene.Press(Row + "/理财按钮");
        // Buying again restarts the existing entry at index 0, setting FinalTime back to the full
        // TotalTime of 2160.
        Assert.Equal(2160, scene.Player.PlayerLcList[0].FinalTime);
    }

    [Fact]
    public void A_running_product_shows_its_progress_instead_of_the_buy_controls()
    {
        var scene = Scene();
        // 1080 of 2160 is still to run, so (2160 - 1080) / 2160 gives 50%.
        scene.Player.PlayerLcList = new() { new LcModel { Code = "6001", Num = 1, FinalTime = 1080, TotalTime = 2160 } };

        scene.Open("理财");

        Assert.Equal("进度:50%", scene.Text(Row + "/标题区域/进度/文本"));
        Assert.False(scene.IsShown(Row + "/理财按钮"));
        Assert.False(scene.IsShown(Row + "/倍数区域"));
    }

    [Fact]
    public void A_product_that_settles_while_the_page_is_open_offers_itself_again_at_once()
    {
        var scene = Scene();
        scene.Player.PlayerLcList = new() { new LcModel { Code = "6001", Num = 1, FinalTime = 1, TotalTime = 2160 } };
        scene.Open("理财");
        Assert.False(scene.IsShown(Row + "/理财按钮"));
        // Settling takes a random draw; 99 is queued before time runs so that the result is a
        // profit.
        scene.Random.Then(99);

        scene.Run(2.5);

        // Compared to six decimals, which tolerates a tiny remainder from the countdown.
        Assert.Equal(0, scene.Player.PlayerLcList[0].FinalTime, 6);
        Assert.Equal("上次结果:盈利", scene.Text(Row + "/标题区域/进度/文本"));
        Assert.True(scene.IsShown(Row + "/理财按钮"));
        Assert.True(scene.IsShown(Row + "/倍数区域"));
    }

    [Fact]
    public void Following_the_clock_keeps_the_multiplier_a_row_is_set_to()
    {
        var scene = Scene();
        scene.Open("理财");
        // Set to 2, not left at 1, so that a row rebuilt with its default multiplier while time
        // passes would be noticed.
        scene.Press(Row + "/倍数区域/增加");

        scene.Run(3);

        Assert.Equal("2", scene.Text(Row + "/倍数区域/倍数"));
        Assert.Equal("金额:2万", scene.Text(Row + "/数值说明/金额"));
    }
}
