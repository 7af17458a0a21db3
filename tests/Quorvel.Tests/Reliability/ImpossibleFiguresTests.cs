/*
 * Puts out-of-range figures into records and checks what the mending makes of them. SaveWith fills
 * a new game, spoils it and stores the raw bytes; the tests then take those bytes through a
 * restart, through an export and import, or both. Other tests call RecordRanges.Mend directly for
 * its count and its log lines. The last part feeds extreme salaries to IdleStaffLedger, first
 * alone and then through a whole restart, where the mended salary bounds the pay.
 */
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// Figures no play can make, in a save that is otherwise whole (checksummed, as an import
/// is): the repair the start and the import share brings each into its range with a log line.
/// </summary>
public class ImpossibleFiguresTests
{
    /// <summary>A field set out of range through a setter, the property read back, and what it must read as.</summary>
    public static TheoryData<string, Action<GameFileModel>, Func<GameFileModel, double>, double> OutOfRange => new()
    {
        { "Relive", r => r.Relive = -5, r => r.Relive, 0 },
        { "AgeSumDays", r => r.AgeSumDays = -100_000, r => r.AgeSumDays, 0 },
        { "AgeSumDays", r => r.AgeSumDays = int.MaxValue, r => r.AgeSumDays, RecordRanges.MostAgeDays },
        { "PlayerHomeAttr.Power", r => r.PlayerHomeAttr!.Power = -1e9, r => r.PlayerHomeAttr!.Power, 0 },
        { "PlayerHomeAttr.NowMonth", r => r.PlayerHomeAttr!.NowMonth = 99, r => r.PlayerHomeAttr!.NowMonth, 12 },
        { "PlayerHomeAttr.NowMonth", r => r.PlayerHomeAttr!.NowMonth = 0, r => r.PlayerHomeAttr!.NowMonth, 1 },
        { "PlayerHomeAttr.NowDay", r => r.PlayerHomeAttr!.NowDay = -4, r => r.PlayerHomeAttr!.NowDay, 1 },
        { "PlayerHomeAttr.NowDay", r => r.PlayerHomeAttr!.NowDay = 31, r => r.PlayerHomeAttr!.NowDay, 30 },
        { "RechargeVipLevel", r => r.RechargeVipLevel = 99, r => r.RechargeVipLevel, 6 },
        { "RechargeVipLevel", r => r.RechargeVipLevel = -1, r => r.RechargeVipLevel, 0 },
        { "ManagerPoint", r => r.ManagerPoint = int.MinValue, r => r.ManagerPoint, 0 },
        { "AdCard", r => r.AdCard = -1e308, r => r.AdCard, 0 },
        { "Zs", r => r.Zs = -1, r => r.Zs, 0 },
        { "CurrentYears", r => r.CurrentYears = 8, r => r.CurrentYears, 7 },
        { "CurrentSeconds", r => r.CurrentSeconds = -100, r => r.CurrentSeconds, 0 },
        { "QyAdCount", r => r.QyAdCount = -3, r => r.QyAdCount, 0 },
        { "VipFinalSeconds", r => r.VipFinalSeconds = -60, r => r.VipFinalSeconds, 0 },
        { "ProfessionCategory", r => r.ProfessionCategory = 10, r => r.ProfessionCategory, 9 },
        { "CityCategory", r => r.CityCategory = -1, r => r.CityCategory, 0 },
        { "PlayerWorkInfo.Position", r => r.PlayerWorkInfo!.Position = 7, r => r.PlayerWorkInfo!.Position, 3 },
        { "EmployeeList[0].Salary", r => r.EmployeeList![0].Salary = 1.8e17, r => r.EmployeeList![0].Salary, RecordRanges.MostSalary },
        { "EmployeeList[0].Salary", r => r.EmployeeList![0].Salary = -500, r => r.EmployeeList![0].Salary, 0 },
        { "EmployeeList[0].Level", r => r.EmployeeList![0].Level = -2, r => r.EmployeeList![0].Level, 0 },
        { "EmployeeList[0].Quality", r => r.EmployeeList![0].Quality = 9, r => r.EmployeeList![0].Quality, 4 },
        { "StoreInfoList[0].DyNum", r => r.StoreInfoList![0].DyNum = 500, r => r.StoreInfoList![0].DyNum, 20 },
        { "PlayerBagList[0].Quanity", r => r.PlayerBagList![0].Quanity = 0, r => r.PlayerBagList![0].Quanity, 1 },
        { "PlayerBagList[0].Num", r => r.PlayerBagList![0].Num = -7, r => r.PlayerBagList![0].Num, 0 },
        { "PlayerBagList[0].Lost", r => r.PlayerBagList![0].Lost = 250, r => r.PlayerBagList![0].Lost, 100 },
        { "PlayerTaskList[0].Status", r => r.PlayerTaskList![0].Status = 5, r => r.PlayerTaskList![0].Status, 3 },
        { "PlayerEventsList[0].Count", r => r.PlayerEventsList![0].Count = -1, r => r.PlayerEventsList![0].Count, 0 },
        { "PlayerStats.ThisLife.AdsWatched", r => r.PlayerStats!.ThisLife!.AdsWatched = -9, r => r.PlayerStats!.ThisLife!.AdsWatched, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_figure_out_of_its_range_is_brought_into_it_at_the_start_and_at_an_import_with_a_log_line(
        string path, Action<GameFileModel> spoil, Func<GameFileModel, double> read, double expected)
    {
        // The row's spoil and read actions go to the same property, so the figure read back is the
        // one that was put out of range.
        var (game, save) = SaveWith(spoil);

        // The restarted game loads the spoiled bytes from the storage, while the import gets them
        // as an export, so the two ways in are checked on one and the same save.
        var next = game.Restart();
        var imported = SaveTransfer.Import(SaveTransfer.ExportBytes(save));

        Assert.Equal(expected, read(next.Player));
        // The row's path must match the start of the log line exactly, list index included, for
        // example "EmployeeList[0].Salary was ".
        Assert.Contains(next.Log.Lines, l => l.Text.StartsWith(path + " was ", StringComparison.Ordinal));
        Assert.True(imported.Ok, imported.Message);
        Assert.Equal(expected, read(imported.Record!));
    }

    [Fact]
    public void A_record_of_every_impossible_figure_at_once_shows_a_possible_age_calendar_and_vip_after_the_import()
    {
        // Several figures are spoiled together because some depend on others: the season can only
        // come out right if the month is mended before it or along with it.
        var (_, save) = SaveWith(r =>
        {
            r.Relive = -5;
            r.AgeSumDays = -100_000;
            r.PlayerHomeAttr!.Power = -1e9;
            r.PlayerHomeAttr.NowMonth = 99;
            r.PlayerHomeAttr.NowDay = -4;
            r.PlayerHomeAttr.Season = "??";
            r.RechargeVipLevel = 99;
            r.ManagerPoint = int.MinValue;
            r.AdCard = -1e308;
        });

        var record = SaveTransfer.Import(SaveTransfer.ExportBytes(save)).Record!;

        // Month 99 is cut to 12, and the unreadable season then becomes that of month 12, 冬. Day
        // -4 rises to 1, not 0, since the calendar counts from 1.
        Assert.Equal((0, 0, 0.0, 12, 1, "冬", 6, 0.0), (record.Relive, record.AgeSumDays, record.PlayerHomeAttr!.Power,
            record.PlayerHomeAttr.NowMonth, record.PlayerHomeAttr.NowDay, record.PlayerHomeAttr.Season, record.RechargeVipLevel, record.AdCard));
        Assert.True(record.ManagerPoint >= 0);
    }

    /// <summary>
    /// These seasons are real names that belong to other months, unlike the "??" above, so a check
    /// of the name alone would let them through. The month wins: 12 gives 冬, 7 gives 夏 and 1 gives
    /// 春.
    /// </summary>
    [Theory]
    [InlineData(12, "春", "冬")]
    [InlineData(7, "冬", "夏")]
    [InlineData(1, "秋", "春")]
    public void A_season_that_is_not_its_months_is_set_from_the_month(int month, string season, string expected)
    {
        var (_, save) = SaveWith(r =>
        {
            r.PlayerHomeAttr!.NowMonth = month;
            r.PlayerHomeAttr.Season = season;
        });

        var record = SaveTransfer.Import(SaveTransfer.ExportBytes(save)).Record!;

        Assert.Equal(expected, record.PlayerHomeAttr!.Season);
    }

    [Fact]
    public void A_record_in_range_is_left_exactly_as_it_is()
    {
        var game = TestGame.Create();
        Populate(game.Player);
        // The bytes are taken before the mending, so comparing them afterwards covers all the
        // fields that are written, not just the ones a test would think to name.
        var before = MessagePackSaveSerializer.Instance.Serialize(game.Player);
        var lines = new List<string>();

        // Mend returns how many figures it changed, so 0 together with no log line means it found
        // nothing to do.
        Assert.Equal(0, RecordRanges.Mend(game.Player, lines.Add));

        Assert.Empty(lines);
        Assert.Equal(before, MessagePackSaveSerializer.Instance.Serialize(game.Player));
    }

    [Fact]
    public void A_list_of_thousands_of_spoiled_entries_logs_a_hundred_lines_and_one_that_counts_the_rest()
    {
        // The count below is exact, so only Salary and Level may be out of range.
        // ProfessionCategory and Quality are therefore given values that need no mending.
        var record = new GameFileModel { ProfessionCategory = 1, EmployeeList = Enumerable.Range(0, 5000).Select(i => new EmployeeModel { Id = "e" + i, Quality = 1, Salary = -1, Level = -1 }).ToList() };
        var lines = new List<string>();

        // Two figures in each of 5000 employees make 10,000 changes. The return value counts them
        // all, although the log is cut short.
        Assert.Equal(10_000, RecordRanges.Mend(record, lines.Add));

        Assert.Equal(RecordRanges.LinesLogged + 1, lines.Count);
        // 10,000 changes less the 100 that got a line of their own leave 9900 for the closing
        // line.
        Assert.StartsWith("9900 more figures", lines[^1], StringComparison.Ordinal);
        // The limit holds for the log only: entries past the hundredth line are mended like the
        // first ones.
        Assert.All(record.EmployeeList, e => Assert.Equal((0.0, 0), (e.Salary, e.Level)));
    }

    /// <summary>Salaries near and past the point where a share in cents no longer fits a 64-bit whole number.</summary>
    [Theory]
    [InlineData(1.8e17, 2)]
    [InlineData(1.8e17, 50)]
    [InlineData(1e300, 3)]
    [InlineData(double.MaxValue, 4)]
    [InlineData(-double.MaxValue, 2)]
    [InlineData(double.NaN, 2)]
    public void The_idle_staff_sums_never_wrap_whatever_salaries_are_put_in_them(double salary, int staff)
    {
        var ledger = new IdleStaffLedger();
        var list = Enumerable.Range(0, staff).Select(i => new EmployeeModel { Id = "e" + i, IsOwn = true, IsOnWork = false, Salary = salary }).ToList();

        // Follow takes in the whole list at once; the employees are owned and not at work, so all
        // of them count as idle.
        ledger.Follow(list);

        // An idle employee's share is half the salary, in cents, held to MostShareCents. For
        // 1.8e17 that half is 9e18 cents before the cap, and two of those pass the 64-bit limit of
        // about 9.22e18. double.MaxValue overflows to infinity here and Min brings it back to the
        // cap. NaN is tested first because Math.Sign throws on it.
        var expected = double.IsNaN(salary) ? 0 : Math.Sign(salary) * (double)Math.Min(Math.Abs(salary) * 0.5 * 100, IdleStaffLedger.MostShareCents) * staff / 100;
        // The tolerance grows with the sum, since a double this large cannot hold single cents; an
        // expected 0 must be met exactly.
        Assert.Equal(expected, ledger.Pay, expected == 0 ? 0 : Math.Abs(expected) * 1e-12);
        Assert.Equal(staff, ledger.Count);
        // And back out again, one by one, to exactly nothing.
        foreach (var e in list)
        {
            // The flag changes before Reconsider is called, so the ledger sees an employee who is
            // no longer idle and has to take out just the share it put in. Any difference would
            // stay behind in Pay.
            e.IsOnWork = true;
            ledger.Reconsider(e);
        }
        Assert.Equal(0, ledger.Pay);
    }

    [Fact]
    public void A_save_with_crafted_salaries_pays_its_idle_staff_a_bounded_positive_sum()
    {
        var (game, _) = SaveWith(r =>
        {
            // The employee from Populate goes first, so that the sum below comes from the three
            // rich ones alone.
            r.EmployeeList!.Clear();
            for (var i = 0; i < 3; i++) r.EmployeeList.Add(new EmployeeModel { Id = "rich" + i, IsOwn = true, IsOnWork = false, Salary = 1.8e17 + i });
        });

        var next = game.Restart();
        // TotalPay is read after this call, which brings it up to date with the loaded staff.
        next.Context.UpdateHomeAttr();

        // The restart cuts each of the three salaries to MostSalary, and idle staff get half: 3 ×
        // MostSalary / 2.
        Assert.Equal(3 * RecordRanges.MostSalary / 2, next.Player.PlayerHomeAttr!.TotalPay, 1e-3);
    }

    /// <summary>A game with one of everything, spoiled as asked, written past the save's own guards.</summary>
    private static (TestGame Game, byte[] Save) SaveWith(Action<GameFileModel> spoil)
    {
        var game = TestGame.Create();
        // Populate runs before the spoiling, because the spoil actions index entry 0 of lists that
        // it fills.
        Populate(game.Player);
        spoil(game.Player);
        // The plain MessagePack serializer is used so that the figures reach the storage as they
        // were spoiled.
        var save = MessagePackSerializer.Serialize(game.Player, RawSave.Options);
        game.Storage.WriteDurable(GameSaveFile.SaveName, save);
        return (game, save);
    }

    /// <summary>
    /// Gives each list that the spoil actions index an entry. The values must all be in range: the
    /// test of an untouched record expects no change at all, and a second bad figure would blur the
    /// tests that spoil one.
    /// </summary>
    private static void Populate(GameFileModel p)
    {
        p.EmployeeList!.Add(new EmployeeModel { Id = "e1", Name = "员工", Quality = 2, Level = 3, Position = 1, Age = 30, Profession = 1, Salary = 300, IsOwn = true });
        p.StoreInfoList!.Add(new StoreInfoModel { Code = "2002", CityCode = "1051", Profession = 1, Level = 2, DyNum = 5 });
        p.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = "b1", Code = "3001", Type = 1, Category = 1, Quanity = 3, Num = 1, Lost = 10 });
        p.PlayerEventsList!.Add(new EventsModel { Id = "16001", FinalTime = 100, Count = 1 });
        p.PlayerTaskList = new() { new TaskModel { Code = "t1", Status = 1 } };
        p.PlayerStats = new PlayerStatsModel { ThisLife = new LifeStatsModel { AdsWatched = 2 } };
    }
}
