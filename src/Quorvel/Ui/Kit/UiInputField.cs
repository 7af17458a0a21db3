namespace Quorvel.Ui.Kit;

/// <summary>
/// An editable one-line text. The element's own text part shows the value (or the placeholder
/// in the muted colour while empty); the tree handles focus, typing and the caret.
/// </summary>
public sealed class UiInputField
{
    private readonly UiElement _owner;
    private string _value = "";
    private int _caret;

    internal UiInputField(UiElement owner) => _owner = owner;

    private string _placeholder = "";

    public string Placeholder { get => _placeholder; set { value ??= ""; if (_placeholder != value) { _placeholder = value; _owner.Invalidate(); } } }

    /// <summary>Most characters the field takes; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Focused { get; private set; }

    /// <summary>
    /// The characters an on-screen keyboard offers for this field, in their order; null offers
    /// the printable ASCII. Typing from a real keyboard is not limited by it.
    /// </summary>
    public string? Keys { get; set; }

    internal readonly TextLayout Display = new();

    // Caret x offset from the start of the line, remeasured only when value, caret or size change.
    private string? _caretFor;
    private int _caretAt = -1;
    private float _caretSize = -1;
    private ITextMeasurer? _caretMeasurer;
    private float _caretX;

    internal float CaretX(ITextMeasurer m, float size)
    {
        if (!ReferenceEquals(_caretFor, _value) || _caretAt != _caret || _caretSize != size || _caretMeasurer != m)
        {
            _caretFor = _value; _caretAt = _caret; _caretSize = size; _caretMeasurer = m;
            _caretX = _caret == 0 ? 0 : m.MeasureWidth(_value.AsSpan(0, _caret), size);
        }
        return _caretX;
    }

    internal void SetFocused(bool on) { if (Focused != on) { Focused = on; _owner.Invalidate(); } }

    /// <summary>Sets value and caret together, with one change notice.</summary>
    internal void Edit(string value, int caret)
    {
        _caret = Math.Clamp(caret, 0, value.Length);
        Value = value;
        _caret = Snap(_value, Math.Clamp(caret, 0, _value.Length));
        _owner.Invalidate();
    }

    public event Action<string>? ValueChanged;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
            {
                // Never keep half of a character that the limit cuts through.
                var cut = CharacterLimit;
                if (char.IsHighSurrogate(value[cut - 1]) && char.IsLowSurrogate(value[cut])) cut--;
                value = value[..cut];
            }
            if (_value == value) return;
            _value = value;
            _caret = Snap(_value, Math.Min(_caret, _value.Length));
            _owner.Invalidate();
            ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>Caret position in UTF-16 units, 0..Value.Length.</summary>
    public int Caret { get => _caret; set { var c = Snap(_value, Math.Clamp(value, 0, _value.Length)); if (c != _caret) { _caret = c; _owner.Invalidate(); } } }

    // A caret between the halves of a pair would let the next character split it.
    private static int Snap(string v, int c) => c > 0 && c < v.Length && char.IsSurrogatePair(v[c - 1], v[c]) ? c - 1 : c;

    internal void CopyFrom(UiInputField o)
    {
        _placeholder = o._placeholder; CharacterLimit = o.CharacterLimit; Keys = o.Keys; _value = o._value; _caret = o._caret;
    }
}
