namespace Quorvel.Ui.Kit;

// Playing without a pointer. One pressable of the topmost screen holds the focus; the arrows
// move it to the nearest pressable in their direction, Tab along the reading order, Enter and
// Space press it. The screens mark themselves as focus scopes (a pop-up, a page, the home
// screen); the last open scope in drawing order is the one on top, and focus never leaves it.
// The ring is drawn only while the last input came from a keyboard or a pad.
public sealed partial class UiRoot
{
    private const float RingOutset = 6;
    private const float RingWidth = 3;
    private const float GapOutset = 3;
    private const float GapWidth = 3;
    // Half a unit: neighbours that share an edge are not "beyond" each other.
    private const float Slack = 0.5f;

    private UiElement? _focus;
    private string? _focusPath;
    private RectF _focusRect;
    private UiElement? _focusScope;
    private UiElement? _ringTarget;
    private long _settledAt = -1;
    private UiInputDevice _lastDevice;
    private readonly List<UiElement> _candidates = new();
    // The focus each open scope had when another scope covered it: closing a pop-up gives the
    // focus back to what opened it.
    private readonly Dictionary<UiElement, (UiElement Element, string Path)> _scopeFocus = new();

    /// <summary>
    /// The kind of device used last. A key makes it the keyboard (unless a pad is already the
    /// device: a pad's buttons arrive as keys too), a pointer move or press the pointer.
    /// </summary>
    public UiInputDevice LastDevice
    {
        get => _lastDevice;
        set { if (_lastDevice != value) { _lastDevice = value; Invalidate(); } }
    }

    /// <summary>The focus ring is drawn: the last input came from a keyboard or a pad.</summary>
    public bool FocusShown => _lastDevice != UiInputDevice.Pointer;

    /// <summary>The focus moved to another element (or to none); the pad's on-screen keyboard listens here.</summary>
    public event Action<UiElement?>? FocusChanged;

    /// <summary>The focused pressable of the topmost scope, settled first (a closed scope hands its focus back).</summary>
    public UiElement? Focused => ResolveFocus();

    /// <summary>The scope that holds the focus now: the last open focus scope in drawing order, else the canvas.</summary>
    public UiElement ActiveFocusScope => TopScope();

    /// <summary>The elements the focus may rest on in the topmost scope, in reading order.</summary>
    public IReadOnlyList<UiElement> FocusCandidates()
    {
        LayoutIfNeeded();
        Gather(TopScope());
        return _candidates.ToList();
    }

    /// <summary>Puts the focus on an element of the topmost scope; false when it cannot hold it.</summary>
    public bool SetFocus(UiElement element)
    {
        LayoutIfNeeded();
        var scope = TopScope();
        if (!Holds(scope, element) || !IsFocusable(element)) return false;
        SetFocusCore(element, scope, edit: false);
        ShowFocused(element);
        return true;
    }

    /// <summary>Moves the focus as a key would (the ring shows); false when nothing lies that way.</summary>
    public bool MoveFocus(FocusMove move)
    {
        var current = ResolveFocus();
        if (current == null) return false;
        var scope = _focusScope!;
        var next = move is FocusMove.Next or FocusMove.Previous
            ? Step(current, scope, move == FocusMove.Next ? 1 : -1)
            : Nearest(current, scope, move);
        if (next == null || next == current) return false;
        SetFocusCore(next, scope, edit: true);
        ShowFocused(next);
        return true;
    }

    /// <summary>Presses the focused element as a click would: a button clicks, an input field starts taking typing.</summary>
    public bool PressFocused()
    {
        var e = ResolveFocus();
        if (e == null) return false;
        if (e.Button != null)
        {
            if (!IsClickable(e)) return false;
            e.Button.Click();
            return true;
        }
        if (e.Input != null)
        {
            Focus(e);
            return true;
        }
        return false;
    }

