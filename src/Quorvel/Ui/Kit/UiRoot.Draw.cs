namespace Quorvel.Ui.Kit;

// Layout and the draw list. Both are redone only when Version moved since the last pass.
public sealed partial class UiRoot
{
    /// <summary>Places every active element (rects, layout groups, scroll offsets) when the tree changed.</summary>
    public void LayoutIfNeeded() => throw new NotImplementedException();

    /// <summary>The commands that draw the current frame, in painter's order; reused while nothing changed.</summary>
    public IReadOnlyList<UiDrawCommand> DrawList() => throw new NotImplementedException();
}
