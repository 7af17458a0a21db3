using System.Globalization;
using Microsoft.Extensions.Logging;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// One copy of the save per real day in backups/ of the data folder, the newest seven of a
/// record kept. The rolling backup only reaches one save back; these reach a week back, for the
/// damage a player notices only days later, and they are where a start turns when neither the
/// save nor its backup reads. The day's copy is its first save, the state the day began with.
/// Copies are named by the device clock's date, which a player can set anywhere: a copy dated
/// after tomorrow is never counted, pruned or preferred, and the pruning only ever removes older
/// copies of the record it saves for, never the last one that reads. Nothing here throws: a copy
/// that cannot be made is logged and the save goes on.
/// </summary>
public sealed class DatedBackups
{
    public const string FolderName = "backups";
    public const int Kept = 7;

    private const string DailyPrefix = "gmrk_1-";
    private const string DailySuffix = ".txt";
    private const string DayFormat = "yyyyMMdd";

    /// <summary>A copy larger than this is no save of this game; reading it could fill the memory.</summary>
    public const long MaxCopyBytes = WholeFile.MostSaveBytes;

    private readonly string _folder;
    private readonly IDeviceClock _clock;
    private readonly ILogger _log;
    private readonly Func<byte[], GameFileModel> _read;
    private readonly long _maxCopyBytes;
    private DateTime _keptDay = DateTime.MinValue;

    /// <param name="read">Reads a copy's bytes as a record, throwing when they do not read (the save's own reader).</param>
    /// <param name="maxCopyBytes">The most a copy may hold (<see cref="MaxCopyBytes"/>: a wide margin over the largest save).</param>
    public DatedBackups(string dataFolder, IDeviceClock clock, ILogger log, Func<byte[], GameFileModel>? read = null, long maxCopyBytes = MaxCopyBytes)
    {
        _maxCopyBytes = maxCopyBytes;
        _folder = Path.Combine(dataFolder, FolderName);
        _clock = clock;
        _log = log;
        _read = read ?? (bytes => MessagePackSaveSerializer.Instance.Deserialize(bytes));
    }

    /// <summary>The backups/ folder.</summary>
    public string Folder => _folder;

    /// <summary>
    /// Called after every successful save with the bytes just written and the record's id. Costs
    /// one look at the disk the first time each day; later saves of the day return at once.
    /// </summary>

    public void AfterSave(byte[] save, string? recordId) => AfterSave(path => WriteWhole(path, save), recordId);

    /// <summary>
    /// As <see cref="AfterSave(byte[], string?)"/>, the day's copy taken from the save file just
    /// written, by the system's file copy: a late game's save never passes through memory for it.
    /// </summary>
    public void AfterSaveOf(string savedFile, string? recordId) => AfterSave(path => WholeFile.CopyDurable(savedFile, path), recordId);

    private void AfterSave(Action<string> keep, string? recordId)
    {
        try
        {
            var today = _clock.Now.Date;
            if (today == _keptDay) return;
            var path = DailyPath(today);
            if (!File.Exists(path)) keep(path);
            _keptDay = today;
            Prune(today, recordId ?? "");
        }
        catch (Exception e)
        {
            _log.LogWarning(e, "The day's copy of the save could not be kept: {Message}", e.Message);
        }
    }

    /// <summary>
    /// Makes today's copy from these bytes unless the day has one: before a save is given up
    /// (deleted), so the day's copy is the record from before, not the new game.
    /// </summary>
    public void KeepDay(byte[] save)
    {
        try
        {
            var path = DailyPath(_clock.Now.Date);
            if (!File.Exists(path)) WriteWhole(path, save);
        }
        catch (Exception e)
        {
            _log.LogWarning(e, "The day's copy of the save could not be kept: {Message}", e.Message);
        }
    }

    /// <summary>
    /// The copy a start continues from when neither the save nor its backup reads: the newest
    /// that reads, by the order of <see cref="ContinueOrder"/>; null when none does.
    /// </summary>
    public (DateTime Day, string Path, GameFileModel Record, byte[] Bytes)? NewestReadable(Func<byte[], GameFileModel> read)
    {
        IReadOnlyList<(DateTime Day, string Path)> copies;
        try
        {
            copies = List();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning(e, "The daily copies could not be listed: {Message}", e.Message);
            return null;
        }
        foreach (var copy in ContinueOrder(copies.Select(c => new DailyCopy(c.Path, c.Day, null)), _clock.Now.Date))
        {
            try
            {
                var bytes = ReadBounded(copy.Path);
                var record = read(bytes) ?? throw new InvalidDataException("the copy holds no record");
                return (copy.Day, copy.Path, record, bytes);
            }
            catch (Exception e)
            {
                _log.LogWarning(e, "The daily copy {Name} does not read: {Message}", System.IO.Path.GetFileName(copy.Path), e.Message);
            }
        }
        return null;
    }

    /// <summary>What the choices know of a copy: where it is, its day, and the id of its record (null when it does not read).</summary>
    public readonly record struct DailyCopy(string Path, DateTime Day, string? RecordId);

