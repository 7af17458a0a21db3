/*
 * Checks BuyLc, which takes gold and vouchers and puts a stake into PlayerLcList, and LcProgress,
 * which turns the time left into a percentage. An entry with FinalTime above 0 is running and
 * blocks another purchase of the same product, while one at 0 is settled and is reused. The term
 * is 360 days times the day length in seconds, so tests that set FinalDaySeconds must do so before
 * they buy or measure.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Activities;

public class WealthPurchaseTests
{
    private static TestGame Game(double jb = 100000, int vouchers = 5)
    {
        var game = TestGame.Create();
        game.Player.Jb = jb;
        // Skipped at zero, so that case has no voucher entry in the bag instead of an entry
        // holding 0.
        if (vouchers > 0) game.Context.GetGoodsToBag("3011", vouchers);
        return game;
    }

    /// <summary>
    /// A missing entry counts as 0, which lets the tests compare stocks before and after without
    /// caring whether an entry exists.
    /// </summary>
    private static int Vouchers(TestGame game) => game.Player.PlayerBagList!.FirstOrDefault(b => b.Code == "3011")?.Num ?? 0;

    [Fact]
    public void Buying_three_units_with_exactly_the_gold_and_vouchers_stakes_them_for_the_term_and_counts_the_purchase()
    {
        // Three units cost 3 × 10000 gold and one voucher each, so both stocks must end at exactly
        // 0.
        var game = Game(jb: 30000, vouchers: 3);

        Assert.Null(game.Context.BuyLc("6001", 3).Refusal());

        Assert.Equal(0, game.Player.Jb);
        Assert.Equal(0, Vouchers(game));
        var lc = Assert.Single(game.Player.PlayerLcList!);
        // At 6 seconds a day the term is 360 × 6 = 2160 seconds; a first purchase has no earlier
        // result, so PreResult is false.
        Assert.Equal(("6001", 3, 1 * 360 * 6.0, 1 * 360 * 6.0, false), (lc.Code, lc.Num, lc.FinalTime, lc.TotalTime, lc.PreResult));
        // The record counts purchases, not units: three units bought at once add 1.
        Assert.Equal(1, game.Context.TodayRecordValue(RecordTypeEnum.BuyLc));
    }

    [Fact]
    public void A_purchase_during_a_shortened_day_runs_for_the_shortened_term()
    {
        var game = Game();
        game.Context.FinalDaySeconds = 3;

        Assert.Null(game.Context.BuyLc("6001", 1).Refusal());

        Assert.Equal(360 * 3.0, game.Player.PlayerLcList![0].FinalTime);
    }

    [Theory]
    [InlineData(29999, 5, false, "当前金额不足")]
    [InlineData(30000, 2, false, "当前理财券不足")]
    [InlineData(30000, 0, false, "当前理财券不足")]   // no voucher stack at all
    [InlineData(30000, 5, true, "当前理财已购买")]
    [InlineData(1e9, 5, false, "理财产品不存在", "6999")]
    public void A_refused_purchase_changes_nothing(double jb, int vouchers, bool running, string refusal, string code = "6001")
    {
        var game = Game(jb, vouchers);
        // FinalTime 5 marks the product as still running, so enough gold and vouchers do not help.
        if (running) game.Player.PlayerLcList = new() { new LcModel { Code = "6001", Num = 1, FinalTime = 5, TotalTime = 2160 } };
        // Read after the setup, so the comparison covers only what the refused purchase did.
        var before = (game.Player.Jb, Vouchers(game), game.Player.PlayerLcList?.Count ?? 0);

        Assert.Equal(refusal, game.Context.BuyLc(code, 3).Refusal());

        Assert.Equal(before, (game.Player.Jb, Vouchers(game), game.Player.PlayerLcList?.Count ?? 0));
        Assert.Equal(0, game.Context.TodayRecordValue(RecordTypeEnum.BuyLc));
    }

    [Fact]
    public void A_settled_product_is_bought_again_in_its_own_entry_which_keeps_the_last_result_until_it_settles()
    {
        var game = Game();
        // FinalTime 0 marks the entry as settled. Buying again overwrites its amount and term but
        // leaves PreResult true.
        game.Player.PlayerLcList = new() { new LcModel { Code = "6001", Num = 4, FinalTime = 0, TotalTime = 100, PreResult = true } };

        Assert.Null(game.Context.BuyLc("6001", 2).Refusal());

        var lc = Assert.Single(game.Player.PlayerLcList);
        Assert.Equal((2, 2160.0, 2160.0, true), (lc.Num, lc.FinalTime, lc.TotalTime, lc.PreResult));
    }

    [Fact]
    public void Buying_while_another_product_runs_keeps_the_running_stake()
    {
        var game = Game();
        var running = new LcModel { Code = "6002", Num = 2, FinalTime = 500, TotalTime = 2160 };
        // The running entry belongs to a different product, so it neither blocks the purchase nor
        // gets reused; the new stake is appended after it.
        game.Player.PlayerLcList = new() { running };

        Assert.True(game.Context.BuyLc("6001", 1).Ok);

        Assert.Equal(new[] { "6002", "6001" }, game.Player.PlayerLcList!.Select(l => l.Code));
        Assert.Same(running, game.Player.PlayerLcList[0]);
        Assert.Equal((2, 500.0), (running.Num, running.FinalTime));
    }

    /// <summary>
    /// With a term of 2160, 1080 left is 50 %, and 1 left is 99.95 %, shown as 99. At 3 seconds a
    /// day the term is 1080, so 2160 left would give -100 % and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(2160, 6, 0)]
    [InlineData(1080, 6, 50)]
    [InlineData(1, 6, 99)]
    [InlineData(2160, 3, 0)]     // bought at 6 s a day, shown while a boost halves the day: not below 0
    [InlineData(0, 0, 100)]      // no term to measure against: shown as done, never as NaN
    public void Progress_is_measured_against_the_term_at_the_current_day_length(double finalTime, double daySeconds, double percent)
    {
        var game = Game();
        game.Context.FinalDaySeconds = daySeconds;
        var product = game.Context.TzList!.First(t => t.Code == "6001");

        Assert.Equal(percent, game.Context.LcProgress(product, new LcModel { Code = "6001", FinalTime = finalTime, TotalTime = 2160 }));
    }
}
