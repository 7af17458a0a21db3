namespace Quorvel.Ui.Kit;

/// <summary>
/// The rows of a scroll view's Content, built only for the part the viewport shows plus a
/// margin of rows on either side, and reused as the list scrolls. A list of thousands therefore
/// costs the tree, the frame's behaviour walk, the layout and the draw list the same few dozen
/// rows as a short one. The Content still reports the height of every row, so the scroll range
/// is that of the whole list.
///
/// Rows keep the names a list of real rows would have (their keys), stay in list order among
/// the Content's children, and a path to a row that is out of view still finds it:
/// <see cref="UiElement.Find"/> asks the list, which builds that row in its place (it stays
/// built until the list is shown again), so a script can scroll to it and a test can press it.
///
/// Every row has the template's height; the Content's vertical layout group gives the spacing
/// and padding. The list owns the Content's children: nothing else may be added there.
/// </summary>
public sealed class UiVirtualList
{
    private readonly UiElement _content;
    private readonly UiElement _template;
    // Built rows in index order: the visible range plus the rows found by key outside it.
    private readonly List<(int Index, UiElement Row)> _rows = new();
    private readonly List<(int Index, UiElement Row)> _next = new();
    private readonly List<UiElement> _pool = new();
    private readonly HashSet<int> _pinned = new();
    private Dictionary<string, int>? _indexOfKey;
    private Func<int, string> _keyOf = _ => "";
    private Action<UiElement, int> _bind = (_, _) => { };
    private int _first, _last;
    private float _viewTop;
    // Until the first layout pass says otherwise, assume a viewport as tall as the screen.
    private float _viewHeight = UiRoot.CanvasHeight;

    private UiVirtualList(UiElement content, UiElement template)
    {
        _content = content;
        _template = template;
    }

