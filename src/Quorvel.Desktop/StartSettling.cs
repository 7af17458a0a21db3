namespace Quorvel.Desktop;

/// <summary>
/// The start's work beside the window (the scene built, the save read ahead, the start
/// rehearsed, the layouts parsed) leaves some ten megabytes of garbage young on the heap. Left to
/// the collector's own pace it stayed in memory for the whole run: the first collection comes only
/// once the young generation's budget (sized from the processor's cache, 16 MB here) is spent, and
/// a new game at rest spends it over minutes. So it is collected once, its room handed back, when
/// the last of those parts is done: on that part's thread, never the frame thread's. A save read
/// ahead and settled after the scene was built has made that collection already (its settling
/// collects the whole heap), and a late game's heap is large enough that another would stop every
/// thread for tens of milliseconds, so then there is none.
/// </summary>
internal sealed class StartSettling(Action collect)
{
    private int _sceneBuilt;
    private int _warmedUp;
    private int _settledSinceScene;
    private int _ran;

    /// <summary>The whole heap collected and compacted, and its free room given back to the system.</summary>
    public static void CollectAll()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Whether the collection was made (false until both parts are done, and when a record's settling stood in for it).</summary>
    public bool Collected { get; private set; }

    public void SceneBuilt()
    {
        Volatile.Write(ref _sceneBuilt, 1);
        TryCollect();
    }

    /// <summary>A save's record is about to be settled: with the scene built, that collection takes the scene's garbage too.</summary>
    public void RecordSettling()
    {
        if (Volatile.Read(ref _sceneBuilt) == 1) Volatile.Write(ref _settledSinceScene, 1);
    }

    /// <summary>The save's read ahead and the rehearsal of the start are done (or were stopped).</summary>
    public void WarmedUp()
    {
        Volatile.Write(ref _warmedUp, 1);
        TryCollect();
    }

    private void TryCollect()
    {
        if (Volatile.Read(ref _sceneBuilt) == 0 || Volatile.Read(ref _warmedUp) == 0) return;
        if (Interlocked.Exchange(ref _ran, 1) == 1) return;
        if (Volatile.Read(ref _settledSinceScene) == 1) return;
        collect();
        Collected = true;
    }
}
