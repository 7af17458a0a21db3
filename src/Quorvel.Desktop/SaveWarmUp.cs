using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Desktop;

/// <summary>
/// Gets the save ready while the start screen shows. The save itself is read at once on a
/// background thread and handed to the start press (<see cref="SaveReadAhead"/>), so a large
/// save costs the press nothing but the wait for what is left of that read. Then the reader
/// and writer run on a small stand-in record: their code is otherwise first run, unoptimised,
/// on the first save (a hitch of a tenth of a second) or on a save read again later. The
/// runtime optimises a method only once it has been called often after start-up settled, so
/// the stand-in is read again and again over a couple of seconds; it is small, so this costs
/// a few milliseconds of one core and a few kilobytes. The native build has no JIT: it reads
/// the save ahead and rehearses the start, and leaves out the rounds.
/// </summary>
internal static class SaveWarmUp
{
    private const int Rounds = 60;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(40);
    private const int EntriesPerList = 40;

    public static Task Start(ISaveSerializer serializer, CancellationToken cancel, SaveReadAhead? readAhead = null, Action? warmedUp = null) => Task.Run(() =>
    {
        // The rest of the start is rehearsed beside the read, so a press that comes at once finds both ready.
        var rehearsal = readAhead != null ? Task.Run(() => RehearseStart(serializer), cancel) : Task.CompletedTask;
        try
        {
            readAhead?.Run();
            rehearsal.Wait(cancel);
        }
        finally
        {
            warmedUp?.Invoke();
        }
        // A native build has no JIT: its code is as fast on the first save as on the hundredth,
        // so the rounds below would only spend a core.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        var data = serializer.Serialize(StandIn());
        for (var i = 0; i < Rounds && !cancel.IsCancellationRequested; i++)
        {
            serializer.Deserialize(data);
            if (i % 10 == 0)
            {
                // The first save after the start also copies the record for its writer: the
                // copy's code is optimised here, not in that frame.
                serializer.Serialize(serializer.Snapshot(StandIn()));
            }
            cancel.WaitHandle.WaitOne(Pause);
        }
    }, cancel);

    /// <summary>
    /// A start of the game on a throwaway context over a new game's save in memory, so the rest
    /// of the start press (the catalogues, the repairs, the daily reset) runs optimised code too.
    /// Nothing of it reaches the running game: its own storage, settings and reader.
    /// </summary>
    internal static void RehearseStart(ISaveSerializer serializer)
    {
        try
        {
            var services = new GameServices { SaveStorage = new MemorySaveStorage(), Settings = new GameSettings(), Serializer = serializer };
            var first = new GameGlobalContext(services);
            first.Initialize("warm-up", null);
            first.GameSave!.SaveFile(true);
            // The play's saves copy the record for their writer; the first copy runs the
            // copy's code for the first time, which would otherwise be a frame's work right after the start.
            // A new game's lists are empty, so the stand-in with every list filled is copied too.
            serializer.Snapshot(first.Player!);
            serializer.Snapshot(StandIn(), serializer.Snapshot(StandIn()));
            new GameGlobalContext(services).Initialize(null, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A rehearsal only readies code; the real start reports its own faults.
        }
    }

    /// <summary>A record with a few entries in every list and a text in every text field, so every part of the reader runs.</summary>
    internal static GameFileModel StandIn() => StandInRecord.Build("热身", EntriesPerList);
}

/// <summary>
/// The save read ahead of the start press. The press first shows it the save file's fingerprint
/// (<see cref="TryTake"/>), and a reader given the save's bytes shows it theirs; when they are
/// what was read ahead (the same length and 128-bit hash), it gets the record read from them
/// (waiting for the read if it is still running) and the warnings that read gave, once:
/// nothing is read twice, and a save changed in between is read afresh, never shown stale.
/// Every other read (the backup, a check of the file, a second start) goes to the reader as usual.
/// </summary>
internal sealed class SaveReadAhead(ISaveSerializer inner, Func<byte[]?> readSave) : ISaveSerializer, ISaveReadAhead
{
    /// <summary>Told just before the record read is settled (see <see cref="StartSettling"/>).</summary>
    public Action? Settling { get; init; }

    private readonly object _gate = new();
    private readonly ManualResetEventSlim _done = new(false);
    // What was read ahead, as its length and a 128-bit hash: holding the bytes themselves kept
    // a late game's whole save in memory past the record's settling, for the rest of the run.
    private SaveFingerprint? _read;
    private GameFileModel? _record;
    private ExceptionDispatchInfo? _error;
    private List<string>? _warnings;
    private bool _started;
    private bool _taken;

