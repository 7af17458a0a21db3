/*
 * Checks that a change to the game's record reaches the screen within the frame that carries it. A
 * test opens a page or pop-up, sets up the player, then taps through TapOnly, announces a change
 * or lets time tick, and runs frames with DrawnTexts. The drawn strings and the element texts are
 * compared with the new figures straight afterwards, so a redraw arriving one frame late fails.
 * The last test looks at the scheduling in UiRoot that merges repeated redraws.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Tests.Ui.Activities;
using Quorvel.Tests.Ui.Career;
using Quorvel.Tests.Ui.Items;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>
/// Screens that used to lag behind the record: each press or tick here goes through the tree as
/// the window's does (no refresh run by hand), and the frame that carries it draws the new figure.
/// </summary>
public class SameFrameTests
{
    private const string Header = "游戏主页/头部/头部信息/详情/";
    private const string Info = "游戏主页/玩家信息栏/详情内容/";

    /// <summary>
    /// Taps and leaves the frame to the caller, so the DrawnTexts that follows is the frame under
    /// test. An extra frame in here would hide a late redraw.
    /// </summary>
    private static void TapOnly(UiScene scene, string path) => scene.Root.Tap(scene.Find(path));

    [Fact]
    public void The_header_shows_the_ad_cards_left_in_the_frame_of_a_purchase()
    {
        // The item costs 10 ad cards and the player is given 12 below, so the header must end at
        // 12 - 10 = 2.
        var scene = ItemsScene.Start(Quorvel.Tests.Items.ItemFixtures.WithShop("""
            [{"Code":"4016","Name":"普通装备宝箱","Type":1,"Category":16,"ZsPrice":120,"AdPrice":10,"ZsLimit":2,"AdLimit":1,"IsAdd":true}]
            """));
        scene.OpenMenu("商城");
        scene.Press(ItemsScene.Shop + "切换按钮/广告卡商城");
        scene.Context.Player!.AdCard = 12;

        TapOnly(scene, ItemsScene.ShopRows + "/4016/购买按钮");
        var drawn = scene.DrawnTexts();

        // Both the drawn strings and the element's text are checked, as a figure in the header can
        // be painted differently from the text it holds.
        Assert.Contains("获得普通装备宝箱", drawn);
        Assert.Contains("广告卡:2", drawn);
        Assert.Equal("广告卡:2", scene.Text(Header + "广告卡/文本"));
    }

    [Fact]
    public void The_header_shows_the_claimed_offline_gold_in_the_frame_of_the_claim()
    {
        var scene = CareerScene.Started();
        // 10600 plus the 400 claimed makes 11000, which the header writes as 1.1万.
        scene.Context.Player!.Jb = 10600;
        scene.Context.PopFrm!.PopOfflineFrm(new OfflineModel { OfflineTime = "1小时0分钟0秒", NormalIncome = 400, NormalReputation = 0 });
        // Draws a frame with the pop-up open, so the next one holds just the effect of the claim.
        scene.DrawnTexts();

        TapOnly(scene, "弹出框/离线收益弹出框/按钮区域/普通领取");
        var drawn = scene.DrawnTexts();

        Assert.Equal(11000, scene.Context.Player.Jb);
        Assert.Contains("金币:1.1万", drawn);
        Assert.Contains("领取收益：400", drawn);
    }

    [Fact]
    public void The_company_count_drops_in_the_frame_of_a_sale()
    {
        var scene = CareerScene.Started(g => Fixtures.Store(g, "2002", own: true));
        // The store was added straight to the game, so the change is announced and a frame run to
        // bring the count to 1. Without this starting point, the later 0 would not show a drop.
        scene.Context.AnnounceChange();
        scene.Frame();
        Assert.Equal("公司数量:1", scene.Text(Info + "公司数量/文本"));
        scene.Tap(CareerScene.StoreRows + "2002/按钮");

        TapOnly(scene, CareerScene.Manage + "关闭按钮区域/出售按钮");
        var drawn = scene.DrawnTexts();

        Assert.Contains(drawn, t => t.StartsWith("出售成功", StringComparison.Ordinal));
        Assert.Contains("公司数量:0", drawn);
        Assert.Equal("详情", scene.Text(CareerScene.StoreRows + "2002/按钮/文本"));
    }

    [Fact]
    public void A_wealth_row_offers_itself_again_in_the_frame_of_the_tick_that_settles_it()
    {
        var scene = ActivityScene.Start();
        // One unit of time is left out of 2160, so the row settles within the first ticks. The
        // queued 99 fixes the random draw, and the row is expected to report a profit.
        scene.Player.PlayerLcList = new() { new LcModel { Code = "6001", Num = 1, FinalTime = 1, TotalTime = 2160 } };
        scene.Open("理财");
        scene.Random.Then(99);
        const string row = "页面/理财面板/理财列表/Viewport/Content/6001";

        // Stops at the frame in which FinalTime reaches 0, with three frames as the limit, so the
        // checks below see that frame and not a later one.
        for (var i = 0; i < 3 && scene.Player.PlayerLcList[0].FinalTime > 0; i++) scene.DrawnTexts(1f);

        Assert.Equal(0, scene.Player.PlayerLcList[0].FinalTime, 6);
        Assert.Equal("上次结果:盈利", scene.Text(row + "/标题区域/进度/文本"));
        Assert.True(scene.IsShown(row + "/理财按钮"));
    }

    [Fact]
    public void A_task_row_offers_its_claim_in_the_frame_of_the_change()
    {
        var scene = ActivityScene.Start();
        scene.Open("任务");
        const string row = "页面/任务面板/列表区域/内容/Viewport/Content/5002";
        // Kept to show that recording and announcing the sales moved RecordVersion on. The three
        // sales meet the task's goal of three, which turns its row into one that can be claimed.
        var version = scene.Context.RecordVersion;

        scene.Context.AddPlayerRecord(RecordTypeEnum.SoldEquipment, 3);
        scene.Context.AnnounceChange();
        var drawn = scene.DrawnTexts();

        Assert.True(scene.Context.RecordVersion > version);
        Assert.Contains("进度:3/3", drawn);
        Assert.True(scene.IsShown(row + "/领取按钮"));
    }

    [Fact]
    public void The_attribute_page_shows_growth_in_the_frame_of_the_tick()
    {
        var scene = ItemsScene.Start();
        var p = scene.Context.Player!;
        scene.OpenMenu("属性");
        p.AttrPoint += 2;
        var expected = "当前属性点:" + Math.Floor(p.AttrPoint);

        // The tick announces the change; the page follows in the frame the tick ran in.
        var ticks = 0;
        // Runs frames of one second until RecordVersion changes, three at the most, and then reads
        // the page with no further frame.
        var before = scene.Context.RecordVersion;
        while (scene.Context.RecordVersion == before && ticks++ < 3) scene.DrawnTexts(1f);

        Assert.Equal(expected, scene.Text(ItemsScene.Attr + "属性区域/当前属性点"));
    }

    [Fact]
    public void The_bag_row_behind_the_equipment_pop_up_shows_the_new_level_in_the_frame_of_the_upgrade()
    {
        var scene = ItemsScene.Start();
        var hat = Quorvel.Tests.Items.ItemFixtures.Piece(scene.Game, 1);
        scene.OpenMenu("背包");
        scene.Press(ItemsScene.BagRows + "/" + hat.UniqueCode + "/详情按钮");
        // The 800 diamonds pay for the upgrade. It is pressed in the pop-up, while the text
        // checked afterwards belongs to the bag row behind it, which has to be redrawn too.
        scene.Context.Player!.Zs = 800;

        TapOnly(scene, "弹出框/装备详情弹出框/属性/等级/按钮");
        var drawn = scene.DrawnTexts();

        Assert.Contains("装备已升级", drawn);
        Assert.StartsWith("等级:1  星级:0", scene.Text(ItemsScene.BagRows + "/" + hat.UniqueCode + "/信息"));
    }

    /// <summary>
    /// AddOnce is given the same delegate three times and must keep it once. The first Update runs
    /// it even though no time passes, and the second shows that it was removed after running.
    /// </summary>
    [Fact]
    public void Many_changes_in_one_frame_cost_one_redraw()
    {
        var root = new UiRoot();
        var runs = 0;
        Action work = () => runs++;
        root.AddOnce(work);
        root.AddOnce(work);
        root.AddOnce(work);
        Assert.True(root.HasScheduledWork);

        root.Update(0);
        root.Update(0);

        Assert.Equal(1, runs);
        Assert.False(root.HasScheduledWork);
    }
}
