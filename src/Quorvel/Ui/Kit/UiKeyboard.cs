using System.Globalization;
using System.Text;

namespace Quorvel.Ui.Kit;

/// <summary>
/// An on-screen keyboard for a player with a pad and no keyboard: one key for each character a
/// field takes (its <see cref="UiInputField.Keys"/>), built from a key template into a container
/// (a grid layout), each typing its character at the end of the field. The field's limit holds
/// as it does for typing.
/// </summary>
public sealed class UiKeyboard
{
    /// <summary>The most keys shown: a hand-edited list of thousands would bury the screen (and the memory) in keys.</summary>
    public const int MostKeys = 99;

    /// <summary>What a field that names no keys is offered: the printable ASCII, space last.</summary>
    public static readonly string PrintableAscii = BuildAscii();

    private readonly UiElement _keys;
    private readonly UiElement _template;
    private string _built = "";

    /// <param name="keys">The container the keys go in.</param>
    /// <param name="template">A key: a button with a text child "文本".</param>
    public UiKeyboard(UiElement keys, UiElement template)
    {
        _keys = keys;
        _template = template;
    }

    /// <summary>The field the keys type into.</summary>
    public UiInputField? Target { get; private set; }

    /// <summary>The characters of the keys shown, in their order.</summary>
    public IReadOnlyList<string> Shown => KeysOf(_built);

    /// <summary>Shows the keys of the field and types into it from now on.</summary>
    public void Show(UiInputField target)
    {
        Target = target;
        var keys = string.IsNullOrEmpty(target.Keys) ? PrintableAscii : target.Keys;
        if (keys == _built && _keys.Children.Count > 0) return;
        _built = keys;
        _keys.DestroyChildren();
        var list = KeysOf(keys);
        for (var i = 0; i < list.Count; i++)
        {
            var ch = list[i];
            var key = UiElement.Instantiate(_template, _keys, "键" + i.ToString(CultureInfo.InvariantCulture));
            if (key.FindChild("文本")?.Text is { } text) text.Value = ch == " " ? "空格" : ch;
            var button = key.AddButton();
            button.RemoveAllListeners();
            button.AddListener(() => Type(ch));
        }
    }

    /// <summary>Types one key's character at the end of the field; false when the field is full.</summary>
    public bool Type(string ch)
    {
        if (Target is not { } f) return false;
        if (f.CharacterLimit > 0 && f.Value.Length + ch.Length > f.CharacterLimit) return false;
        f.Value += ch;
        f.Caret = f.Value.Length;
        return true;
    }

    /// <summary>Takes the last character off the field (a pair of halves as one).</summary>
    public bool Backspace()
    {
        if (Target is not { } f || f.Value.Length == 0) return false;
        var v = f.Value;
        var cut = v.Length >= 2 && char.IsSurrogatePair(v[^2], v[^1]) ? 2 : 1;
        f.Value = v[..^cut];
        f.Caret = f.Value.Length;
        return true;
    }

    public void Clear()
    {
        if (Target is { } f) f.Value = "";
    }

    /// <summary>
    /// The distinct typeable characters of a key string, in first-seen order: controls and
    /// halves of a pair are left out, so a hand-written list cannot make a key that types junk.
    /// </summary>
    public static IReadOnlyList<string> KeysOf(string keys)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<string>();
        foreach (var rune in keys.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune == Rune.ReplacementChar) continue;
            var s = rune.ToString();
            if (seen.Add(s)) list.Add(s);
            if (list.Count == MostKeys) break;
        }
        return list;
    }

    private static string BuildAscii()
    {
        var sb = new StringBuilder();
        for (var c = '!'; c <= '~'; c++) sb.Append(c);
        return sb.Append(' ').ToString();
    }
}
