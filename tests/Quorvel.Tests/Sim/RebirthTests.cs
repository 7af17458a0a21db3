/*
 * Checks rebirth, which ReliveDeal performs in one call: it taxes the estate, then starts a new
 * life on the same player record. The estate is the gold plus owned companies, worn pieces and
 * running wealth products, and the whole tax comes out of the gold. The tests set up those
 * holdings, call the method once and compare the gold and the fields that are reset or kept.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class RebirthTests
{
    [Fact]
    public void Worked_example_taxes_companies_worn_pieces_and_gold()
    {
        var game = TestGame.Create();
        Fixtures.SetAllFactors(game, 1.0);
        Fixtures.Store(game, "2002", own: true);
        Fixtures.Store(game, "2003", dyNum: 9); // looked at, never bought: not the player's to tax
        // Read before the rebirth, while the company is still owned as set up.
        var price = game.Context.GetStoreInfoByCode("1051", "2002").Price;
        game.Wear(3, effect: 1, quality: 2); // a watch worth 400
        // This piece is in the bag but in no equipment slot, so it must add nothing to the estate.
        game.Player.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = "loose", Category = 10, Quanity = 7, Num = 1, Type = 1 });
        game.Player.Jb = 5000;

        game.Context.ReliveDeal();

        Assert.Equal(5000 - (price + 400 + 5000) * 0.5, game.Player.Jb, 6);
        // The tax on the other holdings may exceed the gold; the debt is kept, not cut to zero.
        Assert.True(game.Player.Jb < 0);
    }

    /// <summary>
    /// The rate is 50 less 0.02 a point: 1000 points give 30, 1500 reach the floor of 20, and 5000
    /// stay there.
    /// </summary>
    [Theory]
    [InlineData(0, 50.0)]
    [InlineData(1000, 30.0)]
    [InlineData(1500, 20.0)]
    [InlineData(5000, 20.0)]
    public void The_tax_rate_falls_with_attribute_nine_but_never_below_twenty(int attr9, double rate)
    {
        var game = TestGame.Create();
        game.SetAttr(9, attr9);
        game.Player.Jb = 1000;

        game.Context.ReliveDeal();

        Assert.Equal(1000 - 1000 * rate * 0.01, game.Player.Jb, 6);
    }

    [Fact]
    public void Negative_gold_gives_a_negative_tax()
    {
        var game = TestGame.Create();
        game.Player.Jb = -1000;

        game.Context.ReliveDeal();

        // Half of -1000 is a tax of -500, and subtracting it halves the debt.
        Assert.Equal(-500, game.Player.Jb);
    }

    [Fact]
    public void Running_products_count_at_their_stake_and_settled_ones_not_at_all()
    {
        var game = TestGame.Create();
        game.Player.PlayerLcList!.Add(new LcModel { Code = "6001", Num = 3, FinalTime = 10 });
        game.Player.PlayerLcList.Add(new LcModel { Code = "6101", Num = 1, FinalTime = 0 });
        game.Player.PlayerLcList.Add(new LcModel { Code = "6999", Num = 5, FinalTime = 10 }); // gone from the catalogue: worth nothing
        game.Player.Jb = 0;

        game.Context.ReliveDeal();

        // Three units at 10000 are taxed at half, and with no gold the balance ends at -15000.
        Assert.Equal(-3 * 10000 * 0.5, game.Player.Jb);
    }

    [Fact]
    public void The_new_life_starts_again_and_keeps_the_rest()
    {
        var game = TestGame.Create();
        var p = game.Player;
        p.AgeSumDays = 25200;
        p.AttrPoint = 7;
        p.ExpPoint = 9;
        p.Zs = 123;
        p.AdCard = 4;
        game.SetAttr(3, 11);
        p.PlayerExpList!.Add(new PlayerExpModel { Profession = 1, Year = 3 });
        p.PlayerWorkInfo = new PlayerWorkInfoModel { IsWork = true, CityCode = "1051", Code = "2002", Position = 3, Profession = 1, Income = 60 };
        p.CurrentWorkDays = 12;
        p.PlayerHomeAttr!.NowYear = 1071;

        game.Context.ReliveDeal();

        // Unspent attribute points are lost, while experience points, Zs and ad cards carry over.
        Assert.Equal((0, 1, 0.0, 9.0, 123.0, 4.0), (p.AgeSumDays, p.Relive, p.AttrPoint, p.ExpPoint, p.Zs, p.AdCard));
        Assert.All(p.PlayerAttrList!, a => Assert.Equal(0, a.Value));
        Assert.Empty(p.PlayerExpList!);
        // The job ends and its income drops to zero, but the record still names the last company
        // and position.
        Assert.Equal((false, 0.0, "2002", 3), (p.PlayerWorkInfo.IsWork, p.PlayerWorkInfo.Income, p.PlayerWorkInfo.Code, p.PlayerWorkInfo.Position));
        // Part-worked days and the calendar year run on across lives.
        Assert.Equal((12, 1071), (p.CurrentWorkDays, p.PlayerHomeAttr.NowYear));
    }
}
