/*
 * Covers what `Initialize` makes of the storage it finds: a new game, the saved game continued,
 * missing lists filled in, a backup used for an unreadable save, or damaged files moved aside.
 * Most tests need two starts: `SavedGame` or a direct write leaves data in the storage, then
 * `NextStart` or `Restart` begins another game over it, and the asserts look at the new record,
 * the files left behind and the toasts. The industry factors and the length of a day, which are
 * also settled at the start, have tests of their own.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public class InitializeTests
{
    private const string Save = GameSaveFile.SaveName;
    private const string Backup = GameSaveFile.SaveName + GameSaveFile.BackupSuffix;

    /// <summary>A context over the storage and clock of an earlier game, not yet initialised.</summary>
    private static TestGame NextStart(TestGame earlier, ICatalogueSource? catalogues = null) =>
        TestGame.Create(storage: earlier.Storage, clock: earlier.Clock, catalogues: catalogues, initialize: false);

    /// <summary>
    /// Applies the change before the forced save, so the stored record contains it. The returned
    /// game is kept for its storage and clock, which `NextStart` passes on; with the clock not
    /// moved, the next start falls on the same day.
    /// </summary>
    private static TestGame SavedGame(Action<GameFileModel> change)
    {
        var game = TestGame.Create();
        change(game.Player);
        game.Context.GameSave!.SaveFile(true);
        return game;
    }

    [Fact]
    public void The_first_start_builds_a_new_game()
    {
        // Left uninitialised over an empty storage, so the start with a null id finds nothing to
        // continue and has to build a record.
        var game = TestGame.Create(initialize: false);

        game.Context.Initialize(null, null);

        var p = game.Player;
        Assert.True(Guid.TryParseExact(p.Id, "D", out _));
        // Parsing with "D" accepts capital letters too, so lower case needs its own check.
        Assert.Equal(p.Id!.ToLowerInvariant(), p.Id);
        Assert.Equal(10000, p.Jb);
        Assert.Equal(500, p.Zs);
        Assert.Equal("1051", p.CityCode);
        Assert.Equal(1, p.ProfessionCategory);
        Assert.Equal(0, p.AgeSumDays);
        Assert.Equal("1.1", p.Version);
        Assert.Equal(2, p.TextVersion);
        Assert.Empty(p.MyPopGuideList!);
        Assert.Equal(game.Context.CurrentDateTime, p.LastModifyTime);
        Assert.Equal(game.Context.CurrentDateTime, p.DataTime);

        var home = p.PlayerHomeAttr!;
        Assert.Equal((100.0, 100.0, 1001, 1, 1, "春"), (home.Power, home.MaxPower, home.NowYear, home.NowMonth, home.NowDay, home.Season));
        Assert.Equal((0.0, 0.0, 0.0, 0, 0, 50.0), (home.TotalIncome, home.TotalPay, home.NetIncome, home.CompanyNum, home.EmployeesNum, home.CompanyFocus));
        var work = p.PlayerWorkInfo!;
        Assert.Equal((false, "", 1, "", 0, 0.0), (work.IsWork, work.CityCode, work.Profession, work.Code, work.Position, work.Income));

        var attrs = Assert.IsType<List<PlayerAttrModel>>(p.PlayerAttrList);
        // Names and sort numbers are compared in list order, so reordering the attributes fails
        // here even if none is missing.
        Assert.Equal(GameGlobalContext.AttrNames, attrs.Select(a => a.Name));
        Assert.Equal(Enumerable.Range(1, 9), attrs.Select(a => a.Sort));
        Assert.All(attrs, a => Assert.Equal(0, a.Value));
        var slots = Assert.IsType<List<PlayerEquipmentModel>>(p.PlayerEquipmentList);
        Assert.Equal(
            new[] { "选择帽子", "选择衣服", "选择手表", "选择腰带", "选择裤子", "选择鞋子", "选择住宅", "选择汽车", "选择游艇", "选择飞机" },
            slots.Select(s => s.Name));
        Assert.Equal(Enumerable.Range(1, 10), slots.Select(s => s.Category));
        Assert.All(slots, s => Assert.Equal("", s.Id));
        Assert.Equal(Enumerable.Range(1, 9), p.CompanySetList!.Select(c => c.Trade));

        // The new record takes over the catalogue lists themselves.
        Assert.Same(game.Context.TaskList, p.PlayerTaskList);
        Assert.Same(game.Context.FlBigList, p.PlayerFlBigList);
        Assert.Empty(p.PlayerBagList!);
        Assert.Empty(p.PlayerRecordList!);
        Assert.Equal(Config.DaySeconds, game.Context.FinalDaySeconds);
        // Starting does not save.
        Assert.Empty(((MemorySaveStorage)game.Storage).Names);
    }

    [Fact]
    public void Two_new_games_get_different_ids()
    {
        var first = TestGame.Create(initialize: false);
        var second = TestGame.Create(initialize: false);
        // A blank id over an empty storage also leads to a new game. An id taken from anything the
        // two games have in common would be the same in both and fail below.
        first.Context.Initialize("", null);
        second.Context.Initialize("", null);

        Assert.NotEqual(first.Player.Id, second.Player.Id);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t\n")]
    public void A_blank_id_continues_the_saved_game(string? id)
    {
        // 4321 differs from the 10000 of a new game, so the value alone shows which record was
        // started.
        var earlier = SavedGame(p => p.Jb = 4321);
        var next = NextStart(earlier);

        next.Context.Initialize(id, null);

        Assert.Equal("test-player", next.Player.Id);
        Assert.Equal(4321, next.Player.Jb);
    }

    [Fact]
    public void An_id_starts_a_new_game_and_leaves_the_save_alone()
    {
        var earlier = SavedGame(p => p.Jb = 4321);
        // Read before the second start, to be compared byte by byte afterwards.
        var saved = earlier.Storage.Read(Save);
        var next = NextStart(earlier);

        // An id given explicitly outranks the saved record: the new game has this id and the
        // opening 10000, not the stored 4321.
        next.Context.Initialize("another-player", "ignored/path");

        Assert.Equal("another-player", next.Player.Id);
        Assert.Equal(10000, next.Player.Jb);
        Assert.Equal(saved, earlier.Storage.Read(Save));
    }

    [Fact]
    public void A_saved_record_without_lists_gets_them_back()
    {
        var earlier = SavedGame(p =>
        {
            // Finds the lists by reflection, so a `List<>` property added to the record's data
            // properties later is nulled here too. Its return still needs an assert of its own
            // below.
            foreach (var property in RecordGraph.DataProperties(typeof(GameFileModel)).Where(x => x.PropertyType.IsGenericType && x.PropertyType.GetGenericTypeDefinition() == typeof(List<>)))
            {
                property.SetValue(p, null);
            }
        });
        var next = NextStart(earlier);

        next.Context.Initialize(null, null);

        var p = next.Player;
        Assert.NotNull(p.StoreInfoList);
        Assert.NotNull(p.EmployeeList);
        Assert.NotNull(p.PlayerExpList);
        Assert.NotNull(p.PlayerBagList);
        Assert.NotNull(p.PlayerShopZsBuyHistoryList);
        Assert.NotNull(p.PlayerShopAdBuyHistoryList);
        Assert.NotNull(p.PlayerLcList);
        Assert.NotNull(p.PlayerEventsList);
        Assert.NotNull(p.PlayerRecordList);
        // For these three lists being present is not enough: they must come back filled with the
        // standard names and trades, as in a new game.
        Assert.Equal(GameGlobalContext.AttrNames, p.PlayerAttrList!.Select(a => a.Name));
        Assert.Equal(GameGlobalContext.SlotNames, p.PlayerEquipmentList!.Select(s => s.Name));
        Assert.Equal(Enumerable.Range(1, 9), p.CompanySetList!.Select(c => c.Trade));
        // With no list of its own, the record takes over the context's list itself; a record that
        // has one keeps it, as the next test shows.
        Assert.Same(next.Context.FlBigList, p.PlayerFlBigList);
    }

    [Fact]
    public void A_saved_record_keeps_what_it_has()
    {
        var earlier = SavedGame(p =>
        {
            p.PlayerAttrList![2].Value = 7;
            p.PlayerEquipmentList![0].Id = "hat-1";
            // All nine factors are 2.0, the highest value a draw can give, so a start that drew
            // them again would have to hit the top nine times running to go unnoticed.
            p.CompanySetList = Enumerable.Range(1, 9).Select(t => new CompanySetModel { Trade = t, Value = 2.0 }).ToList();
            p.PlayerFlBigList![1].IsComplete = true;
            p.PlayerExpList!.Add(new PlayerExpModel { Profession = 2, Year = 3 });
            p.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = "kept", Code = "3013", Type = 2, Category = 13, Num = 4 });
            p.PlayerShopZsBuyHistoryList!.Add(new ShopBuyHistoryModel());
            p.PlayerShopAdBuyHistoryList!.Add(new ShopBuyHistoryModel());
            p.PlayerLcList!.Add(new LcModel { Code = "6001", Num = 2, FinalTime = 100 });
            (p.MyPopGuideList ??= new()).Add("home");
            (p.AwardCodeList ??= new()).Add("used-code");
            p.PlayerHomeAttr!.NowYear = 1234;
            p.PlayerWorkInfo!.Profession = 4;
        });
        var next = NextStart(earlier);

        next.Context.Initialize(null, null);

        var p = next.Player;
        // Nothing the record holds is replaced by the repair of a missing list.
        Assert.Equal(3, Assert.Single(p.PlayerExpList!).Year);
        // Picked out by `UniqueCode`, so other items in the bag would not disturb the check.
        Assert.Equal(4, Assert.Single(p.PlayerBagList!, b => b.UniqueCode == "kept").Num);
        Assert.Single(p.PlayerShopZsBuyHistoryList!);
        Assert.Single(p.PlayerShopAdBuyHistoryList!);
        Assert.Equal(2, Assert.Single(p.PlayerLcList!).Num);
        Assert.Contains("home", p.MyPopGuideList!);
        Assert.Contains("used-code", p.AwardCodeList!);
        Assert.Equal((1234, 4), (p.PlayerHomeAttr!.NowYear, p.PlayerWorkInfo!.Profession));
        // The counts catch a repair that appends the standard entries to a list that already has
        // them; the values after them catch one that rebuilds it.
        Assert.Equal(9, p.PlayerAttrList!.Count);
        Assert.Equal(7, p.PlayerAttrList[2].Value);
        Assert.Equal(10, p.PlayerEquipmentList!.Count);
        Assert.Equal("hat-1", p.PlayerEquipmentList[0].Id);
        Assert.All(p.CompanySetList!, c => Assert.Equal(2.0, c.Value));
        // Same day: today's targets keep their flags, in the record's own list.
        Assert.True(p.PlayerFlBigList![1].IsComplete);
        Assert.NotSame(next.Context.FlBigList, p.PlayerFlBigList);
    }

    [Fact]
    public void The_industry_factors_are_drawn_for_trades_one_to_nine_in_order()
    {
        // One scripted number for each trade. A draw n from 0 to 7 gives the factor 0.6 + 0.2 × n:
        // 0 gives 0.6, 4 gives 1.4 and 7 gives 2.0.
        var random = new ScriptedRandom(0, 1, 2, 3, 4, 5, 6, 7, 4);
        var game = TestGame.Create(random: random);

        Assert.Equal(Enumerable.Range(1, 9), game.Player.CompanySetList!.Select(c => c.Trade));
        Assert.Equal(new[] { 0.6, 0.8, 1.0, 1.2, 1.4, 1.6, 1.8, 2.0, 1.4 }, game.Player.CompanySetList!.Select(c => c.Value));
        // The upper bound 8 is exclusive, and the start may draw nothing else from this source:
        // one extra draw would shift the script for the trades after it.
        Assert.Equal(Enumerable.Repeat((0, 8), 9), random.Draws);

        var before = game.Player.CompanySetList;
        random.Then(7, 7, 7, 0, 0, 0, 3, 3, 3);
        game.Context.ResetProfessionCompanySet();

        // The reset puts a new list in the record, so a reference taken earlier goes on showing
        // the old factors.
        Assert.NotSame(before, game.Player.CompanySetList);
        Assert.Equal(Enumerable.Range(1, 9), game.Player.CompanySetList!.Select(c => c.Trade));
        Assert.Equal(new[] { 2.0, 2.0, 2.0, 0.6, 0.6, 0.6, 1.2, 1.2, 1.2 }, game.Player.CompanySetList!.Select(c => c.Value));
        // Nine draws at the start and nine for the reset, with none left over or added.
        Assert.Equal(18, random.Draws.Count);
    }

    /// <summary>
    /// Each row gives event ids, their `FinalTime` values at the same positions, and the expected
    /// seconds for a day. Normal is 6; a 16006 event with time left halves it to 3, even with only
    /// 1 left, while at 0 it has run out. Another event, such as 16001, changes nothing.
    /// </summary>
    public static TheoryData<string[], int[], double> SpeedBoosts => new()
    {
        { new[] { "16006" }, new[] { 3600 }, 3 },
        { new[] { "16006" }, new[] { 1 }, 3 },
        { new[] { "16006" }, new[] { 0 }, 6 },
        { new[] { "16001" }, new[] { 3600 }, 6 },
        { new[] { "16001", "16006" }, new[] { 0, 3600 }, 3 },
        // Only the first event of the kind counts.
        { new[] { "16006", "16006" }, new[] { 0, 3600 }, 6 },
        { new string[0], new int[0], 6 },
    };

    [Theory]
    [MemberData(nameof(SpeedBoosts))]
    public void A_running_speed_boost_shortens_the_day(string[] ids, int[] finalTimes, double daySeconds)
    {
        // The two arrays are paired by position, so a row needs at least as many times as ids.
        var earlier = SavedGame(p => p.PlayerEventsList = ids.Select((id, i) => new EventsModel { Id = id, FinalTime = finalTimes[i], Count = 1 }).ToList());
        var next = NextStart(earlier);

        next.Context.Initialize(null, null);

        Assert.Equal(daySeconds, next.Context.FinalDaySeconds);
    }

    [Fact]
    public void The_speed_boost_divides_by_the_effect_of_its_kind()
    {
        var earlier = SavedGame(p => p.PlayerEventsList = new() { new EventsModel { Id = "16006", FinalTime = 10 } });
        // Replaces the catalogue entry with one whose `Effect` is 4, so the day becomes 6 / 4 =
        // 1.5 seconds. The usual result of 3 would show a fixed divisor in place of the
        // catalogue's.
        var next = NextStart(earlier, TestCatalogues.With(("fljl", """[{"Id":"16006","Name":"时间加速","Time":1,"Type":6,"Effect":4,"Limit":3}]""")));

        next.Context.Initialize(null, null);

        Assert.Equal(1.5, next.Context.FinalDaySeconds);
    }

    [Fact]
    public void An_unreadable_save_gives_way_to_its_backup()
    {
        var game = TestGame.Create();
        game.Player.Jb = 1;
        // Two saves are needed: the second moves the record with 1 into the backup and leaves 2 in
        // the main file. Damaging the main file then makes 1 the only value that can come back.
        game.Context.GameSave!.SaveFile(true);
        game.Player.Jb = 2;
        game.Context.GameSave.SaveFile(true);
        game.Storage.WriteDurable(Save, FaultyStorage.Torn);

        var next = game.Restart();

        Assert.Equal("test-player", next.Player.Id);
        Assert.Equal(1, next.Player.Jb);
        Assert.Contains("备份", Assert.Single(next.Toasts.Messages));
        // The damaged save is kept for a look, not lost.
        var storage = (MemorySaveStorage)game.Storage;
        // The backup's name also begins with the save's name, so it is ruled out explicitly; the
        // search is for the damaged bytes under a name derived from the save.
        Assert.Contains(storage.Names, n => n != Backup && n.StartsWith(Save, StringComparison.Ordinal) && storage.Read(n).SequenceEqual(FaultyStorage.Torn));
    }

    [Fact]
    public void A_game_restored_from_the_backup_is_still_there_at_the_next_start()
    {
        var game = TestGame.Create();
        game.Player.Jb = 1;
        game.Context.GameSave!.SaveFile(true);
        game.Player.Jb = 2;
        game.Context.GameSave.SaveFile(true);
        game.Storage.WriteDurable(Save, FaultyStorage.Torn);
        // Only the effect on the storage matters here, so the started game is dropped. It must
        // leave a readable save behind without any call to `SaveFile`.
        game.Restart();

        // Closed again before anything was saved.
        var next = game.Restart();

        Assert.Equal("test-player", next.Player.Id);
        Assert.Equal(1, next.Player.Jb);
        // No toast means the second start read the save directly and did not have to fall back
        // again.
        Assert.Empty(next.Toasts.Messages);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_nothing_reads_the_files_are_moved_aside_and_a_new_game_starts(bool withBackup)
    {
        var game = TestGame.Create();
        var storage = (MemorySaveStorage)game.Storage;
        // Neither file holds a readable record, so falling back from the save to the backup cannot
        // help either.
        storage.WriteDurable(Save, new byte[] { 1, 2, 3 });
        if (withBackup) storage.WriteDurable(Backup, new byte[] { 4, 5, 6 });

        var next = game.Restart();

        Assert.NotEqual("test-player", next.Player.Id);
        Assert.Equal(10000, next.Player.Jb);
        Assert.False(storage.Exists(Save));
        Assert.False(storage.Exists(Backup));
        // Found by content, because the new name is chosen during the start; the name is then
        // looked for in the toast.
        var movedSave = Assert.Single(storage.Names, n => storage.Read(n).SequenceEqual(new byte[] { 1, 2, 3 }));
        if (withBackup) Assert.Single(storage.Names, n => storage.Read(n).SequenceEqual(new byte[] { 4, 5, 6 }));
        // Only the moved files remain, since starting a new game writes no save. A third name
        // would mean that something was stored.
        Assert.Equal(withBackup ? 2 : 1, storage.Names.Count);
        Assert.Contains(movedSave, Assert.Single(next.Toasts.Messages));
    }

    [Fact]
    public void Files_moved_aside_never_overwrite_earlier_ones()
    {
        var game = TestGame.Create();
        var storage = (MemorySaveStorage)game.Storage;
        storage.WriteDurable(Save, new byte[] { 1 });
        storage.WriteDurable(Backup, new byte[] { 2 });
        // Moves the first pair aside, which frees both names for the second pair.
        game.Restart();
        // Damaged again within the same second.
        storage.WriteDurable(Save, new byte[] { 3 });
        storage.WriteDurable(Backup, new byte[] { 4 });

        var next = game.Restart();

        // If a name were used twice, one file would replace another, leaving fewer than four names
        // and losing one of the bytes 1 to 4.
        Assert.Equal(4, storage.Names.Count);
        var contents = storage.Names.Select(n => storage.Read(n)[0]).Order();
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, contents);
        // The toast must name the file from this start, the one holding 3, and not the save moved
        // aside before it.
        var movedSave = storage.Names.Single(n => storage.Read(n)[0] == 3);
        Assert.Contains(movedSave, Assert.Single(next.Toasts.Messages));
    }

    [Fact]
    public void On_disk_the_toast_names_where_the_damaged_save_went()
    {
        // A fresh folder name for each run keeps the test apart from leftovers and from runs at
        // the same time.
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Not initialised yet, because the damaged file has to be on disk before the start
            // looks for it.
            var game = TestGame.Create(storage: new FileSaveStorage(folder), initialize: false);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, Save), new byte[] { 7, 7, 7 });

            game.Context.Initialize(null, null);

            // `GetFiles` returns paths that include the folder, so the toast has to give the full
            // path and not just a file name.
            var moved = Assert.Single(Directory.GetFiles(folder));
            Assert.Equal(new byte[] { 7, 7, 7 }, File.ReadAllBytes(moved));
            Assert.Contains(moved, Assert.Single(game.Toasts.Messages));
            Assert.Equal(10000, game.Player.Jb);
        }
        finally
        {
            // Deleting a folder that does not exist throws, which would hide the real failure if
            // the test stopped before creating it.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
