using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// Keeps the toasts in a band where they hide nothing the player reads: clear of the topmost
/// pop-up's texts and buttons, the header's figures and the bottom menu. It looks for the free
/// horizontal strip tall enough for every toast on show, nearest to where toasts normally sit,
/// and moves the container there. With no toast it does nothing.
/// </summary>
public sealed class TipsBand : UiBehaviour
{
    /// <summary>Where the band's top sits when nothing is in the way.</summary>
    public const float PreferredTop = 420;
    public const float Side = 50;
    private const float Margin = 6;

    private readonly UiElement _layer;
    private readonly UiElement _home;
    private readonly List<(float Top, float Bottom)> _taken = new();
    private float _top = float.NaN;

    public TipsBand(UiElement layer, UiElement home)
    {
        _layer = layer;
        _home = home;
    }

    private UiRoot? _root;

    protected internal override void OnEnable()
    {
        _root = Element.Root;
        if (_root != null) _root.LaidOut += Place;
    }

    protected internal override void OnDisable()
    {
        if (_root != null) _root.LaidOut -= Place;
        _root = null;
    }

    /// <summary>Moves the band clear of what the player reads; runs after every layout pass, with the bounds known.</summary>
    private void Place()
    {
        var count = LiveToasts();
        if (count == 0) return;
        var layout = Element.Layout;
        var toastHeight = 52f;
        for (var i = 0; i < Element.Children.Count; i++)
            if (Element.Children[i] is { Destroyed: false, ActiveSelf: true } t) { toastHeight = _apart ? _stacked.PreferredHeight : t.Rect.PreferredHeight; break; }
        var spacing = _apart ? _stack.Spacing : layout?.Spacing ?? 8;
        var height = count * toastHeight + (count - 1) * spacing;

        // Clear of the pop-up's panels when there is room, which reads best; else clear of its
        // texts and buttons only.
        _taken.Clear();
        _boxes.Clear();
        CollectTaken(panels: true);
        var left = Side;
        var right = Side;
        var fits = TryChooseTop(height, out var top);
        if (!fits)
        {
            _taken.Clear();
            _boxes.Clear();
            CollectTaken(panels: false);
            fits = TryChooseTop(height, out top);
        }
        if (!fits)
        {
            PlaceApart();
            return;
        }
        if (_apart) Restack();
        if (top == _top && left == _left) return;
        _top = top;
        _left = left;
        Element.Rect = new UiRect { AnchorMaxX = 1, Left = left, Top = top, Right = -right, Bottom = top + height };
    }

    private float _left = float.NaN;

