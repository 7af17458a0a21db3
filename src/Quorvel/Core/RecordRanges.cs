using System.Globalization;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// Brings every figure of a read record into the range the rules keep it in: counts are never
/// below 0, the calendar has 12 months of 30 days, the VIP level bought is 0–6, and the
/// figures play keeps small (a salary, a level, a stack) stay below a ceiling far above what
/// play makes, so no sum of them can overflow. A record the game wrote never needs this; a
/// damaged or hand-made one would otherwise show an age of −278 years or pay a salary that
/// wraps the idle-staff sums round to a negative. The start and the import share it.
/// </summary>
public static class RecordRanges
{
    /// <summary>The highest salary read. New employees earn 120–1,500 a day and salaries never grow.</summary>
    public const double MostSalary = 1e9;

    /// <summary>
    /// The highest level, star, refining or attribute value read. Play reaches a few dozen, an
    /// attribute a few thousand points in a long life; nothing multiplies them as whole numbers.
    /// </summary>
    public const int MostLevel = 1_000_000;

    /// <summary>The highest stack, purchase or view count read.</summary>
    public const int MostCount = 1_000_000_000;

    /// <summary>The most game days of age read: 100,000 years, far past any life the attributes allow.</summary>
    public const int MostAgeDays = 360 * 100_000;

    /// <summary>The most rebirths read.</summary>
    public const int MostRebirths = 10_000_000;

    /// <summary>The highest growth, rate or speed figure of an employee read; play makes at most 10.</summary>
    public const double MostGrowth = 1e6;

    /// <summary>More mends than this are counted in one closing line, so a damaged list cannot flood the log.</summary>
    public const int LinesLogged = 100;

