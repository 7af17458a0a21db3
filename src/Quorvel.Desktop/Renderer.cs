using System.Numerics;
using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Replays a frame's draw list through raylib into the letterboxed canvas.</summary>
internal sealed class Renderer
{
    private readonly FontLibrary _fonts;
    private readonly PictureLibrary _pictures;
    private readonly ClipStack _clips = new();

    public Renderer(FontLibrary fonts, PictureLibrary pictures)
    {
        _fonts = fonts;
        _pictures = pictures;
    }

    public void Draw(IReadOnlyList<UiDrawCommand> commands, Letterbox box, UiColor letterbox)
    {
        Raylib.ClearBackground(ToColor(letterbox));
        _clips.Reset(box);
        Scissor(_clips.Current);
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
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
                    _fonts.DrawLine(c.Value, x, y, c.Size, box.Scale, ToColor(c.Color));
                    break;
                case DrawKind.PushClip:
                    Scissor(_clips.Push(c.Rect));
                    break;
                case DrawKind.PopClip:
                    Scissor(_clips.Pop());
                    break;
            }
        }
        Raylib.EndScissorMode();
    }

    /// <summary>Roundness as raylib takes it: the corner radius as a share of half the shorter side.</summary>
    public static float Roundness(float radius, float width, float height)
    {
        var shorter = Math.Min(width, height);
        if (radius <= 0 || shorter <= 0) return 0;
        return Math.Clamp(radius * 2 / shorter, 0, 1);
    }

    private static void DrawPanel(in UiDrawCommand c, Letterbox box)
    {
        var rect = Snap(box, c.Rect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var radius = c.Radius * box.Scale;
        if (c.Color.A > 0)
        {
            var roundness = Roundness(radius, rect.Width, rect.Height);
            if (roundness <= 0) Raylib.DrawRectangleRec(rect, ToColor(c.Color));
            else Raylib.DrawRectangleRounded(rect, roundness, 0, ToColor(c.Color));
        }
        if (c.BorderWidth > 0 && c.BorderColor.A > 0)
        {
            // raylib grows the outline outwards; keep it inside the panel like the tree expects.
            var t = Math.Max(1f, MathF.Round(c.BorderWidth * box.Scale));
            var inner = new Rectangle(rect.X + t, rect.Y + t, rect.Width - 2 * t, rect.Height - 2 * t);
            if (inner.Width <= 0 || inner.Height <= 0) return;
            var roundness = Roundness(Math.Max(0, radius - t), inner.Width, inner.Height);
            Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 0, t, ToColor(c.BorderColor));
        }
    }

    private void DrawPicture(in UiDrawCommand c, Letterbox box)
    {
        var texture = _pictures.Get(c.Value);
        if (texture is not { } t)
        {
            DrawPanel(c, box);
            return;
        }
        var dest = Snap(box, c.Rect);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0, ToColor(c.Color));
    }

    /// <summary>Edges on whole pixels: neighbouring panels meet without seams or overlaps.</summary>
    private static Rectangle Snap(Letterbox box, RectF r)
    {
        var (x, y, w, h) = box.ToWindow(r);
        var x0 = MathF.Round(x);
        var y0 = MathF.Round(y);
        return new Rectangle(x0, y0, MathF.Round(x + w) - x0, MathF.Round(y + h) - y0);
    }

    private static void Scissor(PixelRect r) => Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);

    public static Color ToColor(UiColor c) => new(c.R, c.G, c.B, c.A);
}