    private int LiveToasts()
    {
        var n = 0;
        var list = Element.Children;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].Destroyed && list[i].ActiveSelf) n++;
        return n;
    }

    private void CollectTaken(bool panels)
    {
        if (_home.ActiveInHierarchy)
        {
            if (_home.Find("头部/头部信息/名称") is { ActiveSelf: true } vip) Take(vip.Bounds);
            if (_home.Find("头部/头部信息/详情") is { ActiveSelf: true } figures) Take(figures.Bounds);
            if (_home.FindChild("底部菜单栏") is { ActiveSelf: true } menu) Take(menu.Bounds);
        }
        if (_layer.GetBehaviour<PopFormController>()?.Topmost is not { } popup) return;
        var part = ReadPart(popup);
        CollectReadable(part, new RectF(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight));
        if (!panels) return;
        foreach (var c in part.Children)
        {
            if (!c.ActiveSelf || c.Destroyed || c.Image == null) continue;
            var b = c.Bounds;
            // A dimming backdrop as large as the pop-up is no panel.
            if (b.W >= part.Bounds.W && b.H >= part.Bounds.H) continue;
            Take(b);
        }
    }

    /// <summary>
    /// The part of a pop-up the player reads: a box it opened over itself (a confirmation that
    /// dims the rest and takes every tap) when one is open, else the whole pop-up.
    /// </summary>
    public static UiElement ReadPart(UiElement popup)
    {
        var list = popup.Children;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.ActiveSelf || c.Destroyed || !c.RaycastTarget || c.Button != null) continue;
            var b = c.Bounds;
            if (b.X <= popup.Bounds.X && b.Y <= popup.Bounds.Y && b.Right >= popup.Bounds.Right && b.Bottom >= popup.Bounds.Bottom) return c;
        }
        return popup;
    }

    /// <summary>Every text, button and input field of the pop-up, as far as it shows.</summary>
    private void CollectReadable(UiElement e, RectF clip)
    {
        if (!e.ActiveSelf || e.Destroyed) return;
        var b = e.Bounds.Intersect(clip);
        if (b.W <= 0 || b.H <= 0) return;
        if (e.Button != null || e.Input != null || !string.IsNullOrEmpty(e.Text?.Value)) Take(b);
        // A scroll view shows its rows only inside its viewport.
        var inner = e.Parent?.Scroll?.Viewport == e ? b : clip;
        var list = e.Children;
        for (var i = 0; i < list.Count; i++) CollectReadable(list[i], inner);
    }

    private void Take(RectF r)
    {
        if (r.H <= 0 || r.W <= 0) return;
        _boxes.Add(new RectF(r.X - Margin, r.Y - Margin, r.W + 2 * Margin, r.H + 2 * Margin));
        // Only what lies under the band's columns matters.
        if (r.Right <= Side || r.X >= UiRoot.CanvasWidth - Side) return;
        _taken.Add((r.Y - Margin, r.Bottom + Margin));
    }

    // ---- toasts placed one by one, where no strip is free ----

    /// <summary>Height of a toast placed apart when its usual height finds no room: still one clear line of its text.</summary>
    public const float CompactHeight = 40;
    private const float Edge = 4;

    private readonly List<RectF> _boxes = new();
    private readonly List<float> _xs = new(), _ys = new();
    private bool _apart;
    private UiRect _stacked;
    private readonly UiLayoutGroup _stack = new();

    /// <summary>
    /// A pop-up that fills the screen leaves no strip as wide as the band, but it keeps room
    /// between its texts (an empty panel row, beside a row's button, the header's slogan). Each
    /// toast takes the free box nearest the usual place, at its usual size when it fits, else
    /// as narrow as its text and one compact line tall; the toasts keep clear of one another.
    /// </summary>
    private void PlaceApart()
    {
        var list = Element.Children;
        if (!_apart)
        {
            for (var i = 0; i < list.Count; i++)
                if (list[i] is { Destroyed: false, ActiveSelf: true } t) { _stacked = t.Rect; break; }
            if (Element.Layout is { } layout) _stack.CopyFrom(layout);
            Element.RemoveLayout();
            _apart = true;
            _top = _left = float.NaN;
        }
        var full = new UiRect { AnchorMaxX = 1, AnchorMaxY = 1 };
        if (!Element.Rect.Equals(full)) Element.Rect = full;

        // Nearest the usual place first; when that leaves a toast without room, packed tight
        // from the left instead, which fits two short toasts side by side in a narrow strip.
        if (!PlaceEach(packed: false)) PlaceEach(packed: true);
        // Rects change only when the spots do: a set rect lays the tree out again.
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var toast = list[i];
            if (toast.Destroyed || !toast.ActiveSelf) continue;
            var spot = _spots[n++];
            var rect = UiRect.Fixed(spot.X, spot.Y, spot.W, spot.H);
            if (!toast.Rect.Equals(rect)) toast.Rect = rect;
        }
    }

    private readonly List<RectF> _spots = new();

    private bool PlaceEach(bool packed)
    {
        var list = Element.Children;
        var allFit = true;
        _spots.Clear();
        _boxes.Clear();
        _taken.Clear();
        CollectTaken(panels: false);
        var usualW = UiRoot.CanvasWidth - 2 * Side;
        var usualH = _stacked.PreferredHeight > 0 ? _stacked.PreferredHeight : 52;
        var measurer = Element.Root?.Measurer ?? FixedAdvanceMeasurer.Instance;
        var preferredY = PreferredTop;
        for (var i = 0; i < list.Count; i++)
        {
            var toast = list[i];
            if (toast.Destroyed || !toast.ActiveSelf) continue;
            var textW = usualW;
            if (toast.FindChild("Text") is { Text: { } text } label)
                textW = MathF.Ceiling(measurer.MeasureWidth(text.Value, text.Size)) + label.Rect.Left - label.Rect.Right;
            var narrowW = Math.Clamp(textW, 2 * CompactHeight, usualW);
            if (!TryFind(usualW, usualH, preferredY, packed, out var spot)
                && !TryFind(usualW, CompactHeight, preferredY, packed, out spot)
                && !TryFind(narrowW, usualH, preferredY, packed, out spot)
                && !TryFind(narrowW, CompactHeight, preferredY, packed, out spot))
            {
                allFit = false;
                spot = new RectF(Side, preferredY, usualW, usualH);
            }
            _spots.Add(spot);
            // The next toast keeps its own spacing from this one.
            var gap = _stack.Spacing / 2;
            _boxes.Add(new RectF(spot.X - gap, spot.Y - gap, spot.W + 2 * gap, spot.H + 2 * gap));
        }
        return allFit;
    }

    /// <summary>Back to one stacked band once a strip is free again.</summary>
    private void Restack()
    {
        _apart = false;
        _top = _left = float.NaN;
        var list = Element.Children;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].Destroyed) list[i].Rect = _stacked;
        Element.AddLayout().CopyFrom(_stack);
    }

    /// <summary>
    /// The free box w × h clear of everything taken nearest (the band's middle,
    /// <paramref name="preferredY"/>), or, packed, nearest that height and then leftmost.
    /// </summary>
    private bool TryFind(float w, float h, float preferredY, bool packed, out RectF best)
    {
        best = default;
        var width = UiRoot.CanvasWidth;
        var height = UiRoot.CanvasHeight;
        if (w > width - 2 * Edge) return false;
        _xs.Clear();
        _ys.Clear();
        _xs.Add((width - w) / 2);
        _xs.Add(Edge);
        _xs.Add(width - Edge - w);
        _ys.Add(Edge);
        _ys.Add(height - Edge - h);
        foreach (var b in _boxes)
        {
            _xs.Add(b.Right);
            _xs.Add(b.X - w);
            _ys.Add(b.Bottom);
            _ys.Add(b.Y - h);
        }
        var bestDistance = float.MaxValue;
        var cx = width / 2;
        foreach (var y in _ys)
        {
            if (y < Edge || y + h > height - Edge) continue;
            foreach (var x in _xs)
            {
                if (x < Edge || x + w > width - Edge) continue;
                var d = packed ? Math.Abs(y - preferredY) * width + x : Math.Abs(y - preferredY) + Math.Abs(x + w / 2 - cx);
                if (d >= bestDistance) continue;
                var r = new RectF(x, y, w, h);
                if (Clear(r)) { bestDistance = d; best = r; }
            }
        }
        return bestDistance < float.MaxValue;
    }

    private bool Clear(RectF r)
    {
        foreach (var b in _boxes)
            if (r.X < b.Right && b.X < r.Right && r.Y < b.Bottom && b.Y < r.Bottom) return false;
        return true;
    }

    /// <summary>The top of the free strip nearest the preferred place; false when no strip is tall enough.</summary>
    private bool TryChooseTop(float height, out float best)
    {
        _taken.Sort((a, b) => a.Top.CompareTo(b.Top));
        best = PreferredTop;
        var bestDistance = float.MaxValue;
        var cursor = 0f;
        for (var i = 0; i <= _taken.Count; i++)
        {
            var gapEnd = i < _taken.Count ? _taken[i].Top : UiRoot.CanvasHeight;
            if (gapEnd - cursor >= height)
            {
                var top = Math.Clamp(PreferredTop, cursor, gapEnd - height);
                var distance = Math.Abs(top - PreferredTop);
                if (distance < bestDistance) { bestDistance = distance; best = top; }
            }
            if (i < _taken.Count) cursor = Math.Max(cursor, _taken[i].Bottom);
        }
        return bestDistance < float.MaxValue;
    }
}