    /// <summary>
    /// PageUp/PageDown: the list that holds the focus, else the first list of the scope that
    /// can scroll, moves by a view. A focus the page scrolled out of view moves to the pressable
    /// of that list nearest its old place on the screen.
    /// </summary>
    public bool ScrollPage(int direction)
    {
        var current = ResolveFocus();
        var scope = _focusScope ?? TopScope();
        var sv = current != null ? ScrollOf(current, vertical: true) : null;
        sv ??= FirstScroll(scope, scope);
        if (sv?.Scroll is not { } scroll || sv.Scroll.Viewport is not { } vp) return false;
        var before = scroll.Offset;
        scroll.Offset = Math.Clamp(before + Math.Sign(direction) * vp.Bounds.H, 0, scroll.MaxOffset);
        if (scroll.Offset == before) return false;
        LayoutIfNeeded();
        if (current == null || !IsSelfOrAncestor(sv, current)) return true;
        var shown = VisibleRect(current);
        if (shown.W > 0 && shown.H > 0 && shown.H >= current.Bounds.H - Slack) return true;
        Gather(scope);
        UiElement? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (!IsSelfOrAncestor(sv, c)) continue;
            var v = VisibleRect(c);
            if (v.H < c.Bounds.H - Slack) continue;
            var d = Distance(Centre(v), Centre(_focusRect));
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        if (best != null)
        {
            SetFocusCore(best, scope, edit: false);
            ShowFocused(best);
        }
        return true;
    }

    // ---- which element holds the focus ----

    private UiElement? ResolveFocus()
    {
        LayoutIfNeeded();
        // Nothing changed since the focus was last settled: a still frame walks no tree for it.
        if (_focus != null && _settledAt == Version) return _focus;
        var scope = TopScope();
        if (_focus != null && _focusScope == scope && Holds(scope, _focus))
        {
            _settledAt = Version;
            return _focus;
        }

        UiElement? next = null;
        // A list rebuilt after a press puts a new row where the focused one was, under its name.
        if (_focus != null && _focusScope == scope && _focusPath != null && Find(_focusPath) is { } again && Holds(scope, again) && IsFocusable(again))
            next = again;
        else if (_scopeFocus.TryGetValue(scope, out var kept))
        {
            if (Holds(scope, kept.Element) && IsFocusable(kept.Element)) next = kept.Element;
            else if (Find(kept.Path) is { } found && Holds(scope, found) && IsFocusable(found)) next = found;
        }
        Gather(scope);
        if (next == null && _focus != null && _focusScope == scope)
        {
            // The focused row went away: the nearest pressable takes its place.
            var bestDistance = float.MaxValue;
            foreach (var c in _candidates)
            {
                var d = Distance(Centre(c.Bounds), Centre(_focusRect));
                if (d < bestDistance) { bestDistance = d; next = c; }
            }
        }
        // A screen that comes up starts at its first pressable that shows.
        if (next == null)
            foreach (var c in _candidates)
            {
                if (!Shows(c)) continue;
                next = c;
                break;
            }
        if (next == null && _candidates.Count > 0) next = _candidates[0];
        SetFocusCore(next, scope, edit: false);
        if (next != null) ShowFocused(next);
        _settledAt = Version;
        return next;
    }

    private void SetFocusCore(UiElement? e, UiElement scope, bool edit)
    {
        _focusScope = scope;
        if (e != null)
        {
            _focusRect = e.Bounds;
            if (_focus != e) _focusPath = PathFromCanvas(e);
            _scopeFocus[scope] = (e, _focusPath!);
        }
        // Leaving a field gives the arrows back to the focus.
        if (FocusedInput != null && FocusedInput != e) Blur();
        if (edit && e?.Input != null) Focus(e);
        if (_focus == e) return;
        _focus = e;
        if (e == null) _focusPath = null;
        Invalidate();
        FocusChanged?.Invoke(e);
    }

    /// <summary>A click puts the focus where it landed, so the keys go on from there.</summary>
    private void FocusFromPointer(UiElement e)
    {
        var scope = ScopeOf(e);
        if (scope != TopScope() || !IsFocusable(e)) return;
        SetFocusCore(e, scope, edit: false);
    }