    /// <summary>Reads the save now, on the calling thread; nothing when there is none or it was already asked for.</summary>
    public void Run()
    {
        byte[]? bytes;
        lock (_gate)
        {
            if (_started || _taken) return;
            _started = true;
            try
            {
                bytes = readSave();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bytes = null;
            }
            if (bytes != null) _read = SaveFingerprint.Of(bytes);
        }
        try
        {
            if (bytes == null) return;
            var warnings = new List<string>();
            try
            {
                _record = inner.Deserialize(bytes, warnings.Add);
                // Nothing holds the bytes any more, so the settling below frees them.
                bytes = null;
                // Still off the frame thread: the record's lookup tables too, so the press finds them built.
                GameGlobalContext.PrepareIndexes(_record);
                Settling?.Invoke();
                SettleRecord(_record);
            }
            catch (Exception e)
            {
                _error = ExceptionDispatchInfo.Capture(e);
            }
            _warnings = warnings;
        }
        finally
        {
            _done.Set();
        }
    }

    /// <summary>
    /// The record is read with collections held off, so all of it is young. The collections
    /// after that mark and promote the whole graph, twice on its way to the oldest generation
    /// (25 MB at ten times a late game's size, 15–35 ms each with every thread stopped), and
    /// used to land in frames of the home screen. Done here, they fall while the start screen
    /// waits for the press, or inside the press that waited for this read anyway; afterwards the graph sits in the oldest generation, which
    /// the frame-time collections do not walk.
    /// </summary>
    private static void SettleRecord(GameFileModel record)
    {
        // A collection moves what survives one generation up: the first takes the young record
        // to the middle generation, the second, compacting, to the oldest.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        // The save's bytes, read into one large array, are garbage now; large objects are only
        // moved when asked, and left in place their room stayed in memory for the whole run.
        // The second collection also hands back what the read held for itself and no longer
        // needs (the room it was given to read in without collections).
        StartSettling.CollectAll();
        // A buffer another thread held pinned during a collection keeps the stretch of heap around
        // it from moving up (the collector spares itself the gap it would leave), and the record
        // read in that stretch stays young. The pin is brief; a collection or two later it is gone.
        for (var tries = 0; tries < ExtraSettlings && !Settled(record); tries++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    }

    private const int ExtraSettlings = 4;

    // The root, the longest list and its last entry stand for the graph, read in between them.
    private static bool Settled(GameFileModel record)
    {
        if (GC.GetGeneration(record) < GC.MaxGeneration) return false;
        var employees = record.EmployeeList;
        return employees is not { Count: > 0 } || GC.GetGeneration(employees) == GC.MaxGeneration && GC.GetGeneration(employees[^1]) == GC.MaxGeneration;
    }

    public byte[] Serialize(GameFileModel record) => inner.Serialize(record);

    public GameFileModel? TryTake(Func<SaveFingerprint> current, Action<string>? warn) => Take(current) ? Handed(warn) : null;

    // The read ahead's record, once it is read, with its warnings; its fault as the reader would have thrown it.
    private GameFileModel Handed(Action<string>? warn)
    {
        _done.Wait();
        foreach (var line in _warnings ?? []) warn?.Invoke(line);
        var record = _record;
        _record = null;
        _warnings = null;
        _error?.Throw();
        return record!;
    }

    public void SerializeTo(System.Buffers.IBufferWriter<byte> output, GameFileModel record) => inner.SerializeTo(output, record);

    public GameFileModel Snapshot(GameFileModel record) => inner.Snapshot(record);

    public GameFileModel Snapshot(GameFileModel record, GameFileModel? into) => inner.Snapshot(record, into);

    public GameFileModel Deserialize(byte[] data) => Deserialize(data, null);

    public GameFileModel Deserialize(byte[] data, Action<string>? warn)
    {
        return Take(() => SaveFingerprint.Of(data)) ? Handed(warn) : inner.Deserialize(data, warn);
    }

    // Whether what is asked for now is what was read ahead; whatever is asked first takes the
    // place of the read ahead, also another file or one changed since.
    private bool Take(Func<SaveFingerprint> current)
    {
        lock (_gate)
        {
            if (_taken) return false;
            _taken = true;
            var ahead = _read;
            _read = null;
            return _started && ahead is { } read && current() == read;
        }
    }
}
