using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// Keeps the toasts where they hide nothing the player reads on the screen on top: the
/// topmost pop-up (its confirmation box when one is open), the start screen, the video, or
/// the page on show with the header and the menu, or else the home screen. Their texts,
/// buttons, input fields, pictures, charts and list rows are kept clear; the toasts go as one
/// column, the earlier toast above the later, in the free box nearest their usual place.
/// When no box is free anywhere, they take the reserved strip at the top of the screen (the
/// header's slogan gives way while they are there), side by side, the earlier on the left.
/// </summary>
public sealed class TipsBand : UiBehaviour
{
    /// <summary>Where the column's top sits when nothing is in the way.</summary>
    public const float PreferredTop = 420;
    public const float Side = 50;

    /// <summary>Height of a toast where its usual height finds no room: still one clear line of its text.</summary>
    public const float CompactHeight = 40;

    /// <summary>
    /// The smallest text a toast in the reserved strip is shrunk to before it is cut: 16 still
    /// shows 9 px tall on a 1280 × 720 handheld, where the canvas is drawn at three quarters.
    /// </summary>
    public const float SmallestText = 16;

    private const float Margin = 6;
    private const float Edge = 4;
    private const float UsualHeight = 52;
    private const string SloganPath = "头部/头部信息/标语";

    private readonly UiElement _layer;
    private readonly UiElement _home;
    private readonly List<RectF> _boxes = new();
    private readonly List<RectF> _placedFor = new();
    private readonly List<UiElement> _toasts = new();
    private readonly List<float> _xs = new(), _ys = new();
    private readonly List<string> _texts = new(), _textsPlacedFor = new();
    private readonly List<UiElement> _toastsPlacedFor = new();
    private float _spacing = 8;
    private float _textSize = float.NaN;
    private UiElement? _yieldedSlogan;
    private UiRoot? _root;

    public TipsBand(UiElement layer, UiElement home)
    {
        _layer = layer;
        _home = home;
    }

    /// <summary>How the band's fixed paths (the header's parts, the screens beside it) are looked up: a miss throws where tested.</summary>
    public ElementPaths Paths { get; init; } = ElementPaths.Unchecked;

    private UiElement? At(UiElement? from, string path) => Paths.Find(nameof(TipsBand), from, path);

    /// <summary>True while the toasts sit in the reserved strip because no box was free.</summary>
    public bool InReservedStrip { get; private set; }

    protected internal override void OnEnable()
    {
        // The toasts are placed one by one, so the container covers the canvas and stacks nothing itself.
        if (Element.Layout is { } layout) _spacing = layout.Spacing;
        Element.RemoveLayout();
        var full = new UiRect { AnchorMaxX = 1, AnchorMaxY = 1 };
        if (!Element.Rect.Equals(full)) Element.Rect = full;
        _root = Element.Root;
        if (_root != null) _root.LaidOut += Place;
    }

    protected internal override void OnDisable()
    {
        if (_root != null) _root.LaidOut -= Place;
        _root = null;
    }

    /// <summary>Moves the toasts clear of what the player reads; runs after every layout pass, with the bounds known.</summary>
    private void Place()
    {
        _toasts.Clear();
        _texts.Clear();
        foreach (var c in Element.Children)
            if (c is { Destroyed: false, ActiveSelf: true })
            {
                _toasts.Add(c);
                _texts.Add(c.FindChild("Text")?.Text?.Value ?? "");
            }
        if (_toasts.Count == 0)
        {
            GiveBackSlogan();
            _placedFor.Clear();
            return;
        }
        if (float.IsNaN(_textSize) && _toasts[0].FindChild("Text")?.Text is { } first) _textSize = first.Size;

        _boxes.Clear();
        CollectTaken(panels: true);
        // Every pass while a toast lives lands here; the search runs only when the screen or the toasts changed.
        if (SameAsPlaced()) return;
        _placedFor.Clear();
        _placedFor.AddRange(_boxes);
        _textsPlacedFor.Clear();
        _textsPlacedFor.AddRange(_texts);
        _toastsPlacedFor.Clear();
        _toastsPlacedFor.AddRange(_toasts);

        var n = _toasts.Count;
        var usualW = UiRoot.CanvasWidth - 2 * Side;
        var narrowW = Math.Clamp(WidestText(), 2 * CompactHeight, usualW);
        // Clear of the panels when there is room, which reads best; else clear of what is read only.
        RectF spot = default;
        var h = UsualHeight;
        var w = usualW;
        var found = TryFind(w, Column(n, h), out spot);
        if (!found)
        {
            _boxes.Clear();
            CollectTaken(panels: false);
            foreach (var (tw, th) in new[] { (usualW, UsualHeight), (narrowW, UsualHeight), (usualW, CompactHeight), (narrowW, CompactHeight) })
            {
                if (!TryFind(tw, Column(n, th), out spot)) continue;
                (w, h, found) = (tw, th, true);
                break;
            }
        }
        if (found)
        {
            GiveBackSlogan();
            InReservedStrip = false;
            for (var i = 0; i < n; i++)
            {
                Put(_toasts[i], new RectF(spot.X, spot.Y + i * (h + _spacing), w, h));
                FitText(_toasts[i], w, shrink: false);
            }
            return;
        }
        PlaceInReservedStrip();
    }

