using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// The daily figures keep running sums of the idle own staff and the id checks keep sets of the
/// ids in use, both patched as the record changes instead of walking it. Whatever the order of
/// hires, appointments, releases, dismissals and companies bought or looked at, the patched
/// figures must be the ones a recount from scratch gives, and no new id may be one in use.
/// </summary>
public class MembershipLedgerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Patched_daily_figures_equal_a_recount_after_any_run_of_membership_changes(int seed)
    {
        var game = TestGame.Create(random: new SeededRandom(seed));
        var ctx = game.Context;
        var p = game.Player;
        p.Jb = p.Zs = 1e12;
        var rng = new Random(seed);
        var codes = new[] { "2001", "2002", "2003", "2004" };
        foreach (var code in codes) ctx.GetStoreInfoByCode("1051", code);

        for (var step = 0; step < 300; step++)
        {
            var staff = p.EmployeeList!;
            var own = staff.Where(e => e.IsOwn).ToList();
            var idle = own.Where(e => !e.IsOnWork).ToList();
            switch (rng.Next(8))
            {
                case 0:
                    ctx.AddNewEmployee("", 1 + rng.Next(3), "", 1 + rng.Next(2), 2 + rng.Next(2));
                    break;
                case 1 when idle.Count > 0:
                    ctx.SetOnWork(idle[rng.Next(idle.Count)], true);
                    break;
                case 2 when own.Count > 0:
                    ctx.SetOnWork(own[rng.Next(own.Count)], false);
                    break;
                case 3 when idle.Count > 0:
                    ctx.FireEmployee(idle[rng.Next(idle.Count)].Id);
                    break;
                case 4:
                    var store = p.StoreInfoList![rng.Next(p.StoreInfoList.Count)];
                    ctx.SetOwned(store, !store.IsOwn);
                    break;
                case 5:
                    ctx.GetStoreInfoByCode("105" + rng.Next(2, 6), codes[rng.Next(codes.Length)]);
                    break;
                case 6:
                    // A record handed in from outside the rules, as a save's repair or a test does.
                    staff.Add(new EmployeeModel { Id = "direct-" + step, IsOwn = true, IsOnWork = false, Position = 1, Salary = 120.37 });
                    break;
                case 7 when staff.Count > 0:
                    ctx.SetOwned(staff[rng.Next(staff.Count)], rng.Next(2) == 0);
                    break;
            }

            ctx.UpdateHomeAttr();
            var patched = Figures(game);
            ctx.NoteRecordsChanged();
            ctx.UpdateHomeAttr();
            Assert.Equal(Figures(game), patched);
        }

        var idleNow = p.EmployeeList!.Where(e => e.IsOwn && !e.IsOnWork).ToList();
        Assert.True(idleNow.Count > 5, "the run should leave some idle staff to sum");
        Assert.Equal(p.StoreInfoList!.Where(s => s.IsOwn).Sum(s => s.DyNum + 2) + idleNow.Count, p.PlayerHomeAttr!.EmployeesNum);
    }

    private static (int Employees, int Points, double Pay, double Net, int Companies) Figures(TestGame game)
    {
        var home = game.Player.PlayerHomeAttr!;
        return (home.EmployeesNum, game.Player.ManagerPoint, home.TotalPay, home.NetIncome, home.CompanyNum);
    }

    [Fact]
    public void Two_contexts_never_see_each_others_changes()
    {
        var a = TestGame.Create();
        var b = TestGame.Create();
        var worker = new EmployeeModel { Id = "w", IsOwn = true, IsOnWork = false, Position = 2, Salary = 100 };
        a.Player.EmployeeList!.Add(worker);
        b.Player.EmployeeList!.Add(new EmployeeModel { Id = "w", IsOwn = true, IsOnWork = false, Position = 2, Salary = 100 });
        a.Context.UpdateHomeAttr();
        b.Context.UpdateHomeAttr();

        a.Context.SetOnWork(worker, true);
        a.Context.UpdateHomeAttr();
        b.Context.UpdateHomeAttr();

        Assert.Equal(0, a.Player.PlayerHomeAttr!.EmployeesNum);
        Assert.Equal(1, b.Player.PlayerHomeAttr!.EmployeesNum);
    }

    [Fact]
    public void A_new_id_is_never_one_put_into_the_record_after_the_ids_were_indexed()
    {
        // A clock that stands still and a source that always draws the same: every attempt
        // proposes the same id until the running number settles it.
        var game = TestGame.Create(random: new ScriptedRandom());
        var ctx = game.Context;
        var first = ctx.GetEmployeeId();
        game.Player.EmployeeList!.Add(new EmployeeModel { Id = first });
        var second = ctx.GetEmployeeId();
        Assert.NotEqual(first, second);
        ctx.AddNewEmployee("", 1, "", 1, 2);
        Assert.Equal(game.Player.EmployeeList.Count, game.Player.EmployeeList.Select(e => e.Id).Distinct().Count());

        var code = ctx.NewBagUniqueCode();
        game.Player.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = code, Type = 1 });
        Assert.NotEqual(code, ctx.NewBagUniqueCode());
    }

    [Fact]
    public void An_id_freed_by_a_dismissal_is_free_again_and_a_list_read_from_the_save_is_indexed_afresh()
    {
        var game = TestGame.Create(random: new ScriptedRandom());
        var ctx = game.Context;
        var hired = ctx.AddNewEmployee("", 1, "", 1, 2);
        ctx.SetOnWork(hired, false);
        Assert.NotEqual(hired.Id, ctx.GetEmployeeId());
        ctx.FireEmployee(hired.Id);
        Assert.DoesNotContain(hired, game.Player.EmployeeList!);
        Assert.Equal(hired.Id, ctx.GetEmployeeId());

        game.Player.EmployeeList = new List<EmployeeModel> { new() { Id = hired.Id } };
        Assert.NotEqual(hired.Id, ctx.GetEmployeeId());
    }
}
