/*
 * Drives one button per test through ten back-to-back presses and then compares the player record
 * with the toasts. Each test prepares a scene, sets the balance, limit or reward, opens the page
 * that holds the button and hands its path to PressTimes. Money tests fund an exact number of
 * successes, while reward tests expect only the first press to pay. Balances and toasts together
 * show both what was charged or granted and how the remaining presses were answered.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Tests.Ui.Activities;
using Quorvel.Tests.Ui.Career;
using Quorvel.Tests.Ui.Items;
using static Quorvel.Tests.Items.ItemFixtures;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.LongPlay;

/// <summary>
/// Ten clicks in a row on a button that spends or grants, with no frame between them (as a
/// queue of clicks lands before the screen redraws): each click does what its rule says, and
/// no more than the money or the limit allows.
/// </summary>
public class RapidPressTests
{
    /// <summary>
    /// Most tests write the expected refusals as literals (3 + 7, 1 + 9, or 9 for the travel), so
    /// changing this number means changing them too; only the shop test derives its refusals from
    /// it.
    /// </summary>
    private const int Presses = 10;

    /// <summary>
    /// Takes a path, not an element, so every press goes through the scene again and a button
    /// hidden by an earlier press is met in its new state.
    /// </summary>
    private static void PressTimes(UiScene scene, string path)
    {
        for (var i = 0; i < Presses; i++) scene.Press(path);
    }

    /// <summary>
    /// Matches the whole text exactly, so a reworded message counts as zero and fails the test
    /// instead of passing unnoticed.
    /// </summary>
    private static int Count(IEnumerable<string> toasts, string text) => toasts.Count(t => t == text);

    [Fact]
    public void Ten_company_upgrades_with_gold_for_three_give_three_upgrades_and_seven_refusals()
    {
        var scene = CareerScene.Started(g => Fixtures.Store(g, "2002", own: true));
        var context = scene.Context;
        var store = context.FindStore("1051", "2002")!;
        // The price of each level, read off the rule at that level.
        var costs = Enumerable.Range(0, 3).Select(level =>
        {
            // The level is set on the live store before its price is asked, giving the prices for
            // levels 0, 1 and 2 in turn.
            store.Level = level;
            return GameGlobalContext.StoreUpgradeSpend(GameGlobalContext.StoreSalePrice(context.GetStoreInfoByCode("1051", "2002")), level);
        }).ToList();
        // Pricing leaves the level at 2, so it goes back to 0 before play. ToList has already run
        // the loop; left lazy, it would run inside Sum, after this reset, and leave the store at 2
        // again.
        store.Level = 0;
        scene.Game.Player.Jb = costs.Sum();
        scene.Tap(CareerScene.StoreRows + "2002/按钮");

        PressTimes(scene, CareerScene.Manage + "关闭按钮区域/升级按钮");

        Assert.Equal(3, store.Level);
        // Exactly nothing left means that each press paid the price of the level it started from,
        // and that the seven refusals cost nothing.
        Assert.Equal(0, scene.Game.Player.Jb);
        Assert.Equal((3, 7), (Count(scene.Toasts, "升级成功"), Count(scene.Toasts, "当前金币不够")));
    }

    [Fact]
    public void Ten_company_star_ups_with_diamonds_for_three_give_three_stars_and_seven_refusals()
    {
        var scene = CareerScene.Started(g => Fixtures.Store(g, "2002", own: true));
        // The three stars cost 10000, 20000 and 30000 in turn, so 60000 diamonds run out exactly
        // at the third and the fourth press is the first refused.
        scene.Game.Player.Zs = 10000 + 20000 + 30000;
        scene.Tap(CareerScene.StoreRows + "2002/按钮");

        PressTimes(scene, CareerScene.Manage + "关闭按钮区域/升星按钮");

        Assert.Equal(3, scene.Context.FindStore("1051", "2002")!.Star);
        Assert.Equal(0, scene.Game.Player.Zs);
        Assert.Equal((3, 7), (Count(scene.Toasts, "升星成功"), Count(scene.Toasts, "当前钻石不够")));
    }

    [Fact]
    public void Ten_piece_upgrades_with_diamonds_for_three_give_three_levels_and_seven_refusals()
    {
        var scene = ItemsScene.Start();
        // The piece is made before the bag is opened, and its UniqueCode names the row pressed
        // below.
        var piece = Piece(scene.Game, 1);
        scene.Game.Player.Zs = 300 + 600 + 900;
        scene.OpenMenu("背包");
        scene.Press(ItemsScene.BagRows + "/" + piece.UniqueCode + "/详情按钮");

        PressTimes(scene, ItemsScene.Pop + "属性/等级/按钮");

        Assert.Equal((3, 3), (piece.Level, piece.UpgradeCount));
        Assert.Equal(0, scene.Game.Player.Zs);
        Assert.Equal((3, 7), (Count(scene.Toasts, "装备已升级"), Count(scene.Toasts, "当前钻石不够升级")));
        // The day's record must follow successes, not presses: three upgrades count, the seven
        // refusals do not.
        Assert.Equal(3, scene.Context.TodayRecordValue(RecordTypeEnum.UpgradeEquipment));
    }

    /// <summary>
    /// At 100 diamonds a pack, the first case could pay for 100 packs but stops at its limit of 3,
    /// with 7 refusals and 9700 diamonds left. The second may buy 10 but can pay for 2, with 8
    /// refusals and nothing left. The refusal text tells which bound was hit.
    /// </summary>
    [Theory]
    [InlineData(3, 10_000, 3, "今日已售完")]     // the day's limit stops it
    [InlineData(10, 200, 2, "钻石不够购买")]     // the diamonds stop it first
    public void Ten_shop_purchases_buy_no_more_than_the_limit_and_the_diamonds_allow(int limit, double diamonds, int bought, string refusal)
    {
        // The two dollar signs make only doubled braces insert a value, so the single braces stay
        // plain JSON.
        var scene = ItemsScene.Start(WithShop($$"""
            [{"Code":"4001","Name":"金币礼包","Type":1,"Category":1,"ZsPrice":100,"AdPrice":2,"ZsLimit":{{limit}},"AdLimit":2,"IsAdd":true}]
            """));
        var p = scene.Game.Player;
        p.Zs = diamonds;
        var gold = p.Jb;
        scene.OpenMenu("商城");

        PressTimes(scene, ItemsScene.ShopRows + "/4001/购买按钮");

        Assert.Equal(diamonds - 100 * bought, p.Zs);
        Assert.Equal(gold + 500 * bought, p.Jb);
        Assert.Equal(bought, scene.Context.ShopTodayPurchases("4001", GameGlobalContext.DiamondShop));
        Assert.Equal((bought, Presses - bought), (Count(scene.Toasts, "获得金币：500"), Count(scene.Toasts, refusal)));
    }

    [Fact]
    public void A_task_reward_claimed_ten_times_pays_once()
    {
        var scene = ActivityScene.Start();
        // The ad view is recorded before the page opens, so that the task's reward can be claimed
        // when its row is pressed.
        scene.Context.AddPlayerRecord(RecordTypeEnum.AdView);
        scene.Open("任务");
        var zs = scene.Player.Zs;
        // Cleared after the setup, because the toast list is compared whole below and an earlier
        // message would break it.
        scene.ClearToasts();

        PressTimes(scene, "页面/任务面板/列表区域/内容/Viewport/Content/5001/领取按钮");

        Assert.Equal(zs + 20, scene.Player.Zs);
        Assert.Equal(3, scene.Player.PlayerTaskList!.First(t => t.Code == "5001").Status);
        // The first claim hides the button, so the other nine land on nothing.
        Assert.Equal(new[] { "领取任务奖励：20钻石" }, scene.Toasts);
        Assert.False(scene.IsShown("页面/任务面板/列表区域/内容/Viewport/Content/5001/领取按钮"));
    }

    [Fact]
    public void The_rating_reward_pressed_ten_times_pays_once()
    {
        var scene = ActivityScene.Start();
        scene.Open("系统");
        const string rating = "页面/系统面板/" + Quorvel.Ui.Page.PageSystemController.RatingButtonPath;
        scene.Press(rating);   // to the store page: the button becomes the claim
        // Read after the first press, so that the 3000 is measured over the ten claiming presses
        // alone. Unlike the task reward, this button still answers later presses, with a refusal.
        var zs = scene.Player.Zs;
        scene.ClearToasts();

        PressTimes(scene, rating);

        Assert.Equal(zs + 3000, scene.Player.Zs);
        Assert.Equal((1, 9), (Count(scene.Toasts, "获得钻石：3000"), Count(scene.Toasts, "已经领取过了")));
    }

    [Fact]
    public void A_built_in_gift_code_redeemed_ten_times_pays_once_and_never_reaches_the_service()
    {
        var scene = ActivityScene.Start();
        scene.Open("系统");
        var before = (scene.Player.Jb, scene.Player.Zs);
        scene.ClearToasts();

        for (var i = 0; i < Presses; i++)
        {
            // Typed anew before each press, so the test does not depend on whether redeeming
            // empties the field.
            scene.Find("页面/系统面板/" + Quorvel.Ui.Page.PageSystemController.CodeFieldPath).Input!.Value = "新手礼包";
            scene.Press("页面/系统面板/系统内容/兑换/兑换按钮");
        }

        Assert.Equal((before.Jb + 10000, before.Zs + 1000), (scene.Player.Jb, scene.Player.Zs));
        Assert.Equal((1, 9), (Count(scene.Toasts, "兑换成功!"), Count(scene.Toasts, "兑换码已使用")));
        // No request at all means that the nine repeats, too, were refused within the game and not
        // passed on as unknown codes.
        Assert.Empty(scene.GiftCodes.Requests);
    }

    [Fact]
    public void Ten_presses_of_a_paid_travel_start_one_travel_and_charge_it_once()
    {
        var scene = ActivityScene.Start();
        scene.Player.Jb = 1_000_000;
        scene.Open("奇遇");
        // Price and total spending are both taken before the presses, so the charge is checked
        // against what the travel cost at that moment.
        var price = scene.Context.GetQySpend();
        var spent = scene.Player.JbTotalSpend;
        scene.ClearToasts();

        PressTimes(scene, "页面/奇遇面板/详情/按钮区域/金币游历");
        // The refusals are counted before any time runs, while the first travel is still under
        // way; the run that follows lets it finish before the count and the day's record are read.
        Assert.Equal(9, Count(scene.Toasts, GameGlobalContext.QyRunning));
        scene.Run(3);

        Assert.Equal(1, scene.Player.QyCount);
        Assert.Equal(1, scene.Context.TodayRecordValue(RecordTypeEnum.MakeQy));
        Assert.Equal(spent + price, scene.Player.JbTotalSpend);
    }
}