    /// <summary>A scope that closed forgets its focus: opened again, it starts afresh.</summary>
    private void ForgetClosedScopes()
    {
        if (_focusScope != null && !IsOpenScope(_focusScope)) _focusScope = null;
        if (_scopeFocus.Count == 0) return;
        List<UiElement>? gone = null;
        foreach (var scope in _scopeFocus.Keys)
            if (!IsOpenScope(scope)) (gone ??= new()).Add(scope);
        if (gone == null) return;
        foreach (var scope in gone) _scopeFocus.Remove(scope);
    }

    private bool IsOpenScope(UiElement scope) => !scope.Destroyed && scope.ActiveInHierarchy && scope.OwnerRootOfTree() == this;

    private UiElement TopScope()
    {
        UiElement? top = null;
        FindTopScope(Canvas, ref top);
        return top ?? Canvas;
    }

    private static void FindTopScope(UiElement e, ref UiElement? top)
    {
        if (!e.ActiveSelf) return;
        if (e.IsFocusScope) top = e;
        var list = e.ChildList;
        for (var i = 0; i < list.Count; i++) FindTopScope(list[i], ref top);
    }

    private UiElement ScopeOf(UiElement e)
    {
        for (var x = e; x != null; x = x.Parent)
            if (x.IsFocusScope) return x;
        return Canvas;
    }

    private bool Holds(UiElement scope, UiElement e) => IsLive(e) && ScopeOf(e) == scope;

    private static bool IsFocusable(UiElement e) =>
        (e.Button is { Interactable: true } || e.Input != null) && e.Bounds.W > 0 && e.Bounds.H > 0;

    /// <summary>The scope's pressables in reading order, into the candidates.</summary>
    private void Gather(UiElement scope)
    {
        _candidates.Clear();
        Collect(scope, scope, _candidates);
        ReadingOrder(_candidates);
    }

    private readonly List<(RectF Rect, int First, UiElement Owner)> _blocks = new();
    private readonly HashSet<UiElement> _blockSeen = new();
    private readonly List<UiElement> _ordered = new();
    private readonly List<UiElement> _owners = new();

