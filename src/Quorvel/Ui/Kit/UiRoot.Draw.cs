/*
 * Turns the element tree into rectangles and then into a flat list of draw commands. DrawList lays
 * the tree out, settles the focus ring, lays out again if that moved Version, and refills the
 * command list when it lags behind Version. Layout runs from parent to child: an element gets its
 * bounds, then its children are placed by a virtual list, a layout group or their own rects, and
 * last a scroll view shifts its content. Emit then walks the placed tree, appending a parent's
 * commands before those of its children. Both stages depend on Version moving with a change; a
 * change that leaves it alone shows neither in the bounds nor on the screen.
 */
namespace Quorvel.Ui.Kit;

// Layout and the draw list. Both are redone only when Version moved since the last pass.
public sealed partial class UiRoot
{
    private const float CaretWidth = 2;

    private readonly List<UiDrawCommand> _commands = new();
    private long _laidOutVersion = -1;
    private long _drawnVersion = -1;

    /// <summary>How many layout passes ran (a steady frame runs none).</summary>
    public int LayoutPasses { get; private set; }

    /// <summary>Places every active element (rects, layout groups, scroll offsets) when the tree changed.</summary>
    public void LayoutIfNeeded()
    {
        // A focused field that left the tree or was hidden no longer takes keys.
        // Input that arrived after the frame's update still shows its refresh in this frame.
        RunScheduled();
        // Done ahead of the version test, so that if Blur moves Version the change is laid out in
        // this same call.
        if (FocusedInput != null && !IsLive(FocusedInput)) Blur();
        if (_laidOutVersion == Version) return;
        // Recorded before placing, so a nested call during the pass returns at once while Version
        // stands still.
        _laidOutVersion = Version;
        LayoutPasses++;
        // The canvas does not go through Place, so a layout group, virtual list or scroll view set
        // on the canvas itself has no effect; its children resolve their rects against these
        // bounds.
        Canvas.Bounds = new RectF(0, 0, CanvasWidth, CanvasHeight);
        PlaceChildren(Canvas);
        // Rows a virtual list built during the pass were placed by it.
        _laidOutVersion = Version;
        if (LaidOut == null) return;
        // The pass is marked complete by now, so a listener may ask for layout without starting
        // another, and any difference in Version afterwards comes from the listeners.
        LaidOut.Invoke();
        // A listener that moved something (the toasts stepping out of the way) is placed in the
        // same pass, so no frame shows the old place.
        if (_laidOutVersion == Version) return;
        // LaidOut is not raised for this second placement, so listeners that keep moving things
        // cannot make the pass loop.
        PlaceChildren(Canvas);
        _laidOutVersion = Version;
    }

    /// <summary>
    /// Raised after each layout pass, with every element's bounds known. A listener may move
    /// elements; the pass places the tree once more when it did.
    /// </summary>
    public event Action? LaidOut;

    /// <summary>The commands that draw the current frame, in painter's order; reused while nothing changed.</summary>
    public IReadOnlyList<UiDrawCommand> DrawList()
    {
        LayoutIfNeeded();
        // Settling the focus may scroll its row into view, which lays the tree out again.
        var ring = FocusShown ? ResolveFocus() : null;
        // Emit compares elements with _ringTarget, so a ring that moves, appears or goes needs a
        // rebuilt list even when no element changed its place.
        if (ring != _ringTarget)
        {
            _ringTarget = ring;
            Invalidate();
        }
        LayoutIfNeeded();
        if (_drawnVersion != Version)
        {
            _drawnVersion = Version;
            _commands.Clear();
            // Emit stamps this number on the elements it draws. One that was skipped or culled
            // keeps an older number, which tells that its DrawStart and DrawEnd belong to an
            // earlier list.
            _drawGeneration++;
            FindOccluders();
            Emit(Canvas, Canvas.Bounds);
            _emittingLayer = -1;
            // Runs after the whole tree, so whatever it appends is painted over it.
            EmitGhosts();
        }
        return _commands;
    }

    // ---- layout ----

