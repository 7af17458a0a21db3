using System.Globalization;
using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    // By quality − 1. 天才 (4) is never drawn, but a template can still be asked for one.
    private static readonly double[] EmployeeQualityFactors = { 1, 2.5, 5, 10 };

    /// <summary>
    /// Generates one employee and appends it to the record. Type 1 is a company leader made
    /// with its company, 2 a normal recruit, 3 an advanced recruit.
    /// </summary>
    public EmployeeModel AddNewEmployee(string CityCode, int Profession, string ProfessionCode, int Position, int Type)
    {
        var quality = DrawEmployeeQuality(Type);
        var attr = GetZcAttr(quality, Position);
        var employee = new EmployeeModel
        {
            Name = GetRandomZcName(),
            Id = GetEmployeeId(),
            Quality = quality,
            Level = 0,
            Star = 0,
            Position = Position,
            Age = attr.Age,
            City = CityCode,
            ProfessionCode = ProfessionCode,
            Profession = Profession,
            Exp = attr.Age - Config.BaseAge,
            LevelGrow = attr.LevelGrow,
            StarGrow = attr.StarGrow,
            Salary = attr.Salary,
            LeadSpeed = attr.LeadSpeed,
            Rate = attr.BaseRise,
            IsOwn = Type > 1,
            IsOnWork = Type < 2,
        };
        (P.EmployeeList ??= new()).Add(employee);
        return employee;
    }

    private int DrawEmployeeQuality(int type)
    {
        // Drawn for every type, so that a change of type never shifts the draws that follow.
        var a = Random.Next(0, 100);
        return type switch
        {
            1 or 2 => a <= 1 ? 3 : a <= 5 ? 2 : 1,
            3 => a <= 3 ? 3 : a <= 11 ? 2 : 1,
            _ => 1,
        };
    }

    /// <summary>The attributes a new employee of this quality and position starts with.</summary>
    public StoreInitEmployeeAttrModel GetZcAttr(int Quality, int Position)
    {
        // An unknown quality is treated as 普通, the name it is shown with.
        var factor = Quality is >= 1 and <= 4 ? EmployeeQualityFactors[Quality - 1] : 1;
        var (age, baseRise, leadSpeed, salaryBase) = Position switch
        {
            1 => (Random.Next(35, 45), 10.0, 3.0, 120.0),
            2 => (Random.Next(25, 35), 5.0, 2.0, 150.0),
            _ => (20, 5.0, 3.0, 120.0),
        };
        return new StoreInitEmployeeAttrModel
        {
            Age = age,
            Salary = salaryBase * factor,
            LeadSpeed = leadSpeed,
            LevelGrow = factor * 0.2,
            StarGrow = factor * 0.5,
            BaseRise = baseRise,
        };
    }

    public string GetRandomZcName() =>
        EmployeeAllName[Random.Next(0, EmployeeAllName.Count)] + GameHelper.GenerateRandomString(Random, 3);

    /// <summary>
    /// An id no employee of the record holds. The time part has no leading zeros, so different
    /// moments can read alike (1:11 and 11:1); the check against the record covers those too,
    /// through the id index, so a hire costs the same with three employees or three hundred thousand.
    /// </summary>
    public string GetEmployeeId()
    {
        var employees = P.EmployeeList;
        for (var attempt = 0; ; attempt++)
        {
            var now = DeviceClock.Now;
            var id = now.ToString("yyMMdd", CultureInfo.InvariantCulture)
                + now.Hour.ToString(CultureInfo.InvariantCulture)
                + now.Minute.ToString(CultureInfo.InvariantCulture)
                + now.Second.ToString(CultureInfo.InvariantCulture)
                + GameHelper.GenerateRandomString(Random, 3);
            // A clock that stands still and a source that keeps repeating must not hang the
            // game: after enough clashes a running number settles it.
            if (attempt >= UniqueDrawAttempts) id += attempt.ToString(CultureInfo.InvariantCulture);
            if (employees == null || !_employeeIndex.Contains(employees, id)) return id;
        }
    }

    /// <summary>The quality name of an employee; callers pass the employee's Quality.</summary>
    public string GetEmployeePositionName(int Position) => Position switch
    {
        2 => "优秀",
        3 => "精英",
        4 => "天才",
        _ => "普通",
    };

    /// <summary>Gold for the next level, from the level before the raise.</summary>
    public double EmployeeUpgradeSpend(int Level) => 300.0 * Level + 300;

    /// <summary>Diamonds for the next star, from the star count before the raise.</summary>
    public double EmployeeUpgradeStarSpend(int Star) => 100.0 * Star + 100;

    /// <summary>Percentage points by which the employee raises its company's gross-margin rate.</summary>
    public double EmployeeBonus(EmployeeModel e) => GameHelper.Round2(e.Rate + e.LevelGrow * e.Level + e.StarGrow * e.Star);

    /// <summary>
    /// The employee with this id; null for a blank id, which is how an empty post refers to
    /// nobody, or for an id no employee holds any more.
    /// </summary>
    public EmployeeModel? FindEmployee(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        var list = P.EmployeeList;
        return list == null ? null : _employeeIndex.Find(list, id);
    }
}
