using Microsoft.Extensions.Logging;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// Keeps the player record in one file, at most once in four seconds unless forced. A new save
/// is written whole to a temporary file and flushed, the previous save is kept as the backup,
/// and the new file then replaces the save in one atomic step, so a crash at any moment leaves
/// either the old save or the new one. The desktop game has this done by a background writer,
/// one save at a time in order, so a large record never holds a frame.
/// </summary>
public sealed class GameSaveFile
{
    public const string SaveName = "gmrk_1.txt";
    public const string TempName = "temp_gmrk_1.txt";
    public const string BackupSuffix = ".bak";

    private static readonly TimeSpan Throttle = TimeSpan.FromSeconds(4);

    private readonly GameGlobalContext _context;
    private readonly ISaveStorage _storage;
    private readonly ISaveSerializer _serializer;
    private readonly IRunClock _clock;
    private readonly ILogger _log;

    // Measured on the run's monotonic clock: a device clock set back (or a change of time zone)
    // would otherwise stop every save until it caught up again.
    private TimeSpan? _lastSave;

    private readonly bool _background;
    private readonly object _gate = new();
    private Task _pending = Task.CompletedTask;

    /// <param name="background">
    /// Serializing and writing happen on one background writer: the frame thread only stamps
    /// the record and hands over a copy of it. Off, a save is written before SaveFile returns.
    /// </param>
    public GameSaveFile(GameGlobalContext context, ISaveStorage storage, ISaveSerializer serializer, IRunClock clock, ILogger log, bool background = false)
    {
        _background = background;
        _context = context;
        _storage = storage;
        _serializer = serializer;
        _clock = clock;
        _log = log;
        SavePath = SaveName;
        TempPath = TempName;
    }

    public string SavePath { get; }

    public string TempPath { get; }

    public string BackupPath => SavePath + BackupSuffix;

    public ISaveStorage Storage => _storage;

    public bool IsExistFile() => _storage.Exists(SavePath);

    /// <summary>Whether something other than a file (a folder) stands where the save belongs.</summary>
    internal bool IsSaveFolderEntry() => _storage.DiskFolder is { } folder && Directory.Exists(Path.Combine(folder, SavePath));

    /// <summary>Forgets the last save, so the next one is never skipped (deleting the save uses it).</summary>
    public void ForgetLastSave() => _lastSave = null;

    /// <summary>
    /// Lets the next save rotate the current save into the backup as usual, then keeps the
    /// backup as it is for the rest of this run. After a deletion the backup is the only copy of
    /// the record the player gave up, and the saves that follow (the quit's among them) would
    /// otherwise rotate the blank record over it.
    /// </summary>
    public void HoldBackupAfterNextSave() => _holdAfterNextSave = true;

    private volatile bool _holdAfterNextSave;
    private volatile bool _backupHeld;
    private volatile bool _mendLive;

    /// <summary>Why the last save was refused, in the player's words; null once a save succeeds.</summary>
    public string? FailureReason
    {
        get => Volatile.Read(ref _failureReason);
        private set => Volatile.Write(ref _failureReason, value);
    }

    private string? _failureReason;

    /// <summary>Whether the record as it is now has reached the disk (false after a refused save).</summary>
    public bool IsSaved => FailureReason == null;

    /// <summary>
    /// Removes temporary and half-copied files a crash or a refused save left behind; the save
    /// itself never depends on them, so they are only clutter.
    /// </summary>
    public void RemoveLeftovers()
    {
        foreach (var name in new[] { TempPath, TempPath + ".part", SavePath + ".part", BackupPath + ".part" })
        {
            try
            {
                if (_storage.Exists(name)) _storage.Delete(name);
            }
            catch (Exception e)
            {
                _log.LogWarning(e, "Leftover file {Name} could not be removed: {Message}", name, e.Message);
            }
        }
        if (_storage.DiskFolder is { } folder) WholeFile.RemoveLeftovers(folder, _log);
    }

