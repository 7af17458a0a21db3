namespace Quorvel.Core;

/// <summary>
/// What an index was built from: the list object, how many records it held and its last
/// record; the context forgets it on any change it cannot patch in. Records are only appended by the rules between
/// the context's notes of other changes, so a list that grew with its old last record still in
/// place is the old list plus a tail, and only the tail needs looking at.
/// </summary>
internal struct ListStamp<T> where T : class
{
    private List<T>? _list;
    private int _count;
    private T? _last;
    private bool _built;

    /// <summary>Where a fresh look at the list has to start: 0 rebuilds, the old count extends, the new count means nothing to do.</summary>
    public int StartOf(List<T> list)
    {
        if (!_built || !ReferenceEquals(list, _list) || list.Count < _count) return 0;
        return _count == 0 || ReferenceEquals(list[_count - 1], _last) ? _count : 0;
    }

    public void Took(List<T> list)
    {
        _list = list;
        _count = list.Count;
        _last = _count == 0 ? null : list[_count - 1];
        _built = true;
    }

    public void Forget() => _built = false;
}

/// <summary>
/// The first record of a list under each key, kept in step with the list: appended records are
/// added as they come, and any other change the context notes (or that shortens the list) rebuilds the index at the next
/// lookup, so a lookup answers what a search from the front would, in constant time, hits and
/// misses alike. Keys are never rewritten in place by the game (code that does must note it);
/// a hit is still checked against the record's current key and settled by the list if it fails.
/// </summary>
internal abstract class RecordIndex<T, TKey> where T : class where TKey : notnull
{
    private Dictionary<TKey, int> _first = new();
    private ListStamp<T> _stamp;

    /// <summary>The key a record is found by; false for a record no lookup can match.</summary>
    protected abstract bool TryGetKey(T record, out TKey key);

    /// <summary>
    /// Builds this index's table over a list on any thread (the save's read ahead), and leaves
    /// it with the list: the first lookup on the frame thread takes it instead of building its
    /// own, when the list is still the one it was built over. The same pass finds whether any
    /// key is listed twice.
    /// </summary>
    public void Seed(List<T> list)
    {
        var first = new Dictionary<TKey, int>(list.Count);
        var twice = false;
        for (var i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record == null) twice = true;
            else if (TryGetKey(record, out var key) && !first.TryAdd(key, i)) twice = true;
        }
        IndexSeeds.Leave(list, new IndexSeed<T, TKey>(first, list.Count, list.Count == 0 ? null : list[^1], twice));
    }

    /// <summary>Whether a seed left with the list, still fitting it, found every record present and every key once.</summary>
    public static bool SeededUnique(List<T> list) =>
        IndexSeeds.Peek(list) is IndexSeed<T, TKey> seed && seed.Fits(list) && !seed.KeyTwice;

    public T? Find(List<T> list, TKey key)
    {
        Refresh(list);
        // A key the index does not hold is in no record: looking at a new city asks for dozens
        // of companies that do not exist yet, and a search for each would walk the whole world.
        if (!_first.TryGetValue(key, out var i)) return null;
        if (i < list.Count)
        {
            var record = list[i];
            if (TryGetKey(record, out var current) && _first.Comparer.Equals(current, key)) return record;
        }

        // The record at that place changed behind the context's back: answer from the list, and
        // build the index again at the next lookup.
        _stamp.Forget();
        return Search(list, key);
    }

    /// <summary>
    /// Whether any record holds the key, in constant time: the question a new identifier asks.
    /// </summary>
    public bool Contains(List<T> list, TKey key)
    {
        Refresh(list);
        return _first.ContainsKey(key);
    }

    private void Refresh(List<T> list)
    {
        var start = _stamp.StartOf(list);
        if (start == list.Count && start > 0) return;
        if (start == 0)
        {
            // A table built beside the save's read is taken once, and only while the list is as it was then.
            if (IndexSeeds.Take(list) is IndexSeed<T, TKey> seed && seed.Fits(list))
            {
                _first = seed.First;
                _stamp.Took(list);
                return;
            }
            _first.Clear();
            _first.EnsureCapacity(list.Count);
        }
        for (var i = start; i < list.Count; i++)
        {
            if (TryGetKey(list[i], out var key)) _first.TryAdd(key, i);
        }
        _stamp.Took(list);
    }

    /// <summary>Rebuilds at the next lookup.</summary>
    public void Forget() => _stamp.Forget();

    private T? Search(List<T> list, TKey key)
    {
        var comparer = _first.Comparer;
        foreach (var record in list)
        {
            if (TryGetKey(record, out var current) && comparer.Equals(current, key)) return record;
        }
        return null;
    }
}

/// <summary>An index's table built ahead over a list, with what the list held then.</summary>
internal sealed class IndexSeed<T, TKey>(Dictionary<TKey, int> first, int count, T? last, bool keyTwice) where T : class where TKey : notnull
{
    public Dictionary<TKey, int> First { get; } = first;

    /// <summary>A record was missing or a key was listed twice when it was built.</summary>
    public bool KeyTwice { get; } = keyTwice;

    /// <summary>The list still holds as many records, ending with the same one: nothing was added or taken away since.</summary>
    public bool Fits(List<T> list) => list.Count == count && (count == 0 || ReferenceEquals(list[^1], last));
}

/// <summary>
/// Tables built ahead, left with the list they were built over. Weakly held by the list, so a
/// record that is never started leaves nothing behind.
/// </summary>
internal static class IndexSeeds
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> Left = new();

    public static void Leave(object list, object seed) => Left.AddOrUpdate(list, seed);

    public static object? Peek(object list) => Left.TryGetValue(list, out var seed) ? seed : null;

    public static object? Take(object list)
    {
        if (!Left.TryGetValue(list, out var seed)) return null;
        Left.Remove(list);
        return seed;
    }
}

/// <summary>
/// The records of a list that meet a condition on their membership flags, in list order:
/// extended as records are appended, rebuilt after any change the context notes.
/// </summary>
internal sealed class MembershipView<T> where T : class
{
    private readonly Func<T, bool> _member;
    private readonly List<T> _members = new();
    private ListStamp<T> _stamp;

    public MembershipView(Func<T, bool> member) => _member = member;

    /// <summary>The members of the list; valid until the list or a membership flag next changes.</summary>
    public List<T> Of(List<T> list)
    {
        var start = _stamp.StartOf(list);
        if (start == list.Count && start > 0) return _members;
        if (start == 0) _members.Clear();
        for (var i = start; i < list.Count; i++)
        {
            if (_member(list[i])) _members.Add(list[i]);
        }
        _stamp.Took(list);
        return _members;
    }

    /// <summary>Rebuilds at the next use.</summary>
    public void Forget() => _stamp.Forget();
}
