namespace Quorvel.Ui.Kit;

// What a pad does that has no key of its own: the right stick scrolls the list in view.
public sealed partial class UiRoot
{
    /// <summary>
    /// Scrolls the list the player is looking at by some canvas units (positive towards its end):
    /// the topmost vertical scroll view with room to scroll whose middle nothing covers. False
    /// when there is none, so nothing moved.
    /// </summary>
    public bool ScrollInView(float units)
    {
        if (!float.IsFinite(units) || units == 0) return false;
        LayoutIfNeeded();
        if (ListInView() is not { Scroll: { } sv }) return false;
        var to = Math.Clamp(sv.Offset + units, 0, sv.MaxOffset);
        if (to == sv.Offset) return false;
        sv.Offset = to;
        return true;
    }

    /// <summary>The topmost scroll view in view that can scroll, or null.</summary>
    public UiElement? ListInView()
    {
        LayoutIfNeeded();
        UiElement? found = null;
        Walk(Canvas);
        return found;

        // Painter's order: the last one found is drawn on top.
        void Walk(UiElement e)
        {
            if (!e.ActiveSelf || e.Destroyed) return;
            if (e.Scroll is { Vertical: true, MaxOffset: > 0 } && e.Bounds is { W: > 0, H: > 0 } b
                && ScrollAt(b.X + b.W / 2, b.Y + b.H / 2) == e)
                found = e;
            var list = e.ChildList;
            for (var i = 0; i < list.Count; i++) Walk(list[i]);
        }
    }
}
