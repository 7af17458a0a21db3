namespace Quorvel.Ui.Kit;

/// <summary>The filled-panel part of an element: a rounded rectangle, or a picture by name.</summary>
public sealed class UiImage
{
    private readonly UiElement _owner;
    private UiColor _color = UiColor.White;
    private float _radius;
    private string? _picture;
    private UiColor _borderColor = UiColor.Transparent;
    private float _borderWidth;

    internal UiImage(UiElement owner) => _owner = owner;

    public UiColor Color { get => _color; set { if (_color != value) { _color = value; _owner.Invalidate(); } } }
    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; _owner.Invalidate(); } } }

    /// <summary>Name of a picture the host loads ("主页/city/city1"); null draws the coloured panel.</summary>
    public string? Picture { get => _picture; set { if (_picture != value) { _picture = value; _owner.Invalidate(); } } }
    public UiColor BorderColor { get => _borderColor; set { if (_borderColor != value) { _borderColor = value; _owner.Invalidate(); } } }
    public float BorderWidth { get => _borderWidth; set { if (_borderWidth != value) { _borderWidth = value; _owner.Invalidate(); } } }

    internal void CopyFrom(UiImage o)
    {
        _color = o._color; _radius = o._radius; _picture = o._picture; _borderColor = o._borderColor; _borderWidth = o._borderWidth;
    }
}
