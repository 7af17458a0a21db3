namespace Quorvel.Ui.Kit;

/// <summary>The text part of an element.</summary>
public sealed class UiText
{
    private readonly UiElement _owner;
    private string _value = "";
    private UiColor _color = UiColor.White;
    private float _size = 24;
    private TextAlign _align = TextAlign.Left;
    private TextVAlign _vAlign = TextVAlign.Middle;
    private bool _wrap;

    internal UiText(UiElement owner) => _owner = owner;

    internal readonly TextLayout Layout = new();

    public string Value { get => _value; set { value ??= ""; if (_value != value) { _value = value; _owner.Invalidate(); } } }
    public UiColor Color { get => _color; set { if (_color != value) { _color = value; _owner.Invalidate(); } } }
    public float Size { get => _size; set { if (_size != value) { _size = value; _owner.Invalidate(); } } }
    public TextAlign Align { get => _align; set { if (_align != value) { _align = value; _owner.Invalidate(); } } }
    public TextVAlign VAlign { get => _vAlign; set { if (_vAlign != value) { _vAlign = value; _owner.Invalidate(); } } }
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _owner.Invalidate(); } } }

    internal void CopyFrom(UiText o)
    {
        _value = o._value; _color = o._color; _size = o._size; _align = o._align; _vAlign = o._vAlign; _wrap = o._wrap;
    }
}
