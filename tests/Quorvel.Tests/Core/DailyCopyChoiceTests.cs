/*
 * Checks DatedBackups on random input drawn with CsCheck: first its two choices, ChooseToPrune and
 * ChooseToContinue, on lists in memory, then the same choices acting on real files. The in-memory
 * tests restate each rule on their own terms. The disk test instead takes the choices as its
 * yardstick: it lists a folder, predicts the outcome, runs NewestReadable and AfterSave, and
 * compares what is left.
 */
using CsCheck;
using Quorvel.Core;
using Quorvel.Model;
using Copy = Quorvel.Core.DatedBackups.DailyCopy;

namespace Quorvel.Tests.Core;

/// <summary>
/// Which daily copy a start continues from and which ones a save prunes, over any set of copies:
/// any days (far behind, far ahead, the ends of the calendar), any record ids, any damage.
/// </summary>
public sealed class DailyCopyChoiceTests
{
    /// <summary>
    /// A fixed day from which drawn days are offsets, so no case depends on the machine's clock.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 25);

    /// <summary>
    /// Six draws in nine fall close to Today, where copies crowd together, two spread about eleven
    /// years either way, and one takes a fixed edge. Nothing keeps the days distinct, so several
    /// copies may share one.
    /// </summary>
    private static readonly Gen<DateTime> Days = Gen.Frequency(
        (6, Gen.Int[-40, 3].Select(d => Today.AddDays(d))),
        (2, Gen.Int[-4000, 4000].Select(d => Today.AddDays(d))),
        (1, Gen.OneOf(DateTime.MinValue.Date, DateTime.MaxValue.Date, new DateTime(2000, 1, 1), Today.AddDays(1), Today.AddDays(2))));

    /// <summary>
    /// The calendar's last day is drawn on purpose, since adding a day to it overflows.
    /// </summary>
    private static readonly Gen<DateTime> Todays = Gen.Frequency(
        (8, Gen.Int[-3000, 3000].Select(d => Today.AddDays(d))),
        (1, Gen.OneOf(DateTime.MinValue.Date, DateTime.MaxValue.Date)));

    // null: the copy does not read.
    private static readonly Gen<string?> Ids = Gen.OneOf<string?>("a", "a", "a", "b", "", null);

    /// <summary>
    /// The random number leads the path and the index ends it: number 7 at index 2 gives /b/007-2.
    /// Paths are therefore unique, yet sorting by path does not follow the order of the list.
    /// </summary>
    private static readonly Gen<List<Copy>> Sets =
        Gen.Select(Days, Ids, Gen.Int[0, 999]).List[0, 24]
            .Select(list => list.Select((c, i) => new Copy($"/b/{c.Item3:D3}-{i}", c.Item1, c.Item2)).ToList());

    [Fact]
    public void Pruning_only_removes_older_copies_of_the_same_record_past_the_newest_seven_up_to_tomorrow()
    {
        Gen.Select(Sets, Todays, Gen.OneOf("a", "b", "")).Sample((copies, today, id) =>
        {
            var pruned = DatedBackups.ChooseToPrune(copies, today, id);
            // The last day of the calendar has no tomorrow, and AddDays would throw, so the limit
            // becomes the greatest date there is.
            var tomorrow = today == DateTime.MaxValue.Date ? DateTime.MaxValue : today.AddDays(1);
            // An unreadable copy has a null id, which matches none of the ids drawn here, so
            // pruning must leave it alone.
            var mine = copies.Where(c => c.RecordId == id && c.Day <= tomorrow).ToList();
            var left = mine.Except(pruned).ToList();

            Assert.All(pruned, c => Assert.Contains(c, mine));
            // With fewer candidates than Kept nothing may go; with more, exactly Kept must stay.
            Assert.Equal(Math.Min(DatedBackups.Kept, mine.Count), left.Count);
            // Equal days are allowed because copies of one day can fall on both sides of the cut.
            // The guard is there because Min throws on an empty list.
            if (left.Count > 0) Assert.All(pruned, c => Assert.True(c.Day <= left.Min(k => k.Day)));
        }, seed: "0N0XIzNsQ0O2", iter: 2000, threads: 1);
    }

    [Fact]
    public void A_start_continues_from_the_newest_copy_that_reads_preferring_any_dated_up_to_tomorrow()
    {
        Gen.Select(Sets, Todays).Sample((copies, today) =>
        {
            var chosen = DatedBackups.ChooseToContinue(copies, today);
            var tomorrow = today == DateTime.MaxValue.Date ? DateTime.MaxValue : today.AddDays(1);
            // An empty id still counts as readable; only null marks damage.
            var readable = copies.Where(c => c.RecordId != null).ToList();
            var believed = readable.Where(c => c.Day <= tomorrow).ToList();

            Assert.Equal(readable.Count == 0, chosen == null);
            if (chosen is not { } c) return;
            Assert.NotNull(c.RecordId);
            // Copies dated past tomorrow are a last resort: given readable ones for today and for
            // five days ahead, today's wins, and the later one is taken only when nothing nearer
            // reads. Days are compared, not copies, which leaves ties open.
            if (believed.Count > 0) Assert.Equal(believed.Max(b => b.Day), c.Day);
            else Assert.Equal(readable.Max(b => b.Day), c.Day);
        }, seed: "0N0XIzNsQ0O2", iter: 2000, threads: 1);
    }

