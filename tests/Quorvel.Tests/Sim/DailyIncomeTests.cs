using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class DailyIncomeTests
{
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
        Assert.Equal(1120, h.TotalIncome);
        Assert.Equal(720, h.TotalPay);
        Assert.Equal(400, h.NetIncome);
        Assert.Equal(1, h.CompanyNum);
        Assert.Equal(7, h.EmployeesNum);
        Assert.Equal(10, game.Player.ManagerPoint);
        Assert.Equal(50, h.CompanyFocus);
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
        Assert.Equal(20000000 * 0.05, h.TotalPay);
        Assert.Equal(1000 - 1000000, h.NetIncome);
    }

    [Theory]
    [InlineData(70, 50.0)]
    [InlineData(71, 49.0)]
    [InlineData(171, -51.0)]
    public void Management_load_above_seventy_lowers_focus(int points, double focus)
    {
        var game = TestGame.Create();
        // Idle vice-presidents count two points each, a president three.
        var presidents = points % 2;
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
        game.Player.PlayerExpList!.Add(new PlayerExpModel { Profession = 1, Year = 10, Effect = 10 });
        Fixtures.Event(game, "16001", finalTime: 5);
        game.Player.RechargeVipLevel = 1;

        game.Context.UpdateHomeAttr();

        var wage = 100 * 1.5 * 1.1;
        Assert.Equal(wage, game.Player.PlayerHomeAttr!.TotalIncome, 6);
        Assert.Equal(Math.Round(wage * 1.3, 2), game.Player.PlayerHomeAttr.NetIncome);
    }

    [Fact]
    public void A_spent_income_boost_no_longer_raises_the_wage()
    {
        var game = TestGame.Create();
        game.Player.PlayerWorkInfo!.Income = 100;
        Fixtures.Event(game, "16001", finalTime: 0);

        game.Context.UpdateHomeAttr();

        Assert.Equal(100, game.Player.PlayerHomeAttr!.TotalIncome);
    }
}
