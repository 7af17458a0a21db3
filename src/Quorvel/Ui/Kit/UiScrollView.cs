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

    private bool _vertical = true;

    public bool Vertical { get => _vertical; set { if (_vertical != value) { _vertical = value; _owner.Invalidate(); } } }

    /// <summary>The farthest the content could scroll at the last layout pass.</summary>
    public float MaxOffset { get; internal set; }

    // The layout pass clamps without moving Version, or every pass would ask for another.
    internal void ClampSilently(float max)
    {
        MaxOffset = max;
        _offset = Math.Clamp(_offset, 0, max);
    }

    /// <summary>How far the content is scrolled, in canvas units, 0 at the start; the layout pass clamps it.</summary>
    public float Offset { get => _offset; set { if (_offset != value) { _offset = value; _owner.Invalidate(); } } }

    public UiElement? Viewport => _owner.FindChild("Viewport");

    public UiElement? Content => Viewport?.FindChild("Content");

    internal void CopyFrom(UiScrollView o) => Vertical = o.Vertical;
}