    /// <summary>Mends the record in place with a log line per figure (up to <see cref="LinesLogged"/>); returns how many.</summary>
    public static int Mend(GameFileModel r, Action<string> warn)
    {
        var m = new Mender(warn);

        r.Zs = m.Num(r.Zs, 0, double.MaxValue, "Zs");
        r.AdCard = m.Num(r.AdCard, 0, double.MaxValue, "AdCard");
        r.AgeSumDays = m.Int(r.AgeSumDays, 0, MostAgeDays, "AgeSumDays");
        r.ManagerPoint = m.Int(r.ManagerPoint, 0, MostCount, "ManagerPoint");
        r.Relive = m.Int(r.Relive, 0, MostRebirths, "Relive");
        r.Reputation = m.Num(r.Reputation, 0, double.MaxValue, "Reputation");
        r.JbTotalSpend = m.Num(r.JbTotalSpend, 0, double.MaxValue, "JbTotalSpend");
        r.CurrentSeconds = m.Int(r.CurrentSeconds, 0, (int)Config.DaySeconds, "CurrentSeconds");
        r.CurrentYears = m.Int(r.CurrentYears, 0, 7, "CurrentYears");
        r.CurrentWorkDays = m.Int(r.CurrentWorkDays, 0, MostAgeDays, "CurrentWorkDays");
        r.CurrentPowerTotalSpend = m.Int(r.CurrentPowerTotalSpend, 0, int.MaxValue, "CurrentPowerTotalSpend");
        r.QyAdCount = m.Int(r.QyAdCount, 0, MostCount, "QyAdCount");
        r.AttrAdCount = m.Int(r.AttrAdCount, 0, MostCount, "AttrAdCount");
        r.AttrPoint = m.Num(r.AttrPoint, 0, double.MaxValue, "AttrPoint");
        r.QyCheckPoint = m.Int(r.QyCheckPoint, 0, MostCount, "QyCheckPoint");
        r.ExpPoint = m.Num(r.ExpPoint, 0, double.MaxValue, "ExpPoint");
        r.CityCategory = m.Int(r.CityCategory, 0, 5, "CityCategory");
        r.ProfessionCategory = m.Int(r.ProfessionCategory, 1, 9, "ProfessionCategory");
        r.QyCount = m.Int(r.QyCount, 0, MostCount, "QyCount");
        r.VipFinalSeconds = m.Num(r.VipFinalSeconds, 0, double.MaxValue, "VipFinalSeconds");
        r.RechargeVipLevel = m.Int(r.RechargeVipLevel, 0, 6, "RechargeVipLevel");

        if (r.PlayerHomeAttr is { } h)
        {
            h.Power = m.Num(h.Power, 0, double.MaxValue, "PlayerHomeAttr.Power");
            h.MaxPower = m.Num(h.MaxPower, 0, double.MaxValue, "PlayerHomeAttr.MaxPower");
            h.NowYear = m.Int(h.NowYear, 1, int.MaxValue - 1, "PlayerHomeAttr.NowYear");
            h.NowMonth = m.Int(h.NowMonth, 1, 12, "PlayerHomeAttr.NowMonth");
            h.NowDay = m.Int(h.NowDay, 1, 30, "PlayerHomeAttr.NowDay");
            // Play sets the season from the month at every month's end, so a season that is not
            // the month's came from elsewhere and would show until the next one.
            if (h.Season != SeasonOf(h.NowMonth))
            {
                var season = SeasonOf(h.NowMonth);
                m.Log($"PlayerHomeAttr.Season was {Shown(h.Season)}, not the season of month {h.NowMonth}; set to {season} from the month.");
                h.Season = season;
            }
            h.CompanyNum = m.Int(h.CompanyNum, 0, MostCount, "PlayerHomeAttr.CompanyNum");
            h.EmployeesNum = m.Int(h.EmployeesNum, 0, MostCount, "PlayerHomeAttr.EmployeesNum");
            h.CompanyFocus = m.Num(h.CompanyFocus, 0, double.MaxValue, "PlayerHomeAttr.CompanyFocus");
        }

        if (r.PlayerWorkInfo is { } w)
        {
            w.Profession = m.Int(w.Profession, 1, 9, "PlayerWorkInfo.Profession");
            w.Position = m.Int(w.Position, 0, 3, "PlayerWorkInfo.Position");
            w.Income = m.Num(w.Income, 0, double.MaxValue, "PlayerWorkInfo.Income");
        }

        Each(r.PlayerAttrList, "PlayerAttrList", (a, at) =>
        {
            a.Sort = m.Int(a.Sort, 1, 9, at + ".Sort");
            a.Value = m.Int(a.Value, 0, MostLevel, at + ".Value");
        });
        Each(r.PlayerBagList, "PlayerBagList", (b, at) =>
        {
            b.Type = m.Int(b.Type, 1, 2, at + ".Type");
            b.Category = m.Int(b.Category, 1, 15, at + ".Category");
            b.Quanity = m.Int(b.Quanity, 1, 7, at + ".Quanity");
            b.Level = m.Int(b.Level, 0, MostLevel, at + ".Level");
            b.Star = m.Int(b.Star, 0, MostLevel, at + ".Star");
            b.Effect = m.Num(b.Effect, 0, double.MaxValue, at + ".Effect");
            b.Num = m.Int(b.Num, 0, MostCount, at + ".Num");
            b.Lost = m.Num(b.Lost, 0, 100, at + ".Lost");
            b.XlCount = m.Int(b.XlCount, 0, MostLevel, at + ".XlCount");
            b.UpgradeCount = m.Int(b.UpgradeCount, 0, MostLevel, at + ".UpgradeCount");
            b.UpgradeStarCount = m.Int(b.UpgradeStarCount, 0, MostLevel, at + ".UpgradeStarCount");
        });
        Each(r.PlayerEquipmentList, "PlayerEquipmentList", (e, at) => e.Category = m.Int(e.Category, 1, 10, at + ".Category"));
        Each(r.PlayerExpList, "PlayerExpList", (x, at) =>
        {
            x.Profession = m.Int(x.Profession, 1, 9, at + ".Profession");
            x.Month = m.Int(x.Month, 0, MostAgeDays, at + ".Month");
            x.Year = m.Int(x.Year, 0, MostAgeDays, at + ".Year");
            x.Effect = m.Num(x.Effect, 0, double.MaxValue, at + ".Effect");
        });
        Each(r.CompanySetList, "CompanySetList", (c, at) =>
        {
            c.Trade = m.Int(c.Trade, 1, 9, at + ".Trade");
            c.Value = m.Num(c.Value, 0, double.MaxValue, at + ".Value");
        });
        Each(r.PlayerShopZsBuyHistoryList, "PlayerShopZsBuyHistoryList", (b, at) => b.Num = m.Int(b.Num, 0, MostCount, at + ".Num"));
        Each(r.PlayerShopAdBuyHistoryList, "PlayerShopAdBuyHistoryList", (b, at) => b.Num = m.Int(b.Num, 0, MostCount, at + ".Num"));
        Each(r.EmployeeList, "EmployeeList", (e, at) =>
        {
            e.Quality = m.Int(e.Quality, 1, 4, at + ".Quality");
            e.Level = m.Int(e.Level, 0, MostLevel, at + ".Level");
            e.Star = m.Int(e.Star, 0, MostLevel, at + ".Star");
            e.Position = m.Int(e.Position, 0, 3, at + ".Position");
            e.Age = m.Int(e.Age, 0, MostAgeDays, at + ".Age");
            e.Profession = m.Int(e.Profession, 0, 9, at + ".Profession");
            e.Exp = m.Int(e.Exp, 0, int.MaxValue, at + ".Exp");
            e.LevelGrow = m.Num(e.LevelGrow, 0, MostGrowth, at + ".LevelGrow");
            e.StarGrow = m.Num(e.StarGrow, 0, MostGrowth, at + ".StarGrow");
            e.Rate = m.Num(e.Rate, 0, MostGrowth, at + ".Rate");
            e.Salary = m.Num(e.Salary, 0, MostSalary, at + ".Salary");
            e.LeadSpeed = m.Num(e.LeadSpeed, 0, MostGrowth, at + ".LeadSpeed");
        });
        Each(r.StoreInfoList, "StoreInfoList", (s, at) =>
        {
            s.Profession = m.Int(s.Profession, 1, 9, at + ".Profession");
            s.Level = m.Int(s.Level, 0, MostLevel, at + ".Level");
            s.Star = m.Int(s.Star, 0, MostLevel, at + ".Star");
            s.DyNum = m.Int(s.DyNum, 0, 20, at + ".DyNum");
        });
        Each(r.PlayerLcList, "PlayerLcList", (l, at) =>
        {
            l.Num = m.Int(l.Num, 0, MostCount, at + ".Num");
            l.TotalTime = m.Num(l.TotalTime, 0, double.MaxValue, at + ".TotalTime");
            // Settled purchases count below 0; a running one never has more left than its term.
            l.FinalTime = m.Num(l.FinalTime, double.MinValue, l.TotalTime, at + ".FinalTime");
        });
        Each(r.PlayerEventsList, "PlayerEventsList", (e, at) =>
        {
            e.FinalTime = m.Int(e.FinalTime, 0, int.MaxValue, at + ".FinalTime");
            e.Count = m.Int(e.Count, 0, MostCount, at + ".Count");
        });
        Each(r.PlayerTaskList, "PlayerTaskList", (t, at) =>
        {
            t.Status = m.Num(t.Status, 1, 3, at + ".Status");
            t.ProcessValue = m.Num(t.ProcessValue, 0, double.MaxValue, at + ".ProcessValue");
        });
        Each(r.PlayerRecordList, "PlayerRecordList", (x, at) => x.Value = m.Num(x.Value, 0, double.MaxValue, at + ".Value"));

        if (r.PlayerStats is { } stats)
        {
            Life(stats.ThisLife, "PlayerStats.ThisLife", m);
            Life(stats.PastLives, "PlayerStats.PastLives", m);
        }

        m.Close();
        return m.Count;
    }