    private static byte[] RecordBytes(string id, double gold) => MessagePackSaveSerializer.Instance.Serialize(new GameFileModel { Id = id, Jb = gold });

    /// <summary>A file in backups/: its name and what it holds.</summary>
    private sealed record Entry(string Name, byte[] Content);

    /// <summary>
    /// One draw in seven strays from the dated name, for example by month 13, a digit too few, a
    /// temporary ending, upper case or full-width digits. The test does not say which of these
    /// count; it goes by what List returns.
    /// </summary>
    private static readonly Gen<string> Names = Gen.Frequency(
        (6, Days.Select(d => $"gmrk_1-{d:yyyyMMdd}.txt")),
        (1, Gen.OneOf("gmrk_1-20261301.txt", "gmrk_1-2026122.txt", "gmrk_1-before-import-20261224-101010.txt", "notes.txt", "gmrk_1-20261224.txt.tmp", "GMRK_1-20261224.TXT", "gmrk_1-００００.txt")));

    /// <summary>
    /// Besides whole records of two ids there are random bytes and a record cut off after 1 to 30
    /// bytes. The slice needs that record to serialize to at least 30 bytes, or it would throw.
    /// </summary>
    private static readonly Gen<byte[]> Contents = Gen.Frequency(
        (4, Gen.Int[0, 99].Select(g => RecordBytes("a", g))),
        (2, Gen.Int[0, 99].Select(g => RecordBytes("b", g))),
        (1, Gen.Byte.Array[0, 40]),
        (1, Gen.Int[1, 30].Select(n => RecordBytes("a", 7)[..n])));

    [Fact]
    public void On_disk_a_save_prunes_and_a_start_continues_as_the_choices_say_whatever_the_folder_holds()
    {
        var root = Path.Combine(Path.GetTempPath(), "quorvel-choice-" + Guid.NewGuid().ToString("N"));
        var round = 0;
        try
        {
            Gen.Select(Gen.Select(Names, Contents).List[0, 14], Gen.Int[-2, 2]).Sample((files, shift) =>
            {
                // A folder for each round keeps the files of one case out of the next. The plain
                // increment relies on the sample running on one thread.
                var folder = Path.Combine(root, (round++).ToString(System.Globalization.CultureInfo.InvariantCulture));
                var backups = Path.Combine(folder, DatedBackups.FolderName);
                Directory.CreateDirectory(backups);
                var written = new Dictionary<string, byte[]>();
                foreach (var (name, content) in files)
                {
                    File.WriteAllBytes(Path.Combine(backups, name), content);
                    // A name drawn twice keeps its last content here, just as the file does.
                    written[name] = content;
                }
                var today = Today.AddDays(shift);
                var copies = new DatedBackups(folder, new Support.ManualClock(today.AddHours(9)), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
                // Taken before AfterSave touches the folder, because both predictions start from
                // this state.
                var before = copies.List().Select(c => new Copy(c.Path, c.Day, IdOf(File.ReadAllBytes(c.Path)))).ToList();
                var expected = DatedBackups.ChooseToContinue(before, today);

                var found = copies.NewestReadable(b => MessagePackSaveSerializer.Instance.Deserialize(b));
                Assert.Equal(expected?.Path, found?.Path);

                var save = RecordBytes("a", 1000);
                copies.AfterSave(save, "a");

                var todayPath = Path.Combine(backups, $"gmrk_1-{today:yyyyMMdd}.txt");
                var after = copies.List().Select(c => new Copy(c.Path, c.Day, IdOf(File.ReadAllBytes(c.Path)))).ToList();
                var removed = before.Where(b => after.All(a => a.Path != b.Path)).ToList();
                // The day's new copy takes part in the pruning, so the prediction has to include
                // it. If that day already had a file, it is not replaced and keeps its own id,
                // even a foreign or unreadable one.
                var withToday = written.ContainsKey(Path.GetFileName(todayPath)) ? before : before.Append(new Copy(todayPath, today, "a")).ToList();
                // Sorted on both sides, since the order of removal is not part of the rule.
                Assert.Equal(DatedBackups.ChooseToPrune(withToday, today, "a").Select(c => c.Path).Order(StringComparer.Ordinal), removed.Select(c => c.Path).Order(StringComparer.Ordinal));
                // Whatever was not pruned is exactly as it was (but a leftover of the copy's own
                // temporary file, which the copy's write takes over), and the day has its copy.
                foreach (var (name, content) in written)
                {
                    if (name == Path.GetFileName(todayPath) + ".tmp") continue;
                    var path = Path.Combine(backups, name);
                    if (removed.All(r => r.Path != path)) Assert.Equal(content, File.ReadAllBytes(path));
                }
                Assert.True(File.Exists(todayPath));
                // Only a copy made just now must hold the saved bytes; one that was already there
                // is checked against its old content in the loop above.
                if (!written.ContainsKey(Path.GetFileName(todayPath))) Assert.Equal(save, File.ReadAllBytes(todayPath));
            }, seed: "0N0XIzNsQ0O2", iter: 150, threads: 1);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Keeps two cases apart: null for bytes that do not deserialize, and an empty text for a
    /// record that reads but has no id.
    /// </summary>
    private static string? IdOf(byte[] bytes)
    {
        try
        {
            return MessagePackSaveSerializer.Instance.Deserialize(bytes)?.Id ?? "";
        }
        catch (Exception)
        {
            return null;
        }
    }
}
