/*
 * Forces the random draws behind industry factors and wealth products and checks what follows from
 * them. The scripted source hands out the queued numbers in order and records the range of each
 * request in Draws, so a test can verify both the outcome and how many draws were made. The same
 * settlement table runs through Tick and through CalcOffline, which must agree.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

/// <summary>The draws the clock and the offline rules make, each forced to its outcome.</summary>
public class RandomOutcomeTests
{
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0);

    private static (TestGame Game, ScriptedRandom Random) NewGame() => Scripted.NewGame(clock: new ManualClock(Now));

    [Theory]
    [InlineData(0, 0.6)]
    [InlineData(1, 0.8)]
    [InlineData(2, 1.0)]
    [InlineData(3, 1.2)]
    [InlineData(4, 1.4)]
    [InlineData(5, 1.6)]
    [InlineData(6, 1.8)]
    [InlineData(7, 2.0)]
    public void An_industry_factor_is_the_drawn_entry_of_the_eight_rates(int index, double factor)
    {
        var (game, random) = NewGame();
        // Nine numbers are queued, one for each industry. The factor is 0.6 + 0.2 × index, so
        // index 7 gives 2.0, and the recorded range (0, 8) has an exclusive upper end.
        random.Then(Enumerable.Repeat(index, 9).ToArray());

        game.Context.ResetProfessionCompanySet();

        Assert.All(game.Player.CompanySetList!, s => Assert.Equal(factor, s.Value));
        Assert.Equal(Enumerable.Repeat((0, 8), 9), random.Draws);
    }

    [Theory]
    [InlineData(0, 3600.0)]   // 5000 × 0.6, raised a fifth in spring for a company of sort 1
    [InlineData(7, 12000.0)]  // 5000 × 2.0, the same
    public void The_redraw_after_eight_years_sets_the_turnover_of_companies(int index, double yye)
    {
        var (game, random) = NewGame();
        Fixtures.Store(game, "2001", dyNum: 5);
        var h = game.Player.PlayerHomeAttr!;
        (h.NowDay, h.NowMonth, game.Player.CurrentYears) = (30, 12, 7);
        random.Then(Enumerable.Repeat(index, 9).ToArray());

        // Seven ticks are enough for a six-second day to turn.
        for (var i = 0; i < 7; i++) game.Context.Tick();

        Assert.Equal(0, game.Player.CurrentYears);
        Assert.Equal(yye, game.Context.GetStoreInfoByCode("1051", "2001").Yye, 6);
    }

    /// <summary>
    /// A draw equal to the risk rate already wins: at 10 % risk, 10 profits and 9 loses. Two units
    /// at 10000 pay 20000 × 1.1 = 22000 or 20000 × 0.9 = 18000; the risky one pays 50000 × 2.5 =
    /// 125000 or nothing.
    /// </summary>
    public static TheoryData<string, int, int, bool, double> Settlements => new()
    {
        // product, units, draw, profit, payout: stable 10000 at 10 % risk and 10 % award,
        // risky 50000 at 50 % risk and 150 % award
        { "6001", 2, 10, true, 22000 },
        { "6001", 2, 9, false, 18000 },
        { "6101", 1, 50, true, 125000 },
        { "6101", 1, 49, false, 0 },
        { "6101", 1, 99, true, 125000 },
    };

    [Theory]
    [MemberData(nameof(Settlements))]
    public void The_clock_settles_a_purchase_by_the_drawn_number(string code, int num, int draw, bool profit, double payout)
    {
        var (game, random) = NewGame();
        game.Player.Jb = 0;
        // One second is left, so a single tick ends the term.
        var lc = new LcModel { Code = code, Num = num, FinalTime = 1 };
        game.Player.PlayerLcList!.Add(lc);
        random.Then(draw);

        game.Context.Tick();

        Assert.Equal(profit, lc.PreResult);
        Assert.Equal(payout, game.Player.Jb, 6);
        Assert.Equal(new[] { (0, 100) }, random.Draws);
    }

    [Theory]
    [MemberData(nameof(Settlements))]
    public void Time_away_settles_a_purchase_by_the_drawn_number(string code, int num, int draw, bool profit, double payout)
    {
        var (game, random) = NewGame();
        game.Player.Jb = 0;
        // Five minutes outlast the 100 seconds left on the purchase.
        game.Player.LastModifyTime = Now - TimeSpan.FromMinutes(5);
        var lc = new LcModel { Code = code, Num = num, FinalTime = 100 };
        game.Player.PlayerLcList!.Add(lc);
        random.Then(draw);

        var offer = game.Context.CalcOffline();

        // The payout goes straight to the gold and does not depend on an offer being made.
        Assert.Null(offer);
        Assert.Equal(profit, lc.PreResult);
        Assert.Equal(payout, game.Player.Jb, 6);
        Assert.Equal(new[] { (0, 100) }, random.Draws);
    }

    [Theory]
    [InlineData(0, 0.6)]
    [InlineData(5, 1.6)]
    [InlineData(7, 2.0)]
    public void Years_away_past_the_eighth_redraw_the_factors_once(int index, double factor)
    {
        var (game, random) = NewGame();
        game.Player.CurrentYears = 6;
        // Three game years at six seconds a day.
        game.Player.LastModifyTime = Now - TimeSpan.FromSeconds(3 * 360 * 6);
        random.Then(Enumerable.Repeat(index, 9).ToArray());

        game.Context.CalcOffline();

        // 6 + 3 = 9 years pass the eighth, and the count restarts at 0 rather than keeping the
        // extra year. Nine draws in total show a single redraw.
        Assert.Equal(0, game.Player.CurrentYears);
        Assert.All(game.Player.CompanySetList!, s => Assert.Equal(factor, s.Value));
        Assert.Equal(9, random.Draws.Count);
    }
}
