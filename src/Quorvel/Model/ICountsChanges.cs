namespace Quorvel.Model;

/// <summary>
/// A kind of record whose every setter counts in <see cref="Changes{T}"/>. A late game holds tens
/// of thousands of employees, companies and bag pieces that play at rest never touches; the save
/// writer's copy passes over a long list of them while the list holds the same records in the
/// same order as at its last copy and no record of the kind was set since, instead of comparing
/// every value again every few seconds. Such a kind holds only values (numbers, flags, texts,
/// dates) as properties; the build refuses anything else in it.
/// </summary>
public interface ICountsChanges
{
}

/// <summary>How many values were set, so far in this run, on records of kind <typeparamref name="T"/>, any of them.</summary>
public static class Changes<T> where T : class, ICountsChanges
{
    private static long _sets;

    public static long Sets => System.Threading.Volatile.Read(ref _sets);

    // Atomic: records of a kind are set on more threads than one (a save read beside play).
    public static void Count()
    {
        if (!Changes.Uncounted) System.Threading.Interlocked.Increment(ref _sets);
    }
}

/// <summary>
/// Sets that need no counting: those of records made or filled where no list of the game's
/// record can see them (the save writer's copy, a save being read). A list that comes to hold
/// such records holds other records than at its last copy, which the copy sees without a count.
/// Counted, the copy's own writes on several cores at once fought over one counter and made a
/// late game's first copy several milliseconds longer.
/// </summary>
public static class Changes
{
    [ThreadStatic]
    private static bool _uncounted;

    internal static bool Uncounted => _uncounted;

    /// <summary>Runs <paramref name="work"/> on this thread with its sets uncounted.</summary>
    public static TResult Uncounting<TResult>(Func<TResult> work)
    {
        var was = _uncounted;
        _uncounted = true;
        try
        {
            return work();
        }
        finally
        {
            _uncounted = was;
        }
    }
}
