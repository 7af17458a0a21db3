/*
 * Checks LcFinish, which settles a stake with one random draw, pays the result into Jb and returns
 * whether it made a profit. The draw is scripted after the game is created, and Jb is set to 0 so
 * that the balance afterwards is the payout itself.
 */
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Activities;

public class WealthSettlementTests
{
    /// <summary>
    /// Three units are a stake of 30000. A win returns 33000, a loss 27000, and VIP 1 multiplies
    /// the whole winning payout by 1.2, not just the profit.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true, 33000.0)]   // d = RiskRate wins
    [InlineData(9, 0, false, 27000.0)]   // d below RiskRate loses
    [InlineData(99, 1, true, 33000.0 * 1.2)]
    [InlineData(0, 1, false, 27000.0)]   // a loss is not raised by VIP
    public void Stable_product_bought_three_times(int draw, int vip, bool profit, double payout)
    {
        var game = TestGame.Create(random: new ScriptedRandom());
        game.Player.RechargeVipLevel = vip;
        ((ScriptedRandom)game.Random).Then(draw);
        game.Player.Jb = 0;

        Assert.Equal(profit, game.Context.LcFinish("6001", 3));
        Assert.Equal(payout, game.Player.Jb, 6);
    }

    [Fact]
    public void A_loss_larger_than_the_stake_pays_nothing()
    {
        var game = TestGame.Create(random: new ScriptedRandom());
        ((ScriptedRandom)game.Random).Then(0);
        game.Player.Jb = 0;

        Assert.False(game.Context.LcFinish("6101", 2));
        // The payout stops at 0 and does not turn into a debt.
        Assert.Equal(0, game.Player.Jb);
    }

    [Fact]
    public void A_product_gone_from_the_catalogue_settles_as_a_loss_paying_nothing()
    {
        var game = TestGame.Create(random: new ScriptedRandom());
        var random = (ScriptedRandom)game.Random;
        // Removes the draws made while creating the game, so the later check shows that settling
        // an unknown product draws nothing.
        random.Draws.Clear();
        game.Player.Jb = 0;

        Assert.False(game.Context.LcFinish("6999", 2));
        Assert.Equal(0, game.Player.Jb);
        Assert.Empty(random.Draws);
        Assert.True(game.Log.Has("Wealth product 6999 is not in the catalogue; nothing paid."));
    }
}
