/*
 * Tests typing into the gift-code field with a pad, from focusing the field to redeeming the code.
 * `AtGiftCodeField` brings the focus to the field, which opens the keyboard pop-up, and
 * `TypeWithPad` then steers over its keys with the same single presses a player would make. Other
 * tests work on the pop-up's `UiKeyboard` directly for deletion and the length limit, or build one
 * from bare elements to check which keys it makes. A mouse or keyboard player must never get the
 * pop-up.
 */
using Quorvel.Core;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Pad;

/// <summary>A player with a pad and no keyboard types into a field with the on-screen keyboard.</summary>
public class OnScreenKeyboardTests
{
    private const string Field = "页面/系统面板/" + PageSystemController.CodeFieldPath;
    /// <summary>
    /// Keys in one row of the grid. It has to match the layout, because `TypeWithPad` works out
    /// rows and columns from it; a mismatch fails its check of the focused key.
    /// </summary>
    private const string Columns = "11";

    /// <summary>
    /// Each press gets a frame of its own, so its effect is in place before the next one.
    /// </summary>
    private static void Pad(UiScene s, PadButtons b)
    {
        UiPad.Press(s.Root, b);
        s.Frame();
    }

    /// <summary>The pad moves the focus down the system page until it lands on the gift-code field.</summary>
    private static UiScene AtGiftCodeField()
    {
        var s = UiScene.Create().StartPastGuides();
        Pad(s, PadButtons.Down); // shows the ring
        // Sent as pad input, so that the pad stays the device in use; with the keyboard as the
        // device the pop-up would not open.
        s.Root.Key(UiKey.D0, UiInputDevice.Pad);
        s.Frame();
        // Landing on the field opens the keyboard, which takes the focus to its own first key. The
        // field may thus never be seen focused here, and the open pop-up is what ends the loop.
        // Ten presses are the limit.
        for (var i = 0; i < 10 && s.Root.Focused != s.Find(Field) && s.OpenPopups.Count == 0; i++) Pad(s, PadButtons.Down);
        return s;
    }

    /// <summary>Walks the focus over the keyboard's grid to the key of a character and presses A.</summary>
    private static void TypeWithPad(UiScene s, string text)
    {
        var keyboard = s.App.PopFrm!.Open<PopKeyboardController>()!.Keyboard!;
        var columns = int.Parse(Columns);
        // Goes by runes, so a character stored as a surrogate pair is looked up as one key.
        foreach (var rune in text.EnumerateRunes())
        {
            var want = keyboard.Shown.ToList().IndexOf(rune.ToString());
            Assert.True(want >= 0, $"no key for {rune}");
            // A key's name is 键 and its index, so dropping the first character leaves the position
            // in the grid. The loops below move `at` along with each press: from 0 to 25, three
            // steps right reach column 3 and two down add 22. The assertion after them proves that
            // the real focus went the same way.
            var at = int.Parse(s.Root.Focused!.Name[1..]);
            for (; at % columns < want % columns; at++) Pad(s, PadButtons.Right);
            for (; at % columns > want % columns; at--) Pad(s, PadButtons.Left);
            for (; at / columns < want / columns; at += columns) Pad(s, PadButtons.Down);
            for (; at / columns > want / columns; at -= columns) Pad(s, PadButtons.Up);
            Assert.Equal("键" + want, s.Root.Focused!.Name);
            Pad(s, PadButtons.A);
        }
    }

    [Fact]
    public void The_pad_reaches_the_gift_code_field_and_the_keyboard_opens_over_it_with_the_codes_characters()
    {
        var s = AtGiftCodeField();
        Assert.Equal(["屏幕键盘弹出框"], s.OpenPopups);
        var keys = s.App.PopFrm!.Open<PopKeyboardController>()!.Keyboard!.Shown;
        foreach (var ch in "恭喜发财钻石满屋新手礼包AZ09") Assert.Contains(ch.ToString(), keys);
        // Characters shared by several codes must still give one key each.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // The focus is on the keyboard now, on its first key.
        Assert.Equal("键0", s.Root.Focused?.Name);
    }

    [Fact]
    public void A_gift_code_typed_with_the_pad_alone_is_redeemed()
    {
        var s = AtGiftCodeField();
        TypeWithPad(s, "新手礼包");
        Assert.Equal("新手礼包", s.Find(Field).Input!.Value);
        Assert.Equal("新手礼包", s.Text("弹出框/屏幕键盘弹出框/预览/文本"));

        // Start is done: the focus goes back to the field, and on to the button under it.
        Pad(s, PadButtons.Start);
        Assert.Empty(s.OpenPopups);
        Assert.Equal(s.Find(Field), s.Root.Focused);
        var gold = s.Player.Jb;
        // Stops at the redeem button, or after five presses, so a broken focus order fails the
        // test instead of hanging it.
        for (var i = 0; i < 5 && s.Root.Focused?.Name != "兑换按钮"; i++) Pad(s, PadButtons.Down);
        Pad(s, PadButtons.A);
        Assert.Contains("兑换成功!", s.Toasts);
        Assert.True(s.Player.Jb > gold);
    }