    /// <summary>
    /// While set (an import is being written in the record's place), saves of the record in
    /// play are skipped: one landing after the import would put back what it replaces.
    /// </summary>
    internal bool HoldsLiveSaves
    {
        get => _liveSavesHeld;
        set => _liveSavesHeld = value;
    }

    private volatile bool _liveSavesHeld;

    public void SaveFile(bool isForce)
    {
        // A copy still being made must be done before the stamp below changes the record.
        AwaitCopy();
        if (_liveSavesHeld) return;
        var now = _clock.Elapsed;
        if (_lastSave is { } last && !isForce && last + Throttle > now) return;

        var player = _context.Player;
        if (player == null) return;

        player.LastModifyTime = RecordStamps.SaveStamp(player.LastModifyTime, _context.CurrentDateTime, GameGlobalContext.EarliestRealTime, _log);
        _lastSave = now;

        if (!_background)
        {
            Write(player, live: true);
            return;
        }

        // The writer found an impossible figure in the last copy it wrote; mend the record itself too.
        if (_mendLive)
        {
            _mendLive = false;
            RecordGuard.Sanitize(player, _ => { }, capInfinities: true);
        }
        if (CopyBetweenUpdates)
        {
            // A save asked for earlier in the same update is copied now, so every save is written in order.
            if (_wanted is { } earlier) Queue(CopyHere(earlier));
            _wanted = player;
            return;
        }
        Queue(CopyHere(player));
    }

    /// <summary>
    /// The record's copy for the writer is made at <see cref="HandOver"/>, not in <see cref="SaveFile"/>:
    /// set by a host that calls both around its updates.
    /// </summary>
    public bool CopyBetweenUpdates { get; init; }

    private GameFileModel? _wanted;
    private RecordCopy? _copying;
    private double _longestWait;

    /// <summary>
    /// The host's update is done and nothing changes the record until its next <see cref="AwaitCopy"/>:
    /// a save asked for in it is copied now on another core, while the frame is drawn and the host sleeps.
    /// </summary>
    public void HandOver()
    {
        if (_wanted is not { } record) return;
        _wanted = null;
        // An import began after the save was asked for: the import takes the save's place, and
        // a save of the record in play landing after it would put back what it replaces.
        if (_liveSavesHeld) return;
        var copy = NewCopy(record);
        _copying = copy;
        Queue(copy);
        ThreadPool.UnsafeQueueUserWorkItem(c => c.RunIfWaiting(), copy, preferLocal: false);
    }

