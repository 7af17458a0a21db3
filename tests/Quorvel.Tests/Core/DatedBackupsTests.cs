/*
 * Checks the dated copies of the save that are kept in a "backups" folder beside it. AfterSave
 * keeps the first save of a day under a name carrying the date and prunes that record's daily
 * copies beyond seven, while KeepBeforeReplace keeps a save under its exact moment, outside the
 * daily count. Each test has its own temporary folder, a manual clock that decides the day, and a
 * logger that captures the warnings. Most go through real files and compare names and bytes; the
 * pruning rule is also called directly through ChooseToPrune.
 */
using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public sealed class DatedBackupsTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, so tests running at once cannot count each
    /// other's copies.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-dated-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 12, 1, 9, 30, 0));
    private readonly CapturingLogger _log = new();

    public DatedBackupsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Read-only entries would stop the deletion on Windows, so attributes are cleared first.
        // An IOException, such as from a file still held open, leaves the folder behind instead of
        // failing a test that has already passed.
        try
        {
            foreach (var f in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A new instance on the same folder stands for a later run of the game: what it knows of
    /// earlier copies must come from the disk.
    /// </summary>
    private DatedBackups Copies() => new(_dir, _clock, _log);

    /// <summary>
    /// The number goes into Jb, so each save has different bytes and a copy can be traced to the
    /// save it came from. The id says whose record it is, which matters when pruning.
    /// </summary>
    private static byte[] Save(int n, string id = "player") => MessagePackSaveSerializer.Instance.Serialize(new Quorvel.Model.GameFileModel { Id = id, Jb = n });

    /// <summary>
    /// Ordinal order puts daily copies oldest first, because their names end in year, month and
    /// day. Directory.Exists is false for a plain file too, so a blocked folder gives an empty
    /// list.
    /// </summary>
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
        // Leaves copies for 1 to 7 December and the clock on the 8th, so the next save is the
        // eighth day and pushes out the 1st.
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
        // From 8 December this lands on 6 February 2027, when every copy is over sixty days old.
        // Still just one goes, because the limit counts copies and not their age.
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

        // Ten days leave seven daily copies, plus the three other files. List counts the seven
        // alone, so a name without a plain date after the prefix is not taken for a daily copy.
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
        // The failure comes back as null here, while AfterSave and KeepDay simply return.
        Assert.Null(copies.KeepBeforeReplace(Save(1)));
        copies.KeepDay(Save(1));
        // Each line carries the exception itself, so the log file has its stack trace.
        var refused = _log.LinesWithExceptions.Where(l => l.Text.Contains("could not be kept", StringComparison.Ordinal)).ToList();
        // One warning for each of the three attempts above: AfterSave, KeepBeforeReplace and
        // KeepDay.
        Assert.Equal(3, refused.Count);
        Assert.All(refused, l => Assert.IsAssignableFrom<IOException>(l.Exception));

        // Once the way is clear the same day's copy is made.
        File.Delete(Path.Combine(_dir, "backups"));
        // The same instance is used on the same day, so a failed attempt must not be remembered as
        // that day's copy; otherwise this save would be skipped.
        copies.AfterSave(Save(2), "player");
        Assert.Equal(new[] { "gmrk_1-20261201.txt" }, Names());
    }

    [Fact]
    public void The_save_before_an_import_is_kept_under_its_moment_apart_from_the_daily_copies()
    {
        var copies = Copies();
        var first = copies.KeepBeforeReplace(Save(1));
        var second = copies.KeepBeforeReplace(Save(2));

        var third = copies.KeepBeforeReplace(Save(3));

        // The clock stands still, so the three saves share one moment to the second. The first
        // takes the plain name and the others take -2 and -3, so none overwrites another.
        var stem = Path.Combine(_dir, "backups", "gmrk_1-before-import-20261201-093000");
        Assert.Equal(new[] { stem + ".txt", stem + "-2.txt", stem + "-3.txt" }, new[] { first, second, third });
        Assert.Equal(Save(1), File.ReadAllBytes(first!));
        Assert.Equal(Save(2), File.ReadAllBytes(second!));
        Assert.Empty(copies.List());
    }

    [Fact]
    public void A_game_saving_to_disk_has_daily_copies_and_one_saving_elsewhere_has_none()
    {
        var onDisk = new GameGlobalContext(new GameServices { SaveStorage = new FileSaveStorage(_dir), DeviceClock = _clock });
        Assert.Equal(Path.Combine(_dir, "backups"), onDisk.DatedCopies!.Folder);
        // The context must hand out one instance each time and not build a new one at every
        // access.
        Assert.Same(onDisk.DatedCopies, onDisk.DatedCopies);

        Assert.Null(TestGame.Create().Context.DatedCopies);
    }

    [Fact]
    public void A_save_that_cannot_be_kept_before_an_import_is_logged_and_gives_no_path()
    {
        File.WriteAllText(Path.Combine(_dir, "backups"), "a file where the folder belongs");

        Assert.Null(Copies().KeepBeforeReplace(Save(1)));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("The save could not be kept before it was replaced", StringComparison.Ordinal));
    }

    [Fact]
    public void The_copies_are_listed_newest_first()
    {
        var folder = Path.Combine(_dir, "backups");
        Directory.CreateDirectory(folder);
        // Written out of date order, so the listing has to sort. Newest first gives 30, 15 and 3
        // November, then 1 October.
        foreach (var day in new[] { "20261103", "20261130", "20261001", "20261115" }) File.WriteAllBytes(Path.Combine(folder, "gmrk_1-" + day + ".txt"), Save(1));

        Assert.Equal(new[] { 30, 15, 3, 1 }, Copies().List().Select(c => c.Day.Day));
    }

    [Fact]
    public void A_copy_dated_tomorrow_counts_among_the_seven_kept()
    {
        var today = new DateTime(2026, 12, 1);
        // Offsets -6 to 1 make eight copies, from 25 November to 2 December. If tomorrow's were
        // left out of the count, seven would remain and nothing would be pruned; counted, it costs
        // the oldest, 25 November.
        var copies = Enumerable.Range(-6, 8).Select(d => new DatedBackups.DailyCopy("c" + d, today.AddDays(d), "player")).ToList();

        var pruned = DatedBackups.ChooseToPrune(copies, today, "player");

        Assert.Equal(new[] { today.AddDays(-6) }, pruned.Select(c => c.Day));
    }

    [Fact]
    public void A_record_without_an_id_prunes_its_own_copies_past_seven()
    {
        var copies = Copies();
        // Neither the record nor the AfterSave call has an id, and the two must still match, or
        // all nine copies would stay.
        var anonymous = MessagePackSaveSerializer.Instance.Serialize(new Quorvel.Model.GameFileModel { Jb = 1 });
        for (var d = 0; d < 9; d++)
        {
            _clock.Now = new DateTime(2026, 12, 1, 9, 0, 0).AddDays(d);
            copies = Copies();
            copies.AfterSave(anonymous, null);
        }

        Assert.Equal(DatedBackups.Kept, copies.List().Count);
    }

    [Fact]
    public void The_copies_are_judged_by_the_reader_the_game_gives()
    {
        // The game reads copies with its own serializer: one that sees every copy as another record's never prunes.
        var stranger = new DatedBackups(_dir, _clock, _log, _ => new Quorvel.Model.GameFileModel { Id = "someone else" });
        for (var d = 0; d < 9; d++)
        {
            _clock.Now = new DateTime(2026, 12, 1, 9, 0, 0).AddDays(d);
            // The reader answers "someone else" for every copy while the saves are made for
            // "player". No copy counts as the player's own, so all nine days remain.
            stranger = new DatedBackups(_dir, _clock, _log, _ => new Quorvel.Model.GameFileModel { Id = "someone else" });
            stranger.AfterSave(Save(d), "player");
        }

        Assert.Equal(9, stranger.List().Count);
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 8)]
    public void Copies_are_read_to_prune_only_when_there_are_more_than_seven(int days, int reads)
    {
        var read = 0;
        // Counts reads through the reader it is given. The earlier days are saved through
        // Copies(), whose reads do not enter the count.
        DatedBackups Counting() => new(_dir, _clock, _log, bytes => { read++; return MessagePackSaveSerializer.Instance.Deserialize(bytes); });
        // Leaves one day fewer than asked, so the counted save completes the number. For 8 days,
        // seven copies are on disk and the new one makes eight, all of them read; for 7 days the
        // total stays at seven and none is read.
        for (var d = 0; d < days - 1; d++)
        {
            _clock.Now = new DateTime(2026, 12, 1, 9, 0, 0).AddDays(d);
            Copies().AfterSave(Save(d), "player");
        }
        // A copy dated far ahead is neither counted nor read.
        File.WriteAllBytes(Path.Combine(_dir, "backups", "gmrk_1-20300101.txt"), Save(99));
        _clock.Now = new DateTime(2026, 12, 1, 9, 0, 0).AddDays(days - 1);

        Counting().AfterSave(Save(days), "player");

        Assert.Equal(reads, read);
        // The extra one is the copy dated 2030, which stays listed although pruning passes over
        // it: for 8 days, 7 + 1 = 8.
        Assert.Equal(Math.Min(days, DatedBackups.Kept) + 1, Copies().List().Count);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_copy_reads_up_to_the_largest_a_save_can_be_and_no_further(int over, bool reads)
    {
        const int max = 100_000;
        var folder = Path.Combine(_dir, "backups");
        Directory.CreateDirectory(folder);
        // The content is all zeros and both readers return a record whatever they get, so the
        // length alone decides: 100,000 bytes are read and 100,001 are refused with a warning.
        File.WriteAllBytes(Path.Combine(folder, "gmrk_1-20261201.txt"), new byte[max + over]);
        var copies = new DatedBackups(_dir, _clock, _log, _ => new Quorvel.Model.GameFileModel { Id = "player" }, maxCopyBytes: max);

        var found = copies.NewestReadable(_ => new Quorvel.Model.GameFileModel { Id = "player" });

        Assert.Equal(reads, found != null);
        if (!reads) Assert.Contains(_log.Lines, l => l.Text.Contains("more than a save can be", StringComparison.Ordinal));
    }
}
