/*
 * Pins buying in the diamond and ad card shops, and what each category of good hands out. Purchase
 * tests use a small catalogue of their own and follow BuyShopGood through price, daily limit and
 * history, with a snapshot to prove that a refusal changes nothing. Reward tests mostly call
 * GetGoodsByCategory directly, without paying. Chest tests queue luck, category and piece values
 * in draw order, so a new draw in a chest or in piece creation shifts their scripts.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Items.ItemFixtures;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Items;

public class ShopRuleTests
{
    /// <summary>
    /// The three goods cover the listing cases: 4001 is sold in both shops, 4013 only for diamonds
    /// and 4019 only for ad cards. Prices and limits are asserted below, so changing them here
    /// changes the expected results.
    /// </summary>
    private const string Goods = """
        [
          {"Code":"4001","Name":"金币袋","Type":1,"Category":1,"ZsPrice":100,"AdPrice":2,"ZsLimit":1,"AdLimit":2,"IsAdd":true},
          {"Code":"4013","Name":"洗练石","Type":1,"Category":13,"ZsPrice":20,"AdPrice":0,"ZsLimit":10,"AdLimit":0,"IsAdd":false},
          {"Code":"4019","Name":"奢侈品宝箱","Type":2,"Category":19,"ZsPrice":0,"AdPrice":40,"ZsLimit":0,"AdLimit":1,"IsAdd":true}
        ]
        """;

    private static (TestGame Game, ScriptedRandom Random) Shop() => NewGame(WithShop(Goods));

    private static ShopModel Good(TestGame game, string code) => game.Context.ShopList!.Single(g => g.Code == code);

    [Fact]
    public void Each_shop_lists_its_own_goods_in_catalogue_order()
    {
        var (game, _) = Shop();

        Assert.Equal(new[] { "4001", "4013" }, game.Context.ShopGoods(GameGlobalContext.DiamondShop).Select(g => g.Code));
        Assert.Equal(new[] { "4001", "4019" }, game.Context.ShopGoods(GameGlobalContext.AdCardShop).Select(g => g.Code));
    }

    [Fact]
    public void A_good_limited_to_one_a_day_sells_once_and_then_is_sold_out()
    {
        var (game, _) = Shop();
        // Exactly the price of 4001, to test the boundary of the balance check.
        game.Player.Zs = 100;
        var good = Good(game, "4001");

        var first = game.Context.BuyShopGood(good, GameGlobalContext.DiamondShop);

        Assert.True(first.Ok);
        // A balance equal to the price is enough.
        Assert.Equal(0, game.Player.Zs);
        Assert.Equal(1, game.Context.ShopTodayPurchases("4001", GameGlobalContext.DiamondShop));
        Assert.Equal(1, Today(game, RecordTypeEnum.ShopBuy));

        // With 1000 diamonds the price is no obstacle, so the second refusal can come only from
        // the daily limit of 1.
        game.Player.Zs = 1000;
        var before = Snapshot(game);
        Assert.Equal(ActionOutcome.Refused("今日已售完"), game.Context.BuyShopGood(good, GameGlobalContext.DiamondShop));
        AssertUnchanged(before, game);
    }

    /// <summary>
    /// VIP level 2 lifts the diamond limit from 1 to 1 + 2 = 3, while the ad card limit stays at 2.
    /// </summary>
    [Fact]
    public void The_ad_card_shop_keeps_its_own_count_and_vip_raises_only_the_diamond_limit()
    {
        var (game, _) = Shop();
        game.Player.RechargeVipLevel = 2;
        game.Player.AdCard = 10;
        var good = Good(game, "4001");

        Assert.Equal(3, game.Context.ShopDailyLimit(good, GameGlobalContext.DiamondShop));
        Assert.Equal(2, game.Context.ShopDailyLimit(good, GameGlobalContext.AdCardShop));

        game.Context.BuyShopGood(good, GameGlobalContext.AdCardShop);
        game.Context.BuyShopGood(good, GameGlobalContext.AdCardShop);
        Assert.Equal("今日已售完", game.Context.BuyShopGood(good, GameGlobalContext.AdCardShop).Message);

        // Two purchases at 2 cards each leave 6 of 10. The third was refused although the cards
        // would have covered it.
        Assert.Equal(6, game.Player.AdCard);
        Assert.Equal(0, game.Context.ShopTodayPurchases("4001", GameGlobalContext.DiamondShop));
        // Both purchases are counted in one history row, and the diamond history stays empty.
        Assert.Equal(new[] { ("4001", 2, 2) }, game.Player.PlayerShopAdBuyHistoryList!.Select(h => (h.Code!, h.Type, h.Num)));
        Assert.Empty(game.Player.PlayerShopZsBuyHistoryList!);
    }

    [Theory]
    [InlineData(GameGlobalContext.DiamondShop, "钻石不够购买")]
    [InlineData(GameGlobalContext.AdCardShop, "广告卡不够购买")]
    public void Too_little_of_the_shops_currency_is_refused(int shop, string refusal)
    {
        var (game, _) = Shop();
        // Each balance is one short of the price of 4001, which is 100 diamonds or 2 ad cards.
        game.Player.Zs = 99;
        game.Player.AdCard = 1;
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused(refusal), game.Context.BuyShopGood(Good(game, "4001"), shop));
        AssertUnchanged(before, game);
    }

    [Theory]
    // Two rebirths: resources scale with them.
    [InlineData(1, "获得金币：200500")]
    [InlineData(2, "获得经验点：3")]
    [InlineData(3, "获得声望：50")]
    [InlineData(4, "获得属性点：10")]
    [InlineData(11, "获得投资券:5")]
    [InlineData(12, "获得交友券:5")]
    [InlineData(13, "获得洗练石:5")]
    [InlineData(14, "获得天赋卡:5")]
    [InlineData(15, "获得人才卡:5")]
    [InlineData(20, "获得")]
    public void Resource_and_item_rewards_scale_with_rebirths(int category, string toast)
    {
        var (game, _) = NewGame();
        game.Player.Relive = 2;
        // Gold and diamonds are zeroed so that the reward can be compared as an absolute amount.
        game.Player.Jb = 0;
        game.Player.Zs = 0;

        Assert.Equal(toast, game.Context.GetGoodsByCategory(category));

        var p = game.Player;
        // Every resource is checked in every case, so a reward paid into the wrong field fails
        // too. Category 20 grants nothing and returns the bare prefix.
        Assert.Equal(category == 1 ? 200500 : 0, p.Jb);
        Assert.Equal(category == 2 ? 3 : 0, p.ExpPoint);
        Assert.Equal(category == 3 ? 50 : 0, p.Reputation);
        Assert.Equal(category == 4 ? 10 : 0, p.AttrPoint);
        var stack = p.PlayerBagList!.SingleOrDefault();
        if (category is >= 11 and <= 15) Assert.Equal(("30" + category, 2, category, 5), (stack!.Code, stack.Type, stack.Category, stack.Num));
        else Assert.Null(stack);
    }

    /// <summary>
    /// Each call gives one stone here, against five after two rebirths, and the second call must
    /// find the stack of the first.
    /// </summary>
    [Fact]
    public void Refining_stones_from_the_shop_start_one_stack_and_then_add_to_it()
    {
        var (game, _) = NewGame();

        game.Context.GetGoodsByCategory(13);
        game.Context.GetGoodsByCategory(13);

        var stones = Assert.Single(game.Player.PlayerBagList!);
        Assert.Equal(("3013", 2), (stones.Code, stones.Num));
    }

    /// <summary>
    /// Categories 5 to 10 stand for piece categories 1 to 6, so 5 gives 3001 and 10 gives 3006, at
    /// quality 1.
    /// </summary>
    [Theory]
    [InlineData(5, "3001", "获得帽子")]
    [InlineData(6, "3002", "获得上衣")]
    [InlineData(7, "3003", "获得手表")]
    [InlineData(8, "3004", "获得腰带")]
    [InlineData(9, "3005", "获得裤子")]
    [InlineData(10, "3006", "获得鞋子")]
    public void A_single_piece_good_adds_one_cheap_piece(int category, string code, string toast)
    {
        var (game, _) = NewGame();

        Assert.Equal(toast, game.Context.GetGoodsByCategory(category));

        var piece = Assert.Single(game.Player.PlayerBagList!);
        Assert.Equal((code, 1, 1), (piece.Code, piece.Type, piece.Quanity));
    }

    /// <summary>
    /// A luck below 5 is lucky: 4 and 0 give quality 2, while 5, 10, 50 and 99 give quality 1. The
    /// category bounds (1, 7) leave out the categories above 6.
    /// </summary>
    [Fact]
    public void The_common_chest_rolls_six_pieces_of_the_six_clothing_categories()
    {
        var (game, random) = NewGame();
        // Per draw: luck, category, then the piece's effect, upkeep and identity.
        random.Then(4, 6, 10, 2, 0)
              .Then(5, 1, 5, 2, 1)
              .Then(99, 3, 1, 2, 2)
              .Then(0, 2, 2, 2, 3)
              .Then(50, 4, 2, 2, 4)
              .Then(10, 5, 4, 2, 5);

        Assert.Equal("获得普通装备宝箱", game.Context.GetGoodsByCategory(16));

        var bag = game.Player.PlayerBagList!;
        Assert.Equal(new[] { "3006", "3001", "3003", "3002", "3004", "3005" }, bag.Select(b => b.Code));
        Assert.Equal(new[] { 2, 1, 1, 2, 1, 1 }, bag.Select(b => b.Quanity));
        Assert.Equal((0, 100), random.Draws[0]);
        Assert.Equal((1, 7), random.Draws[1]);
        // A lucky draw makes a quality-2 piece, whose effect range doubles.
        Assert.Equal((10, 20), random.Draws[2]);
    }

    [Theory]
    [InlineData(17, 2, 2, 5, "获得中级装备宝箱")]
    [InlineData(18, 3, 3, 8, "获得高级装备宝箱")]
    public void The_better_chests_roll_their_quality_on_luck_only(int chest, int plain, int luckyMin, int luckyTop, string toast)
    {
        var (game, random) = NewGame();
        // The top is exclusive, so this is the best quality the lucky draw can give: 4 for chest
        // 17 and 7 for chest 18.
        var lucky = luckyTop - 1;
        // A lucky hat (luck 4) of the best quality, then a plain one (luck 5); the rest draw luck 0.
        random.Then(4, 1, lucky, 5 << (lucky - 1), 2, 0).Then(5, 1);

        Assert.Equal(toast, game.Context.GetGoodsByCategory(chest));

        var bag = game.Player.PlayerBagList!;
        Assert.Equal(6, bag.Count);
        Assert.Equal(lucky, bag[0].Quanity);
        // A lucky piece draws its quality third, between category and effect.
        Assert.Equal((luckyMin, luckyTop), random.Draws[2]);
        // The remaining pieces are lucky too, but their quality comes out at the low end of the
        // range, which equals the plain quality.
        Assert.All(bag.Skip(1), b => Assert.Equal(plain, b.Quanity));
        // The plain hat draws no quality: its third draw is already its effect.
        Assert.Equal((5 << (plain - 1), 10 << (plain - 1)), random.Draws[8]);
    }

    /// <summary>
    /// Luck 5 and luck 4 on the same category show the threshold side by side: quality 1, then
    /// quality 2 with its effect range doubled to (40, 100). The bounds (1, 11) bring in categories
    /// 7 to 10.
    /// </summary>
    [Fact]
    public void The_luxury_chest_rolls_three_pieces_from_all_ten_categories()
    {
        var (game, random) = NewGame();
        // Per draw: luck, category, effect, upkeep, identity; luck below 5 makes the piece quality 2.
        random.Then(5, 10, 20, 2, 0).Then(4, 10, 40, 2, 1).Then(50, 3);

        Assert.Equal("获得奢侈品宝箱", game.Context.GetGoodsByCategory(19));

        var bag = game.Player.PlayerBagList!;
        Assert.Equal(3, bag.Count);
        Assert.Equal(new[] { "3010", "3010", "3003" }, bag.Select(b => b.Code));
        Assert.Equal(new[] { 1, 2, 1 }, bag.Select(b => b.Quanity));
        Assert.Equal((1, 11), random.Draws[1]);
    }

    [Fact]
    public void A_good_whose_piece_is_missing_from_the_catalogue_still_reports_the_purchase()
    {
        // The store sells a hat, but the equipment catalogue knows only the refining stone, so
        // adding the piece is refused.
        var catalogues = TestCatalogues.With(("equipment", """[{"Code":"3013","Name":"洗练石","Type":2,"Category":13}]"""),
            ("store", """[{"Code":"4005","Name":"帽子","Type":1,"Category":5,"ZsPrice":30,"ZsLimit":2}]"""));
        var (game, _) = NewGame(catalogues);

        var result = game.Context.BuyShopGood(game.Context.ShopList!.Single(), GameGlobalContext.DiamondShop);

        // The message comes from the good's category, not from the piece, so it names the hat
        // while the refusal appears only as a toast.
        Assert.Equal("获得帽子", result.Message);
        Assert.Equal("装备不存在", game.Toasts.Last);
        Assert.Empty(game.Player.PlayerBagList!);
    }
}
