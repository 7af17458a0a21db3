namespace Quorvel.Ui.Kit;

// The layout of a virtual list's Content: every row at the place a vertical layout would give
// it, but only the rows that are built.
public sealed partial class UiRoot
{
    private static void ArrangeVirtual(UiElement content, UiVirtualList list)
    {
        var b = content.Bounds;
        var l = content.Layout;
        var padLeft = l?.PadLeft ?? 0;
        var iw = Math.Max(0, b.W - padLeft - (l?.PadRight ?? 0));
        float viewTop = 0, viewHeight = CanvasHeight;
        if (content.Parent is { } vp && IsViewport(vp) && vp.Parent?.Scroll is { } sv)
        {
            // The offset is clamped after the pass; clamp it here against the full height too.
            var full = list.FullHeight;
            var max = Math.Max(0, (b.Y - vp.Bounds.Y) + full - vp.Bounds.H);
            viewTop = vp.Bounds.Y - b.Y + Math.Clamp(sv.Offset, 0, max);
            viewHeight = vp.Bounds.H;
        }
        var height = list.Arrange(viewTop, viewHeight);
        content.Bounds = b with { H = Math.Max(b.H, height) };
        var rowHeight = list.RowHeight;
        var rows = list.BuiltRows;
        for (var i = 0; i < rows.Count; i++)
        {
            var (index, row) = rows[i];
            if (!row.ActiveSelf) continue;
            var pw = row.Rect.PreferredWidth;
            var w = l == null || l.StretchChildren || pw <= 0 ? iw : pw;
            Place(row, new RectF(b.X + padLeft, b.Y + list.RowTop(index), w, rowHeight));
        }
    }
}
