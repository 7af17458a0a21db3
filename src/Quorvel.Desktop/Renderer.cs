using System.Numerics;
using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Replays a frame's draw list through raylib into the letterboxed canvas.</summary>
internal sealed class Renderer
{
    private readonly FontLibrary _fonts;
    private readonly PictureLibrary _pictures;

    /// <summary>Set in the environment, a panel over the whole window is drawn over the clear as any other (to compare the two).</summary>
    public const string PanelClearOffVariable = "QUORVEL_PANEL_CLEAR_OFF";

    private readonly bool _panelUnderClear = Environment.GetEnvironmentVariable(PanelClearOffVariable) is "1";
    private readonly ClipStack _clips = new();
    private readonly LazyScissor _scissor = new();
    private readonly List<Vector2> _outer = new(), _inner = new(), _piece = new(), _scratch = new();

    /// <summary>With cached set, each frame is kept and only what changed is drawn again (see <see cref="FrameCache"/>).</summary>
    public Renderer(FontLibrary fonts, PictureLibrary pictures, bool cached = false, Action<string>? warn = null)
    {
        _fonts = fonts;
        _pictures = pictures;
        if (cached) Cache = new FrameCache(this, warn);
    }

    /// <summary>The kept frame, when frames are kept.</summary>
    public FrameCache? Cache { get; }

    /// <summary>Scissor changes over every frame drawn so far.</summary>
    public long ScissorChanges => _scissor.Changes;

    /// <summary>Atlas rebuilds so far: a rebuilt atlas draws the whole frame again.</summary>
    public int AtlasRebuilds => _fonts.AtlasRebuilds;

    /// <summary>Draws the frame into the window (between raylib's BeginDrawing and EndDrawing).</summary>
    public void Draw(IReadOnlyList<UiDrawCommand> commands, Letterbox box, UiColor letterbox)
    {
        if (Cache is { Unavailable: false }) Cache.Draw(commands, box, letterbox);
        else DrawAll(commands, box, letterbox, null);
    }

    /// <summary>The whole list into the current target; with a limit only the pixels inside it are touched.</summary>
    internal void DrawAll(IReadOnlyList<UiDrawCommand> commands, Letterbox box, UiColor letterbox, PixelRect? limit)
    {
        // Under a limit the scissor is set first, so the clear too stays inside it.
        _scissor.Reset(limit);
        // A first panel that covers every pixel opaquely is the clear itself: a software renderer
        // would otherwise shade and blend the whole window once more under everything else.
        var first = 0;
        if (commands.Count > 0 && !_panelUnderClear && CoversWindow(commands[0], box))
        {
            Raylib.ClearBackground(ToColor(commands[0].Color));
            first = 1;
        }
        else Raylib.ClearBackground(ToColor(letterbox));
        _clips.Reset(box);
        for (var i = first; i < commands.Count; i++)
        {
            var c = commands[i];
            // A piece skips what cannot reach it; the clips are kept, for they shape what follows.
            if (limit is { } piece && c.Kind is not (DrawKind.PushClip or DrawKind.PopClip) && piece.Intersect(Bounds(c, box)).IsEmpty) continue;
            switch (c.Kind)
            {
                case DrawKind.Panel:
                    DrawPanel(c, box);
                    break;
                case DrawKind.Picture:
                    DrawPicture(c, box);
                    break;
                case DrawKind.Text:
                    if (string.IsNullOrEmpty(c.Value)) break;
                    // The tree gives the whole line box; the glyphs sit in its middle (half the leading above).
                    var (x, y) = box.ToWindow(c.Rect.X, c.Rect.Y + Math.Max(0, c.Rect.H - c.Size) / 2);
                    _fonts.DrawLine(c.Value, x, y, c.Size, box.Scale, ToColor(c.Color), _clips.Current, _scissor);
                    break;
                case DrawKind.PushClip:
                    _clips.Push(c.Rect);
                    break;
                case DrawKind.PopClip:
                    _clips.Pop();
                    break;
                case DrawKind.Polyline:
                    DrawPolyline(c, box);
                    break;
            }
        }
        _scissor.End();
    }

