using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// The week of daily copies is the last line: a start whose save and backup both fail to read
/// continues from them, and nothing a new game or a moved clock does prunes them away.
/// </summary>
public sealed class DailyCopyRescueTests : IDisposable
{
    private static readonly DateTime Today = new(2026, 12, 25, 9, 0, 0);
    private readonly string _folder = Trials.NewFolder("rescue");

    public void Dispose() => Trials.DeleteFolder(_folder);

    private string Backups => Path.Combine(_folder, DatedBackups.FolderName);

    private string SavePath => Path.Combine(_folder, GameSaveFile.SaveName);

    private static byte[] Record(string id, double gold) =>
        MessagePackSaveSerializer.Instance.Serialize(new GameFileModel { Id = id, Jb = gold, LastModifyTime = Today.AddDays(-1), DataTime = Today.AddDays(-1) });

    /// <summary>Seven good copies of one record, a day apart, the newest yesterday; its gold says which day.</summary>
    private void SevenGoodCopies(string id = "kept-player")
    {
        Directory.CreateDirectory(Backups);
        for (var back = 1; back <= 7; back++) File.WriteAllBytes(CopyPath(Today.AddDays(-back)), Record(id, 1000 * back));
    }

    private string CopyPath(DateTime day) => Path.Combine(Backups, $"gmrk_1-{day:yyyyMMdd}.txt");

    private void DamageSaveAndBackup()
    {
        File.WriteAllBytes(SavePath, [0xC1, 0x00, 0xFF]);
        File.WriteAllBytes(SavePath + GameSaveFile.BackupSuffix, "not a save"u8.ToArray());
    }

    private TestGame Start(DateTime now)
    {
        var game = TestGame.Create(storage: new FileSaveStorage(_folder), clock: new ManualClock(now), initialize: false);
        game.Context.Initialize(null, null);
        return game;
    }

