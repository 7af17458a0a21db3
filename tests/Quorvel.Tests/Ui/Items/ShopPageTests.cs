/*
 * Drives the shop page by pressing its buttons, then reads back row texts, toasts and the player's
 * state. Most tests open the shop from one small catalogue of three goods; it starts on the
 * diamond tab, and a press on the switch button leads to the ad card tab. A refusal is tested by
 * taking a Snapshot just before the press and comparing the game with it afterwards, next to the
 * toast that gives the reason.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Items.ItemFixtures;
using static Quorvel.Tests.Support.Scripted;
using static Quorvel.Tests.Ui.Items.ItemsScene;

namespace Quorvel.Tests.Ui.Items;

public class ShopPageTests
{
    /// <summary>
    /// One code carries a price and a limit for each shop: 4001 costs 100 diamonds with a limit of
    /// 1, or 2 ad cards with a limit of 2. 4013 has an ad price and ad limit of 0 and is the good
    /// that the ad card tab leaves out.
    /// </summary>
    private const string Goods = """
        [
          {"Code":"4001","Name":"金币礼包","Type":1,"Category":1,"ZsPrice":100,"AdPrice":2,"ZsLimit":1,"AdLimit":2,"IsAdd":true},
          {"Code":"4016","Name":"普通装备宝箱","Type":1,"Category":16,"ZsPrice":120,"AdPrice":10,"ZsLimit":2,"AdLimit":1,"IsAdd":true},
          {"Code":"4013","Name":"洗练石","Type":1,"Category":13,"ZsPrice":20,"AdPrice":0,"ZsLimit":10,"AdLimit":0,"IsAdd":false}
        ]
        """;

    private static UiScene OpenShop()
    {
        var scene = Start(WithShop(Goods));
        scene.OpenMenu("商城");
        return scene;
    }

    [Fact]
    public void The_diamond_shop_lists_its_goods_with_limits_and_prices()
    {
        var scene = OpenShop();

        Assert.Equal(new[] { "4001", "4016", "4013" }, scene.Rows(ShopRows));
        var row = ShopRows + "/4016";
        // Read on the diamond tab, so the limit and price are ZsLimit 2 and ZsPrice 120, not the
        // AdLimit 1 and AdPrice 10 of the same good.
        Assert.Equal(("普通装备宝箱", "X1", "限购(0/2)", "价格:120"),
            (scene.Text(row + "/名称/文本"), scene.Text(row + "/数量"), scene.Text(row + "/限购"), scene.Text(row + "/购买按钮/文本")));
    }

    [Fact]
    public void Each_row_shows_what_it_gives_and_its_price_the_mark_of_the_shops_currency()
    {
        var scene = OpenShop();
        // An element without an image gives null, so a missing picture shows up as a failed
        // comparison and not as an exception.
        string? Picture(string path) => scene.Find(path).Image?.Picture;

        Assert.Equal(
            new[] { ("icons/header/gold", "icons/header/diamond"), ("icons/shop/chest16", "icons/header/diamond"), ("icons/item/13", "icons/header/diamond") },
            scene.Rows(ShopRows).Select(r => (Picture(ShopRows + "/" + r + "/图标"), Picture(ShopRows + "/" + r + "/购买按钮/货币"))));
        // The picture name would match on a hidden element too, so that the mark is on screen
        // needs its own check.
        Assert.True(scene.IsShown(ShopRows + "/4016/购买按钮/货币"));

        scene.Press(Shop + "切换按钮/广告卡商城");
        Assert.Equal("icons/header/adcard", Picture(ShopRows + "/4016/购买按钮/货币"));
        Assert.Equal("价格:10", scene.Text(ShopRows + "/4016/购买按钮/文本"));
    }

    // Every kind of reward a good can give has a picture that the asset set holds.
    [Theory]
    [InlineData(1, "header/gold")]
    [InlineData(2, "shop/exp")]
    [InlineData(3, "header/fame")]
    [InlineData(4, "shop/attrpoint")]
    [InlineData(5, "equipment/1")]
    [InlineData(10, "equipment/6")]
    [InlineData(11, "item/11")]
    [InlineData(15, "item/15")]
    [InlineData(16, "shop/chest16")]
    [InlineData(19, "shop/chest19")]
    public void A_goods_picture_follows_its_reward_kind_and_exists(int category, string picture)
    {
        Assert.Equal("icons/" + picture, Quorvel.Ui.Page.PageShopController.GoodPicture(category));
        // Climbs from the test's output folder to the one that holds the solution. Above the top
        // folder GetDirectoryName gives null and the next Path.Combine throws, so the search ends
        // even when no solution is found.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Quorvel.sln"))) root = Path.GetDirectoryName(root)!;
        Assert.True(File.Exists(Path.Combine(root, "assets", "images", "icons", picture + ".png")), picture);
    }

    [Fact]
    public void Buying_pays_grants_counts_and_shows_the_new_count_until_sold_out()
    {
        var scene = OpenShop();
        var p = scene.Context.Player!;
        var gold = p.Jb;
        // Set up before the press, so that this single purchase is what brings its status to 2.
        var task = Task(scene.Game, RecordTypeEnum.ShopBuy, 1);

        scene.Press(ShopRows + "/4001/购买按钮");

        Assert.Equal("获得金币：500", scene.LastToast());
        // The price of 100 leaves 400 diamonds, so the scene begins with 500.
        Assert.Equal((gold + 500, 400.0), (p.Jb, p.Zs));
        Assert.Equal("限购(1/1)", scene.Text(ShopRows + "/4001/限购"));
        Assert.Equal(2, task.Status);

        // Taken after the first purchase, which has used up the limit of 1. The second press has
        // to leave even that state as it is.
        var before = Snapshot(scene.Game);
        scene.Press(ShopRows + "/4001/购买按钮");
        Assert.Equal("今日已售完", scene.LastToast());
        AssertUnchanged(before, scene.Game);
    }

    [Fact]
    public void A_vip_level_raises_the_diamond_limit_shown()
    {
        var scene = Start(WithShop(Goods));
        // Set before the page opens, so its rows are written with the level in place. The
        // catalogue's diamond limit of 1 then reads 4, while the ad card limit stays at 2.
        scene.Context.Player!.RechargeVipLevel = 3;
        scene.OpenMenu("商城");

        Assert.Equal("限购(0/4)", scene.Text(ShopRows + "/4001/限购"));
        scene.Press(Shop + "切换按钮/广告卡商城");
        Assert.Equal("限购(0/2)", scene.Text(ShopRows + "/4001/限购"));
    }

    [Fact]
    public void A_purchase_is_judged_by_the_limit_its_row_showed()
    {
        var scene = Start(WithShop(Goods));
        var p = scene.Context.Player!;
        p.Id += "vsp1";
        // With this id and time left, the diamond limit of 4001 reads 2 where the catalogue says
        // 1. Setting the seconds to zero further down takes the extra purchase away again.
        p.VipFinalSeconds = 600;
        scene.OpenMenu("商城");
        scene.Press(ShopRows + "/4001/购买按钮");
        Assert.Equal("限购(1/2)", scene.Text(ShopRows + "/4001/限购"));

        // The trial runs out while the shop stays open; the row still offers a second purchase.
        p.VipFinalSeconds = 0;
        // The row was last written as 1/2, so the press goes through although the limit has
        // meanwhile dropped to 1.
        scene.Press(ShopRows + "/4001/购买按钮");

        Assert.Equal("获得金币：500", scene.LastToast());
        Assert.Equal(2, scene.Context.ShopTodayPurchases("4001", GameGlobalContext.DiamondShop));
        // The purchase rewrites the row with the limit of that moment: two bought against one
        // allowed. The next press is judged by these figures and refused.
        Assert.Equal("限购(2/1)", scene.Text(ShopRows + "/4001/限购"));
        var before = Snapshot(scene.Game);
        scene.Press(ShopRows + "/4001/购买按钮");
        Assert.Equal("今日已售完", scene.LastToast());
        AssertUnchanged(before, scene.Game);
    }

    [Fact]
    public void The_ad_card_shop_lists_its_goods_at_ad_card_prices_and_refuses_without_cards()
    {
        var scene = OpenShop();

        scene.Press(Shop + "切换按钮/广告卡商城");

        Assert.Equal(new[] { "4001", "4016" }, scene.Rows(ShopRows));
        Assert.Equal("价格:2", scene.Text(ShopRows + "/4001/购买按钮/文本"));
        var before = Snapshot(scene.Game);
        scene.Press(ShopRows + "/4016/购买按钮");
        Assert.Equal("广告卡不够购买", scene.LastToast());
        AssertUnchanged(before, scene.Game);

        // Exactly the price of 10, so the purchase has to pass at the boundary and leave no card
        // over.
        scene.Context.Player!.AdCard = 10;
        scene.Press(ShopRows + "/4016/购买按钮");
        Assert.Equal(("获得普通装备宝箱", "限购(1/1)"), (scene.LastToast(), scene.Text(ShopRows + "/4016/限购")));
        Assert.Equal(0, scene.Context.Player.AdCard);
    }

    [Fact]
    public void Too_few_diamonds_are_refused()
    {
        var scene = OpenShop();
        // One less than the price of 120, the highest whole amount that is still refused.
        scene.Context.Player!.Zs = 119;
        var before = Snapshot(scene.Game);

        scene.Press(ShopRows + "/4016/购买按钮");

        Assert.Equal("钻石不够购买", scene.LastToast());
        AssertUnchanged(before, scene.Game);
        // A refused press must not count towards the limit.
        Assert.Equal("限购(0/2)", scene.Text(ShopRows + "/4016/限购"));
    }

    [Fact]
    public void A_bought_chest_fills_the_bag_page()
    {
        var scene = OpenShop();

        scene.Press(ShopRows + "/4016/购买按钮");
        scene.OpenMenu("背包");

        // One chest gives six rows. The range check below holds each entry's category within 1 to
        // 6 but does not ask that the six differ.
        Assert.Equal(6, scene.Rows(BagRows).Count);
        Assert.All(scene.Context.Player!.PlayerBagList!, b => Assert.InRange(b.Category, 1, 6));
    }

    [Fact]
    public void Past_midnight_the_open_shop_shows_the_new_day_in_the_frame_of_the_reset()
    {
        // The limits differ from those in Goods so that one purchase of each leaves 4001 with room
        // (1/5) and 4013 sold out (1/1). The reset is then seen on both kinds of row.
        var scene = Start(WithShop("""
            [
              {"Code":"4001","Name":"金币礼包","Type":1,"Category":1,"ZsPrice":100,"AdPrice":2,"ZsLimit":5,"AdLimit":2,"IsAdd":true},
              {"Code":"4013","Name":"洗练石","Type":1,"Category":13,"ZsPrice":20,"AdPrice":0,"ZsLimit":1,"AdLimit":0,"IsAdd":false}
            ]
            """));
        scene.OpenMenu("商城");
        scene.Press(ShopRows + "/4001/购买按钮");
        scene.Press(ShopRows + "/4013/购买按钮");
        Assert.Equal(("限购(1/5)", "限购(1/1)"), (scene.Text(ShopRows + "/4001/限购"), scene.Text(ShopRows + "/4013/限购")));

        // The shop stays open while the clock passes midnight; the next tick runs the daily reset.
        var now = scene.Context.CurrentDateTime;
        // Lands one second into the next day whatever the time is now: from 22:00:00 the clock
        // moves on by two hours and one second.
        scene.Game.Clock.Advance(now.Date.AddDays(1).AddSeconds(1) - now);
        // Has to follow the clock change, since this step runs the reset. The fresh count is
        // looked for among the texts it returns, without another press or frame in between.
        var drawn = scene.DrawnTexts(1f);

        Assert.Empty(scene.Player.PlayerShopZsBuyHistoryList!);
        Assert.Contains("限购(0/5)", drawn);
        Assert.Equal("限购(0/1)", scene.Text(ShopRows + "/4013/限购"));
        // The row sold out yesterday sells again today.
        scene.Press(ShopRows + "/4013/购买按钮");
        Assert.NotEqual("今日已售完", scene.LastToast());
        Assert.Equal("限购(1/1)", scene.Text(ShopRows + "/4013/限购"));
    }
}
