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

    private string? _pad;

    /// <summary>
    /// The text drawn instead while a pad is the last input (a hint that names a key has no key
    /// on a pad); null draws Value whatever the device.
    /// </summary>
    public string? PadValue { get => _pad; set { if (_pad != value) { _pad = value; _owner.Invalidate(); } } }

    private string? _drawn;
    private string? _badge;
    private float _badgeRise;
    private float _badgeAlpha = 1;
    private UiColor _badgeColor = UiColor.White;

    /// <summary>
    /// What is drawn instead of Value while a figure counts towards it; null draws Value. The
    /// tree's Value, which rules and tests read, is always the real figure.
    /// </summary>
    public string? DrawnValue { get => _drawn; set { if (_drawn != value) { _drawn = value; _owner.Invalidate(); } } }

    /// <summary>A short drawn-only note beside the text (a gain's "+N"), rising and fading as the caller says.</summary>
    public string? Badge { get => _badge; set { if (_badge != value) { _badge = value; _owner.Invalidate(); } } }
    public float BadgeRise { get => _badgeRise; set { if (_badgeRise != value) { _badgeRise = value; _owner.Invalidate(); } } }
    public float BadgeAlpha { get => _badgeAlpha; set { if (_badgeAlpha != value) { _badgeAlpha = value; _owner.Invalidate(); } } }
    public UiColor BadgeColor { get => _badgeColor; set { if (_badgeColor != value) { _badgeColor = value; _owner.Invalidate(); } } }

    internal void CopyFrom(UiText o)
    {
        _value = o._value; _color = o._color; _size = o._size; _align = o._align; _vAlign = o._vAlign; _wrap = o._wrap; _pad = o._pad;
    }
}