    /// <summary>
    /// Before anything may change the record again: the copy handed over is finished, here if no
    /// other core has begun it. The time this took is what the copy cost the calling thread.
    /// </summary>
    public void AwaitCopy()
    {
        if (_copying is not { } copy) return;
        _copying = null;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        copy.RunIfWaiting();
        copy.Wait();
        Waited(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    /// <summary>What the last copy cost the thread that asked for the save or waited for it, and the longest such cost.</summary>
    public double LastCopyWaitMs { get; private set; }

    /// <summary>Copies the asking or waiting thread has paid for so far.</summary>
    public int CopiesPaid { get; private set; }
    public double LongestCopyWaitMs => _longestWait;

    private RecordCopy CopyHere(GameFileModel record)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var copy = NewCopy(record);
        copy.RunIfWaiting();
        Waited(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return copy;
    }

    // The last written copy, given back by the writer for the next copy to be written into.
    private GameFileModel? _spare;

    private RecordCopy NewCopy(GameFileModel record)
    {
        // Taken, so two copies in flight never share one; the second is made anew.
        var into = Interlocked.Exchange(ref _spare, null);
        return new RecordCopy(() => _serializer.Snapshot(record, into));
    }

    private void Waited(double ms)
    {
        CopiesPaid++;
        LastCopyWaitMs = ms;
        if (ms > _longestWait) _longestWait = ms;
    }

    // One writer, one save at a time, in the order they were asked for; a copy that failed is a refused save.
    private void Queue(RecordCopy copy)
    {
        lock (_gate)
            _pending = _pending.ContinueWith(_ =>
            {
                copy.Wait();
                if (copy.Error is { } error) Refused(error);
                else
                {
                    Write(copy.Result!, live: false);
                    // Nothing holds the written copy now; the next save's copy goes into it.
                    Volatile.Write(ref _spare, copy.Result);
                }
                // The task stays the queue's tail until the next save: without this it would
                // keep the copy alive for those seconds.
                copy.Release();
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// A copy of the record made once, by whichever thread comes first: a worker after the hand-over,
    /// or the frame thread when it needs the record back before any worker began.
    /// </summary>
    private sealed class RecordCopy(Func<GameFileModel> make)
    {
        private int _state;
        private readonly ManualResetEventSlim _done = new(false);

        public GameFileModel? Result { get; private set; }
        public Exception? Error { get; private set; }

        public void RunIfWaiting()
        {
            if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) return;
            try
            {
                Result = make();
            }
            catch (Exception e)
            {
                Error = e;
            }
            finally
            {
                _done.Set();
            }
        }

        public void Wait() => _done.Wait();

        public void Release() => Result = null;
    }

    /// <summary>
    /// Writes a record that is not the one in play (an import about to replace it) before
    /// returning, after every save asked for earlier, past the throttle. It is stamped now:
    /// the time it lay elsewhere was no time in this game.
    /// </summary>
    internal void SaveRecord(GameFileModel record)
    {
        RecordStamps.StampImported(record, _context.CurrentDateTime);
        _lastSave = _clock.Elapsed;
        // Through the one writer's queue, so no save of the frame thread (the quit's) can write beside it.
        Task write;
        lock (_gate)
            write = _pending = _pending.ContinueWith(_ => Write(record, live: true), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        write.Wait();
    }

    /// <summary>Waits until every save asked for so far is on disk or refused (quitting, reading the files).</summary>
    public void Flush()
    {
        // A save not yet handed over is copied here: the caller changes nothing while it waits.
        HandOver();
        AwaitCopy();
        Task pending;
        lock (_gate) pending = _pending;
        pending.Wait();
    }

    private void Write(GameFileModel record, bool live)
    {
        // A writer's copy knows which of its long lists are as the last save holds them.
        var pieces = RecordPieces.Of(record);
        try
        {
            // A late game's save is megabytes that mostly stay as they were. Written into a new
            // file each time, every page of it was made, filled and flushed anew, and the backup it
            // pushed out was freed page by page. The backup, two saves old, is written over in
            // place instead: the kept lists that already stand where they go are left alone, and
            // only what changed reaches the disk. Meanwhile the save itself stays as it was and
            // becomes the backup; with no save in its place, or a backup held for the player, the
            // backup is never taken.
            var over = pieces is { KeepsAny: true } && !_backupHeld && _storage.Exists(SavePath) && _storage.TryReuse(BackupPath, TempPath);
            var look = new NonFiniteLook();
            try
            {
                WriteTemp(record, look, pieces, over);
            }
            catch (Exception e) when (pieces != null && RecordPieces.IsStale(e))
            {
                // The last save is not what this game wrote (changed on disk, or gone): written whole.
                _log.LogInformation("The last save is not as it was written ({Reason}); this save is written whole.", e.InnerException?.Message ?? e.Message);
                pieces.Forget();
                look = new NonFiniteLook();
                WriteTemp(record, look, pieces, over);
            }
            // A rule that produced a NaN or an infinity is caught here at the latest, before the
            // save's place is touched: a NaN becomes 0 and an infinity the largest figure (logged).
            // The look on the way only says maybe; the rare maybe reads the file back to be sure.
            if (look.Maybe && RecordGuard.HasNonFinite(_storage.Read(TempPath)) && RecordGuard.Sanitize(record, _log, capInfinities: true) > 0)
            {
                // The mended copy no longer matches what its pieces say of it.
                pieces?.Forget();
                WriteTemp(record, null, pieces, over);
                if (!live) _mendLive = true;
            }
            if (!_backupHeld && _storage.Exists(SavePath)) _storage.Copy(SavePath, BackupPath);
            _storage.Replace(TempPath, SavePath);
            pieces?.Landed();
            if (_holdAfterNextSave) _backupHeld = true;
            if (FailureReason != null) _log.LogInformation("Saving works again.");
            FailureReason = null;
            _log.LogDebug("Game saved successfully.");
            if (_context.DatedCopies is { } copies && _storage.DiskFolder is { } folder)
                copies.AfterSaveOf(Path.Combine(folder, SavePath), record.Id);
        }
        catch (Exception e)
        {
            pieces?.Forget();
            Refused(e);
            // The save is replaced atomically, so after a failed attempt it is normally still
            // the last good save; only a missing or unreadable one is worth the older backup.
            if (!IsSaveReadable()) RollbackSave();
        }
    }

    // The record into the temporary file, straight from the serializer through one small buffer.
    // A copy's unchanged long lists are copied from the save as it stands (see RecordPieces).
    private void WriteTemp(GameFileModel record, NonFiniteLook? look, RecordPieces? pieces, bool over)
    {
        pieces?.BeginWrite();
        Action<Stream> write = stream =>
        {
            using var output = new SaveStreamWriter(stream, look) { Previous = pieces == null ? null : () => _storage.OpenRead(SavePath), OverOlder = over };
            _serializer.SerializeTo(output, record);
            output.Complete();
            SplicedBytes += output.Spliced;
            LeftInPlaceBytes += output.LeftInPlace;
        };
        if (over) _storage.OverwriteDurable(TempPath, write);
        else _storage.WriteDurable(TempPath, write);
    }

    /// <summary>Bytes of the saves so far copied from the save before them rather than written anew.</summary>
    public long SplicedBytes { get; private set; }

    /// <summary>Of <see cref="SplicedBytes"/>, the bytes that already stood in the older save written over.</summary>
    public long LeftInPlaceBytes { get; private set; }

    private void Refused(Exception e)
    {
        FailureReason = SaveFailure.Describe(e);
        _log.LogWarning(e, "Error saving game: {Message}", e.Message);
    }

    public GameFileModel ReadFile()
    {
        // The save read ahead of the start press, when the file is still what was read: known
        // by its fingerprint, so the press neither reads a late game's save again nor leaves a
        // second copy of it in memory.
        if (_serializer is ISaveReadAhead ahead && ahead.TryTake(() => _storage.Fingerprint(SavePath), Warn) is { } record) return record;
        return Read(SavePath);
    }

    public GameFileModel ReadBackup() => Read(BackupPath);

    private GameFileModel Read(string name) => _serializer.Deserialize(_storage.Read(name), Warn);

    private void Warn(string message) => _log.LogWarning("{Message}", message);

    public bool IsExistBackup() => _storage.Exists(BackupPath);

    public string RollbackSave()
    {
        try
        {
            if (_storage.Exists(BackupPath))
            {
                _storage.Copy(BackupPath, SavePath);
                _log.LogInformation("Rollback to previous save.");
                return "回滚成功";
            }
            _log.LogError("No backup found for rollback.");
            return "无存档，回滚失败";
        }
        catch (Exception e)
        {
            _log.LogError(e, "Rollback failed: {Message}", e.Message);
            return "无存档，回滚失败";
        }
    }

    /// <summary>
    /// Writes a record's bytes (a daily copy a start continues from) into the save's place, as a
    /// save would: whole in the temporary file, then renamed. Throws when it cannot.
    /// </summary>
    internal void PutInPlace(byte[] bytes)
    {
        _storage.WriteDurable(TempPath, bytes);
        _storage.Replace(TempPath, SavePath);
    }

    /// <summary>Renames a damaged file so a new game never writes over it; returns where it went.</summary>
    internal string MoveAside(string name, DateTime stamp) =>
        _storage.Describe(_storage.MoveAside(name, "damaged-" + stamp.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)));

    private bool IsSaveReadable()
    {
        try
        {
            return _storage.Exists(SavePath) && _serializer.Deserialize(_storage.Read(SavePath)) != null;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
