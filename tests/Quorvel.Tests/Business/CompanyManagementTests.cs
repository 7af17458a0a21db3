/*
 * Checks what the player can do with an owned company: upgrade it, raise its star, change its
 * staff, appoint leaders and sell it. Most tests start from Owned, a company 2002 in city 1051
 * with known figures, act through the context and then compare balances, the stored company and
 * its leaders. Refusals are checked with a snapshot taken after the setup and again after the
 * action. Selling replaces the stored company, so references taken earlier keep pointing at the
 * old one.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Business;

public class CompanyManagementTests
{
    /// <summary>
    /// Net profit of 280 times 3600 days, which is 1008000. It holds for company 2002 with five
    /// staff, level and star 0 and all factors at 1.0; a change to that setup moves the costs
    /// tested here.
    /// </summary>
    private const double Price = 280.0 * 3600;
    /// <summary>
    /// A company sells for half its price, here 504000, and upgrade costs are a share of this
    /// amount.
    /// </summary>
    private const double Sale = Price / 2;

    /// <summary>
    /// Arrange runs last, after the company exists and the home figures are updated, so it can look
    /// the company up and set exact balances.
    /// </summary>
    private static TestGame Owned(Action<TestGame>? arrange = null, int dyNum = 5)
    {
        var game = TestGame.Create();
        Fixtures.SetAllFactors(game, 1.0);
        Fixtures.Store(game, "2002", dyNum: dyNum, own: true);
        game.Context.UpdateHomeAttr();
        arrange?.Invoke(game);
        return game;
    }

    /// <summary>
    /// Looks the company up at each call, so after a sale it returns the new entry, not the sold
    /// one.
    /// </summary>
    private static StoreInfoModel Store(TestGame game) => game.Context.FindStore("1051", "2002")!;

    [Fact]
    public void Costs_follow_the_sale_price_level_and_star()
    {
        // Each level adds a tenth of the sale price: 50400 at level 0, 100800 at level 1.
        Assert.Equal(Math.Floor(Sale * 0.1), GameGlobalContext.StoreUpgradeSpend(Sale, 0));
        Assert.Equal(Math.Floor(Sale * 0.2), GameGlobalContext.StoreUpgradeSpend(Sale, 1));
        Assert.Equal(10000, GameGlobalContext.StoreUpgradeStarSpend(0));
        Assert.Equal(20000, GameGlobalContext.StoreUpgradeStarSpend(1));
        // Half of 101 is 50.5, and the fraction is dropped.
        Assert.Equal(50, GameGlobalContext.StoreSalePrice(new StoreDetailModel { Price = 101 }));
    }

    [Fact]
    public void Upgrading_spends_the_exact_gold_and_raises_the_figures()
    {
        var cost = Math.Floor(Sale * 0.1);
        // Gold equal to the cost must be accepted and leave exactly 0.
        var game = Owned(g => g.Player.Jb = cost);
        var yye = game.Context.GetStoreInfoByCode("1051", "2002").Yye;

        Assert.Equal(ActionOutcome.Done("升级成功"), game.Context.UpgradeStore("1051", "2002"));

        Assert.Equal(0, game.Player.Jb);
        Assert.Equal(cost, game.Player.JbTotalSpend);
        Assert.Equal(1, Store(game).Level);
        Assert.Equal(yye * 1.1, game.Context.GetStoreInfoByCode("1051", "2002").Yye, 6);
    }

    [Fact]
    public void Star_up_spends_diamonds_only()
    {
        var game = Owned(g => g.Player.Zs = 10000);

        Assert.Equal(ActionOutcome.Done("升星成功"), game.Context.UpgradeStoreStar("1051", "2002"));

        Assert.Equal(0, game.Player.Zs);
        // The spending total counts gold only, so paying with diamonds leaves it at 0.
        Assert.Equal(0, game.Player.JbTotalSpend);
        Assert.Equal(1, Store(game).Star);
    }

    /// <summary>
    /// Each row holds the expected toast, the action and the setup that only just fails: 50399 gold
    /// for a cost of 50400, or 9999 diamonds for 10000. In the second row a shown price of twice
    /// the sale value doubles the cost to 100800, so 50400 gold is too little.
    /// </summary>
    public static TheoryData<string, Func<GameGlobalContext, ActionOutcome>, Action<TestGame>> Refusals => new()
    {
        { "当前金币不够", c => c.UpgradeStore("1051", "2002"), g => g.Player.Jb = Math.Floor(Sale * 0.1) - 1 },
        // The cost on the button comes from the sale price shown, not from figures that moved since.
        { "当前金币不够", c => c.UpgradeStore("1051", "2002", Sale * 2), g => g.Player.Jb = Math.Floor(Sale * 0.1) },
        { "当前钻石不够", c => c.UpgradeStoreStar("1051", "2002"), g => g.Player.Zs = 9999 },
        { "已是最低数量", c => c.ChangeStoreStaff("1051", "2002", -1), g => Store(g).DyNum = 1 },
        { "已是最高数量", c => c.ChangeStoreStaff("1051", "2002", 1), g => Store(g).DyNum = 20 },
    };

    /// <summary>
    /// Staff may range from 1 to 20 with both ends allowed; the refusals above start from those
    /// ends and step outside.
    /// </summary>
    [Theory]
    [InlineData(2, -1, 1)]
    [InlineData(19, 1, 20)]
    public void Staff_reaches_both_limits(int dyNum, int delta, int after)
    {
        var game = Owned(dyNum: dyNum);

        Assert.True(game.Context.ChangeStoreStaff("1051", "2002", delta).Ok);
        Assert.Equal(after, Store(game).DyNum);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refusals_change_nothing(string toast, Func<GameGlobalContext, ActionOutcome> act, Action<TestGame> arrange)
    {
        var game = Owned(arrange);
        // Taken after the setup, so it is the state the refused action has to preserve.
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused(toast), act(game.Context));
        Assert.Equal(before, Snapshot(game));
    }

    [Fact]
    public void Staff_moves_one_at_a_time_and_the_day_figures_follow()
    {
        var game = Owned();
        var pay = game.Player.PlayerHomeAttr!.TotalPay;

        Assert.True(game.Context.ChangeStoreStaff("1051", "2002", 1).Ok);
        Assert.Equal(6, Store(game).DyNum);
        // No refresh is called here, so the staff change itself must have updated the daily pay.
        Assert.True(game.Player.PlayerHomeAttr.TotalPay > pay);

        // Two steps down from 6 give 4.
        Assert.True(game.Context.ChangeStoreStaff("1051", "2002", -1).Ok);
        Assert.True(game.Context.ChangeStoreStaff("1051", "2002", -1).Ok);
        Assert.Equal(4, Store(game).DyNum);
    }

    [Fact]
    public void Actions_on_a_company_not_owned_do_nothing()
    {
        var game = TestGame.Create();
        Fixtures.Store(game, "2002");
        // Plenty of both currencies leaves ownership as the reason for the refusals.
        game.Player.Jb = game.Player.Zs = 1e9;
        var before = Snapshot(game);

        // Refused without a toast: the buttons are not offered for such a company.
        Assert.Equal(ActionOutcome.Refused(""), game.Context.UpgradeStore("1051", "2002"));
        Assert.Equal(ActionOutcome.Refused(""), game.Context.UpgradeStoreStar("1051", "2002"));
        Assert.Equal(ActionOutcome.Refused(""), game.Context.ChangeStoreStaff("1051", "2002", 1));
        Assert.Equal(ActionOutcome.Refused(""), game.Context.SellStore("1051", "2002"));
        Assert.Equal(before, Snapshot(game));
    }

    /// <summary>
    /// Without a shown price the sale pays half the current one; with it, exactly the amount shown.
    /// </summary>
    [Theory]
    [InlineData(null, Sale)]
    [InlineData(123456.0, 123456.0)]         // the price the pop-up showed, though the figures moved since
    [InlineData(123456.0, 123456.0, true)]   // a damaged save without the deputy's record still sells
    public void Selling_pays_half_the_price_frees_the_leaders_and_starts_the_company_afresh(double? shown, double paid, bool deputyMissing = false)
    {
        // Gold starts at 0, so the balance after the sale is the amount paid.
        var game = Owned(g => { Store(g).Level = 0; g.Player.Jb = 0; });
        // The old company and its leaders are kept here because the sale puts a new entry in the
        // list and the ids of its leaders differ.
        var old = Store(game);
        var zc = game.Context.FindEmployee(old.ZcId)!;
        var fzc = game.Context.FindEmployee(old.FzcId)!;
        if (deputyMissing) game.Player.EmployeeList!.Remove(fzc);

        var outcome = game.Context.SellStore("1051", "2002", shown);

        Assert.Equal("出售成功，获取金币:" + GameHelper.FormatNumberWithUnit(paid), outcome.Message);
        Assert.Equal(paid, game.Player.Jb);
        // Released leaders become the player's own and idle, with city and company code emptied. A
        // deputy without a record is left out, as there is nothing to release.
        foreach (var leader in deputyMissing ? new[] { zc } : new[] { zc, fzc })
            Assert.Equal((true, false, "", ""), (leader.IsOwn, leader.IsOnWork, leader.City, leader.ProfessionCode));
        // Exactly one entry for the pair shows that the sold company was replaced, not joined by a
        // second.
        var fresh = Assert.Single(game.Player.StoreInfoList!, s => s.CityCode == "1051" && s.Code == "2002");
        Assert.NotSame(old, fresh);
        Assert.False(fresh.IsOwn);
        Assert.Equal((0, 0), (fresh.Level, fresh.Star));
        Assert.DoesNotContain(fresh.ZcId, new[] { zc.Id, fzc.Id });
        Assert.Equal(0, game.Player.PlayerHomeAttr!.CompanyNum);
        // The released leaders are the player's idle staff now and cost half their pay.
        Assert.Equal(deputyMissing ? 1 : 2, game.Player.PlayerHomeAttr.EmployeesNum);
    }

    [Fact]
    public void Selling_the_company_the_player_works_at_keeps_the_job()
    {
        var game = Owned();
        // Position 3 at the very company being sold; the sale must touch neither the job nor its
        // wage.
        game.Player.PlayerWorkInfo = new PlayerWorkInfoModel { IsWork = true, CityCode = "1051", Code = "2002", Position = 3, Profession = 1, Income = 60 };

        game.Context.SellStore("1051", "2002");

        Assert.True(game.Player.PlayerWorkInfo.IsWork);
        Assert.Equal(60, game.Player.PlayerWorkInfo.Income);
    }

    /// <summary>
    /// Makes an employee who can be appointed: owned, not at work and tied to no company. The
    /// fixture's values are overwritten afterwards, and the tests vary industry, position and id.
    /// </summary>
    private static EmployeeModel Idle(TestGame game, int profession, int position = 2, string? id = null)
    {
        var e = Fixtures.Leader(game, position, 5, 375, own: true, id: id);
        e.IsOnWork = false;
        e.City = e.ProfessionCode = "";
        e.Profession = profession;
        return e;
    }

    [Fact]
    public void Candidates_are_own_idle_employees_of_the_leaders_industry_in_list_order()
    {
        var game = Owned();
        var zc = game.Context.FindEmployee(Store(game).ZcId)!;
        // Moves the leader to industry 3, so the candidates must follow the leader's own industry.
        zc.Profession = 3;
        var a = Idle(game, 3, id: "a");
        Idle(game, 4, id: "other-industry");
        var working = Idle(game, 3, id: "working");
        working.IsOnWork = true;
        var b = Idle(game, 3, id: "b");

        Assert.Equal(new[] { a.Id, b.Id }, game.Context.AppointmentCandidates(zc.Id).Select(e => e.Id));
        // An unknown leader gives an empty list and no exception.
        Assert.Empty(game.Context.AppointmentCandidates("nobody"));
    }

    [Fact]
    public void Appointing_to_the_president_post_makes_the_candidate_position_one_and_idles_the_leader()
    {
        var game = Owned();
        var store = Store(game);
        var zc = game.Context.FindEmployee(store.ZcId)!;
        // Filled in first, so the empty values checked later show that the appointment cleared
        // them.
        zc.City = "1051";
        zc.ProfessionCode = "2002";
        zc.Profession = 1;
        // Starts as position 2 to show that the post decides the new position. With a bonus of 5
        // the rate becomes 5 + 5 + 5 = 15, the income 750 and the new president's pay 375 + 37.5 =
        // 412.5.
        var candidate = Idle(game, 1, position: 2, id: "cand");

        Assert.True(game.Context.AppointEmployee(zc.Id, candidate.Id).Ok);

        Assert.Equal("cand", store.ZcId);
        Assert.Equal((true, 1, "1051", "2002"), (candidate.IsOnWork, candidate.Position, candidate.City, candidate.ProfessionCode));
        Assert.Equal((true, false, "", ""), (zc.IsOwn, zc.IsOnWork, zc.City, zc.ProfessionCode));
        // The new leader's own bonus and pay count from now on: base 5 instead of 10, pay 375.
        Assert.Equal(375 + 5 * game.Context.GetStoreInfoByCode("1051", "2002").Income * 0.01,
            game.Context.GetStoreInfoByCode("1051", "2002").StoreEmployeeList[0].Salary, 2);
    }

    [Fact]
    public void Appointing_someone_not_free_or_of_another_industry_is_refused()
    {
        var game = Owned();
        var store = Store(game);
        var fzc = game.Context.FindEmployee(store.FzcId)!;
        // Matches the busy employee's industry but not the stranger's, so each refusal has one
        // cause: wrong industry, already at work and, last, an unknown leader.
        fzc.Profession = 1;
        var stranger = Idle(game, 2, id: "stranger");
        var leaderElsewhere = Idle(game, 1, id: "busy");
        leaderElsewhere.IsOnWork = true;
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused(""), game.Context.AppointEmployee(fzc.Id, stranger.Id));
        Assert.Equal(ActionOutcome.Refused(""), game.Context.AppointEmployee(fzc.Id, leaderElsewhere.Id));
        Assert.Equal(ActionOutcome.Refused(""), game.Context.AppointEmployee("missing", stranger.Id));
        Assert.Equal(before, Snapshot(game));
    }
}