    private float Column(int n, float h) => n * h + (n - 1) * _spacing;

    private bool SameAsPlaced()
    {
        if (_placedFor.Count == 0 || _placedFor.Count != _boxes.Count || _textsPlacedFor.Count != _texts.Count) return false;
        for (var i = 0; i < _boxes.Count; i++)
            if (!_boxes[i].Equals(_placedFor[i])) return false;
        // A toast that went and another with the same words that came in the same pass is still a new toast to place.
        for (var i = 0; i < _texts.Count; i++)
            if (_toasts[i] != _toastsPlacedFor[i] || (!ReferenceEquals(_texts[i], _textsPlacedFor[i]) && _texts[i] != _textsPlacedFor[i])) return false;
        return true;
    }

    private static void Put(UiElement toast, RectF r)
    {
        var rect = UiRect.Fixed(r.X, r.Y, r.W, r.H);
        // A set rect lays the tree out again, so only a moved toast gets one.
        if (!toast.Rect.Equals(rect)) toast.Rect = rect;
    }

    private float WidestText()
    {
        var measurer = Element.Root?.Measurer ?? FixedAdvanceMeasurer.Instance;
        var widest = 0f;
        foreach (var toast in _toasts)
            if (toast.FindChild("Text") is { Text: { } text } label)
                widest = Math.Max(widest, MathF.Ceiling(measurer.MeasureWidth(OneLine(text.Value), _textSize)) + label.Rect.Left - label.Rect.Right);
        return widest;
    }

    /// <summary>
    /// Keeps a toast's text inside its box: on one line, smaller (down to the smallest size) when
    /// <paramref name="shrink"/>, and past that cut with "…". Only the drawn text changes; the
    /// toast's own text stays whole.
    /// </summary>
    private void FitText(UiElement toast, float width, bool shrink)
    {
        if (toast.FindChild("Text") is not { Text: { } text } label || float.IsNaN(_textSize)) return;
        var measurer = Element.Root?.Measurer ?? FixedAdvanceMeasurer.Instance;
        var line = OneLine(text.Value);
        var room = width + label.Rect.Right - label.Rect.Left;
        var needed = measurer.MeasureWidth(line, _textSize);
        var size = !shrink || needed <= room || needed <= 0 ? _textSize : MathF.Max(SmallestText, MathF.Floor(_textSize * room / needed));
        text.Size = size;
        var drawn = Cut(line, size, room, measurer) ?? line;
        text.DrawnValue = ReferenceEquals(drawn, text.Value) || drawn == text.Value ? null : drawn;
    }

    // A toast is one line: a text with breaks in it would spill out of its box.
    private static string OneLine(string value) => value.Contains('\n') ? value.Replace('\n', ' ') : value;

