using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public sealed class DatedBackupsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-dated-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 12, 1, 9, 30, 0));
    private readonly CapturingLogger _log = new();

    public DatedBackupsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            foreach (var f in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private DatedBackups Copies() => new(_dir, _clock, _log);

    private static byte[] Save(int n, string id = "player") => MessagePackSaveSerializer.Instance.Serialize(new Quorvel.Model.GameFileModel { Id = id, Jb = n });

    private string[] Names() =>
        Directory.Exists(Path.Combine(_dir, "backups"))
            ? Directory.GetFiles(Path.Combine(_dir, "backups")).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

    [Fact]
    public void The_first_save_of_a_day_is_kept_and_later_saves_that_day_leave_it()
    {
        var copies = Copies();
        copies.AfterSave(Save(1), "player");
        _clock.Advance(TimeSpan.FromHours(5));
        copies.AfterSave(Save(2), "player");

        Assert.Equal(new[] { "gmrk_1-20261201.txt" }, Names());
        Assert.Equal(Save(1), File.ReadAllBytes(Path.Combine(_dir, "backups", "gmrk_1-20261201.txt")));

        // A later run the same day finds the copy on disk and leaves it too.
        Copies().AfterSave(Save(3), "player");
        Assert.Equal(Save(1), File.ReadAllBytes(Path.Combine(_dir, "backups", "gmrk_1-20261201.txt")));
    }

    [Fact]
    public void Seven_days_are_kept_and_the_eighth_day_removes_the_oldest()
    {
        var copies = Copies();
        for (var day = 0; day < 7; day++)
        {
            copies.AfterSave(Save(day), "player");
            _clock.Advance(TimeSpan.FromDays(1));
        }
        Assert.Equal(7, Names().Length);

        copies.AfterSave(Save(7), "player");

        var names = Names();
        Assert.Equal(7, names.Length);
        Assert.DoesNotContain("gmrk_1-20261201.txt", names);
        Assert.Equal("gmrk_1-20261202.txt", names[0]);
        Assert.Equal("gmrk_1-20261208.txt", names[^1]);
        Assert.Equal(Save(7), File.ReadAllBytes(Path.Combine(_dir, "backups", "gmrk_1-20261208.txt")));
    }

    [Fact]
    public void Days_away_do_not_cost_the_copies_of_the_days_played()
    {
        var copies = Copies();
        for (var day = 0; day < 7; day++)
        {
            copies.AfterSave(Save(day), "player");
            _clock.Advance(TimeSpan.FromDays(1));
        }
        _clock.Advance(TimeSpan.FromDays(60));
        copies.AfterSave(Save(99), "player");

        var names = Names();
        Assert.Equal(7, names.Length);
        Assert.Equal("gmrk_1-20261202.txt", names[0]);
    }

    [Fact]
    public void Files_that_are_not_daily_copies_are_never_removed()
    {
        var folder = Path.Combine(_dir, "backups");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "gmrk_1-before-import-20250101-000000.txt"), "kept");
        File.WriteAllText(Path.Combine(folder, "gmrk_1-notadate.txt"), "kept");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "kept");

        var copies = Copies();
        for (var day = 0; day < 10; day++)
        {
            copies.AfterSave(Save(day), "player");
            _clock.Advance(TimeSpan.FromDays(1));
        }

        Assert.Equal(7 + 3, Names().Length);
        Assert.Equal(7, copies.List().Count);
    }

    [Fact]
    public void A_copy_that_cannot_be_made_is_logged_and_never_thrown()
    {
        // A plain file where the folder should be stops every copy.
        File.WriteAllText(Path.Combine(_dir, "backups"), "in the way");

        var copies = Copies();
        copies.AfterSave(Save(1), "player");

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("The day's copy of the save could not be kept", StringComparison.Ordinal));
        Assert.Null(copies.KeepBeforeReplace(Save(1)));

        // Once the way is clear the same day's copy is made.
        File.Delete(Path.Combine(_dir, "backups"));
        copies.AfterSave(Save(2), "player");
        Assert.Equal(new[] { "gmrk_1-20261201.txt" }, Names());
    }

    [Fact]
    public void The_save_before_an_import_is_kept_under_its_moment_apart_from_the_daily_copies()
    {
        var copies = Copies();
        var first = copies.KeepBeforeReplace(Save(1));
        var second = copies.KeepBeforeReplace(Save(2));

        Assert.Equal(Path.Combine(_dir, "backups", "gmrk_1-before-import-20261201-093000.txt"), first);
        Assert.NotEqual(first, second);
        Assert.Equal(Save(1), File.ReadAllBytes(first!));
        Assert.Equal(Save(2), File.ReadAllBytes(second!));
        Assert.Empty(copies.List());
    }

    [Fact]
    public void A_game_saving_to_disk_has_daily_copies_and_one_saving_elsewhere_has_none()
    {
        var onDisk = new GameGlobalContext(new GameServices { SaveStorage = new FileSaveStorage(_dir), DeviceClock = _clock });
        Assert.Equal(Path.Combine(_dir, "backups"), onDisk.DatedCopies!.Folder);
        Assert.Same(onDisk.DatedCopies, onDisk.DatedCopies);

        Assert.Null(TestGame.Create().Context.DatedCopies);
    }
}
