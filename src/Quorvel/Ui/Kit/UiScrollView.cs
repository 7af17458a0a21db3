namespace Quorvel.Ui.Kit;

/// <summary>
/// A scroll view: its child "Viewport" clips, and the viewport's child "Content" holds the rows
/// and moves by the scroll offset. Rows are usually stacked by a layout on Content.
/// </summary>
public sealed class UiScrollView
{
    private readonly UiElement _owner;
    private float _offset;

    internal UiScrollView(UiElement owner) => _owner = owner;

    public bool Vertical { get; set; } = true;

    /// <summary>How far the content is scrolled, in canvas units, 0 at the start; the layout pass clamps it.</summary>
    public float Offset { get => _offset; set { if (_offset != value) { _offset = value; _owner.Invalidate(); } } }

    public UiElement? Viewport => _owner.FindChild("Viewport");

    public UiElement? Content => Viewport?.FindChild("Content");

    internal void CopyFrom(UiScrollView o) => Vertical = o.Vertical;
}
