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

    public string Placeholder { get; set; } = "";

    /// <summary>Most characters the field takes; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Focused { get; internal set; }

    public event Action<string>? ValueChanged;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (_value == value) return;
            _value = value;
            _caret = Math.Min(_caret, _value.Length);
            _owner.Invalidate();
            ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>Caret position in UTF-16 units, 0..Value.Length.</summary>
    public int Caret { get => _caret; set { var c = Math.Clamp(value, 0, _value.Length); if (c != _caret) { _caret = c; _owner.Invalidate(); } } }

    internal void CopyFrom(UiInputField o)
    {
        Placeholder = o.Placeholder; CharacterLimit = o.CharacterLimit; _value = o._value; _caret = o._caret;
    }
}
