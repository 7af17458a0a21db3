/*
 * Pins the numbers behind attribute effects, worn equipment, the power limit, the VIP level and
 * its perks. Each test builds a fresh game, writes the attributes, worn pieces or player fields
 * directly, then asks the game context for the derived figure. The perk table sets the bought
 * level and so relies on the level rule checked just above it.
 */
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class EffectsAndVipTests
{
    /// <summary>
    /// The effect is the points times a coefficient chosen by category: 7 points in category 2 give
    /// 7 × 0.05 = 0.35. An unlisted category such as 42 falls back to 0.1 a point, so 3 points give
    /// 0.3.
    /// </summary>
    [Theory]
    [InlineData(8, 10, 7, 5.0)]
    [InlineData(2, 7, 2, 0.35)]
    [InlineData(1, 3, 1, 1.5)]
    [InlineData(9, 1500, 9, 30.0)]
    [InlineData(5, 0, 4, 0.0)]
    [InlineData(6, 3, 42, 0.3)]
    public void Effect_of_an_attribute_with_nothing_worn(int sort, int value, int category, double effect)
    {
        var game = TestGame.Create();
        game.SetAttr(sort, value);

        Assert.Equal(effect, game.Context.GetAttrFinalEffect(value, category));
    }

    [Fact]
    public void A_worn_piece_counts_as_extra_points_before_the_coefficient()
    {
        var game = TestGame.Create();
        game.Wear(2, effect: 7, level: 1, star: 1); // final effect 10.08

        // 7 own points plus 10.08 from the piece make 17.08, times 0.05 is 0.854, rounded to 0.85.
        Assert.Equal(0.85, game.Context.GetAttrFinalEffect(7, 2));
        Assert.Equal(Math.Round(0.05 * 10.08, 2, MidpointRounding.ToEven), game.Context.GetAttrFinalEffect(0, 2));
    }

    [Theory]
    [InlineData(7, 0.5 * (100 + 10))]   // the last slot that counts
    [InlineData(8, 10 * 0.05)]
    [InlineData(9, 10 * 0.02)]
    public void Categories_above_seven_ignore_what_is_worn(int category, double effect)
    {
        var game = TestGame.Create();
        game.Wear(7, effect: 100);
        game.Wear(8, effect: 100);
        game.Wear(9, effect: 100);

        Assert.Equal(effect, game.Context.GetAttrFinalEffect(10, category));
    }

    /// <summary>
    /// Three points are worth 1.5, yet the limit rises from 100 to 101: the fraction is dropped,
    /// not rounded.
    /// </summary>
    [Theory]
    [InlineData(0, 100.0)]
    [InlineData(3, 101.0)]
    public void Power_limit(int attr1, double limit)
    {
        var game = TestGame.Create();
        game.SetAttr(1, attr1);

        Assert.Equal(limit, game.Context.CurrentMaxPower());
    }

    /// <summary>
    /// A "vsp" number in the id, in either letter case, counts while trial seconds remain above
    /// zero. The higher of trial and bought level wins, so a bought 4 beats a trial 2, and a spent
    /// trial leaves the bought 2.
    /// </summary>
    [Theory]
    [InlineData("test", 0, 100, 0)]
    [InlineData("testvsp3", 2, 100, 3)]
    [InlineData("testvsp3", 2, 0, 2)]
    [InlineData("testvsp2", 4, 100, 4)]
    [InlineData("testvsp1vsp3", 0, 1, 3)]
    [InlineData("testVSP5", 0, 1, 5)]
    [InlineData("testvsp6", 0, -3, 0)]
    public void Level_in_force(string id, int bought, double trialSeconds, int level)
    {
        var game = TestGame.Create();
        game.Player.Id = id;
        game.Player.RechargeVipLevel = bought;
        game.Player.VipFinalSeconds = trialSeconds;

        Assert.Equal(level, game.Context.GetVipLevel());
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 8)]
    [InlineData(1, 30, 30, 30, 20, 1, 1, 1, 3, 200, 10)]
    [InlineData(2, 50, 50, 50, 30, 2, 2, 2, 4, 300, 11)]
    [InlineData(3, 100, 100, 100, 50, 3, 3, 3, 5, 500, 12)]
    [InlineData(4, 200, 200, 200, 80, 5, 5, 5, 8, 800, 14)]
    [InlineData(5, 500, 500, 500, 120, 8, 8, 8, 12, 1200, 18)]
    [InlineData(6, 1000, 1000, 1000, 200, 12, 12, 12, 20, 2000, 24)]
    public void Perks_of_each_level(int level, double jb, double exp, double task, double lc, double shop, double company, double friend, double qy, double zs, int offline)
    {
        var game = TestGame.Create();
        game.Player.RechargeVipLevel = level;
        var c = game.Context;

        Assert.Equal(
            (jb, exp, task, lc, shop, company, friend, qy, zs, offline),
            (c.GetVipJbRise(), c.GetVipExpRise(), c.GetVipTaskRise(), c.GetVipLcRise(), c.GetVipShopBuyLimitRise(),
             c.GetVipCompanyLimitRise(), c.GetVipFriendLimitRise(), c.GetVipQyLimitRise(), c.GiveZsPreDay(), c.GetVipOfflineJb()));
    }
}