    /// <summary>
    /// The order in which copies are tried to continue from: newest day first among those dated
    /// up to tomorrow, then those dated later (a clock set ahead made them, earlier in real time
    /// than the copies after them, so they come last), ties by name.
    /// </summary>
    public static IEnumerable<DailyCopy> ContinueOrder(IEnumerable<DailyCopy> copies, DateTime today)
    {
        var latest = LatestBelieved(today);
        return copies
            .OrderBy(c => c.Day > latest)
            .ThenByDescending(c => c.Day)
            .ThenBy(c => c.Path, StringComparer.Ordinal);
    }

    /// <summary>The copy to continue from, given what each one reads as: the first of the order that reads.</summary>
    public static DailyCopy? ChooseToContinue(IEnumerable<DailyCopy> copies, DateTime today)
    {
        foreach (var c in ContinueOrder(copies, today))
        {
            if (c.RecordId != null) return c;
        }
        return null;
    }

    /// <summary>
    /// The copies a save of the record prunes: those of the same record, dated up to tomorrow,
    /// past the newest seven that read. Copies of another record, copies that do not read and
    /// copies dated after tomorrow are never touched, so the last copy that reads always stays.
    /// </summary>
    public static IReadOnlyList<DailyCopy> ChooseToPrune(IEnumerable<DailyCopy> copies, DateTime today, string recordId)
    {
        var latest = LatestBelieved(today);
        return copies
            .Where(c => c.RecordId == recordId && c.Day <= latest)
            .OrderByDescending(c => c.Day)
            .ThenBy(c => c.Path, StringComparer.Ordinal)
            .Skip(Kept)
            .ToList();
    }

    private static DateTime LatestBelieved(DateTime today) => today.Date < DateTime.MaxValue.Date ? today.Date.AddDays(1) : DateTime.MaxValue;

    /// <summary>
    /// Keeps the save about to be replaced (by an import) under the moment's name, apart from
    /// the daily copies and never pruned; gives its path, or null when it could not be written.
    /// </summary>
    public string? KeepBeforeReplace(byte[] save)
    {
        try
        {
            var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(_folder, "gmrk_1-before-import-" + stamp + DailySuffix);
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(_folder, $"gmrk_1-before-import-{stamp}-{n}{DailySuffix}");
            WriteWhole(path, save);
            return path;
        }
        catch (Exception e)
        {
            _log.LogWarning(e, "The save could not be kept before it was replaced: {Message}", e.Message);
            return null;
        }
    }

    /// <summary>The daily copies present, newest first.</summary>
    public IReadOnlyList<(DateTime Day, string Path)> List()
    {
        var found = new List<(DateTime Day, string Path)>();
        if (!Directory.Exists(_folder)) return found;
        foreach (var path in Directory.EnumerateFiles(_folder, DailyPrefix + "*" + DailySuffix))
        {
            var name = Path.GetFileName(path);
            var middle = name[DailyPrefix.Length..^DailySuffix.Length];
            // Other files in the folder (a copy kept before an import, the player's own) are not ours to remove.
            if (DateTime.TryParseExact(middle, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) found.Add((day, path));
        }
        found.Sort((a, b) => b.Day.CompareTo(a.Day));
        return found;
    }

    private string DailyPath(DateTime day) =>
        Path.Combine(_folder, DailyPrefix + day.ToString(DayFormat, CultureInfo.InvariantCulture) + DailySuffix);

    /// <summary>
    /// Removes what <see cref="ChooseToPrune"/> gives; each copy is read to know whose it is.
    /// While no more than <see cref="Kept"/> copies are dated up to tomorrow none can be pruned,
    /// and none is read: a copy of a late game is a whole record, many megabytes read and
    /// built, and the first save of every day used to read them all on the writer's thread.
    /// </summary>
    private void Prune(DateTime today, string recordId)
    {
        var copies = List();
        var latest = LatestBelieved(today);
        if (copies.Count(c => c.Day <= latest) <= Kept) return;
        var facts = copies.Select(c => new DailyCopy(c.Path, c.Day, c.Day <= latest ? IdOf(c.Path) : null)).ToList();
        foreach (var copy in ChooseToPrune(facts, today, recordId))
        {
            try
            {
                File.Delete(copy.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning(e, "An old copy of the save could not be removed: {Message}", e.Message);
            }
        }
    }

    /// <summary>The id of the record a copy holds ("" when it has none); null when the copy does not read.</summary>
    private string? IdOf(string path)
    {
        try
        {
            return _read(ReadBounded(path)).Id ?? "";
        }
        catch (Exception)
        {
            return null;
        }
    }

    private byte[] ReadBounded(string path) => WholeFile.ReadAtMost(path, _maxCopyBytes);

    /// <summary>Written beside and renamed into place, so a copy on disk is always whole.</summary>
    private static void WriteWhole(string path, ReadOnlySpan<byte> data) => WholeFile.Write(path, data, overwrite: true);
}