    private static void Life(LifeStatsModel? life, string at, Mender m)
    {
        if (life == null) return;
        life.PlayedSeconds = m.Num(life.PlayedSeconds, 0, double.MaxValue, at + ".PlayedSeconds");
        life.GameDays = m.Int(life.GameDays, 0, int.MaxValue, at + ".GameDays");
        life.Rebirths = m.Int(life.Rebirths, 0, int.MaxValue, at + ".Rebirths");
        life.CompaniesBought = m.Int(life.CompaniesBought, 0, int.MaxValue, at + ".CompaniesBought");
        life.CompaniesSold = m.Int(life.CompaniesSold, 0, int.MaxValue, at + ".CompaniesSold");
        life.EmployeesRecruited = m.Int(life.EmployeesRecruited, 0, int.MaxValue, at + ".EmployeesRecruited");
        life.AdsWatched = m.Int(life.AdsWatched, 0, int.MaxValue, at + ".AdsWatched");
        life.GiftCodesRedeemed = m.Int(life.GiftCodesRedeemed, 0, int.MaxValue, at + ".GiftCodesRedeemed");
        life.Travels = m.Int(life.Travels, 0, int.MaxValue, at + ".Travels");
    }

    /// <summary>The season the month rule gives (months 1–5 spring, 6–8 summer, 9–11 autumn, 12 winter).</summary>
    public static string SeasonOf(int month)
    {
        var x = month / 3;
        return x <= 1 ? "春" : x <= 2 ? "夏" : x <= 3 ? "秋" : "冬";
    }

