/*
 * Checks the figures GetStoreInfoByCode derives for a company, from turnover through rate, income
 * and salaries to net profit and price. Turnover is a base of 5000 scaled by factor, season,
 * level, star and, for owned companies, the player's bonuses. The rate adds one point per staff
 * member to the leaders' points, and salaries are taken from the resulting income. Tests adjust
 * the stored company, its leaders or the player first and then ask for the details, which are
 * worked out from the state at that moment.
 */
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Business;

public class CompanyEconomicsTests
{
    private static TestGame Game()
    {
        var game = TestGame.Create();
        // Fixed at 1.0 so that the expected turnovers can be written as plain multiples of 5000.
        Fixtures.SetAllFactors(game, 1.0);
        return game;
    }

    [Fact]
    public void Worked_example_of_a_company_not_owned_out_of_season()
    {
        var game = Game();
        var store = Fixtures.Store(game, "2002", dyNum: 5);
        var zc = game.Context.FindEmployee(store.ZcId)!;
        var fzc = game.Context.FindEmployee(store.FzcId)!;
        // Differs from the president's 20, so the experience list below shows which leader each
        // figure belongs to.
        fzc.Exp = 12;

        var d = game.Context.GetStoreInfoByCode("1051", "2002");

        Assert.Equal(5000, d.Yye);
        // Five staff give 5 points, the president 10 and the deputy 5; 20 % of 5000 is the income
        // of 1000.
        Assert.Equal(20, d.Rate);
        Assert.Equal(1000, d.Income);
        // Pay is a base plus a share of income: 120 + 10 % of 1000, 150 + 5 %, and 50 + 1 % for
        // each staff member.
        Assert.Equal(new[] { 220.0, 200.0, 60.0 }, d.StoreEmployeeList.Select(l => l.Salary));
        // 1000 - 220 - 200 - 5 × 60 = 280; staff pay counts once per head.
        Assert.Equal(280, d.TrueIncome);
        // A profitable company is priced at ten years of net profit, with 30 days to the month.
        Assert.Equal(280 * 30 * 12 * 10, d.Price);
        Assert.Equal(new[] { 1, 1, 5 }, d.StoreEmployeeList.Select(l => l.Num));
        Assert.Equal(new[] { 1, 1, 20 }, d.StoreEmployeeList.Select(l => l.MaxNum));
        Assert.Equal(new[] { zc.Name, fzc.Name, "员工" }, d.StoreEmployeeList.Select(l => l.Name));
        Assert.Equal(new[] { 20, 12, 0 }, d.StoreEmployeeList.Select(l => l.ExpRequest));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
        Assert.Equal("夏风网络", d.Name);
        Assert.Equal(1, d.Profession);
    }

    [Fact]
    public void A_company_whose_leaders_are_missing_is_figured_without_them()
    {
        var game = Game();
        var store = Fixtures.Store(game, "2002", dyNum: 5);
        // The company keeps the ids of both leaders while their records are gone, so the lookups
        // fail but the posts stay listed.
        game.Player.EmployeeList!.RemoveAll(e => e.Id == store.ZcId || e.Id == store.FzcId);

        var d = game.Context.GetStoreInfoByCode("1051", "2002");

        // Staff points only: 5000 × 5 % = 250, each of the five paid 52.5, nothing to the empty posts.
        Assert.Equal(5, d.Rate);
        Assert.Equal(250, d.Income);
        Assert.Equal(new[] { 0.0, 0.0, 52.5 }, d.StoreEmployeeList.Select(l => l.Salary));
        Assert.Equal(-12.5, d.TrueIncome);
        // With a net loss the price is thirty days of turnover instead of a multiple of profit.
        Assert.Equal(5000 * 30, d.Price);
        Assert.Equal(new (string?, string?, int)[] { ("", store.ZcId, 0), ("", store.FzcId, 0) },
            d.StoreEmployeeList.Take(2).Select(l => (l.Name, l.Id, l.ExpRequest)));
        Assert.True(game.Log.Has("Company 2002 in 1051 lacks its catalogue row or a leader."));
    }

