using Quorvel.Ui.Kit;

namespace Quorvel.Desktop;

/// <summary>
/// Where two frames' draw lists can differ on screen. Commands that are the same, in the same
/// order and under the same clips, draw the same pixels; so only the bounds of the commands that
/// changed (as they were and as they are) need drawing again. Lists of one length are compared
/// command by command; otherwise what lies between their common start and common end counts as
/// changed (a toast more, a bar's fill gone). A changed clip moves what every later command may
/// touch, so it redraws everything.
/// </summary>
internal static class DirtyRegion
{
    /// <summary>Past this many separate places, they are drawn as the one rectangle around them all.</summary>
    public const int MostRects = 4;

    /// <summary>Past this share of the window, one full redraw costs no more than the pieces.</summary>
    public const double MostShare = 0.5;

    /// <summary>
    /// Fills into with the window rectangles to draw again (none when nothing changed); false
    /// when the whole frame must be drawn again.
    /// </summary>
    public static bool Find(IReadOnlyList<UiDrawCommand> before, IReadOnlyList<UiDrawCommand> now, Func<UiDrawCommand, PixelRect> bounds,
        PixelRect window, List<PixelRect> into)
    {
        into.Clear();
        if (before.Count == now.Count)
        {
            for (var i = 0; i < now.Count; i++)
            {
                var a = before[i];
                var b = now[i];
                if (Same(a, b)) continue;
                if (IsClip(a) || IsClip(b)) return false;
                Add(into, bounds(a).Intersect(window));
                Add(into, bounds(b).Intersect(window));
            }
        }
        else
        {
            var start = 0;
            while (start < before.Count && start < now.Count && Same(before[start], now[start])) start++;
            var end = 0;
            while (end < before.Count - start && end < now.Count - start && Same(before[^(end + 1)], now[^(end + 1)])) end++;
            foreach (var list in (ReadOnlySpan<IReadOnlyList<UiDrawCommand>>)[before, now])
            {
                for (var i = start; i < list.Count - end; i++)
                {
                    if (IsClip(list[i])) return false;
                    Add(into, bounds(list[i]).Intersect(window));
                }
            }
        }
        if (into.Count > MostRects)
        {
            var all = into[0];
            for (var i = 1; i < into.Count; i++) all = Union(all, into[i]);
            into.Clear();
            into.Add(all);
        }
        long area = 0;
        foreach (var r in into) area += (long)r.W * r.H;
        return area <= MostShare * window.W * window.H;
    }

    private static bool IsClip(in UiDrawCommand c) => c.Kind is DrawKind.PushClip or DrawKind.PopClip;

    /// <summary>Whether two commands draw the same: every field, the text and the line's corners by value.</summary>
    public static bool Same(in UiDrawCommand a, in UiDrawCommand b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Color == b.Color && a.Radius == b.Radius && a.BorderWidth == b.BorderWidth
        && a.BorderColor == b.BorderColor && a.Size == b.Size && string.Equals(a.Value, b.Value, StringComparison.Ordinal)
        && (ReferenceEquals(a.Points, b.Points) ? a.PointCount == b.PointCount : a.Points.AsSpan().SequenceEqual(b.Points));

    /// <summary>Adds a rectangle, joining it with any it overlaps or touches, until none overlap.</summary>
    private static void Add(List<PixelRect> rects, PixelRect r)
    {
        if (r.IsEmpty) return;
        for (var i = 0; i < rects.Count;)
        {
            if (Touch(rects[i], r))
            {
                r = Union(rects[i], r);
                rects.RemoveAt(i);
                i = 0;
            }
            else i++;
        }
        rects.Add(r);
    }

    private static bool Touch(PixelRect a, PixelRect b) => a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;

    public static PixelRect Union(PixelRect a, PixelRect b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new PixelRect(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }
}