    /// <summary>
    /// Every window pixel a command can touch, with room to spare: a text's glyphs may reach an
    /// em outside its line box and past it to the measured width, a line's caps its thickness.
    /// </summary>
    internal PixelRect Bounds(in UiDrawCommand c, Letterbox box)
    {
        const float Spare = 2;
        var (x, y, w, h) = box.ToWindow(c.Rect);
        switch (c.Kind)
        {
            case DrawKind.Text:
            {
                var em = c.Size * box.Scale;
                var wide = Math.Max(w, _fonts.MeasureWidth(c.Value, c.Size) * box.Scale);
                return QuadClip.Cover(new Rectangle(x - em - Spare, y - em - Spare, wide + 2 * (em + Spare), Math.Max(h, em) + 2 * (em + Spare)));
            }
            case DrawKind.Polyline:
            {
                var t = Math.Max(1f, c.BorderWidth * box.Scale) + Spare;
                return QuadClip.Cover(new Rectangle(x - t, y - t, w + 2 * t, h + 2 * t));
            }
            default:
                return QuadClip.Cover(new Rectangle(x - Spare, y - Spare, w + 2 * Spare, h + 2 * Spare));
        }
    }

    /// <summary>A square, borderless, opaque panel over the whole window (the canvas filling it, no letterbox).</summary>
    private static bool CoversWindow(in UiDrawCommand c, Letterbox box)
    {
        if (c.Kind != DrawKind.Panel || c.Color.A != 255 || c.Radius > 0 || (c.BorderWidth > 0 && c.BorderColor.A > 0)) return false;
        var r = Snap(box, c.Rect);
        return r.X <= 0 && r.Y <= 0 && r.X + r.Width >= Raylib.GetScreenWidth() && r.Y + r.Height >= Raylib.GetScreenHeight();
    }

    /// <summary>Roundness as raylib takes it: the corner radius as a share of half the shorter side.</summary>
    public static float Roundness(float radius, float width, float height)
    {
        var shorter = Math.Min(width, height);
        if (radius <= 0 || shorter <= 0) return 0;
        return Math.Clamp(radius * 2 / shorter, 0, 1);
    }