    [Fact]
    public void A_new_pair_is_created_once_with_two_leaders_and_three_to_seven_staff()
    {
        var game = Game();
        var known = Fixtures.Store(game, "2002");
        var before = game.Player.EmployeeList!.Count;

        var first = game.Context.GetStoreInfoByCode("1052", "2003");
        // The second call must find the stored pair; creating it again would add another company
        // and two more leaders.
        var again = game.Context.GetStoreInfoByCode("1052", "2003");

        Assert.Equal(2, game.Player.StoreInfoList!.Count);
        Assert.Same(known, game.Player.StoreInfoList[0]);
        var store = Assert.Single(game.Player.StoreInfoList, s => s.Code == "2003");
        Assert.Equal(before + 2, game.Player.EmployeeList!.Count);
        Assert.InRange(store.DyNum, 3, 7);
        Assert.False(store.IsOwn);
        Assert.Equal(1, store.Profession);
        // Equal figures show that staff and leaders were not drawn anew between the calls.
        Assert.Equal(first.TrueIncome, again.TrueIncome);
        Assert.Equal(first.Price, again.Price);
        var zc = game.Player.EmployeeList.Single(e => e.Id == store.ZcId);
        var fzc = game.Player.EmployeeList.Single(e => e.Id == store.FzcId);
        Assert.Equal((1, false, true), (zc.Position, zc.IsOwn, zc.IsOnWork));
        Assert.Equal((2, false, true), (fzc.Position, fzc.IsOwn, fzc.IsOnWork));
    }

    /// <summary>
    /// Codes 2001 to 2004 take the four seasons in turn and 2005 wraps round to the first. The
    /// favoured season gives 5000 × 1.2 = 6000, the others leave 5000.
    /// </summary>
    [Theory]
    [InlineData("2001", "春", 1.2)]
    [InlineData("2001", "夏", 1.0)]
    [InlineData("2002", "夏", 1.2)]
    [InlineData("2003", "秋", 1.2)]
    [InlineData("2004", "冬", 1.2)]
    [InlineData("2004", "春", 1.0)]
    [InlineData("2005", "春", 1.2)]
    [InlineData("2001", "秋", 1.0)]
    [InlineData("2003", "春", 1.0)]
    public void The_favoured_season_follows_sort_modulo_four(string code, string season, double factor)
    {
        var game = Game();
        Fixtures.Store(game, code);
        game.Player.PlayerHomeAttr!.Season = season;

        Assert.Equal(5000 * factor, game.Context.GetStoreInfoByCode("1051", code).Yye, 6);
    }

    [Theory]
    [InlineData("春")]
    [InlineData("夏")]
    [InlineData("秋")]
    [InlineData("冬")]
    public void A_company_missing_from_the_catalogue_is_favoured_in_no_season(string season)
    {
        var game = Game();
        // The stored company exists but its code has no catalogue row, so there is no sort to
        // match with a season.
        Fixtures.Store(game, "9999");
        game.Player.PlayerHomeAttr!.Season = season;

        Assert.Equal(5000, game.Context.GetStoreInfoByCode("1051", "9999").Yye, 6);
    }

    [Fact]
    public void Level_star_and_factor_scale_the_base_turnover()
    {
        var game = Game();
        // Must follow the helper, which sets all factors to 1.0 and would overwrite this one.
        Fixtures.SetFactor(game, 1, 1.4);
        Fixtures.Store(game, "2002", level: 3, star: 2);

        // Level 3 gives 1.3 and star 2 gives 1.44, so 5000 × 1.4 × 1.3 × 1.44 = 13104.
        Assert.Equal(Math.Round(5000 * 1.4 * 1.3 * 1.44, 2, MidpointRounding.ToEven), game.Context.GetStoreInfoByCode("1051", "2002").Yye);
    }

