/*
 * Checks the rules of a travel on the game context: its price, its refusals, what it pays and
 * which counters it moves. Game sets up a player with 100000 gold and a scripted random source,
 * and Row builds a catalogue with one reward row so that the outcome is known. DealQyResult draws
 * the city, then the row, then a number compared with the row's rate, so values given to Then must
 * come in that order. A row that does not pay is replaced by a consolation of 10 diamonds and 10
 * reputation.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Activities;

public class AdventureRuleTests
{
    /// <summary>
    /// Without an argument the default catalogues stay in place. The 100000 gold covers the first
    /// price of 500, and several reward tests count on that exact amount.
    /// </summary>
    private static TestGame Game(string? qy = null)
    {
        var game = TestGame.Create(random: new ScriptedRandom(), catalogues: qy == null ? null : TestCatalogues.With(("qy", qy)));
        game.Player.Jb = 100000;
        return game;
    }

    /// <summary>
    /// The value is written with the invariant culture because JSON needs a point: 2.7 as "2,7"
    /// would break the row. The default rate of 100 pays even on a draw of 99.
    /// </summary>
    private static string Row(int awardType, double value, double rate = 100) =>
        $$"""[{"Code":"7001","Name":"奇遇","AwardType":{{awardType}},"Value":{{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"Rate":{{rate}}}]""";

    /// <summary>
    /// The same object serves to script the coming draws and to read the ranges that were asked
    /// for.
    /// </summary>
    private static ScriptedRandom Draws(TestGame game) => (ScriptedRandom)game.Random;

    /// <summary>
    /// The price is 500 × 1.5 to the power of QyCount and is not rounded: after three travels 500 ×
    /// 3.375 = 1687.5.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 750)]
    [InlineData(3, 1687.5)]
    public void The_gold_price_grows_by_half_with_every_paid_travel(int paid, double price)
    {
        var game = Game();
        game.Player.QyCount = paid;

        Assert.Equal(price, game.Context.GetQySpend());
    }

    /// <summary>
    /// QyAdCount holds the travels already done, so 4 still allows the fifth and 5 refuses. VIP 1
    /// raises the limit to 5 + 3 = 8. A null refusal means the travel may start.
    /// </summary>
    [Theory]
    [InlineData(0, 4, false, null)]
    [InlineData(0, 5, false, "次数已用完")]
    [InlineData(0, 5, true, "次数已用完")]     // the limit is checked first
    [InlineData(1, 7, false, null)]           // VIP 1 allows 3 more
    [InlineData(1, 8, false, "次数已用完")]
    [InlineData(0, 0, true, "正在奇遇中...")]
    public void Ad_travels_are_limited_per_day_and_one_at_a_time(int vip, int doneToday, bool running, string? refusal)
    {
        var game = Game();
        game.Player.RechargeVipLevel = vip;
        game.Player.QyAdCount = doneToday;

        Assert.Equal(refusal, game.Context.CheckAdTravel(running).Refusal());
    }

    [Theory]
    [InlineData(500, false, null)]            // the exact price is enough
    [InlineData(499.99, false, "当前金币不足")]
    [InlineData(500, true, "正在奇遇中...")]
    public void A_gold_travel_needs_the_price_and_no_travel_running(double jb, bool running, string? refusal)
    {
        var game = Game();
        game.Player.Jb = jb;

        Assert.Equal(refusal, game.Context.CheckGoldTravel(running).Refusal());
        // The check takes no gold, even when it passes; DealQyResult charges.
        Assert.Equal(jb, game.Player.Jb);
    }

    [Fact]
    public void A_gold_travel_charges_at_the_end_greets_from_the_drawn_city_pays_and_moves_the_checkpoint()
    {
        var game = Game();
        Draws(game).Then(1, 0, 50);   // city 云溪, the only row, d 50 (the row's rate 50 does not pay)
        game.Player.QyCount = 1;
        game.Player.Jb = 750;         // exactly the price
        var zs = game.Player.Zs;
        var reputation = game.Player.Reputation;

        var outcome = game.Context.DealQyResult(isAd: false);

        Assert.Null(outcome.Refusal());
        Assert.Equal("欢迎来到云溪游历,溪水长流，欢迎你。", outcome.Value.Greeting);
        Assert.Equal("钻石:10，声望:10", outcome.Value.RewardText);
        Assert.Equal(0, game.Player.Jb);
        Assert.Equal(750, game.Player.JbTotalSpend);
        Assert.Equal(2, game.Player.QyCount);
        Assert.Equal((zs + 10, reputation + 10), (game.Player.Zs, game.Player.Reputation));
        Assert.Equal(1, game.Player.QyCheckPoint);
        Assert.Equal(0, game.Player.QyAdCount);
        Assert.Equal(1, game.Context.TodayRecordValue(RecordTypeEnum.MakeQy));
        // Each entry is the range of one draw: three cities, one row, then the percentage.
        // Counting from the end leaves out any draws made earlier.
        Assert.Equal((0, 3), Draws(game).Draws[^3]);
        Assert.Equal((0, 1), Draws(game).Draws[^2]);
        Assert.Equal((0, 100), Draws(game).Draws[^1]);
    }

    [Fact]
    public void An_ad_travel_costs_no_gold_and_uses_one_of_the_days_ad_travels()
    {
        var game = Game();
        Draws(game).Then(0, 0, 49);   // d 49 < rate 50: the row pays 50 diamonds
        var zs = game.Player.Zs;

        var outcome = game.Context.DealQyResult(isAd: true);

        Assert.Equal("钻石:50", outcome.Value.RewardText);
        Assert.Equal(zs + 50, game.Player.Zs);
        Assert.Equal(100000, game.Player.Jb);
        // An ad travel moves the checkpoint but not QyCount, so it does not make the next gold
        // travel dearer.
        Assert.Equal((1, 0, 1), (game.Player.QyAdCount, game.Player.QyCount, game.Player.QyCheckPoint));
    }

    [Fact]
    public void Gold_spent_elsewhere_during_the_countdown_refuses_the_travel_without_any_draw_or_count()
    {
        var game = Game();
        game.Player.Jb = 499;
        // Counted beforehand, so that an unchanged number proves the refusal came before any draw.
        var draws = Draws(game).Draws.Count;

        var outcome = game.Context.DealQyResult(isAd: false);

        Assert.Equal("当前金币不足", outcome.Refusal());
        Assert.Equal(draws, Draws(game).Draws.Count);
        Assert.Equal((499.0, 0, 0), (game.Player.Jb, game.Player.QyCount, game.Player.QyCheckPoint));
        Assert.Equal(0, game.Context.TodayRecordValue(RecordTypeEnum.MakeQy));
    }

    /// <summary>
    /// The comparison is strict: rate 30 pays on 29 but not on 30, and rate 0 fails even on the
    /// lowest draw.
    /// </summary>
    [Theory]
    [InlineData(100, 99, true)]
    [InlineData(0, 0, false)]
    [InlineData(30, 29, true)]
    [InlineData(30, 30, false)]
    public void A_row_pays_when_its_rate_is_above_the_draw(double rate, int d, bool pays)
    {
        var game = Game(Row(2, 77, rate));
        Draws(game).Then(0, 0, d);
        var zs = game.Player.Zs;

        var outcome = game.Context.DealQyResult(isAd: false);

        Assert.Equal(pays ? "钻石:77" : "钻石:10，声望:10", outcome.Value.RewardText);
        Assert.Equal(zs + (pays ? 77 : 10), game.Player.Zs);
    }

    /// <summary>
    /// Each row gives the award type, its value, the toast, how to read the result and the expected
    /// amount. Toast and payment are pinned separately: 2.7 of type 6 is shown in full but adds 2
    /// to the bag, type 10 gives nothing and an empty text, and type 11 pays 5 whatever its value.
    /// </summary>
    public static TheoryData<int, double, string, Func<GameFileModel, double>, double> Kinds => new()
    {
        { 1, 3, "属性点:3", p => p.AttrPoint, 3 },
        { 3, 40, "声望:40", p => p.Reputation, 40 },
        { 4, 2, "广告卡:2", p => p.AdCard, 2 },
        { 5, 1, "VIP:1", p => p.RechargeVipLevel, 0 },
        { 6, 2.7, "理财券:2.7", p => p.PlayerBagList!.FirstOrDefault(b => b.Code == "3011")?.Num ?? 0, 2 },
        { 7, 3, "交友券:3", p => p.PlayerBagList!.FirstOrDefault(b => b.Code == "3012")?.Num ?? 0, 3 },
        { 8, 1234.5, "金币:1234.5", p => p.Jb - 100000, 1234.5 },
        { 9, 2, "资产加倍:2", p => p.Jb, 200000 },
        { 10, 9, "", p => p.Jb, 100000 },
        { 11, 99, "属性点:+5", p => p.AttrPoint, 5 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_reward_kind_pays_what_its_toast_says(int kind, double value, string text, Func<GameFileModel, double> read, double expected)
    {
        var game = Game(Row(kind, value));
        game.Player.AttrPoint = 0;
        game.Player.Reputation = 0;
        game.Player.AdCard = 0;

        // Travelling by ad keeps the price out of the sums, so the gold rows can compare with
        // exactly 100000. No draw is scripted because the row's rate of 100 pays anyway.
        var outcome = game.Context.DealQyResult(isAd: true);

        Assert.Equal(text, outcome.Value.RewardText);
        Assert.Equal(expected, read(game.Player), 6);
    }

    /// <summary>
    /// Types 12 to 21 map in order to the item codes 3001 to 3010.
    /// </summary>
    [Theory]
    [InlineData(12, "3001", "帽子:1")]
    [InlineData(13, "3002", "上衣:1")]
    [InlineData(14, "3003", "手表:1")]
    [InlineData(15, "3004", "腰带:1")]
    [InlineData(16, "3005", "裤子:1")]
    [InlineData(17, "3006", "鞋子:1")]
    [InlineData(18, "3007", "住宅:1")]
    [InlineData(19, "3008", "汽车:1")]
    [InlineData(20, "3009", "游艇:1")]
    [InlineData(21, "3010", "飞机:1")]
    public void Equipment_rewards_add_one_piece_of_quality_one(int kind, string code, string text)
    {
        // The value of 5 must not matter: one piece is added, not five.
        var game = Game(Row(kind, 5));
        // The bag may already hold such pieces, so the test compares counts and takes the last
        // match as the new one.
        var pieces = game.Player.PlayerBagList!.Count(b => b.Code == code);

        var outcome = game.Context.DealQyResult(isAd: true);

        Assert.Equal(text, outcome.Value.RewardText);
        var added = game.Player.PlayerBagList!.Where(b => b.Code == code).ToList();
        Assert.Equal(pieces + 1, added.Count);
        Assert.Equal(1, added[^1].Quanity);
    }

    [Fact]
    public void A_watched_ad_counts_a_view_and_lets_the_welfare_targets_pay()
    {
        var game = Game();
        var zs = game.Player.Zs;

        game.Context.QyAdWatched();

        Assert.Equal(1, game.Context.TodayRecordValue(RecordTypeEnum.AdView));
        // The view completes the target and the diamonds arrive within the same call, with no
        // separate claim.
        Assert.True(game.Player.PlayerFlBigList!.First(t => t.Id == "15001").IsComplete);
        Assert.Equal(zs + 100, game.Player.Zs);
    }

    [Fact]
    public void Empty_catalogues_give_the_consolation_without_a_greeting()
    {
        // With no city and no row to pick, the travel must still finish: the greeting is empty,
        // the consolation is paid and the checkpoint moves.
        var game = TestGame.Create(random: new ScriptedRandom(), catalogues: TestCatalogues.With(("qy", "[]"), ("city", "[]")));
        game.Player.Jb = 1000;

        var outcome = game.Context.DealQyResult(isAd: false);

        Assert.Equal(("", "钻石:10，声望:10"), (outcome.Value.Greeting, outcome.Value.RewardText));
        Assert.Equal(1, game.Player.QyCheckPoint);
    }
}
