using System.Runtime;

namespace Quorvel.Core;

/// <summary>
/// Reading a save builds one large graph of records that all stay alive. Collections during
/// the read find nothing to free and only copy the half-built graph from generation to
/// generation, so on a large save they cost more than the reading itself and the read grows
/// faster than the save. The read therefore runs with collections held off for the memory it
/// is expected to take (a few times the file's size); should that not be possible (too large,
/// or another thread already holds the heap so), it simply runs as usual.
/// </summary>
internal static class CollectionFreeRead
{
    // What the reader allocates per byte of save, with room to spare: a save of the late game
    // allocates about 2.4 bytes per byte read.
    private const long BytesPerSaveByte = 3;
    private const long Headroom = 1 << 20;
    // Beyond this the runtime refuses anyway, and a save that large is read as usual.
    private const long Largest = 240L << 20;

    private static readonly object Gate = new();

    public static T Run<T>(int saveBytes, Func<T> read)
    {
        var budget = saveBytes * BytesPerSaveByte + Headroom;
        if (budget > Largest || !Monitor.TryEnter(Gate)) return read();
        try
        {
            var held = false;
            try
            {
                // Without the flag the runtime opens the region with a full blocking collection,
                // which walks everything alive and so grows with the save already in memory; with
                // it, the region only takes the room asked for, or is refused.
                held = GC.TryStartNoGCRegion(budget, disallowFullBlockingGC: true);
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
            {
            }
            try
            {
                return read();
            }
            finally
            {
                // A read that took more than foreseen ended the region itself, and so may the
                // allocations of another thread between the look and the end: the region is the
                // whole heap's. Either way the read itself went through and must not fail for it.
                if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                {
                    try
                    {
                        GC.EndNoGCRegion();
                    }
                    catch (InvalidOperationException)
                    {
                    }
                }
            }
        }
        finally
        {
            Monitor.Exit(Gate);
        }
    }
}