    [Fact]
    public void Only_an_owned_company_gains_from_experience_and_vehicles()
    {
        var game = Game();
        var store = Fixtures.Store(game, "2002");
        // Experience adds 10 points, to which the two vehicles below add 5 and 10; together they
        // make the factor 1.25.
        game.Player.PlayerExpList!.Add(new() { Profession = 1, Year = 10, Effect = 10 });
        game.Wear(8, effect: 5);   // final effect 5
        game.Wear(10, effect: 10); // final effect 10
        game.Wear(1, effect: 100); // a hat never counts for companies
        // An empty yacht slot refers to nothing, not even a bag entry that lost its key.
        game.Player.PlayerEquipmentList!.First(s => s.Category == 9).Id = null;
        game.Player.PlayerBagList!.Add(new() { UniqueCode = null, Code = "3009", Type = 1, Category = 9, Effect = 50, Num = 1 });

        var notOwned = game.Context.GetStoreInfoByCode("1051", "2002");
        // Only ownership changes between the two readings, so the gain from 5000 to 6250 comes
        // from the player's bonuses alone.
        store.IsOwn = true;
        var owned = game.Context.GetStoreInfoByCode("1051", "2002");

        Assert.Equal(5000, notOwned.Yye);
        Assert.Equal(5000 * 1.25, owned.Yye, 6);
        Assert.True(owned.Price > notOwned.Price);
    }

    [Fact]
    public void Twenty_staff_add_twenty_points_and_twenty_salaries()
    {
        var game = Game();
        Fixtures.Store(game, "2002", dyNum: 20);

        var d = game.Context.GetStoreInfoByCode("1051", "2002");

        // 20 staff points + 10 + 5 from the leaders; 35 % of 5000 is 1750.
        Assert.Equal(35, d.Rate);
        Assert.Equal(1750, d.Income);
        var staffPay = Math.Round(1750 * 0.01 + 50, 2);
        Assert.Equal(staffPay, d.StoreEmployeeList[2].Salary);
        // Staff cost 20 × 67.5 = 1350 and the leaders 295 and 237.5, so the company ends at
        // -132.5: more staff can turn a profit into a loss.
        Assert.Equal(1750 - d.StoreEmployeeList[0].Salary - d.StoreEmployeeList[1].Salary - staffPay * 20, d.TrueIncome, 6);
    }

    /// <summary>
    /// A profit of 0 or less is priced at 5000 × 30. A profit of 1 would give only 3600 by the
    /// ten-year rule, and the price is 100000.
    /// </summary>
    [Theory]
    [InlineData(0.0, 150000.0)]
    [InlineData(1.0, 100000.0)]
    [InlineData(-50.0, 150000.0)]
    public void Price_of_a_company_that_makes_little_or_nothing(double trueIncome, double price)
    {
        // Leader pay is tuned so that the net profit lands exactly on the case.
        var game = Game();
        var store = Fixtures.Store(game, "2002", dyNum: 5);
        var zc = game.Player.EmployeeList!.Single(e => e.Id == store.ZcId);
        // A base pay of 120 leaves a net profit of 280, so raising it by 280 - trueIncome leaves
        // exactly trueIncome. For 0 the base becomes 400.
        zc.Salary = 120 + 280 - trueIncome;

        var d = game.Context.GetStoreInfoByCode("1051", "2002");

        Assert.Equal(trueIncome, d.TrueIncome, 6);
        Assert.Equal(price, d.Price);
    }

    [Fact]
    public void The_wage_follows_the_company_at_the_refresh()
    {
        var game = Game();
        Fixtures.Store(game, "2002");
        var work = game.Player.PlayerWorkInfo!;
        work.IsWork = true;
        work.CityCode = "1051";
        work.Code = "2002";
        // Position 3 is ordinary staff, whose pay in this company is 50 + 1 % of 1000 = 60.
        work.Position = 3;
        work.Income = 1;

        game.Context.RefreshPlayerWorkInfo();
        Assert.Equal(60, work.Income);

        // Without a job the refresh must leave the income alone, so 7 survives although the
        // company still exists.
        work.IsWork = false;
        work.Income = 7;
        game.Context.RefreshPlayerWorkInfo();
        Assert.Equal(7, work.Income);
    }
}