    private void DrawPanel(in UiDrawCommand c, Letterbox box)
    {
        var rect = Snap(box, c.Rect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var filled = c.Color.A > 0;
        var bordered = c.BorderWidth > 0 && c.BorderColor.A > 0;
        if (!filled && !bordered) return;
        var radius = c.Radius * box.Scale;
        var roundness = Roundness(radius, rect.Width, rect.Height);

        var clip = _clips.Current;
        var cover = QuadClip.Cover(rect);
        var visible = cover.Intersect(clip);
        if (visible.IsEmpty) return;
        if (clip.Contains(cover)) _scissor.Apply(_scissor.Unclipped(cover));
        else if (!bordered && roundness <= 0)
        {
            // A flat square panel is cut by hand; only rounded corners and borders need the scissor.
            rect = new Rectangle(visible.X, visible.Y, visible.W, visible.H);
            _scissor.Apply(_scissor.Unclipped(visible));
        }
        else
        {
            _scissor.Apply(_scissor.Unclipped(visible));
            DrawCut(c, rect, radius, box.Scale, clip);
            return;
        }

        if (filled)
        {
            if (roundness <= 0) Raylib.DrawRectangleRec(rect, ToColor(c.Color));
            else Raylib.DrawRectangleRounded(rect, roundness, 0, ToColor(c.Color));
        }
        if (bordered)
        {
            // raylib grows the outline outwards; keep it inside the panel like the tree expects.
            var t = Math.Max(1f, MathF.Round(c.BorderWidth * box.Scale));
            var inner = new Rectangle(rect.X + t, rect.Y + t, rect.Width - 2 * t, rect.Height - 2 * t);
            if (inner.Width <= 0 || inner.Height <= 0) return;
            var innerRoundness = Roundness(Math.Max(0, radius - t), inner.Width, inner.Height);
            Raylib.DrawRectangleRoundedLinesEx(inner, innerRoundness, 0, t, ToColor(c.BorderColor));
        }
    }

    /// <summary>A rounded or bordered panel that crosses its clip, cut to it by hand.</summary>
    private void DrawCut(in UiDrawCommand c, Rectangle rect, float radius, float scale, PixelRect clip)
    {
        // The radius raylib would draw: roundness times half the shorter side.
        var r = Roundness(radius, rect.Width, rect.Height) * Math.Min(rect.Width, rect.Height) / 2;
        var segments = RoundedPanel.Segments(r);
        if (c.Color.A > 0)
        {
            RoundedPanel.Outline(rect, r, segments, _outer);
            RoundedPanel.ClipPolygon(_outer, clip, _scratch);
            RoundedPanel.Fill(_outer, ToColor(c.Color));
        }
        if (c.BorderWidth <= 0 || c.BorderColor.A == 0) return;
        var t = Math.Max(1f, MathF.Round(c.BorderWidth * scale));
        var inner = new Rectangle(rect.X + t, rect.Y + t, rect.Width - 2 * t, rect.Height - 2 * t);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        var ri = Roundness(Math.Max(0, radius - t), inner.Width, inner.Height) * Math.Min(inner.Width, inner.Height) / 2;
        RoundedPanel.Outline(rect, ri + t, segments, _outer);
        RoundedPanel.Outline(inner, ri, segments, _inner);
        var color = ToColor(c.BorderColor);
        for (var i = 0; i < _outer.Count; i++)
        {
            var j = (i + 1) % _outer.Count;
            _piece.Clear();
            _piece.Add(_outer[i]);
            _piece.Add(_outer[j]);
            _piece.Add(_inner[j]);
            _piece.Add(_inner[i]);
            RoundedPanel.ClipPolygon(_piece, clip, _scratch);
            RoundedPanel.Fill(_piece, color);
        }
    }

    private void DrawPicture(in UiDrawCommand c, Letterbox box)
    {
        var dest = Snap(box, c.Rect);
        if (!_pictures.TryGetSized(c.Value, (int)dest.Width, (int)dest.Height, out var t, out var src))
        {
            DrawPanel(c, box);
            return;
        }
        if (!QuadClip.Clip(ref dest, ref src, _clips.Current)) return;
        _scissor.Apply(_scissor.Unclipped(QuadClip.Cover(dest)));
        Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0, ToColor(c.Color));
    }

    /// <summary>A chart's line: thick segments with round joints, cut to the clip by the scissor.</summary>
    private void DrawPolyline(in UiDrawCommand c, Letterbox box)
    {
        var n = c.PointCount;
        if (n == 0 || c.Color.A == 0) return;
        var p = c.Points!;
        var t = Math.Max(1f, c.BorderWidth * box.Scale);
        var (x0, y0, w0, h0) = box.ToWindow(c.Rect);
        var cover = QuadClip.Cover(new Rectangle(x0 - t, y0 - t, w0 + 2 * t, h0 + 2 * t));
        var clip = _clips.Current;
        if (cover.Intersect(clip).IsEmpty) return;
        _scissor.Apply(clip.Contains(cover) ? _scissor.Unclipped(cover) : _scissor.Clipped(clip));
        var color = ToColor(c.Color);
        var (px, py) = box.ToWindow(p[0], p[1]);
        var prev = new Vector2(px, py);
        Raylib.DrawCircleV(prev, t / 2, color);
        for (var i = 1; i < n; i++)
        {
            var (qx, qy) = box.ToWindow(p[2 * i], p[2 * i + 1]);
            var next = new Vector2(qx, qy);
            Raylib.DrawLineEx(prev, next, t, color);
            Raylib.DrawCircleV(next, t / 2, color);
            prev = next;
        }
    }

    /// <summary>Edges on whole pixels: neighbouring panels meet without seams or overlaps.</summary>
    private static Rectangle Snap(Letterbox box, RectF r)
    {
        var (x, y, w, h) = box.ToWindow(r);
        var x0 = MathF.Round(x);
        var y0 = MathF.Round(y);
        return new Rectangle(x0, y0, MathF.Round(x + w) - x0, MathF.Round(y + h) - y0);
    }

    public static Color ToColor(UiColor c) => new(c.R, c.G, c.B, c.A);
}
