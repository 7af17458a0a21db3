namespace Quorvel.Core;

/// <summary>
/// The first record of a list under each key, kept in step with the list: any change of the
/// list's contents (or a new list in its place) rebuilds the index at the next lookup, so a
/// lookup answers exactly what a search from the front would, in constant time. Keys of
/// records are never rewritten in place by the game; should one be, a hit is checked against
/// the record's current key and a miss is settled by searching the list.
/// </summary>
internal abstract class RecordIndex<T, TKey> where T : class where TKey : notnull
{
    private readonly Dictionary<TKey, int> _first = new();
    private List<T>? _list;
    private int _version;
    private bool _stale = true;

    /// <summary>The key a record is found by; false for a record no lookup can match.</summary>
    protected abstract bool TryGetKey(T record, out TKey key);

    public T? Find(List<T> list, TKey key)
    {
        if (!ListVersion<T>.Available) return Search(list, key);
        if (_stale || !ReferenceEquals(list, _list) || ListVersion<T>.Of(list) != _version) Rebuild(list);

        if (_first.TryGetValue(key, out var i))
        {
            var record = list[i];
            if (TryGetKey(record, out var current) && _first.Comparer.Equals(current, key)) return record;
        }

        var found = Search(list, key);
        if (found != null) _stale = true;
        return found;
    }

    private void Rebuild(List<T> list)
    {
        _first.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            if (TryGetKey(list[i], out var key)) _first.TryAdd(key, i);
        }
        _list = list;
        _version = ListVersion<T>.Of(list);
        _stale = false;
    }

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

/// <summary>
/// The records of a list that meet a condition on their membership flags, in list order. It
/// is rebuilt when the list changes or when any membership flag of any record changes.
/// </summary>
internal sealed class MembershipView<T> where T : class
{
    private readonly Func<T, bool> _member;
    private readonly List<T> _members = new();
    private List<T>? _list;
    private int _version;
    private int _changes;
    private bool _stale = true;

    public MembershipView(Func<T, bool> member) => _member = member;

    /// <summary>The members of the list; valid until the list or a membership flag next changes.</summary>
    public List<T> Of(List<T> list)
    {
        var changes = Model.MembershipChanges.Count;
        if (_stale || !ListVersion<T>.Available || !ReferenceEquals(list, _list)
            || ListVersion<T>.Of(list) != _version || changes != _changes)
        {
            _members.Clear();
            foreach (var record in list)
            {
                if (_member(record)) _members.Add(record);
            }
            _list = list;
            _version = ListVersion<T>.Available ? ListVersion<T>.Of(list) : 0;
            _changes = changes;
            _stale = false;
        }
        return _members;
    }
}