    /// <summary>The text as it fits the room at that size: whole, or cut with "…"; null when whole.</summary>
    private static string? Cut(string value, float size, float room, ITextMeasurer measurer)
    {
        if (measurer.MeasureWidth(value, size) <= room) return null;
        // The longest start that fits with its mark, found by halving: a reply's message may be long.
        int lo = 0, hi = value.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (measurer.MeasureWidth(string.Concat(value.AsSpan(0, mid), "…"), size) <= room) lo = mid;
            else hi = mid - 1;
        }
        // Never between the two halves of a character outside the basic plane.
        if (lo > 0 && char.IsHighSurrogate(value[lo - 1])) lo--;
        return lo == 0 ? "…" : string.Concat(value.AsSpan(0, lo), "…");
    }

    // ---- the reserved strip ----

    /// <summary>
    /// The strip no screen reads from while toasts need it: the header's slogan line beside the
    /// VIP badge on the home screen and the pages (the slogan gives way); above a pop-up the same
    /// strip, where the dimmed header is; on the start screen the top edge, which it leaves empty.
    /// </summary>
    public RectF ReservedStrip()
    {
        if (_home.ActiveInHierarchy && At(_home, SloganPath) is { } slogan && slogan.Bounds.W > 0)
        {
            var b = slogan.Bounds;
            var left = b.X - Edge;
            return new RectF(left, b.Y - Edge, UiRoot.CanvasWidth - Edge - left, b.H + 2 * Edge);
        }
        return new RectF(Edge, Edge, UiRoot.CanvasWidth - 2 * Edge, CompactHeight);
    }

    private void PlaceInReservedStrip()
    {
        var strip = ReservedStrip();
        InReservedStrip = true;
        if (_home.ActiveInHierarchy && At(_home, SloganPath) is { ActiveSelf: true } slogan)
        {
            _yieldedSlogan = slogan;
            slogan.SetActive(false);
        }
        var n = _toasts.Count;
        var gap = _spacing / 2;
        var w = (strip.W - (n - 1) * gap) / n;
        for (var i = 0; i < n; i++)
        {
            var toast = _toasts[i];
            Put(toast, new RectF(strip.X + i * (w + gap), strip.Y, w, strip.H));
            // A toast narrowed beside others keeps its whole text, smaller where it must.
            FitText(toast, w, shrink: true);
        }
    }

    private void GiveBackSlogan()
    {
        if (_yieldedSlogan == null) return;
        if (!_yieldedSlogan.Destroyed) _yieldedSlogan.SetActive(true);
        _yieldedSlogan = null;
        InReservedStrip = false;
    }

    // ---- what the player reads ----

    private void CollectTaken(bool panels)
    {
        var canvas = Element.Parent;
        if (canvas == null) return;
        // Notices sit above every screen and stay on show for as long as they matter.
        if (At(canvas, SaveNoticeName) is { ActiveSelf: true } notices)
        {
            foreach (var notice in notices.Children)
            {
                if (!notice.ActiveSelf || notice.Destroyed) continue;
                if (notice.Name == SaveNoticeController.CloseDialog)
                {
                    // The close question dims and answers for everything beneath it.
                    CollectScreen(notice, panels);
                    return;
                }
                Take(notice.Bounds);
            }
        }
        if (At(canvas, GameApp.VideoName) is { ActiveSelf: true } video)
        {
            CollectScreen(video, panels);
            return;
        }
        if (At(canvas, GameApp.StartScreenName) is { ActiveSelf: true } start)
        {
            CollectScreen(start, panels);
            return;
        }
        if (_layer.GetBehaviour<PopFormController>()?.Topmost is { } popup)
        {
            CollectScreen(popup, panels);
            return;
        }
        if (!_home.ActiveInHierarchy) return;
        // The slogan that gave way still counts, or the strip it left would call the toasts back at once.
        if (_yieldedSlogan is { Destroyed: false } slogan) Take(slogan.Bounds);
        if (OpenPage(canvas) is { } page)
        {
            foreach (var part in new[] { "头部", "底部菜单栏" })
                if (At(_home, part) is { } e) CollectScreen(e, panels);
            CollectScreen(page, panels);
        }
        else CollectScreen(_home, panels);
    }

    private const string SaveNoticeName = "存档提示";

    private UiElement? OpenPage(UiElement canvas)
    {
        if (At(canvas, GameApp.PagesName) is not { ActiveSelf: true } pages) return null;
        for (var i = pages.Children.Count - 1; i >= 0; i--)
            if (pages.Children[i] is { ActiveSelf: true, Destroyed: false } page) return page;
        return null;
    }

    private void CollectScreen(UiElement screen, bool panels)
    {
        var part = ReadPart(screen);
        Collect(part, part.Bounds, new RectF(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight), panels);
    }

    /// <summary>
    /// The part of a screen the player reads: a box it opened over itself (a confirmation that
    /// dims the rest and takes every tap) when one is open, else the whole screen.
    /// </summary>
    public static UiElement ReadPart(UiElement screen)
    {
        var list = screen.Children;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.ActiveSelf || c.Destroyed || !c.RaycastTarget || c.Button != null) continue;
            var b = c.Bounds;
            if (b.X <= screen.Bounds.X && b.Y <= screen.Bounds.Y && b.Right >= screen.Bounds.Right && b.Bottom >= screen.Bounds.Bottom) return c;
        }
        return screen;
    }

    /// <summary>
    /// Every text (as far as its lines reach), button, input field, picture, chart and list row
    /// under the element, as far as it shows; with <paramref name="panels"/> the panels too,
    /// except a backdrop as large as the screen part itself.
    /// </summary>
    private void Collect(UiElement e, RectF screen, RectF clip, bool panels)
    {
        if (!e.ActiveSelf || e.Destroyed) return;
        var b = e.Bounds.Intersect(clip);
        if (b.W <= 0 || b.H <= 0) return;
        // A list's row is read as a whole.
        if (IsRow(e))
        {
            Take(b);
            return;
        }
        if (e.Button != null || e.Input != null || e.Chart != null) Take(b);
        else if (e.Text is { } text && text.Value.Length > 0 && text.Color.A > 0) Take(InkBox(e, text).Intersect(clip));
        if (e.Image is { } image && (image.Picture != null || panels) && !(b.W >= screen.W && b.H >= screen.H))
            if (image.Picture != null || image.Color.A > 0 || image.BorderWidth > 0) Take(b);
        // A scroll view shows its rows only inside its viewport.
        var inner = e.Parent?.Scroll?.Viewport == e ? b : clip;
        var list = e.Children;
        for (var i = 0; i < list.Count; i++) Collect(list[i], screen, inner, panels);
    }

    private static bool IsRow(UiElement e) =>
        e.Parent is { Name: "Content" } content && content.Parent is { Name: "Viewport" } viewport && viewport.Parent?.Scroll != null;

    /// <summary>Where a text's lines are drawn: a label as wide as its row reads only where its letters are.</summary>
    public static RectF InkBox(UiElement e, UiText text)
    {
        var b = e.Bounds;
        var measurer = e.Root?.Measurer ?? FixedAdvanceMeasurer.Instance;
        var value = text.DrawnValue ?? text.Value;
        // The same lines the draw pass breaks the text into, kept by the text between the two.
        text.Layout.Update(value, text.Size, text.Wrap ? b.W : 0, measurer);
        var lines = Math.Max(1, text.Layout.Lines.Count);
        var widest = 0f;
        foreach (var lw in text.Layout.Widths) widest = Math.Max(widest, lw);
        var h = lines * measurer.LineHeight(text.Size);
        var x = text.Align switch
        {
            TextAlign.Center => b.X + (b.W - widest) / 2,
            TextAlign.Right => b.Right - widest,
            _ => b.X,
        };
        var y = text.VAlign switch
        {
            TextVAlign.Top => b.Y,
            TextVAlign.Bottom => b.Bottom - h,
            _ => b.Y + (b.H - h) / 2,
        };
        return new RectF(x, y, widest, h);
    }

    private void Take(RectF r)
    {
        if (r.H <= 0 || r.W <= 0) return;
        _boxes.Add(new RectF(r.X - Margin, r.Y - Margin, r.W + 2 * Margin, r.H + 2 * Margin));
    }

    // ---- the search ----

    /// <summary>The free box w × h clear of everything taken, nearest the usual place (the middle of the screen at the column's usual top).</summary>
    private bool TryFind(float w, float h, out RectF best)
    {
        best = default;
        var width = UiRoot.CanvasWidth;
        var height = UiRoot.CanvasHeight;
        if (w > width - 2 * Edge || h > height - 2 * Edge) return false;
        _xs.Clear();
        _ys.Clear();
        _xs.Add((width - w) / 2);
        _xs.Add(Edge);
        _xs.Add(width - Edge - w);
        _ys.Add(PreferredTop);
        _ys.Add(Edge);
        _ys.Add(height - Edge - h);
        foreach (var b in _boxes)
        {
            _xs.Add(b.Right);
            _xs.Add(b.X - w);
            _ys.Add(b.Bottom);
            _ys.Add(b.Y - h);
        }
        _ys.Sort((a, b) => Math.Abs(a - PreferredTop).CompareTo(Math.Abs(b - PreferredTop)));
        var bestDistance = float.MaxValue;
        var cx = width / 2;
        foreach (var y in _ys)
        {
            var dy = Math.Abs(y - PreferredTop);
            // The rows come nearest first: none further down the list can do better.
            if (dy >= bestDistance) break;
            if (y < Edge || y + h > height - Edge) continue;
            foreach (var x in _xs)
            {
                if (x < Edge || x + w > width - Edge) continue;
                var d = dy + Math.Abs(x + w / 2 - cx);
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
}
