/*
 * Feeds taps, characters and keys to a UiRoot holding a single input field, and checks the field's
 * value, caret and focus. Text arrives through TypeChar as code points while editing commands
 * arrive through Key, and both act only on the focused field, so nearly every test taps it first.
 * The caret counts UTF-16 units but must never stop inside a surrogate pair. xUnit builds a new
 * instance for each test, so no text or focus carries over.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

public class InputFieldTests
{
    private readonly UiRoot _root = new();
    private readonly UiElement _field;
    private readonly UiInputField _input;

    public InputFieldTests()
    {
        _field = Kit.Box(_root.Canvas, "输入框", 0, 0, 300, 40);
        _input = _field.AddInput();
    }

    /// <summary>
    /// Sends one code point per call, as TypeChar expects: "a😀b" makes three calls, not four. The
    /// index skips two units after a pair, or its second half would be sent alone and
    /// ConvertToUtf32 would throw.
    /// </summary>
    private void Type(string s)
    {
        for (var i = 0; i < s.Length; i += char.IsSurrogatePair(s, i) ? 2 : 1) _root.TypeChar(char.ConvertToUtf32(s, i));
    }

    [Fact]
    public void A_tap_focuses_with_the_caret_at_the_end_and_a_tap_elsewhere_blurs()
    {
        _input.Value = "abc";
        Type("x"); // not focused: nothing happens
        Assert.Equal("abc", _input.Value);

        _root.Tap(_field);
        Assert.True(_input.Focused);
        Assert.Same(_field, _root.FocusedInput);
        Assert.Equal(3, _input.Caret);

        // The point lies outside the 300 × 40 field and over no other element: pressing empty
        // space is enough to blur.
        _root.PointerDown(500, 900);
        _root.PointerUp(500, 900);
        Assert.False(_input.Focused);
        Assert.Null(_root.FocusedInput);
    }

    /// <summary>
    /// One tap must do both jobs; if blurring swallowed it, the user would have to click twice.
    /// </summary>
    [Fact]
    public void Tapping_a_button_blurs_the_field_and_still_clicks()
    {
        var (b, log) = Kit.Button(_root.Canvas, "确定", 0, 100, 100, 50);
        _root.Tap(_field);
        _root.Tap(b);
        Assert.False(_input.Focused);
        Assert.Single(log);
    }

    [Fact]
    public void Typing_inserts_at_the_caret_and_ignores_control_characters()
    {
        var changes = new List<string>();
        _input.ValueChanged += changes.Add;
        _root.Tap(_field);
        Type("ac");
        _root.Key(UiKey.Left);
        Type("b");
        // Covers line breaks, tab, escape, delete, a control above 0x7F, a lone surrogate, a value
        // past the last code point 0x10FFFF, and a negative one. None may throw, change the text
        // or raise ValueChanged.
        foreach (var cp in new[] { 0x0A, 0x0D, 0x09, 0x1B, 0x7F, 0x85, 0xD800, 0x110000, -1 }) _root.TypeChar(cp);
        Assert.Equal("abc", _input.Value);
        Assert.Equal(2, _input.Caret);
        // ValueChanged fires once per accepted character and carries the whole new text, not the
        // piece that was added.
        Assert.Equal(new[] { "a", "ac", "abc" }, changes);
    }

    [Fact]
    public void Editing_keys_move_and_delete_around_the_caret()
    {
        _root.Tap(_field);
        Type("你好世界");
        _root.Key(UiKey.Backspace);          // 你好世|
        Assert.Equal(("你好世", 3), (_input.Value, _input.Caret));
        _root.Key(UiKey.Home);
        _root.Key(UiKey.Backspace);          // nothing before the caret
        _root.Key(UiKey.Delete);             // |好世
        Assert.Equal(("好世", 0), (_input.Value, _input.Caret));
        _root.Key(UiKey.Right);
        _root.Key(UiKey.Right);
        _root.Key(UiKey.Right);              // stops at the end
        _root.Key(UiKey.Delete);             // nothing after the caret
        Assert.Equal(("好世", 2), (_input.Value, _input.Caret));
        _root.Key(UiKey.Left);
        _root.Key(UiKey.Left);
        _root.Key(UiKey.Left);               // stops at the start
        Assert.Equal(0, _input.Caret);
        _root.Key(UiKey.End);
        Assert.Equal(2, _input.Caret);
    }

    [Fact]
    public void Surrogate_pairs_are_typed_moved_over_and_deleted_whole()
    {
        _root.Tap(_field);
        Type("a😀b");
        Assert.Equal("a😀b", _input.Value);
        // The caret is 4 for three visible characters because the pair counts as two units.
        // Stepping left goes 4, 3, 1.
        Assert.Equal(4, _input.Caret);
        _root.Key(UiKey.Left);
        _root.Key(UiKey.Left);               // over the pair in one step
        Assert.Equal(1, _input.Caret);
        _root.Key(UiKey.Right);
        Assert.Equal(3, _input.Caret);
        _root.Key(UiKey.Backspace);
        Assert.Equal(("ab", 1), (_input.Value, _input.Caret));
        Type("😀");
        _root.Key(UiKey.Left);
        // The caret stands before the pair at 1, so Delete takes both units; removing one would
        // leave an invalid string.
        _root.Key(UiKey.Delete);
        Assert.Equal("ab", _input.Value);
    }

    [Fact]
    public void Character_limit_drops_what_does_not_fit_and_never_half_a_pair()
    {
        _input.CharacterLimit = 4;
        _root.Tap(_field);
        Type("abc😀");
        Assert.Equal("abc", _input.Value);  // the pair needs two units, only one is left
        // Dropping the pair does not close the field: d still fits the one unit left, and then e
        // is refused.
        Type("de");
        Assert.Equal("abcd", _input.Value);
        Assert.Equal(4, _input.Caret);
    }

    /// <summary>
    /// A limit of 0 means no limit, as the first case keeps all six letters. Unlike typing, a paste
    /// stops at the first character that does not fit: in "3😀45" the pair is too long for the one
    /// unit left, and the 4 after it is not taken either.
    /// </summary>
    [Theory]
    [InlineData("", "ABC\r\nDEF", 0, "ABCDEF")]
    [InlineData("12", "3456789", 5, "12345")]          // the limit cuts the paste
    [InlineData("12", "3😀45", 4, "123")]              // without splitting a pair
    [InlineData("xy", "a\tb", 0, "xaby")]              // pasted at the caret (after x), other control characters dropped
    [InlineData("ab", null, 0, "ab")]
    public void Paste_inserts_clipboard_text_without_line_breaks_within_the_limit(string start, string? clip, int limit, string expected)
    {
        _input.Value = start;
        _input.CharacterLimit = limit;
        _root.Clipboard = () => clip;
        _root.Tap(_field);
        // Puts the caret between x and y, so the two kept letters go in at 1 and leave it at 3.
        // The other cases paste at the end.
        if (start == "xy") _root.Key(UiKey.Left);
        _root.Key(UiKey.Paste);
        Assert.Equal(expected, _input.Value);
        Assert.Equal(start == "xy" ? 3 : expected.Length, _input.Caret);
    }

    [Fact]
    public void Paste_without_a_clipboard_does_nothing()
    {
        _root.Tap(_field);
        // Root.Clipboard is left unset here, which must act like a clipboard with nothing in it.
        _root.Key(UiKey.Paste);
        Assert.Equal("", _input.Value);
    }

    [Fact]
    public void Escape_blurs_a_focused_field_and_otherwise_reaches_the_tree()
    {
        var escapes = 0;
        _root.EscapePressed += () => escapes++;
        _root.Tap(_field);
        // The field uses up the first Escape to blur itself, so one key does not also act on the
        // screen behind. Only the second raises EscapePressed.
        _root.Key(UiKey.Escape);
        Assert.False(_input.Focused);
        Assert.Equal(0, escapes);
        _root.Key(UiKey.Escape);
        Assert.Equal(1, escapes);
    }

    [Fact]
    public void Enter_blurs_and_a_hidden_field_stops_taking_keys()
    {
        _root.Tap(_field);
        _root.Key(UiKey.Enter);
        Type("a");
        Assert.Equal("", _input.Value);

        _root.Tap(_field);
        // Hiding gives the field no key or tap to react to, yet it must lose the focus, or typed
        // text would go into something the user cannot see.
        _field.SetActive(false);
        Type("a");
        Assert.Equal("", _input.Value);
        Assert.Null(_root.FocusedInput);
        Assert.False(_input.Focused);
    }
}