    [Fact]
    public void Lb_and_delete_take_off_the_last_character_clear_empties_and_the_limit_holds()
    {
        var s = AtGiftCodeField();
        var pop = s.App.PopFrm!.Open<PopKeyboardController>()!;
        var field = s.Find(Field).Input!;
        field.Value = "ABC";
        Pad(s, PadButtons.LB);
        Assert.Equal("AB", field.Value);
        s.Press("弹出框/屏幕键盘弹出框/操作/删除");
        Assert.Equal("A", field.Value);
        s.Press("弹出框/屏幕键盘弹出框/操作/清空");
        Assert.Equal("", field.Value);
        // Nothing is left to delete, which `Backspace` reports by returning false.
        Assert.False(pop.Keyboard!.Backspace());

        // 32 characters fill the field; the 33rd key does nothing.
        for (var i = 0; i < 32; i++) Assert.True(pop.Keyboard.Type("A"));
        Assert.False(pop.Keyboard.Type("B"));
        Assert.Equal(new string('A', 32), field.Value);
    }

    [Fact]
    public void B_closes_the_keyboard_and_the_settings_shortcut_stays_out_of_the_way_while_it_is_open()
    {
        var s = AtGiftCodeField();
        // On a page without a pop-up this button opens the statistics; here the list must still
        // hold the keyboard alone.
        Pad(s, PadButtons.Back);
        Assert.Equal(["屏幕键盘弹出框"], s.OpenPopups);
        Pad(s, PadButtons.B);
        Assert.Empty(s.OpenPopups);
    }

    [Fact]
    public void The_keyboard_never_opens_for_a_mouse_or_keyboard_player()
    {
        var s = UiScene.Create().StartPastGuides();
        s.Open("系统");
        s.Tap(Field);
        Assert.Equal(s.Find(Field), s.Root.FocusedInput);
        Assert.Empty(s.OpenPopups);

        s.Root.Key(UiKey.Escape);
        // The second way in: Tab brings the focus back to the field, within ten presses, and the
        // keyboard must stay closed for this too.
        for (var i = 0; i < 10 && s.Root.FocusedInput == null; i++) s.Root.Key(UiKey.Tab);
        Assert.Equal(s.Find(Field), s.Root.FocusedInput);
        Assert.Empty(s.OpenPopups);
    }

    /// <summary>
    /// An empty list falls back to 95 keys. In the second row the control characters and the
    /// repeated a and b drop out, leaving a, b and c. In the third the two unpaired surrogates are
    /// dropped and the doubled character counts once, leaving it and x.
    /// </summary>
    [Theory]
    [InlineData("", 95)]
    [InlineData("ab\u0000\u0007c\tba", 3)]
    [InlineData("\ud800x\udc00𠀀𠀀", 2)]
    public void The_keys_are_the_fields_distinct_typeable_characters(string keys, int count)
    {
        // Builds the least a keyboard needs without a layout: an area for the keys and a template
        // with a button and a text child named 文本.
        var root = new UiRoot();
        var area = new UiElement("按键");
        root.Canvas.AddChild(area);
        var template = new UiElement("键");
        template.AddButton();
        template.AddChild(new UiElement("文本"));
        template.FindChild("文本")!.AddText();
        var field = new UiElement("框").AddInput();
        field.Keys = keys;
        var keyboard = new UiKeyboard(area, template);
        keyboard.Show(field);
        Assert.Equal(count, keyboard.Shown.Count);
        // Only the made keys are in the area; the template is not one of them.
        Assert.Equal(count, area.Children.Count);
        Assert.All(keyboard.Shown, k => Assert.DoesNotContain(k, c => char.IsControl(c)));
    }

    [Fact]
    public void A_hand_edited_code_of_thousands_of_characters_shows_no_more_keys_than_fit()
    {
        // All 5000 characters are different, so removing duplicates can't shorten the list and
        // only the limit can.
        var settings = new GameSettings { GoldGiftCode = string.Concat(Enumerable.Range(0x4E00, 5000).Select(c => (char)c)) };
        var keys = UiKeyboard.KeysOf(PageSystemController.GiftCodeKeys(settings));
        Assert.Equal(UiKeyboard.MostKeys, keys.Count);
    }
}
