/*
 * Drives a UiRoot with synthetic keys, taps and pointer moves, then checks which element is
 * focused, what was pressed and what is drawn. Grid supplies a small fixed screen and LongList a
 * virtual list between two buttons; both record presses, so a test can tell moving the focus from
 * pressing. While the ring is hidden, the first key only reveals it, so tests either send one
 * extra key or set LastDevice to Keyboard first. Expected targets follow from the coordinates, so
 * changing a fixture's geometry changes the answers.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

/// <summary>
/// Without a pointer: one pressable of the topmost scope holds the focus, the arrows move it by
/// the layout's geometry, Tab along the reading order, Enter and Space press it, and the ring
/// shows only after a key.
/// </summary>
public class FocusTests
{
    /// <summary>
    /// A screen of a header button, a 3 × 2 grid and a wide button under it:
    ///   返回
    ///   A B C
    ///   D E F
    ///   [   宽   ]
    /// </summary>
    private sealed class Grid
    {
        public readonly UiRoot Root = new();
        public readonly UiElement Screen;
        public readonly List<string> Log = new();

        public Grid()
        {
            Screen = Kit.Box(Root.Canvas, "屏幕", 0, 0, 540, 960);
            Screen.IsFocusScope = true;
            Kit.Button(Screen, "返回", 10, 10, 100, 40, Log);
            string[] names = ["A", "B", "C", "D", "E", "F"];
            // Columns are 180 apart and rows 120 apart: E is index 4, so column 1 and row 1 put it
            // at (200, 220). Its centre, x = 270, is also the centre of the wide button, which is
            // why Up from there expects E.
            for (var i = 0; i < names.Length; i++) Kit.Button(Screen, names[i], 20 + 180 * (i % 3), 100 + 120 * (i / 3), 140, 80, Log);
            Kit.Button(Screen, "宽", 20, 400, 500, 60, Log);
        }

        public string? Focused => Root.Focused?.Name;

        /// <summary>
        /// Sends the keys in order without naming a device; when the ring is hidden, the first of
        /// them may be spent on showing it.
        /// </summary>
        public void Keys(params UiKey[] keys)
        {
            foreach (var k in keys) Root.Key(k);
        }
    }

    /// <summary>
    /// The cases where from equals to pin that arrows stop at the edge and do not wrap, unlike Tab.
    /// C to 返回 shows that a target need not overlap the starting column: C spans x 380 to 520 and
    /// the header button 10 to 110.
    /// </summary>
    [Theory]
    [InlineData("A", UiKey.Right, "B")]
    [InlineData("C", UiKey.Right, "C")]
    [InlineData("B", UiKey.Down, "E")]
    [InlineData("E", UiKey.Up, "B")]
    [InlineData("F", UiKey.Left, "E")]
    [InlineData("A", UiKey.Up, "返回")]
    [InlineData("C", UiKey.Up, "返回")]
    [InlineData("返回", UiKey.Down, "A")]
    [InlineData("D", UiKey.Down, "宽")]
    [InlineData("F", UiKey.Down, "宽")]
    [InlineData("宽", UiKey.Up, "E")]
    [InlineData("宽", UiKey.Down, "宽")]
    [InlineData("返回", UiKey.Left, "返回")]
    public void Arrows_go_to_the_nearest_pressable_in_their_direction(string from, UiKey key, string to)
    {
        var g = new Grid();
        Assert.True(g.Root.SetFocus(g.Root.Find("屏幕/" + from)!));
        // SetFocus alone leaves the ring hidden, and the arrow would then only reveal it. Marking
        // the keyboard as the last device makes the very next key move.
        g.Root.LastDevice = UiInputDevice.Keyboard;
        Assert.Equal(from, g.Focused);
        g.Root.Key(key);
        Assert.Equal(to, g.Focused);
    }

    [Fact]
    public void Tab_and_shift_tab_go_round_the_reading_order_and_the_first_key_only_shows_the_ring()
    {
        var g = new Grid();
        Assert.False(g.Root.FocusShown);
        g.Root.Key(UiKey.Tab);
        // The ring was hidden: the key shows where the focus is, on the screen's first pressable.
        Assert.True(g.Root.FocusShown);
        Assert.Equal("返回", g.Focused);

        var seen = new List<string>();
        // Eight steps for eight pressables: the seven after 返回, then the wrap back to it. The two
        // BackTabs below cross the same seam backwards, from 返回 to 宽 to F.
        for (var i = 0; i < 8; i++)
        {
            g.Root.Key(UiKey.Tab);
            seen.Add(g.Focused!);
        }
        Assert.Equal(["A", "B", "C", "D", "E", "F", "宽", "返回"], seen);
        g.Keys(UiKey.BackTab, UiKey.BackTab);
        Assert.Equal("F", g.Focused);
        // Moving the focus must not press anything on the way.
        Assert.Empty(g.Log);
    }

    /// <summary>
    /// 左 starts at y 24 and 右 at y 20, yet 左 is read first: small differences in height still count
    /// as one line, which is read from left to right.
    /// </summary>
    [Fact]
    public void Reading_order_follows_the_screen_not_the_tree_and_reads_a_list_as_one_block()
    {
        var root = new UiRoot();
        var screen = Kit.Box(root.Canvas, "屏幕", 0, 0, 540, 960);
        // Written in the tree after the things below and beside it.
        Kit.Button(screen, "兑换", 20, 200, 500, 50);
        var list = Kit.List(screen, "列表", 20, 300, 500, 200, 0, 60, 10);
        // With a pitch of 70, row 4 starts at y 580 and row 5 at 650, both below 列表下 at 520.
        // Sorting by height alone would put that button among the rows; the list has to be read to
        // its end first.
        for (var i = 0; i < 6; i++) Kit.Button(Kit.Content(list), "行" + i, 0, 0, 500, 60);
        Kit.Button(screen, "列表下", 20, 520, 200, 50);
        Kit.Button(screen, "右", 400, 20, 100, 40);
        Kit.Button(screen, "左", 20, 24, 100, 40);
        var field = Kit.Box(screen, "输入", 20, 120, 500, 50);
        field.AddInput();

        Assert.Equal(["左", "右", "输入", "兑换", "行0", "行1", "行2", "行3", "行4", "行5", "列表下"],
            root.FocusCandidates().Select(e => e.Name));
    }

    [Theory]
    [InlineData(UiKey.Enter)]
    [InlineData(UiKey.Space)]
    public void Enter_and_space_press_the_focused_button_once_the_ring_shows(UiKey press)
    {
        var g = new Grid();
        g.Root.Key(press);
        // Pressing a ring the player never saw would press blind.
        Assert.Empty(g.Log);
        // The first press has already revealed the ring on 返回, so Down really moves, to A, and the
        // second press lands there.
        g.Keys(UiKey.Down, press);
        Assert.Equal(["A"], g.Log);
    }

    /// <summary>
    /// Both ways of moving must skip a button that is not interactable: the arrow by geometry from
    /// A to C, and BackTab by reading order from C to A.
    /// </summary>
    [Fact]
    public void A_greyed_button_is_passed_over()
    {
        var g = new Grid();
        g.Root.Find("屏幕/B")!.Button!.Interactable = false;
        g.Root.SetFocus(g.Root.Find("屏幕/A")!);
        g.Root.LastDevice = UiInputDevice.Keyboard;
        g.Keys(UiKey.Right);
        Assert.Equal("C", g.Focused);
        g.Root.Key(UiKey.BackTab);
        Assert.Equal("A", g.Focused);
    }

    [Fact]
    public void The_ring_is_drawn_in_the_accent_after_a_key_and_gone_at_the_next_pointer_move()
    {
        var palette = new UiPalette();
        var accent = new UiColor(1, 2, 3);
        palette.Set("accent", accent);
        var root = new UiRoot(palette: palette);
        var screen = Kit.Box(root.Canvas, "屏幕", 0, 0, 540, 960);
        var (b, _) = Kit.Button(screen, "按钮", 100, 100, 200, 60);
        // Recognises the ring by its look: an accent border, a fully transparent fill, and edges
        // outside the button on all four sides. The accent is an unusual colour, so the button's
        // own grey panel cannot match.
        bool Ring() => root.DrawList().Any(c => c.Kind == DrawKind.Panel && c.BorderColor == accent && c.Color.A == 0
            && c.Rect.X < b.Bounds.X && c.Rect.Right > b.Bounds.Right && c.Rect.Y < b.Bounds.Y && c.Rect.Bottom > b.Bounds.Bottom);

        Assert.False(Ring());
        root.Key(UiKey.Down);
        Assert.Equal(UiInputDevice.Keyboard, root.LastDevice);
        Assert.True(Ring());
        // The point (5, 5) lies outside the button, so the move itself hides the ring, whatever is
        // under the pointer.
        root.PointerMove(5, 5);
        Assert.Equal(UiInputDevice.Pointer, root.LastDevice);
        Assert.False(Ring());
        // A pad's buttons arrive as keys from their own device and show the ring as well.
        root.Key(UiKey.Down, UiInputDevice.Pad);
        Assert.Equal(UiInputDevice.Pad, root.LastDevice);
        Assert.True(Ring());
        // A key with no device named keeps Pad here, whereas the same kind of call at the start of
        // the test set Keyboard.
        root.Key(UiKey.Up);
        Assert.Equal(UiInputDevice.Pad, root.LastDevice);
    }

    /// <summary>
    /// A ring that animated or marked the tree as changed on each frame would keep the window
    /// drawing. The first Update and DrawList absorb the changes made by the keys; only the second
    /// pair is compared.
    /// </summary>
    [Fact]
    public void A_still_ring_leaves_the_tree_at_rest()
    {
        var g = new Grid();
        g.Keys(UiKey.Down, UiKey.Down);
        g.Root.Update(0.016f);
        g.Root.DrawList();
        var version = g.Root.Version;
        g.Root.Update(0.016f);
        g.Root.DrawList();
        Assert.False(g.Root.IsMoving);
        Assert.Equal(version, g.Root.Version);
    }

    [Fact]
    public void The_topmost_scope_holds_the_focus_and_closing_it_gives_the_focus_back_to_its_opener()
    {
        var g = new Grid();
        // Added to the canvas after the screen, so it is the topmost scope once active. It starts
        // inactive, leaving the focus to the screen.
        var popup = Kit.Box(g.Root.Canvas, "弹出框", 70, 300, 400, 300);
        popup.IsFocusScope = true;
        popup.SetActive(false);
        Kit.Button(popup, "确定", 20, 200, 160, 60, g.Log);
        Kit.Button(popup, "取消", 220, 200, 160, 60, g.Log);
        // The pop-up opens from inside the press of E, so the focus has to change scope while a
        // key is being handled.
        g.Root.Find("屏幕/E")!.Button!.AddListener(() => popup.SetActive(true));

        g.Root.SetFocus(g.Root.Find("屏幕/E")!);
        g.Root.LastDevice = UiInputDevice.Keyboard;
        g.Keys(UiKey.Enter);
        Assert.True(popup.ActiveSelf);
        Assert.Equal("确定", g.Focused);
        // Nothing of the screen beneath is reachable while the pop-up is up.
        var seen = new HashSet<string>();
        for (var i = 0; i < 6; i++)
        {
            // Mixes Tab, which wraps, with arrows, which look by geometry, because either could
            // leak into the grid beneath. The focus is sampled after every third key.
            g.Keys(i % 2 == 0 ? UiKey.Tab : UiKey.Up, UiKey.Left, UiKey.Down);
            seen.Add(g.Focused!);
        }
        Assert.Subset(new HashSet<string> { "确定", "取消" }, seen);
        Assert.Equal(popup, g.Root.ActiveFocusScope);

        // The focus returns to E, the button that opened the pop-up, and not to the screen's first
        // pressable.
        popup.SetActive(false);
        Assert.Equal("E", g.Focused);
        // Opened again, it starts afresh at its first pressable.
        g.Keys(UiKey.Enter);
        g.Keys(UiKey.Right);
        Assert.Equal("取消", g.Focused);
        // Closed and reopened with 取消 focused: a scope does not remember its last focus once it
        // has been closed.
        popup.SetActive(false);
        popup.SetActive(true);
        Assert.Equal("确定", g.Focused);
    }

    /// <summary>
    /// A tap presses F and focuses it but leaves the ring hidden. The first Left therefore only
    /// shows the ring on F, and the second moves to E.
    /// </summary>
    [Fact]
    public void A_click_moves_the_focus_where_it_landed()
    {
        var g = new Grid();
        var f = g.Root.Find("屏幕/F")!;
        g.Root.Tap(f);
        Assert.Equal(["F"], g.Log);
        Assert.False(g.Root.FocusShown);
        g.Keys(UiKey.Left);
        Assert.Equal("F", g.Focused);
        g.Keys(UiKey.Left);
        Assert.Equal("E", g.Focused);
    }

    [Fact]
    public void A_row_rebuilt_under_its_name_keeps_the_focus_and_a_row_gone_hands_it_to_its_nearest()
    {
        var root = new UiRoot();
        var list = Kit.Box(root.Canvas, "列表", 0, 0, 540, 960);
        void Build(int count)
        {
            // Destroys the old rows before making new ones, so the focused element itself is gone
            // and only its name can carry the focus over.
            list.DestroyChildren();
            for (var i = 0; i < count; i++) Kit.Button(list, "行" + i, 20, 20 + 70 * i, 500, 60);
        }
        Build(5);
        root.SetFocus(root.Find("列表/行3")!);
        Build(5);
        // Same, not Equal: the focus must be the new element and not the destroyed one of the same
        // name.
        Assert.Same(root.Find("列表/行3"), root.Focused);
        // Row 3 stood at y 230 (20 + 3 × 70). Of the rows left, at 20 and 90, row 1 is the nearer.
        Build(2);
        Assert.Equal("行1", root.Focused!.Name);
    }

    [Fact]
    public void A_field_takes_typing_while_focused_and_gives_the_arrows_back_when_left()
    {
        var root = new UiRoot();
        var typed = new List<UiKey>();
        root.KeyPressed += typed.Add;
        var screen = Kit.Box(root.Canvas, "屏幕", 0, 0, 540, 960);
        Kit.Button(screen, "上", 20, 20, 200, 60);
        var field = Kit.Box(screen, "输入框", 20, 120, 300, 60);
        field.AddInput();
        field.AddText();
        Kit.Button(screen, "右", 360, 120, 100, 60);
        Kit.Button(screen, "下", 20, 220, 200, 60);

        // The first Down shows the ring on 上, the second reaches the field. Arriving there by
        // arrow starts typing at once, without Enter.
        root.Key(UiKey.Down);
        root.Key(UiKey.Down);
        Assert.Same(field, root.FocusedInput);
        foreach (var c in "ab3") root.TypeChar(c);
        // A digit comes both as a character and as a key. While the field takes typing the key
        // must be swallowed, or typing 3 would also fire a shortcut.
        root.Key(UiKey.D3);
        Assert.Empty(typed);
        // Left moves the caret between b and 3, which is why x lands there: ab|3 becomes abx3.
        root.Key(UiKey.Left);
        root.TypeChar('x');
        Assert.Equal("abx3", field.Input!.Value);
        // Right moves the caret while the field takes typing, not the focus.
        root.Key(UiKey.Right);
        Assert.Same(field, root.Focused);

        // Enter ends the typing but leaves the focus on the field, so the next Right moves to the
        // neighbour and not the caret.
        root.Key(UiKey.Enter);
        Assert.Null(root.FocusedInput);
        root.Key(UiKey.Right);
        Assert.Equal("右", root.Focused!.Name);
        root.Key(UiKey.Left);
        Assert.Same(field, root.FocusedInput);
        // Down leaves the field even while it takes typing; only the sideways arrows belong to the
        // caret.
        root.Key(UiKey.Down);
        Assert.Null(root.FocusedInput);
        Assert.Equal("下", root.Focused!.Name);
        // The same key that was swallowed above now reaches KeyPressed, and the field's text stays
        // as it was.
        root.Key(UiKey.D3);
        Assert.Equal([UiKey.D3], typed);
        Assert.Equal("abx3", field.Input.Value);
    }

    [Fact]
    public void Space_types_into_a_field_and_enter_on_a_focused_field_starts_typing_again()
    {
        var root = new UiRoot();
        var field = Kit.Box(root.Canvas, "输入框", 20, 120, 300, 60);
        field.AddInput();
        // This Down only reveals the ring on the field and does not start typing. Had it done so,
        // the Enter after it would have ended the typing.
        root.Key(UiKey.Down);
        root.Key(UiKey.Enter);
        Assert.Same(field, root.FocusedInput);
        // While typing, the Space key does not act as a press; the blank comes from the character
        // that follows. After Escape the same key starts typing again.
        root.Key(UiKey.Space);
        root.TypeChar(' ');
        root.Key(UiKey.Escape);
        Assert.Null(root.FocusedInput);
        Assert.Equal(" ", field.Input!.Value);
        root.Key(UiKey.Space);
        Assert.Same(field, root.FocusedInput);
    }

    [Fact]
    public void Digits_and_function_keys_still_reach_the_shortcuts_and_escape_the_shell()
    {
        var g = new Grid();
        var keys = new List<UiKey>();
        var escapes = 0;
        g.Root.KeyPressed += keys.Add;
        g.Root.EscapePressed += () => escapes++;
        // Down is used up by the focus and Escape goes only to EscapePressed, so KeyPressed sees
        // the other three in order. The empty log shows that Start does not press the focused
        // button.
        g.Keys(UiKey.Down, UiKey.D4, UiKey.F1, UiKey.Escape, UiKey.Start);
        Assert.Equal([UiKey.D4, UiKey.F1, UiKey.Start], keys);
        Assert.Equal(1, escapes);
        Assert.Empty(g.Log);
    }

    /// <summary>
    /// The view is 480 high and rows are 40 with a gap of 8, so the pitch is 48 and ten rows fit.
    /// The page and scroll numbers in the tests below rest on this.
    /// </summary>
    private sealed class LongList
    {
        public readonly UiRoot Root = new();
        public readonly UiElement Scroll;
        public readonly UiVirtualList List;
        public readonly List<int> Pressed = new();

        public LongList(int count)
        {
            var screen = Kit.Box(Root.Canvas, "屏幕", 0, 0, 540, 960);
            screen.IsFocusScope = true;
            Kit.Button(screen, "上方", 20, 20, 200, 50);
            Scroll = Kit.List(screen, "列表", 20, 100, 500, 480, 0, 40, 8);
            Kit.Button(screen, "下方", 20, 620, 200, 50);
            var template = new UiElement("行") { Rect = UiRect.Fixed(0, 0, 500, 40) };
            template.AddButton();
            List = UiVirtualList.For(Kit.Content(Scroll), template);
            List.Show(count, i => "k" + i, (row, i) =>
            {
                // A row element can be bound again for another index. Without clearing first, one
                // press would also log the indexes it stood for earlier.
                row.Button!.RemoveAllListeners();
                row.Button.AddListener(() => Pressed.Add(i));
            });
        }

        /// <summary>
        /// Single throws when the focus is not on a built row, so reading this also asserts that
        /// the focus is inside the list.
        /// </summary>
        public int FocusedRow => List.BuiltRows.Single(r => r.Row == Root.Focused).Index;

        /// <summary>
        /// Checks that the focused row lies wholly within the viewport from top to bottom; half a
        /// unit is allowed for rounding while scrolling.
        /// </summary>
        public void AssertFocusShows()
        {
            var vp = Scroll.Scroll!.Viewport!.Bounds;
            var b = Root.Focused!.Bounds;
            Assert.True(b.Y >= vp.Y - 0.5f && b.Bottom <= vp.Bottom + 0.5f, $"row at {b} outside {vp}");
        }
    }

    [Fact]
    public void Down_walks_every_row_of_a_long_list_scrolling_each_into_view_and_then_leaves_it()
    {
        var l = new LongList(300);
        l.Root.Key(UiKey.Down);
        l.Root.Key(UiKey.Down);
        Assert.Equal(0, l.FocusedRow);
        for (var i = 1; i < 300; i++)
        {
            l.Root.Key(UiKey.Down);
            Assert.Equal(i, l.FocusedRow);
            l.AssertFocusShows();
        }
        l.Root.Key(UiKey.Down);
        Assert.Equal("下方", l.Root.Focused!.Name);
        l.Root.Key(UiKey.Up);
        Assert.Equal(299, l.FocusedRow);
        l.Root.Key(UiKey.Enter);
        // Exactly one entry shows that the last row logs only its current index after the whole
        // list has been scrolled through.
        Assert.Equal([299], l.Pressed);
        // Far fewer rows are built than the list holds.
        Assert.InRange(l.List.BuiltRows.Count, 1, 30);
    }

    [Fact]
    public void Tab_enters_a_scrolled_long_list_at_its_first_row_and_shift_tab_at_its_last()
    {
        var l = new LongList(120);
        // At offset 2000 the view starts around row 41 (2000 / 48), so row 0 is far out of sight.
        // Tab must still enter at the list's true first row and scroll back to it.
        l.Scroll.Scroll!.Offset = 2000;
        l.Root.LayoutIfNeeded();
        l.Root.Key(UiKey.Tab);
        Assert.Equal("上方", l.Root.Focused!.Name);
        l.Root.Key(UiKey.Tab);
        Assert.Equal(0, l.FocusedRow);
        l.AssertFocusShows();

        l.Root.SetFocus(l.Root.Find("屏幕/下方")!);
        l.Root.Key(UiKey.BackTab);
        Assert.Equal(119, l.FocusedRow);
        l.AssertFocusShows();
        // Nineteen steps up are more than the ten rows of a view, so the list has to scroll
        // upwards on the way.
        for (var i = 118; i >= 100; i--)
        {
            l.Root.Key(UiKey.BackTab);
            Assert.Equal(i, l.FocusedRow);
            l.AssertFocusShows();
        }
    }

    [Fact]
    public void A_sideways_move_passes_over_rows_scrolled_out_of_view()
    {
        // Row 13 would lie at y 724 to 764 (100 + 13 × 48), level with both small buttons and
        // between them, while the view ends at 580. Choosing by geometry alone would pick that
        // unseen row.
        var l = new LongList(30);
        // Below the list, level with a row scrolled out of view beneath it.
        var (right, _) = Kit.Button(l.Root.Find("屏幕")!, "右下", 530, 720, 10, 20);
        Kit.Button(l.Root.Find("屏幕")!, "左下", 0, 720, 10, 20);
        l.Root.SetFocus(right);
        l.Root.LastDevice = UiInputDevice.Keyboard;
        l.Root.Key(UiKey.Left);
        Assert.Equal("左下", l.Root.Focused!.Name);
    }

    [Fact]
    public void Page_down_scrolls_the_list_by_a_view_and_brings_the_focus_along()
    {
        var l = new LongList(100);
        l.Root.Key(UiKey.Down);
        l.Root.Key(UiKey.Down);
        Assert.Equal(0, l.FocusedRow);
        l.Root.Key(UiKey.PageDown);
        Assert.Equal(480, l.Scroll.Scroll!.Offset, 0.5);
        // Scrolling by 480 is ten rows of 48, so row 0 maps to row 10; row 11 is accepted as well
        // to leave room for rounding.
        Assert.InRange(l.FocusedRow, 10, 11);
        l.AssertFocusShows();
        l.Root.Key(UiKey.PageUp);
        Assert.Equal(0, l.Scroll.Scroll.Offset, 0.5);
        Assert.Equal(0, l.FocusedRow);

        // Focus outside every list: the screen's list scrolls and the focus stays.
        l.Root.SetFocus(l.Root.Find("屏幕/上方")!);
        l.Root.Key(UiKey.PageDown);
        Assert.Equal(480, l.Scroll.Scroll.Offset, 0.5);
        Assert.Equal("上方", l.Root.Focused!.Name);
    }

    /// <summary>
    /// Text is not pressable, so there is no candidate for any key. The absence of bordered
    /// commands shows that no ring is drawn without a focus.
    /// </summary>
    [Fact]
    public void A_screen_with_nothing_to_press_has_no_focus_and_keys_do_nothing()
    {
        var root = new UiRoot();
        Kit.Box(root.Canvas, "文本", 0, 0, 100, 100).AddText().Value = "x";
        foreach (var k in new[] { UiKey.Down, UiKey.Tab, UiKey.Enter, UiKey.PageDown, UiKey.BackTab })
            root.Key(k);
        Assert.Null(root.Focused);
        Assert.DoesNotContain(root.DrawList(), c => c.BorderWidth > 0);
    }
}
