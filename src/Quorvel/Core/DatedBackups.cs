using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quorvel.Core;

/// <summary>
/// One copy of the save per real day in backups/ of the data folder, the newest seven kept.
/// The rolling backup only reaches one save back; these reach a week back, for the damage a
/// player notices only days later. The day's copy is its first save, the state the day began
/// with. Nothing here throws: a copy that cannot be made is logged and the save goes on.
/// </summary>
public sealed class DatedBackups
{
    public const string FolderName = "backups";
    public const int Kept = 7;

    private const string DailyPrefix = "gmrk_1-";
    private const string DailySuffix = ".txt";
    private const string DayFormat = "yyyyMMdd";

    private readonly string _folder;
    private readonly IDeviceClock _clock;
    private readonly ILogger _log;
    private DateTime _keptDay = DateTime.MinValue;

    public DatedBackups(string dataFolder, IDeviceClock clock, ILogger log)
    {
        _folder = Path.Combine(dataFolder, FolderName);
        _clock = clock;
        _log = log;
    }

    /// <summary>The backups/ folder.</summary>
    public string Folder => _folder;

    /// <summary>
    /// Called after every successful save with the bytes just written. Costs one look at the
    /// disk the first time each day; later saves of the day return at once.
    /// </summary>
    public void AfterSave(byte[] save)
    {
        try
        {
            var today = _clock.Now.Date;
            if (today == _keptDay) return;
            var path = DailyPath(today);
            if (!File.Exists(path)) WriteWhole(path, save);
            _keptDay = today;
            Prune();
        }
        catch (Exception e)
        {
            _log.LogWarning(e, "The day's copy of the save could not be kept: {Message}", e.Message);
        }
    }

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

    /// <summary>Keeps the seven newest days that have a copy, however far apart they lie.</summary>
    private void Prune()
    {
        var copies = List();
        for (var i = Kept; i < copies.Count; i++)
        {
            try
            {
                File.Delete(copies[i].Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning(e, "An old copy of the save could not be removed: {Message}", e.Message);
            }
        }
    }

    /// <summary>Written beside and renamed into place, so a copy on disk is always whole.</summary>
    private static void WriteWhole(string path, byte[] data) => WholeFile.Write(path, data, overwrite: true);
}
