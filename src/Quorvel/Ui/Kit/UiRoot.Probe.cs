namespace Quorvel.Ui.Kit;

// Questions a scripted play asks before it presses: can a player see this element, and would
// a click at its centre reach it? A press that a player could not make must not pass quietly.
public sealed partial class UiRoot
{
    /// <summary>
    /// Why a click on the element would not reach it, in words for a script's failure message,
    /// or null when a player could press it: it is shown, its centre lies inside every scroll
    /// view that clips it and inside the canvas, and the topmost element hit there is the
    /// element itself, one of its children, or an ancestor whose tap it shares (the point
    /// checked is the one <see cref="Tap"/> clicks).
    /// </summary>
    public string? PressProblem(UiElement element)
    {
        LayoutIfNeeded();
        if (element.Destroyed || element.OwnerRootOfTree() != this) return "is not on the screen";
        if (!element.ActiveInHierarchy) return "is not shown";
        var b = element.Bounds;
        if (b.W <= 0 || b.H <= 0) return "has no size on the screen";

        var cx = b.X + b.W / 2;
        var cy = b.Y + b.H / 2;
        var visible = b;
        for (var p = element.Parent; p != null; p = p.Parent)
        {
            if (!IsViewport(p)) continue;
            if (!p.Bounds.Contains(cx, cy))
                return $"is clipped out of view by the scroll view '{PathFromCanvas(p.Parent!)}' (scroll it into view first)";
            visible = visible.Intersect(p.Bounds);
        }
        if (!Canvas.Bounds.Contains(cx, cy)) return "lies outside the screen";
        visible = visible.Intersect(Canvas.Bounds);

        // Where Tap will click: the middle of the part that shows.
        cx = visible.X + visible.W / 2;
        cy = visible.Y + visible.H / 2;
        var hit = Hit(Canvas, cx, cy, Canvas.Bounds, scrolls: false);
        if (hit == null) return "takes no taps (nothing under its centre does)";
        if (IsSelfOrAncestor(element, hit) || IsSelfOrAncestor(hit, element)) return null;
        return $"is covered by '{PathFromCanvas(hit)}'";
    }

    /// <summary>
    /// Scrolls every scroll view that holds the element, innermost first, by the least amount
    /// that shows the element whole (its start first when it is larger than the view). False
    /// when no scroll view holds it.
    /// </summary>
    public bool ScrollIntoView(UiElement element)
    {
        LayoutIfNeeded();
        var any = false;
        for (var p = element.Parent; p != null; p = p.Parent)
        {
            if (!IsViewport(p) || p.Parent?.Scroll is not { } sv) continue;
            any = true;
            LayoutIfNeeded();
            var b = element.Bounds;
            var v = p.Bounds;
            float start = sv.Vertical ? b.Y - v.Y : b.X - v.X;
            float end = sv.Vertical ? b.Bottom - v.Bottom : b.Right - v.Right;
            var delta = start < 0 ? start : end > 0 ? Math.Min(end, start) : 0;
            if (delta == 0) continue;
            sv.Offset = Math.Clamp(sv.Offset + delta, 0, sv.MaxOffset);
        }
        LayoutIfNeeded();
        return any;
    }

    /// <summary>
    /// Scrolls a newly focused element into view together with the list row that holds it: a
    /// row's button alone in view leaves the row's name or figures cut off at the edge, so the
    /// player would press a row they cannot read. The element itself comes last, so it shows
    /// even in a row taller than its list.
    /// </summary>
    private void ShowFocused(UiElement element)
    {
        for (var x = element; x.Parent != null; x = x.Parent)
        {
            if (!IsScrollContent(x.Parent)) continue;
            if (x != element) ScrollIntoView(x);
            break;
        }
        ScrollIntoView(element);
    }

    /// <summary>The path Find takes for the element: its names below the canvas.</summary>
    private string PathFromCanvas(UiElement e)
    {
        var names = new List<string>();
        for (var x = e; x != null && x != Canvas; x = x.Parent) names.Add(x.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static bool IsSelfOrAncestor(UiElement ancestor, UiElement e)
    {
        for (var x = e; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }
}
