/*
 * Checks the daily figures that UpdateHomeAttr counts from the player's record: income, pay, net,
 * company and employee numbers, manager points and focus. A test builds a game, changes the record
 * directly, calls UpdateHomeAttr and reads PlayerHomeAttr. The net is income less pay; a profit is
 * then scaled by focus and VIP level, while a loss is left as it is. A second group runs game
 * actions and checks that they refresh these figures themselves.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class DailyIncomeTests
{
    /// <summary>
    /// Wage 120 and one own company, with the factors set to 1 so that the totals can be followed
    /// by hand.
    /// </summary>
    private static TestGame GameWithWorkedExampleCompany()
    {
        var game = TestGame.Create();
        Fixtures.SetAllFactors(game, 1.0);
        Fixtures.Store(game, "2002", dyNum: 5, own: true);
        game.Player.PlayerWorkInfo!.Income = 120;
        return game;
    }

    [Fact]
    public void Worked_example()
    {
        var game = GameWithWorkedExampleCompany();

        game.Context.UpdateHomeAttr();

        var h = game.Player.PlayerHomeAttr!;
        // 120 of this is the wage, so the company brings 1000.
        Assert.Equal(1120, h.TotalIncome);
        Assert.Equal(720, h.TotalPay);
        // 1120 - 720 = 400. Focus is 50 here, which leaves a profit unscaled.
        Assert.Equal(400, h.NetIncome);
        Assert.Equal(1, h.CompanyNum);
        Assert.Equal(7, h.EmployeesNum);
        Assert.Equal(10, game.Player.ManagerPoint);
        Assert.Equal(50, h.CompanyFocus);
    }

    /// <summary>The worked-example company with a job, an idle own employee, a worn hat and the means for every action.</summary>
    private static TestGame GameWithEverythingToChange()
    {
        var game = GameWithWorkedExampleCompany();
        var work = game.Player.PlayerWorkInfo!;
        (work.IsWork, work.CityCode, work.Code, work.Position, work.Profession) = (true, "1052", "2003", 3, 1);
        // The store's leader is found through ZcId, then given the store's city and code so that
        // the employee record agrees with the store.
        var store = game.Context.FindStore("1051", "2002")!;
        var zc = game.Context.FindEmployee(store.ZcId)!;
        (zc.City, zc.ProfessionCode, zc.Profession) = ("1051", "2002", 1);
        // Not at work, so it can be fired or appointed in the leader's place.
        var idle = Fixtures.Leader(game, 2, 5, 375, own: true, id: "idle");
        (idle.IsOnWork, idle.City, idle.ProfessionCode, idle.Profession) = (false, "", "", 1);
        game.Wear(1, effect: 5, lost: 3);
        game.Player.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = "stones", Code = "3013", Type = 2, Category = 13, Num = 10 });
        game.Player.Jb = game.Player.Zs = 1e9;
        // Brings the figures up to date with the set-up. Without this the "before" values would be
        // stale, and any recount would look like an effect of the action.
        game.Context.UpdateHomeAttr();
        return game;
    }

    private static PlayerBagModel Hat(TestGame game) => game.Player.PlayerBagList!.First(b => b.Category == 1 && b.IsUsed);

    private static string Leader(TestGame game) => game.Context.FindStore("1051", "2002")!.ZcId!;

    /// <summary>
    /// Every row asserts that its action was accepted, so a refusal fails there and not later as
    /// unchanged figures. The text names the action in the failure message.
    /// </summary>
    public static TheoryData<string, Action<TestGame>> ActionsThatMoveTheDay => new()
    {
        { "resign", g => Assert.True(g.Context.Resign().Ok) },
        { "company upgrade", g => Assert.True(g.Context.UpgradeStore("1051", "2002").Ok) },
        { "company star-up", g => Assert.True(g.Context.UpgradeStoreStar("1051", "2002").Ok) },
        { "staff added", g => Assert.True(g.Context.ChangeStoreStaff("1051", "2002", 1).Ok) },
        { "appointment", g => Assert.True(g.Context.AppointEmployee(Leader(g), "idle").Ok) },
        { "employee level-up", g => Assert.True(g.Context.UpgradeEmployee(Leader(g)).Ok) },
        { "employee star-up", g => Assert.True(g.Context.UpgradeEmployeeStar(Leader(g)).Ok) },
        { "firing", g => Assert.True(g.Context.FireEmployee("idle").Ok) },
        { "refining the worn hat", g => { ((ScriptedRandom)g.Random).Then(0, 50, 1, 4); Assert.Equal("洗练成功", g.Context.RefineEquipment(Hat(g)).Message); } },
        { "starring the worn hat", g => Assert.True(g.Context.UpgradeStarEquipment(Hat(g)).Ok) },
        { "levelling the worn hat", g => Assert.True(g.Context.UpgradeEquipment(Hat(g)).Ok) },
    };

    /// <summary>
    /// The day step pays whatever the record holds, so an action that changes a wage, a company or
    /// an upkeep must leave the daily figures as a fresh count of the record gives them.
    /// </summary>
    [Theory]
    [MemberData(nameof(ActionsThatMoveTheDay))]
    public void An_action_that_changes_the_figures_leaves_the_day_counted_afresh(string action, Action<TestGame> act)
    {
        var game = GameWithEverythingToChange();
        // h is a live reference, read again after the action and after the recount; the tuples are
        // copies taken at those moments.
        var h = game.Player.PlayerHomeAttr!;
        var before = (h.TotalIncome, h.TotalPay, h.NetIncome);

        act(game);
        var after = (h.TotalIncome, h.TotalPay, h.NetIncome);
        game.Context.UpdateHomeAttr();

        // The figures must move, or the comparison below would also pass for an action that forgot
        // to recount.
        Assert.NotEqual(before, after);
        Assert.True((h.TotalIncome, h.TotalPay, h.NetIncome) == after, action + ": " + after + " counted afresh is " + (h.TotalIncome, h.TotalPay, h.NetIncome));
    }

    [Fact]
    public void Nothing_owned_nothing_earned()
    {
        var game = TestGame.Create();

        game.Context.UpdateHomeAttr();

        var h = game.Player.PlayerHomeAttr!;
        Assert.Equal((0.0, 0.0, 0.0, 0, 0, 50.0), (h.TotalIncome, h.TotalPay, h.NetIncome, h.CompanyNum, h.EmployeesNum, h.CompanyFocus));
    }

    [Fact]
    public void An_idle_own_employee_costs_half_its_salary()
    {
        var game = TestGame.Create();
        // Half of 300 gives the pay of 150, and position 1 gives the 3 manager points. The next
        // employee is not the player's own and adds nothing to pay, points or head count.
        game.Player.EmployeeList!.Add(new EmployeeModel { IsOwn = true, IsOnWork = false, Position = 1, Salary = 300 });
        game.Player.EmployeeList.Add(new EmployeeModel { IsOwn = false, IsOnWork = true, Position = 1, Salary = 999 });

        game.Context.UpdateHomeAttr();

        var h = game.Player.PlayerHomeAttr!;
        Assert.Equal(150, h.TotalPay);
        Assert.Equal(-150, h.NetIncome);
        Assert.Equal(3, game.Player.ManagerPoint);
        Assert.Equal(1, h.EmployeesNum);
    }

    [Fact]
    public void Upkeep_of_a_worn_plane_can_make_the_day_a_loss_that_focus_does_not_soften()
    {
        var game = TestGame.Create();
        game.SetAttr(6, 400); // focus would scale a profit by 1.25
        game.Wear(10, effect: 20, quality: 1, lost: 5);
        game.Player.PlayerWorkInfo!.Income = 1000;

        game.Context.UpdateHomeAttr();

        var h = game.Player.PlayerHomeAttr!;
        // lost: 5 means 5 percent of 20000000, so the upkeep is 1000000 a day.
        Assert.Equal(20000000 * 0.05, h.TotalPay);
        // The loss stays at -999000; scaled by 1.25 it would be -1248750.
        Assert.Equal(1000 - 1000000, h.NetIncome);
    }

    /// <summary>
    /// Each point above 70 takes one from a focus of 50: 71 gives 49, and 171 gives 50 - 101 = -51.
    /// The stored focus is not held at -50.
    /// </summary>
    [Theory]
    [InlineData(70, 50.0)]
    [InlineData(71, 49.0)]
    [InlineData(171, -51.0)]
    public void Management_load_above_seventy_lowers_focus(int points, double focus)
    {
        var game = TestGame.Create();
        // Idle vice-presidents count two points each, a president three.
        var presidents = points % 2;
        // A president is used when the points are odd, so the rest divides by two: 71 is one
        // president and 34 vice-presidents, 3 + 68.
        for (var i = 0; i < (points - 3 * presidents) / 2; i++) game.Player.EmployeeList!.Add(new EmployeeModel { IsOwn = true, IsOnWork = false, Position = 2 });
        for (var i = 0; i < presidents; i++) game.Player.EmployeeList!.Add(new EmployeeModel { IsOwn = true, IsOnWork = false, Position = 1 });

        game.Context.UpdateHomeAttr();

        Assert.Equal(points, game.Player.ManagerPoint);
        Assert.Equal(focus, game.Player.PlayerHomeAttr!.CompanyFocus);
    }

    [Fact]
    public void Focus_limited_to_minus_fifty_scales_a_profit_by_three_quarters()
    {
        var game = TestGame.Create();
        // 57 presidents at 3 points make 171, a focus of -51, which counts as -50 when the profit
        // is scaled.
        for (var i = 0; i < 57; i++) game.Player.EmployeeList!.Add(new EmployeeModel { IsOwn = true, IsOnWork = false, Position = 1 });
        game.Player.PlayerWorkInfo!.Income = 10000;

        game.Context.UpdateHomeAttr();

        Assert.Equal(171, game.Player.ManagerPoint);
        Assert.Equal(10000 * 0.75, game.Player.PlayerHomeAttr!.NetIncome);
    }

    [Fact]
    public void Income_boost_experience_and_vip_raise_the_wage_and_the_net()
    {
        var game = TestGame.Create();
        game.Player.PlayerWorkInfo!.Income = 100;
        game.Player.PlayerWorkInfo.Profession = 1;
        // The entry is for the job's own profession, and its Effect of 10 adds 10 percent to the
        // wage.
        game.Player.PlayerExpList!.Add(new PlayerExpModel { Profession = 1, Year = 10, Effect = 10 });
        Fixtures.Event(game, "16001", finalTime: 5);
        game.Player.RechargeVipLevel = 1;

        game.Context.UpdateHomeAttr();

        // 100 * 1.5 for the boost * 1.1 for experience = 165. VIP level 1 then lifts the net by
        // 1.3 to 214.5, rounded to two decimals; the total income is not raised by VIP.
        var wage = 100 * 1.5 * 1.1;
        Assert.Equal(wage, game.Player.PlayerHomeAttr!.TotalIncome, 6);
        Assert.Equal(Math.Round(wage * 1.3, 2), game.Player.PlayerHomeAttr.NetIncome);
    }

    [Fact]
    public void A_spent_income_boost_no_longer_raises_the_wage()
    {
        var game = TestGame.Create();
        game.Player.PlayerWorkInfo!.Income = 100;
        // The entry is still in the list, but with no time left it must not count.
        Fixtures.Event(game, "16001", finalTime: 0);

        game.Context.UpdateHomeAttr();

        Assert.Equal(100, game.Player.PlayerHomeAttr!.TotalIncome);
    }
}