    private static void Place(UiElement e, RectF bounds)
    {
        // The bounds must be set before the children are placed, since they are resolved against
        // them. ClampScroll comes last because it measures the placed content and then shifts it.
        e.Bounds = bounds;
        if (e.VirtualList != null) ArrangeVirtual(e, e.VirtualList);
        else if (e.Layout != null) Arrange(e, e.Layout);
        else PlaceChildren(e);
        if (e.Scroll != null) ClampScroll(e.Scroll);
    }

    /// <summary>
    /// Children are resolved one by one against the parent, without regard to siblings. Inactive
    /// ones are skipped and keep their former bounds, so stale bounds are to be expected on a
    /// hidden element.
    /// </summary>
    private static void PlaceChildren(UiElement e)
    {
        var list = e.ChildList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.ActiveSelf) Place(c, c.Rect.Resolve(e.Bounds));
        }
    }

    /// <summary>
    /// Places the active children inside the padding, in child order. FitContent can enlarge the
    /// element but not shrink it, and does so after the children were placed, so they were sized
    /// from the bounds before the growth.
    /// </summary>
    private static void Arrange(UiElement e, UiLayoutGroup l)
    {
        var b = e.Bounds;
        var ix = b.X + l.PadLeft;
        var iy = b.Y + l.PadTop;
        var iw = Math.Max(0, b.W - l.PadLeft - l.PadRight);
        var ih = Math.Max(0, b.H - l.PadTop - l.PadBottom);
        var list = e.ChildList;
        var n = 0;
        switch (l.Kind)
        {
            case LayoutKind.Vertical:
            {
                var y = iy;
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (!c.ActiveSelf) continue;
                    // Spacing goes between active children, so a hidden one leaves no gap behind.
                    if (n++ > 0) y += l.Spacing;
                    var pw = c.Rect.PreferredWidth;
                    var w = l.StretchChildren || pw <= 0 ? iw : pw;
                    Place(c, new RectF(ix, y, w, c.Rect.PreferredHeight));
                    // Reads the bounds after Place and not the preferred height, because a nested
                    // group with FitContent may have grown.
                    y += c.Bounds.H;
                }
                // With padding 10 above and below, spacing 5 and two children 40 high, y ends 95
                // below the top and the height needed is 105: a height of 80 grows to 105, one of
                // 200 stays.
                if (l.FitContent) e.Bounds = b with { H = Math.Max(b.H, y - b.Y + l.PadBottom) };
                break;
            }
            case LayoutKind.Horizontal:
            {
                var x = ix;
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (!c.ActiveSelf) continue;
                    if (n++ > 0) x += l.Spacing;
                    var ph = c.Rect.PreferredHeight;
                    var h = l.StretchChildren || ph <= 0 ? ih : ph;
                    Place(c, new RectF(x, iy, c.Rect.PreferredWidth, h));
                    x += c.Bounds.W;
                }
                if (l.FitContent) e.Bounds = b with { W = Math.Max(b.W, x - b.X + l.PadRight) };
                break;
            }
            default:
            {
                var cw = Math.Max(0, l.CellWidth);
                var ch = Math.Max(0, l.CellHeight);
                // The small allowance keeps a row that fits exactly from wrapping on rounding.
                var cols = Math.Max(1, (int)MathF.Floor((iw + l.Spacing + 0.01f) / Math.Max(1e-3f, cw + l.Spacing)));
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (!c.ActiveSelf) continue;
                    var col = n % cols;
                    var row = n / cols;
                    n++;
                    Place(c, new RectF(ix + col * (cw + l.Spacing), iy + row * (ch + l.Spacing), cw, ch));
                }
                // Rounds up: 7 cells in 3 columns make (7 + 2) / 3 = 3 rows, and no cells make 0,
                // which leaves just the padding.
                var rows = (n + cols - 1) / cols;
                var needed = l.PadTop + l.PadBottom + (rows == 0 ? 0 : rows * ch + (rows - 1) * l.Spacing);
                if (l.FitContent) e.Bounds = b with { H = Math.Max(b.H, needed) };
                break;
            }
        }
    }

    /// <summary>
    /// Expects content freshly placed at its unscrolled position. Each pass places it anew, so the
    /// shift below does not add up from pass to pass.
    /// </summary>
    private static void ClampScroll(UiScrollView s)
    {
        var vp = s.Viewport;
        var content = vp?.FindChild("Content");
        if (vp == null || content == null || !vp.ActiveSelf || !content.ActiveSelf)
        {
            s.ClampSilently(0);
            return;
        }
        // The content's extent counts rows that hang out of its own rect as well.
        var cb = content.Bounds;
        float far = s.Vertical ? cb.Bottom : cb.Right;
        var list = content.ChildList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.ActiveSelf) continue;
            far = Math.Max(far, s.Vertical ? c.Bounds.Bottom : c.Bounds.Right);
        }
        // Measured from the viewport's edge. With the viewport at 100, 300 high, and content
        // reaching down to 700, the extent is 600 and the largest offset 300, which brings the
        // content's bottom to 400, the viewport's own.
        var extent = far - (s.Vertical ? vp.Bounds.Y : vp.Bounds.X);
        var view = s.Vertical ? vp.Bounds.H : vp.Bounds.W;
        s.ClampSilently(Math.Max(0, extent - view));
        if (s.Offset != 0)
        {
            if (s.Vertical) Translate(content, 0, -s.Offset);
            else Translate(content, -s.Offset, 0);
        }
    }

    /// <summary>
    /// Bounds are absolute, so the whole active subtree has to move along with the element.
    /// </summary>
    private static void Translate(UiElement e, float dx, float dy)
    {
        var b = e.Bounds;
        e.Bounds = b with { X = b.X + dx, Y = b.Y + dy };
        var list = e.ChildList;
        for (var i = 0; i < list.Count; i++)
            if (list[i].ActiveSelf) Translate(list[i], dx, dy);
    }

    /// <summary>
    /// A viewport is recognised by its name and its parent's scroll view, so renaming the element
    /// ends its clipping, its scroll thumb and its part in focus movement.
    /// </summary>
    internal static bool IsViewport(UiElement e) =>
        e.Name == "Viewport" && e.Parent is { Scroll: not null } p && p.FindChild("Viewport") == e;

    private static bool IsScrollContent(UiElement e) =>
        e.Name == "Content" && e.Parent is { } vp && IsViewport(vp) && vp.FindChild("Content") == e;

    // ---- drawing ----

    private void Emit(UiElement e, RectF clip)
    {
        // Marks where this element's commands begin, so the transform at the end reaches its own
        // and all its descendants' commands, already transformed by their own elements.
        var start = _commands.Count;
        if (e.Image != null) EmitImage(e, e.Image);
        // An input field draws its own value and takes just the style from e.Text, so the text is
        // not drawn a second time.
        if (e.Input != null) EmitInput(e, e.Input);
        else if (e.Text != null) EmitText(e, e.Text);
        if (e.Chart != null) EmitChart(e, e.Chart);

        var viewport = IsViewport(e);
        if (viewport)
        {
            // Narrows the local copy, so siblings of the viewport keep the wider clip.
            clip = clip.Intersect(e.Bounds);
            _commands.Add(new UiDrawCommand { Kind = DrawKind.PushClip, Rect = clip });
        }
        // Rows of a scroll view that lie wholly outside the clip draw nothing.
        var cull = IsScrollContent(e);
        var top = e == Canvas;
        var list = e.ChildList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.ActiveSelf) continue;
            // Skipped in drawing alone: layout still reserves its place, so nothing shifts when
            // the device changes.
            if (c.PadHint && LastDevice != UiInputDevice.Pad) continue;
            // Index of the canvas child being drawn, kept for its whole subtree and -1 outside the
            // loop.
            if (top) _emittingLayer = i;
            if (cull && !Overlaps(c.Bounds, clip)) continue;
            if (!top && IsHidden(c)) continue;
            Emit(c, clip);
        }
        if (top) _emittingLayer = -1;
        // After the children, so the ring lies over them, and before the transform, so it moves
        // with the element.
        if (e == _ringTarget) EmitFocusRing(e);
        if (viewport)
        {
            EmitScrollIndicator(e);
            _commands.Add(new UiDrawCommand { Kind = DrawKind.PopClip, Rect = clip });
        }
        TransformCommands(start, LocalTransform(e));
        e.DrawStart = start;
        e.DrawEnd = _commands.Count;
        e.DrawGeneration = _drawGeneration;
    }

    /// <summary>A list with rows beyond its edge shows a thin thumb: where the view is and how much more there is.</summary>
    private void EmitScrollIndicator(UiElement viewport)
    {
        if (!ShowScrollIndicators || viewport.Parent?.Scroll is not { MaxOffset: > 0.5f } sv) return;
        var v = viewport.Bounds;
        var length = sv.Vertical ? v.H : v.W;
        if (length <= 0) return;
        var extent = length + sv.MaxOffset;
        // The thumb takes the share of the track that the view takes of the content: a view of 300
        // over an extent of 600 gives 150, and at half the largest offset it starts at 75. The
        // minimum of 24 keeps it visible in long lists.
        var thumb = Math.Max(24, length * length / extent);
        var at = (length - thumb) * Math.Clamp(sv.Offset / sv.MaxOffset, 0, 1);
        var rect = sv.Vertical
            ? new RectF(v.Right - ScrollThumbWidth - 2, v.Y + at, ScrollThumbWidth, thumb)
            : new RectF(v.X + at, v.Bottom - ScrollThumbWidth - 2, thumb, ScrollThumbWidth);
        var color = Palette.Resolve("muted", new UiColor(160, 160, 160, 255));
        _commands.Add(new UiDrawCommand { Kind = DrawKind.Panel, Rect = rect, Color = color.WithAlpha(150), Radius = ScrollThumbWidth / 2 });
    }

    private const float ScrollThumbWidth = 4;

    /// <summary>Lists with rows beyond their edge draw a scroll thumb (the game turns it on for all its lists).</summary>
    public bool ShowScrollIndicators { get; set; }

    /// <summary>
    /// Strict comparisons: a row that merely touches the clip's edge counts as outside and is
    /// culled.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;

    private void EmitImage(UiElement e, UiImage img)
    {
        var color = img.Color;
        if (e.Button is { } btn)
        {
            // Disabled wins over pressed, and pressed over hovered.
            if (!btn.Interactable) color = Greyed(color);
            else if (btn.Pressed) color = Scale(color, 0.8f);
            else if (btn.Hovered) color = Lighten(color, 0.15f);
        }
        if (img.Picture != null)
        {
            _commands.Add(new UiDrawCommand { Kind = DrawKind.Picture, Rect = e.Bounds, Color = color, Value = img.Picture, Radius = img.Radius });
            return;
        }
        var bordered = img.BorderWidth > 0 && img.BorderColor.A > 0;
        // A transparent fill without a border would paint nothing, so no command is spent on it.
        if (color.A == 0 && !bordered) return;
        _commands.Add(new UiDrawCommand
        {
            Kind = DrawKind.Panel, Rect = e.Bounds, Color = color, Radius = img.Radius,
            BorderWidth = bordered ? img.BorderWidth : 0, BorderColor = img.BorderColor,
        });
    }

    private void EmitText(UiElement e, UiText t)
    {
        // DrawnValue overrides both texts, and PadValue replaces Value while a pad is in use.
        var value = t.DrawnValue ?? (t.PadValue != null && LastDevice == UiInputDevice.Pad ? t.PadValue : t.Value);
        if (value.Length > 0)
        {
            t.Layout.Update(value, t.Size, t.Wrap ? e.Bounds.W : 0, Measurer);
            EmitLines(t.Layout, e.Bounds, t.Align, t.VAlign, t.Color, t.Size, 0);
        }
        // Drawn even when the text is empty, and set against the right edge whatever the text's
        // alignment.
        if (t.Badge is { Length: > 0 } badge && t.BadgeAlpha > 0)
        {
            var size = t.Size * 0.9f;
            var w = Measurer.MeasureWidth(badge, size);
            var lh = Measurer.LineHeight(size);
            var b = e.Bounds;
            _commands.Add(new UiDrawCommand
            {
                Kind = DrawKind.Text, Rect = new RectF(b.Right - w, b.Y + (b.H - lh) / 2 - t.BadgeRise, w, lh),
                Color = Fade(t.BadgeColor, t.BadgeAlpha), Value = badge, Size = size,
            });
        }
    }

    private void EmitInput(UiElement e, UiInputField f)
    {
        var t = e.Text;
        var size = t?.Size ?? 24;
        var color = t?.Color ?? Palette.Resolve("text", UiColor.White);
        var align = t?.Align ?? TextAlign.Left;
        var valign = t?.VAlign ?? TextVAlign.Middle;
        var empty = f.Value.Length == 0;
        var shown = empty ? f.Placeholder : f.Value;
        var focused = f.Focused && FocusedInput == e;
        var b = e.Bounds;

        f.Display.Update(shown, size, 0, Measurer);
        var lineW = f.Display.Widths.Count > 0 ? f.Display.Widths[0] : 0;
        // Stays 0 in an empty field, so the caret stands at the start and not after the
        // placeholder.
        var caretX = focused && !empty ? f.CaretX(Measurer, size) : 0;

        // A value wider than the field is clipped and slid left so the caret stays in view.
        var overflow = lineW > b.W;
        float shift = 0;
        if (overflow)
        {
            align = TextAlign.Left;
            // In a field 200 wide with the caret at 250, the limit is 198 and the shift 52, so the
            // caret fills the last 2 units. Without focus the start of the value shows.
            if (focused && caretX > b.W - CaretWidth) shift = caretX - (b.W - CaretWidth);
            _commands.Add(new UiDrawCommand { Kind = DrawKind.PushClip, Rect = b });
        }
        if (shown.Length > 0)
            EmitLines(f.Display, b, align, valign, empty ? color.WithAlpha((byte)(color.A / 2)) : color, size, -shift);
        if (focused)
        {
            var lh = Measurer.LineHeight(size);
            // An empty field aligns a zero width, so a centred one shows its caret in the middle,
            // whatever the placeholder's width.
            var startX = AlignX(b, align, empty ? 0 : lineW) - shift;
            var y = AlignY(b, valign, lh);
            _commands.Add(new UiDrawCommand { Kind = DrawKind.Panel, Rect = new RectF(startX + caretX, y, CaretWidth, lh), Color = color });
        }
        if (overflow) _commands.Add(new UiDrawCommand { Kind = DrawKind.PopClip, Rect = b });
    }

    private void EmitLines(TextLayout lay, RectF b, TextAlign align, TextVAlign valign, UiColor color, float size, float dx)
    {
        var lh = Measurer.LineHeight(size);
        // The lines are aligned as one block. Empty lines draw nothing but still count in its
        // height and push later lines down.
        var y = AlignY(b, valign, lh * lay.Lines.Count);
        for (var i = 0; i < lay.Lines.Count; i++, y += lh)
        {
            var line = lay.Lines[i];
            if (line.Length == 0) continue;
            var w = lay.Widths[i];
            _commands.Add(new UiDrawCommand
            {
                Kind = DrawKind.Text, Rect = new RectF(AlignX(b, align, w) + dx, y, w, lh), Color = color, Value = line, Size = size,
            });
        }
    }

    private static float AlignX(RectF b, TextAlign a, float w) => a switch
    {
        TextAlign.Center => b.X + (b.W - w) / 2,
        TextAlign.Right => b.Right - w,
        _ => b.X,
    };

    private static float AlignY(RectF b, TextVAlign a, float h) => a switch
    {
        TextVAlign.Top => b.Y,
        TextVAlign.Bottom => b.Bottom - h,
        _ => b.Y + (b.H - h) / 2,
    };

    private static UiColor Lighten(UiColor c, float t) =>
        new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);

    /// <summary>
    /// The factor must lie between 0 and 1, or a channel may no longer fit its byte.
    /// </summary>
    private static UiColor Scale(UiColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    internal static UiColor Greyed(UiColor c)
    {
        var lum = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        // Half brightness, half a fixed grey: black becomes 75 and white about 202, so disabled
        // buttons of any colour end up in a narrow middle range.
        var g = (byte)(lum * 0.5f + 150 * 0.5f);
        return new UiColor(g, g, g, c.A);
    }
}