    [Fact]
    public void With_the_save_and_backup_unreadable_the_newest_copy_is_continued_and_named_by_its_day()
    {
        SevenGoodCopies();
        DamageSaveAndBackup();

        var game = Start(Today);

        Assert.Equal(("kept-player", 1000.0), (game.Player.Id, game.Player.Jb));
        Assert.Equal(GameGlobalContext.DailyCopyToast(Today.AddDays(-1)), Assert.Single(game.Toasts.Messages));
        Assert.Equal("存档损坏，已从2026年12月24日的每日备份恢复", GameGlobalContext.DailyCopyToast(Today.AddDays(-1)));
        // The damaged files are kept aside, and the copy is in the save's place already.
        Assert.Equal(2, Directory.GetFiles(_folder, "gmrk_1.txt*damaged-*").Length);
        Assert.Equal(1000, MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(SavePath)).Jb);
        Assert.Equal(7, Directory.GetFiles(Backups).Length);
    }

    /// <summary>What stands in place of the newest copies: none of it reads.</summary>
    public static TheoryData<string> DamagedNewest => new() { "cut off", "empty", "a folder", "another game's bytes" };

    [Theory]
    [MemberData(nameof(DamagedNewest))]
    public void A_damaged_newest_copy_is_passed_over_for_the_next_that_reads(string how)
    {
        SevenGoodCopies();
        DamageSaveAndBackup();
        foreach (var back in new[] { 1, 2 })
        {
            var path = CopyPath(Today.AddDays(-back));
            var good = File.ReadAllBytes(path);
            File.Delete(path);
            switch (how)
            {
                case "cut off": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
                case "empty": File.WriteAllBytes(path, []); break;
                case "a folder": Directory.CreateDirectory(path); break;
                default: File.WriteAllBytes(path, "\x89PNG\r\n\x1a\n"u8.ToArray()); break;
            }
        }

        var game = Start(Today);

        Assert.Equal(3000, game.Player.Jb);
        Assert.Equal(GameGlobalContext.DailyCopyToast(Today.AddDays(-3)), Assert.Single(game.Toasts.Messages));
        // Each copy passed over is logged with its exception, so the log keeps why it did not read
        // (a folder is no copy at all and is passed over without a word).
        var passedOver = game.Log.LinesWithExceptions.Where(l => l.Text.StartsWith("The daily copy gmrk_1-", StringComparison.Ordinal)).ToList();
        Assert.Equal(how == "a folder" ? 0 : 2, passedOver.Count);
        Assert.All(passedOver, l => Assert.NotNull(l.Exception));
    }

    [Fact]
    public void A_copy_larger_than_any_save_is_passed_over_without_being_read()
    {
        SevenGoodCopies();
        DamageSaveAndBackup();
        var huge = CopyPath(Today);
        // Sparse: 600 MB long, nothing on the disk; read whole it would take that much memory.
        using (var stream = new FileStream(huge, FileMode.Create)) stream.SetLength(600L * 1024 * 1024);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var game = Start(Today);
        game.Context.GameSave!.SaveFile(true);

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L * 1024 * 1024, "the huge copy was read");
        Assert.Equal(1000, game.Player.Jb);
        Assert.Equal(600L * 1024 * 1024, new FileInfo(huge).Length);
    }

    [Fact]
    public void A_copy_that_is_a_link_to_an_endless_device_is_read_only_as_far_as_a_save_can_be()
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/dev/zero")) return;
        SevenGoodCopies();
        File.CreateSymbolicLink(CopyPath(Today), "/dev/zero");
        var log = new CapturingLogger();
        // The bound made small, so the trial reads a megabyte, not the 256 of the game's bound.
        var copies = new DatedBackups(_folder, new ManualClock(Today), log, maxCopyBytes: 1024 * 1024);

        var found = copies.NewestReadable(b => MessagePackSaveSerializer.Instance.Deserialize(b));

        Assert.Equal(CopyPath(Today.AddDays(-1)), found?.Path);
        Assert.Contains(log.Lines, l => l.Text.Contains("longer than a save can be", StringComparison.Ordinal));
    }

    [Fact]
    public void With_nothing_readable_anywhere_a_new_game_starts_and_the_copies_stay()
    {
        Directory.CreateDirectory(Backups);
        File.WriteAllBytes(CopyPath(Today.AddDays(-1)), [1, 2, 3]);
        DamageSaveAndBackup();

        var game = Start(Today);

        Assert.Equal(10000, game.Player.Jb);
        Assert.StartsWith("存档无法读取", Assert.Single(game.Toasts.Messages));
        Assert.True(File.Exists(CopyPath(Today.AddDays(-1))));
    }

    [Fact]
    public void A_week_of_new_games_saving_beside_another_record_s_copies_prunes_none_of_them()
    {
        SevenGoodCopies("old-player");
        var before = Directory.GetFiles(Backups).Order(StringComparer.Ordinal).ToArray();

        // Eight days of a new game's first saves: its own copies rotate, the old record's stay.
        for (var day = 0; day < 8; day++)
        {
            var game = day == 0 ? TestGame.Create(storage: new FileSaveStorage(_folder), clock: new ManualClock(Today)) : Start(Today.AddDays(day));
            game.Context.GameSave!.SaveFile(true);
        }

        var after = Directory.GetFiles(Backups).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(before, after.Intersect(before));
        Assert.Equal(7 + 7, after.Length);
    }

    [Fact]
    public void A_run_with_the_clock_a_year_ahead_leaves_a_copy_that_costs_the_real_days_none_of_theirs()
    {
        var game = TestGame.Create(storage: new FileSaveStorage(_folder), clock: new ManualClock(Today));
        game.Context.GameSave!.SaveFile(true);
        game = Start(Today.AddYears(1));
        game.Context.GameSave!.SaveFile(true);

        for (var day = 1; day <= 10; day++)
        {
            game = Start(Today.AddDays(day));
            game.Context.GameSave!.SaveFile(true);
        }

        var days = Directory.GetFiles(Backups).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Seven real days, and the copy dated ahead, which nothing counts, prunes or prefers.
        Assert.Equal(8, days.Length);
        Assert.Equal($"gmrk_1-{Today.AddYears(1):yyyyMMdd}.txt", days[^1]);
        Assert.Equal($"gmrk_1-{Today.AddDays(4):yyyyMMdd}.txt", days[0]);
    }

    [Fact]
    public void A_run_with_the_clock_years_behind_keeps_its_own_copy_and_every_real_one()
    {
        var game = TestGame.Create(storage: new FileSaveStorage(_folder), clock: new ManualClock(Today));
        for (var day = 0; day < 7; day++)
        {
            game = Start(Today.AddDays(day));
            game.Context.GameSave!.SaveFile(true);
        }

        game = Start(new DateTime(2020, 3, 1, 12, 0, 0));
        game.Player.Jb = 2020;
        game.Context.GameSave!.SaveFile(true);

        Assert.Equal(8, Directory.GetFiles(Backups).Length);
        Assert.Equal(2020, MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(Path.Combine(Backups, "gmrk_1-20200301.txt"))).Jb);
    }

    [Fact]
    public void The_day_s_copy_of_a_deletion_is_the_record_from_before_it()
    {
        var game = TestGame.Create(storage: new FileSaveStorage(_folder), clock: new ManualClock(Today));
        game.Player.Jb = 4_321_000;
        // Saved by a writer that keeps no daily copy, as an earlier version did: the day has none yet.
        File.WriteAllBytes(SavePath, MessagePackSaveSerializer.Instance.Serialize(game.Player));

        var deleting = TestGame.Create(storage: new FileSaveStorage(_folder), clock: new ManualClock(Today), initialize: false);
        deleting.Context.Initialize(game.Player.Id, null);
        deleting.Context.GameSave!.SaveFile(true);

        var copy = MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(CopyPath(Today)));
        Assert.Equal(4_321_000, copy.Jb);
        Assert.Equal(10000, deleting.Context.GameSave.ReadFile().Jb);
    }
}
