/*
 * Adds hand-built employees, companies and events straight to the lists of a TestGame's player
 * record, and overwrites the factors already there. Store relies on Leader for its two leaders and
 * links them by id. No game rule runs on the way, so a test gets exactly the values it passes. The
 * lists must already exist, as the null-forgiving operators assume.
 */
using Quorvel.Model;

namespace Quorvel.Tests.Support;

/// <summary>Builders for records that rule tests arrange by hand.</summary>
public static class Fixtures
{
    /// <summary>
    /// The list's count before the add numbers the name and default id: with three employees
    /// present, the new one is "emp-3".
    /// </summary>
    public static EmployeeModel Leader(TestGame game, int position, double rate, double salary, int exp = 20,
        double levelGrow = 0.2, double starGrow = 0.5, int level = 0, int star = 0, bool own = false, string? id = null)
    {
        var e = new EmployeeModel
        {
            Name = (position == 1 ? "总裁" : "副总裁") + game.Player.EmployeeList!.Count,
            Id = id ?? "emp-" + game.Player.EmployeeList.Count,
            Quality = 1,
            Position = position,
            Age = exp + 18,
            Exp = exp,
            Rate = rate,
            Salary = salary,
            LevelGrow = levelGrow,
            StarGrow = starGrow,
            Level = level,
            Star = star,
            IsOwn = own,
            IsOnWork = true,
        };
        game.Player.EmployeeList.Add(e);
        return e;
    }

    /// <summary>A company record with quality-1 leaders at level and star 0 (bonus 10 and 5, pay 120 and 150).</summary>
    public static StoreInfoModel Store(TestGame game, string code = "2002", string city = "1051", int dyNum = 5, bool own = false,
        int level = 0, int star = 0, int profession = 1)
    {
        // Leader appends at once, so the second call sees a higher count and the two default ids
        // differ.
        var zc = Leader(game, 1, 10, 120, own: own);
        var fzc = Leader(game, 2, 5, 150, own: own);
        var store = new StoreInfoModel
        {
            Code = code,
            CityCode = city,
            Profession = profession,
            Level = level,
            Star = star,
            ZcId = zc.Id,
            FzcId = fzc.Id,
            DyNum = dyNum,
            IsOwn = own,
        };
        game.Player.StoreInfoList!.Add(store);
        return store;
    }

    /// <summary>
    /// Changes the first row of that trade; First throws when there is none.
    /// </summary>
    public static void SetFactor(TestGame game, int trade, double value) =>
        game.Player.CompanySetList!.First(s => s.Trade == trade).Value = value;

    public static void SetAllFactors(TestGame game, double value)
    {
        foreach (var s in game.Player.CompanySetList!) s.Value = value;
    }

    public static EventsModel Event(TestGame game, string id, int finalTime, int count = 1)
    {
        var ev = new EventsModel { Id = id, FinalTime = finalTime, Count = count };
        game.Player.PlayerEventsList!.Add(ev);
        return ev;
    }
}