    /// <summary>
    /// The virtual list of this Content, made on first use with the row template (a detached
    /// element, cloned for each row built). Whatever the Content held before is removed.
    /// </summary>
    public static UiVirtualList For(UiElement content, UiElement template)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(template);
        if (content.VirtualList is { } existing && existing._template == template) return existing;
        content.VirtualList = null;
        content.DestroyChildren();
        var list = new UiVirtualList(content, template);
        content.VirtualList = list;
        return list;
    }

    /// <summary>The Content whose rows this list builds.</summary>
    public UiElement Content => _content;

    /// <summary>Rows beyond the visible ones kept built on either side, so a short scroll builds nothing.</summary>
    public int Margin { get; set; } = 4;

    /// <summary>How many rows the list has, built or not.</summary>
    public int Count { get; private set; }

    /// <summary>The height of every row, from the template.</summary>
    public float RowHeight => _template.Rect.PreferredHeight;

    /// <summary>The rows built now, in list order, with their index.</summary>
    public IReadOnlyList<(int Index, UiElement Row)> BuiltRows => _rows;

    /// <summary>
    /// Shows count rows: keyOf names row i, bind writes row i's texts and binds its buttons.
    /// Rows already built are bound again (their data may have changed); rows found by key
    /// earlier go back to the pool. The scroll offset stays where it was, clamped by the next
    /// layout pass.
    /// </summary>
    public void Show(int count, Func<int, string> keyOf, Action<UiElement, int> bind)
    {
        ArgumentNullException.ThrowIfNull(keyOf);
        ArgumentNullException.ThrowIfNull(bind);
        Count = Math.Max(0, count);
        _keyOf = keyOf;
        _bind = bind;
        _indexOfKey = null;
        _pinned.Clear();
        foreach (var (_, row) in _rows) Release(row);
        _rows.Clear();
        _first = _last = 0;
        var (first, last) = RangeFor(_viewTop, _viewHeight, Margin);
        Realise(first, last);
    }

    /// <summary>Writes every built row again from its data (a redraw: the rows stay in place).</summary>
    public void Refresh()
    {
        foreach (var (index, row) in _rows) _bind(row, index);
    }

    /// <summary>The built row of index i, or null when it is not built.</summary>
    public UiElement? BuiltRow(int index)
    {
        foreach (var (i, row) in _rows)
            if (i == index) return row;
        return null;
    }

    /// <summary>The index of the first row named key, or -1.</summary>
    public int IndexOf(string key)
    {
        if (_indexOfKey == null)
        {
            _indexOfKey = new Dictionary<string, int>(Count, StringComparer.Ordinal);
            for (var i = 0; i < Count; i++) _indexOfKey.TryAdd(_keyOf(i) ?? "", i);
        }
        return _indexOfKey.TryGetValue(key, out var index) ? index : -1;
    }

    /// <summary>
    /// The row named key, built in its place when it is out of view (it then stays built until
    /// the list is shown again, so a reference to it keeps meaning that row); null when no row
    /// has that key.
    /// </summary>
    public UiElement? RowFor(string key)
    {
        var index = IndexOf(key);
        if (index < 0) return null;
        if (BuiltRow(index) is { } built) return built;
        _pinned.Add(index);
        var row = Take(index);
        Insert(index, row);
        Reorder();
        return row;
    }

    /// <summary>
    /// Places the rows for a layout pass: the Content's bounds as its rect resolved them, the
    /// viewport's top in the Content's coordinates and its height. Builds and binds the rows
    /// that came into the range, returns those that left it to the pool, and answers the
    /// Content's full height.
    /// </summary>
    internal float Arrange(float viewTop, float viewHeight)
    {
        _viewTop = viewTop;
        _viewHeight = viewHeight;
        // Rebuilt only once the view reaches past the built rows, so a short scroll binds nothing.
        var (seenFirst, seenLast) = RangeFor(viewTop, viewHeight, 0);
        // A view that shrank (the first guess is a whole screen) gives back what it built too many.
        // A view that reaches the last built row builds on too: a row in view always has its
        // neighbours built, so the keyboard's focus can step onto them.
        var atEdge = (seenFirst <= _first && _first > 0) || (seenLast >= _last && _last < Count);
        if (seenFirst < _first || seenLast > _last || atEdge || (_last - _first) > (seenLast - seenFirst) + 4 * Margin)
        {
            var (first, last) = RangeFor(viewTop, viewHeight, Margin);
            Realise(first, last);
        }
        return FullHeight;
    }

    /// <summary>Where row i starts below the Content's top.</summary>
    public float RowTop(int index) => PadTop + index * (RowHeight + Spacing);

    /// <summary>The Content's height with every row in it.</summary>
    public float FullHeight => Count == 0 ? PadTop + PadBottom : PadTop + Count * RowHeight + (Count - 1) * Spacing + PadBottom;

    private float Spacing => _content.Layout?.Spacing ?? 0;
    private float PadTop => _content.Layout?.PadTop ?? 0;
    private float PadBottom => _content.Layout?.PadBottom ?? 0;

    private (int First, int Last) RangeFor(float top, float height, int margin)
    {
        if (Count == 0) return (0, 0);
        var step = Math.Max(1f, RowHeight + Spacing);
        var first = (int)MathF.Floor((top - PadTop) / step) - margin;
        var last = (int)MathF.Ceiling((top + Math.Max(0, height) - PadTop) / step) + margin;
        first = Math.Clamp(first, 0, Count);
        last = Math.Clamp(last, first, Count);
        return (first, last);
    }

    private void Realise(int first, int last)
    {
        _next.Clear();
        foreach (var entry in _rows)
        {
            if ((entry.Index >= first && entry.Index < last) || _pinned.Contains(entry.Index)) _next.Add(entry);
            else Release(entry.Row);
        }
        _rows.Clear();
        _rows.AddRange(_next);
        _next.Clear();
        for (var i = first; i < last; i++)
        {
            // Rows kept from the last range are already bound; only newcomers are written.
            if (BuiltRow(i) != null) continue;
            Insert(i, Take(i));
        }
        _first = first;
        _last = last;
        Reorder();
    }

    private UiElement Take(int index)
    {
        UiElement row;
        if (_pool.Count > 0)
        {
            row = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else row = _template.Clone();
        row.Name = _keyOf(index) ?? "";
        _content.AddChild(row);
        _bind(row, index);
        return row;
    }

    private void Release(UiElement row)
    {
        row.Detach();
        if (!row.Destroyed) _pool.Add(row);
    }

    private void Insert(int index, UiElement row)
    {
        var at = _rows.Count;
        while (at > 0 && _rows[at - 1].Index > index) at--;
        _rows.Insert(at, (index, row));
    }

    // The Content's children follow the list's order, so walking them reads the rows in order.
    private void Reorder()
    {
        var children = _content.ChildList;
        var inOrder = children.Count == _rows.Count;
        for (var i = 0; inOrder && i < children.Count; i++) inOrder = children[i] == _rows[i].Row;
        if (inOrder) return;
        children.Clear();
        foreach (var (_, row) in _rows) children.Add(row);
        _content.Invalidate();
    }
}