    // Reading order: lines from top to bottom, left to right within a line. A scroll view is
    // read as one block where it stands, its rows in their own order: the rows scrolled out of
    // view lie beyond its edge, and the screen below the list must not fall in among them.
    private void ReadingOrder(List<UiElement> items)
    {
        if (items.Count < 2) return;
        _blocks.Clear();
        _blockSeen.Clear();
        _owners.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var owner = OutermostScroll(items[i]) ?? items[i];
            _owners.Add(owner);
            if (!_blockSeen.Add(owner)) continue;
            _blocks.Add((owner.Bounds, i, owner));
        }
        // By top edge, then tree order; a block whose middle lies above the bottom of the
        // block that opened the line reads on that line.
        _blocks.Sort((a, b) => a.Rect.Y != b.Rect.Y ? a.Rect.Y.CompareTo(b.Rect.Y) : a.First.CompareTo(b.First));
        var lineStart = 0;
        for (var i = 1; i <= _blocks.Count; i++)
        {
            if (i < _blocks.Count && _blocks[i].Rect.Y + _blocks[i].Rect.H / 2 < _blocks[lineStart].Rect.Bottom) continue;
            _blocks.Sort(lineStart, i - lineStart, LeftToRight.Instance);
            lineStart = i;
        }
        _ordered.Clear();
        for (var b = 0; b < _blocks.Count; b++)
            for (var i = 0; i < items.Count; i++)
                if (_owners[i] == _blocks[b].Owner) _ordered.Add(items[i]);
        items.Clear();
        items.AddRange(_ordered);
    }

    private sealed class LeftToRight : IComparer<(RectF Rect, int First, UiElement Owner)>
    {
        public static readonly LeftToRight Instance = new();

        public int Compare((RectF Rect, int First, UiElement Owner) a, (RectF Rect, int First, UiElement Owner) b) =>
            a.Rect.X != b.Rect.X ? a.Rect.X.CompareTo(b.Rect.X) : a.First.CompareTo(b.First);
    }

    private static UiElement? OutermostScroll(UiElement e)
    {
        UiElement? found = null;
        for (var p = e.Parent; p != null; p = p.Parent)
            if (IsViewport(p) && p.Parent is { Scroll: not null } owner) found = owner;
        return found;
    }

    // Depth first in child order: the order the layouts write the screen in.
    private static void Collect(UiElement e, UiElement scope, List<UiElement> into)
    {
        if (!e.ActiveSelf) return;
        if (e != scope && e.IsFocusScope) return;
        if (IsFocusable(e)) into.Add(e);
        var list = e.ChildList;
        for (var i = 0; i < list.Count; i++) Collect(list[i], scope, into);
    }

    // ---- moving ----

    private UiElement? Step(UiElement current, UiElement scope, int direction)
    {
        Gather(scope);
        var n = _candidates.Count;
        if (n == 0) return null;
        var at = _candidates.IndexOf(current);
        var next = _candidates[at < 0 ? 0 : ((at + direction) % n + n) % n];
        // A virtual list builds only the rows around its view: Tab comes into it at its first
        // row (Shift+Tab at its last), not at whichever row happens to be built.
        if (ListOf(next) is { } list && list != ListOf(current) && list.Content.Parent?.Parent is { Scroll: { } sv })
        {
            sv.Offset = direction > 0 ? 0 : float.MaxValue;
            LayoutIfNeeded();
            Gather(scope);
            UiElement? edge = null;
            foreach (var c in _candidates)
            {
                if (ListOf(c) != list) continue;
                edge = c;
                if (direction > 0) break;
            }
            if (edge != null) next = edge;
        }
        return next;
    }

    private UiElement? Nearest(UiElement current, UiElement scope, FocusMove move)
    {
        Gather(scope);
        var vertical = move is FocusMove.Up or FocusMove.Down;
        // Along a list's own axis the focus walks its rows, also those scrolled out of view,
        // until the list ends; only then does it leave for what lies beyond the list.
        if (ScrollOf(current, vertical) is { } sv)
        {
            var inList = Best(current.Bounds, move, c => c != current && IsSelfOrAncestor(sv, c), c => c.Bounds);
            if (inList != null) return inList;
            return Best(VisibleRect(current), move, c => c != current && !IsSelfOrAncestor(sv, c) && Shows(c), VisibleRect);
        }
        return Best(VisibleRect(current), move, c => c != current && Shows(c), VisibleRect);
    }

    private UiElement? Best(RectF from, FocusMove move, Func<UiElement, bool> allowed, Func<UiElement, RectF> rectOf)
    {
        UiElement? best = null;
        var bestInBeam = false;
        var bestScore = double.MaxValue;
        foreach (var c in _candidates)
        {
            if (!allowed(c)) continue;
            var to = rectOf(c);
            if (!Beyond(from, to, move)) continue;
            var inBeam = InBeam(from, to, move);
            // Sideways, off the line only within the arrow's cone: Right at the end of a line
            // must not jump to a button far above or below that merely reaches a little
            // further. Up and Down keep reaching anything beyond (a header's back button).
            if (!inBeam && move is FocusMove.Left or FocusMove.Right && !InCone(from, to)) continue;
            var score = Score(from, to, move);
            // What lies straight ahead wins over what lies off to the side, however near.
            if (best != null && (bestInBeam && !inBeam || bestInBeam == inBeam && score >= bestScore)) continue;
            best = c;
            bestInBeam = inBeam;
            bestScore = score;
        }
        return best;
    }

    private static bool Beyond(RectF a, RectF b, FocusMove move) => move switch
    {
        FocusMove.Down => b.Y > a.Y + Slack && b.Bottom > a.Bottom + Slack,
        FocusMove.Up => b.Bottom < a.Bottom - Slack && b.Y < a.Y - Slack,
        FocusMove.Right => b.X > a.X + Slack && b.Right > a.Right + Slack,
        _ => b.Right < a.Right - Slack && b.X < a.X - Slack,
    };

    private static bool InCone(RectF a, RectF b) =>
        Math.Abs((b.X + b.W / 2) - (a.X + a.W / 2)) >= Math.Abs((b.Y + b.H / 2) - (a.Y + a.H / 2));

    private static bool InBeam(RectF a, RectF b, FocusMove move) => move is FocusMove.Up or FocusMove.Down
        ? b.X < a.Right && b.Right > a.X
        : b.Y < a.Bottom && b.Bottom > a.Y;

    // The gap along the move counts most; the offset across it breaks ties between rows.
    private static double Score(RectF a, RectF b, FocusMove move)
    {
        double major = move switch
        {
            FocusMove.Down => b.Y - a.Bottom,
            FocusMove.Up => a.Y - b.Bottom,
            FocusMove.Right => b.X - a.Right,
            _ => a.X - b.Right,
        };
        major = Math.Max(0, major);
        double minor = move is FocusMove.Up or FocusMove.Down
            ? Math.Abs((a.X + a.W / 2) - (b.X + b.W / 2))
            : Math.Abs((a.Y + a.H / 2) - (b.Y + b.H / 2));
        return 13 * major * major + minor * minor;
    }

    /// <summary>The innermost scroll view around e that scrolls along the given axis.</summary>
    private static UiElement? ScrollOf(UiElement e, bool vertical)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
            if (IsViewport(p) && p.Parent is { Scroll: { } sv } owner && sv.Vertical == vertical) return owner;
        return null;
    }

    private static UiElement? FirstScroll(UiElement e, UiElement scope)
    {
        if (!e.ActiveSelf || (e != scope && e.IsFocusScope)) return null;
        if (e.Scroll is { Vertical: true, MaxOffset: > 0 }) return e;
        var list = e.ChildList;
        for (var i = 0; i < list.Count; i++)
            if (FirstScroll(list[i], scope) is { } found) return found;
        return null;
    }

    private static UiVirtualList? ListOf(UiElement e)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
            if (p.VirtualList != null) return p.VirtualList;
        return null;
    }

    /// <summary>The part of e that the scroll views around it let show.</summary>
    private RectF VisibleRect(UiElement e)
    {
        var r = e.Bounds;
        for (var p = e.Parent; p != null; p = p.Parent)
            if (IsViewport(p)) r = r.Intersect(p.Bounds);
        return r.Intersect(Canvas.Bounds);
    }

    private bool Shows(UiElement e)
    {
        var v = VisibleRect(e);
        return v.W > 0 && v.H > 0;
    }

    private static (float X, float Y) Centre(RectF r) => (r.X + r.W / 2, r.Y + r.H / 2);

    private static float Distance((float X, float Y) a, (float X, float Y) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    // ---- the ring ----

    private void EmitFocusRing(UiElement e)
    {
        var b = e.Bounds;
        var radius = e.Image?.Radius ?? 0;
        var accent = Palette.Resolve("accent", new UiColor(0xF2, 0xA9, 0x3B));
        var gap = Palette.Resolve("bg", new UiColor(0x1E, 0x24, 0x33));
        // A dark line between the element and the ring keeps the ring apart from a button
        // drawn in the accent itself.
        _commands.Add(Ring(b, GapOutset, GapWidth, radius, gap));
        _commands.Add(Ring(b, RingOutset, RingWidth, radius, accent));
    }

    private static UiDrawCommand Ring(RectF b, float outset, float width, float radius, UiColor color) => new()
    {
        Kind = DrawKind.Panel,
        Rect = new RectF(b.X - outset, b.Y - outset, b.W + 2 * outset, b.H + 2 * outset),
        Color = default, Radius = radius > 0 ? radius + outset : 0, BorderWidth = width, BorderColor = color,
    };
}
