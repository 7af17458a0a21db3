using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Rounded panels and their borders cut to a clip by hand, for the row half scrolled out of its
/// list: drawing it under a scissor would make raylib draw out its whole batch mid-frame.
/// The shape is convex (the border a ring of convex pieces), so cutting is a polygon clip.
/// </summary>
internal static class RoundedPanel
{
    // As raylib picks corner segments for a radius when asked for 0.
    private const float SmoothCircleErrorRate = 0.5f;

    public static int Segments(float radius)
    {
        if (radius <= 1) return 4;
        var th = MathF.Acos(2 * MathF.Pow(1 - SmoothCircleErrorRate / radius, 2) - 1);
        var n = (int)(MathF.Ceiling(2 * MathF.PI / th) / 4);
        return n <= 0 ? 4 : n;
    }

    /// <summary>The outline, corner by corner, with the same number of points for any radius (0 repeats the corner).</summary>
    public static void Outline(Rectangle r, float radius, int segments, List<Vector2> into)
    {
        into.Clear();
        radius = Math.Clamp(radius, 0, Math.Min(r.Width, r.Height) / 2);
        Span<Vector2> centres =
        [
            new(r.X + radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + r.Height - radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = MathF.PI + corner * MathF.PI / 2;
            for (var k = 0; k <= segments; k++)
            {
                var a = start + k * (MathF.PI / 2) / segments;
                into.Add(centres[corner] + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
    }

    /// <summary>Sutherland–Hodgman against the clip's four edges; the result stays convex when the input is.</summary>
    public static void ClipPolygon(List<Vector2> poly, PixelRect clip, List<Vector2> scratch)
    {
        Edge(poly, scratch, clip, 0);
        Edge(scratch, poly, clip, 1);
        Edge(poly, scratch, clip, 2);
        Edge(scratch, poly, clip, 3);
    }

    // How far inside one edge of the clip a point lies (negative: outside).
    private static float Inside(Vector2 p, PixelRect clip, int edge) => edge switch
    {
        0 => p.X - clip.X,
        1 => clip.Right - p.X,
        2 => p.Y - clip.Y,
        _ => clip.Bottom - p.Y,
    };

    private static void Edge(List<Vector2> input, List<Vector2> output, PixelRect clip, int edge)
    {
        output.Clear();
        for (var i = 0; i < input.Count; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % input.Count];
            var da = Inside(a, clip, edge);
            var db = Inside(b, clip, edge);
            if (da >= 0) output.Add(a);
            if ((da >= 0) != (db >= 0)) output.Add(a + (b - a) * (da / (da - db)));
        }
    }

    /// <summary>A convex polygon as a triangle fan in the current batch.</summary>
    public static void Fill(List<Vector2> poly, Color color)
    {
        if (poly.Count < 3) return;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i + 1 < poly.Count; i++)
        {
            Rlgl.Vertex2f(poly[0].X, poly[0].Y);
            Rlgl.Vertex2f(poly[i + 1].X, poly[i + 1].Y);
            Rlgl.Vertex2f(poly[i].X, poly[i].Y);
        }
        Rlgl.End();
    }
}