    private static void Each<T>(List<T>? list, string name, Action<T, ItemPath> mend) where T : class
    {
        if (list == null) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } item) mend(item, new ItemPath(name, i));
        }
    }

    // A large record has hundreds of thousands of figures in range and almost never one out of
    // it: a field's path is spelled out only for the log line of a figure that is mended.
    private readonly record struct ItemPath(string List, int Index)
    {
        public static FieldPath operator +(ItemPath item, string field) => new(item, field);
    }

    private readonly record struct FieldPath(ItemPath Item, string Field)
    {
        public override string ToString() => Item.List + "[" + Item.Index.ToString(CultureInfo.InvariantCulture) + "]" + Field;
    }

    private static string Shown(string? text) => text == null ? "absent" : "\"" + (text.Length > 20 ? text[..20] + "…" : text) + "\"";

    private sealed class Mender(Action<string> warn)
    {
        private int _unlogged;

        public int Count { get; private set; }

        public int Int(int value, int min, int max, FieldPath path) => value >= min && value <= max ? value : Int(value, min, max, path.ToString());

        public double Num(double value, double min, double max, FieldPath path) => !(value < min) && !(value > max) ? value : Num(value, min, max, path.ToString());

        public int Int(int value, int min, int max, string path)
        {
            if (value >= min && value <= max) return value;
            var mended = Math.Clamp(value, min, max);
            Log($"{path} was {value.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}–{max.ToString(CultureInfo.InvariantCulture)}; set to {mended.ToString(CultureInfo.InvariantCulture)}.");
            return mended;
        }

        public double Num(double value, double min, double max, string path)
        {
            // Not-a-number and the infinities are the finite-figure guard's; here only the range.
            if (!(value < min) && !(value > max)) return value;
            var mended = value < min ? min : max;
            Log($"{path} was {value.ToString("R", CultureInfo.InvariantCulture)}, outside its range; set to {mended.ToString("R", CultureInfo.InvariantCulture)}.");
            return mended;
        }

        public void Log(string line)
        {
            Count++;
            if (Count <= LinesLogged) warn(line);
            else _unlogged++;
        }

        public void Close()
        {
            if (_unlogged > 0) warn($"{_unlogged.ToString(CultureInfo.InvariantCulture)} more figures were outside their range and set to its nearest end.");
        }
    }
}
