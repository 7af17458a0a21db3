/*
 * Builds small element trees under a UiRoot and checks the commands that DrawList returns for
 * them: what is drawn, in which order, where and in which colour. Many tests change the live tree
 * or send it input and then ask for the list again, while Version tells whether anything on screen
 * has changed. The expected text positions rest on the measurer's figures at size 20: 20 wide for
 * a Chinese character, 10 for a Latin one, and 25 for the height of a line.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

public class DrawListTests
{
    private static List<UiDrawCommand> Texts(UiRoot root)
    {
        var r = new List<UiDrawCommand>();
        foreach (var c in root.DrawList()) if (c.Kind == DrawKind.Text) r.Add(c);
        return r;
    }

    [Fact]
    public void Parents_draw_before_children_in_child_order_and_inactive_subtrees_draw_nothing()
    {
        var root = new UiRoot();
        var a = Kit.Box(root.Canvas, "甲", 0, 0, 100, 100);
        // The red part of the colour serves as a mark, 1 to 3, by which the panels are told apart
        // in the list.
        a.AddImage().Color = new UiColor(1, 0, 0);
        var a1 = Kit.Box(a, "甲1", 0, 0, 10, 10);
        a1.AddImage().Picture = "主页/city/city1";
        // Beside the first, not over it: an opaque panel on top hides what lies wholly beneath.
        var b = Kit.Box(root.Canvas, "乙", 100, 0, 100, 100);
        b.AddImage().Color = new UiColor(2, 0, 0);
        var hidden = Kit.Box(root.Canvas, "丙", 0, 0, 100, 100);
        hidden.AddImage().Color = new UiColor(3, 0, 0);
        Kit.Box(hidden, "丙1", 0, 0, 10, 10).AddImage();
        // Only the parent is switched off. Its child's own flag is left alone, yet it has to
        // vanish as well.
        hidden.SetActive(false);

        var list = root.DrawList();
        // Collection also checks the count, so a fourth command from the hidden pair would fail
        // here.
        Assert.Collection(list,
            c => Assert.Equal((DrawKind.Panel, (byte)1), (c.Kind, c.Color.R)),
            c => Assert.Equal((DrawKind.Picture, "主页/city/city1"), (c.Kind, c.Value)),
            c => Assert.Equal((DrawKind.Panel, (byte)2), (c.Kind, c.Color.R)));
    }

    [Theory]
    [InlineData(255, 0, 0, false)]     // a square opaque panel on a later layer hides what lies wholly under it
    [InlineData(255, 0, 580, true)]    // a row reaching past its edge still shows
    [InlineData(200, 0, 0, true)]      // a see-through panel hides nothing
    [InlineData(255, 12, 0, true)]     // nor does a rounded one, whose corners show what is under them
    public void What_an_opaque_panel_of_a_later_layer_covers_whole_is_not_drawn(byte alpha, float radius, float rowY, bool rowDrawn)
    {
        var root = new UiRoot();
        var home = Kit.Box(root.Canvas, "主页", 0, 0, 540, 960);
        // The page below spans y 132 to 826. With rowY 0 the row spans 200 to 280 and lies wholly
        // under it; with 580 it spans 780 to 860 and sticks out by 34.
        var row = Kit.Box(home, "行", 0, 200 + rowY, 540, 80);
        row.AddImage().Color = new UiColor(7, 0, 0);
        var pages = Kit.Box(root.Canvas, "页面", 0, 0, 540, 960);
        var page = Kit.Box(pages, "面板", 0, 132, 540, 694);
        var image = page.AddImage();
        image.Color = new UiColor(9, 9, 9, alpha);
        image.Radius = radius;

        var drawn = root.DrawList().Any(c => c.Kind == DrawKind.Panel && c.Color.R == 7);

        Assert.Equal(rowDrawn, drawn);
        // With the page gone nothing covers the row, so it must return in all four cases, also
        // where it was left out before.
        page.SetActive(false);
        Assert.Contains(root.DrawList(), c => c.Kind == DrawKind.Panel && c.Color.R == 7);
    }

    [Fact]
    public void Transparent_panels_are_skipped_unless_they_have_a_border()
    {
        var root = new UiRoot();
        Kit.Box(root.Canvas, "透明", 0, 0, 10, 10).AddImage().Color = UiColor.Transparent;
        var framed = Kit.Box(root.Canvas, "框", 0, 0, 10, 10).AddImage();
        framed.Color = UiColor.Transparent;
        framed.BorderColor = UiColor.White;
        framed.BorderWidth = 2;
        // Single proves both halves: the plain transparent box gives no command, and the framed
        // one gives its panel although its fill is just as transparent.
        var panel = Assert.Single(root.DrawList());
        Assert.Equal(2, panel.BorderWidth);
    }

    [Theory]
    [InlineData(TextAlign.Left, TextVAlign.Top, 0, 0)]
    [InlineData(TextAlign.Center, TextVAlign.Middle, 70, 35)]  // 2 CJK chars of 20 = 40 wide, line 25 high in 180×95
    [InlineData(TextAlign.Right, TextVAlign.Bottom, 140, 70)]
    public void Text_is_aligned_inside_its_bounds(TextAlign align, TextVAlign valign, float x, float y)
    {
        var root = new UiRoot();
        var t = Kit.Box(root.Canvas, "文本", 0, 0, 180, 95).AddText();
        t.Value = "金币"; t.Size = 20; t.Align = align; t.VAlign = valign;
        var line = Assert.Single(Texts(root));
        // The text leaves 180 - 40 = 140 free across and 95 - 25 = 70 down. Center and Middle put
        // half of that before the text, Right and Bottom all of it.
        Assert.Equal(new RectF(x, y, 40, 25), line.Rect);
        Assert.Equal("金币", line.Value);
    }

    [Fact]
    public void A_long_chinese_line_wraps_at_the_width_and_breaks_between_any_characters()
    {
        var root = new UiRoot();
        var t = Kit.Box(root.Canvas, "说明", 0, 0, 100, 300).AddText();
        // Five characters of 20 fill the width of 100 exactly, so a line that just fits must not
        // break early. Top alignment makes the first line start at y 0.
        t.Size = 20; t.Wrap = true; t.VAlign = TextVAlign.Top;
        t.Value = "今天天气很好我们去公园散步吧";  // 14 characters, 5 per line
        var lines = Texts(root);
        Assert.Equal(new[] { "今天天气很", "好我们去公", "园散步吧" }, lines.Select(l => l.Value));
        Assert.Equal(new[] { 0f, 25f, 50f }, lines.Select(l => l.Rect.Y));
        Assert.All(lines, l => Assert.True(l.Rect.W <= 100));
    }

    [Theory]
    [InlineData("hello world again", 120, new[] { "hello world", "again" })]    // 10 units a Latin char: words stay whole
    [InlineData("abcdefghijklmnop", 100, new[] { "abcdefghij", "klmnop" })]     // a word wider than the line is cut
    [InlineData("第一行\n第二行", 1000, new[] { "第一行", "第二行" })]            // '\n' always breaks
    [InlineData("价格很高，但是值得", 80, new[] { "价格很", "高，但是", "值得" })] // the comma never starts a line
    [InlineData("买了iPhone手机", 80, new[] { "买了", "iPhone手", "机" })]
    public void Wrapping_keeps_words_whole_and_respects_line_breaks(string text, float width, string[] expected)
    {
        var root = new UiRoot();
        var t = Kit.Box(root.Canvas, "说明", 0, 0, width, 300).AddText();
        t.Size = 20; t.Wrap = true; t.Value = text;
        // At 80 wide four Chinese characters fit, but the comma would then begin the second line,
        // so the character before it moves down too. In the last case the two characters and
        // iPhone need 40 + 60, so the word goes down whole and leaves room for one more character.
        // The space at a break is dropped.
        Assert.Equal(expected, Texts(root).Select(l => l.Value));
    }

    [Fact]
    public void Without_wrap_only_line_breaks_split_the_text()
    {
        var root = new UiRoot();
        var t = Kit.Box(root.Canvas, "说明", 0, 0, 20, 300).AddText();
        // The box is only 20 wide for the seven characters of the first line, so it is the missing
        // Wrap and not spare room that keeps them together.
        t.Value = "很长很长的一行\n第二行";
        Assert.Equal(new[] { "很长很长的一行", "第二行" }, Texts(root).Select(l => l.Value));
    }

    [Fact]
    public void Wrapped_lines_are_remeasured_only_when_the_width_changes()
    {
        var m = new CountingMeasurer();
        var root = new UiRoot(m);
        var e = Kit.Box(root.Canvas, "说明", 0, 0, 100, 300);
        var t = e.AddText();
        t.Wrap = true; t.Value = "今天天气很好我们去公园散步吧";
        root.DrawList();
        // Read after the first draw has measured the text. An equal count after the next draw
        // shows that the broken lines were kept although the tree had changed elsewhere.
        var calls = m.Calls;
        Kit.Box(root.Canvas, "别的", 0, 0, 10, 10).AddImage(); // a change elsewhere
        root.DrawList();
        Assert.Equal(calls, m.Calls);
        // Doubles the width from 100 to 200, which makes the kept lines useless and forces new
        // measuring.
        e.Rect = UiRect.Fixed(0, 0, 200, 300);
        root.DrawList();
        Assert.True(m.Calls > calls);
    }

    [Fact]
    public void Scroll_viewport_clips_its_subtree_and_rows_outside_are_culled()
    {
        var root = new UiRoot();
        var list = Kit.List(root.Canvas, "列表", 0, 100, 200, 120, rows: 10, rowHeight: 50);
        foreach (var row in Kit.Content(list).Children) row.AddImage();
        Kit.Box(root.Canvas, "后", 0, 0, 10, 10).AddImage().Color = new UiColor(9, 9, 9);

        var cmds = root.DrawList();
        Assert.Equal(DrawKind.PushClip, cmds[0].Kind);
        Assert.Equal(new RectF(0, 100, 200, 120), cmds[0].Rect);
        // Rows at 0, 50 and 100 overlap the 120 high view; the other seven are culled.
        Assert.Equal(3, cmds.Count(c => c.Kind == DrawKind.Panel && c.Rect.Y >= 100));
        // Command 0 opens the clip and 1 to 3 are the rows, so the clip has to close at 4, before
        // the box that comes after the list.
        Assert.Equal(DrawKind.PopClip, cmds[4].Kind);
        Assert.Equal((byte)9, cmds[5].Color.R); // drawn after the clip closes
    }

    [Fact]
    public void Button_feedback_changes_the_drawn_colour_only()
    {
        var root = new UiRoot();
        var (b, _) = Kit.Button(root.Canvas, "按钮", 0, 0, 100, 50);
        var own = b.Image!.Color;
        // Draws anew at each call, so it gives the colour for the pointer state of that moment.
        // The button's panel is the first command.
        UiColor Drawn() => root.DrawList()[0].Color;
        var normal = Drawn();

        root.PointerMove(50, 25);
        var hovered = Drawn();
        root.PointerDown(50, 25);
        var pressed = Drawn();
        root.PointerUp(50, 25);
        // Moved off the button before it is disabled, so that the grey comes from Interactable
        // alone and not from a mix with the hover colour.
        root.PointerMove(400, 400);
        b.Button!.Interactable = false;
        var greyed = Drawn();

        Assert.Equal(own, normal);
        Assert.True(hovered.R > own.R);
        Assert.True(pressed.R < own.R);
        // Grey shows as equal red and green parts.
        Assert.Equal(greyed.R, greyed.G);
        // After all these states the image still has its own colour: the feedback is worked out
        // while drawing and not written back.
        Assert.Equal(own, b.Image.Color);
    }

    [Fact]
    public void Hover_and_press_bump_the_version_only_when_they_change()
    {
        var root = new UiRoot();
        Kit.Button(root.Canvas, "按钮", 0, 0, 100, 50);
        root.DrawList();
        var v = root.Version;
        root.PointerMove(10, 10);
        Assert.NotEqual(v, root.Version);
        v = root.Version;
        // Still inside the button, so the hover state stays the same and the version with it. The
        // first move, from outside onto the button, did change it.
        root.PointerMove(20, 20);
        Assert.Equal(v, root.Version);
    }

    [Fact]
    public void Input_field_shows_placeholder_at_half_alpha_then_the_value_and_a_caret_when_focused()
    {
        var root = new UiRoot();
        var e = Kit.Box(root.Canvas, "输入", 0, 0, 300, 40);
        var t = e.AddText();
        t.Color = new UiColor(10, 20, 30, 200); t.Size = 20;
        var f = e.AddInput();
        f.Placeholder = "请输入兑换码";

        var ph = Assert.Single(Texts(root));
        // Half of the text colour's alpha of 200.
        Assert.Equal(("请输入兑换码", (byte)100), (ph.Value, ph.Color.A));
        // The element has no image, so any panel in the list would be the caret, and without focus
        // there must be none.
        Assert.DoesNotContain(root.DrawList(), c => c.Kind == DrawKind.Panel);

        root.Tap(e);
        foreach (var ch in "ab") root.TypeChar(ch);
        var value = Assert.Single(Texts(root));
        Assert.Equal(("ab", (byte)200), (value.Value, value.Color.A));
        var caret = Assert.Single(root.DrawList(), c => c.Kind == DrawKind.Panel);
        // The height follows from centring: (40 - 25) / 2 = 7.5.
        Assert.Equal(new RectF(20, 7.5f, 2, 25), caret.Rect); // after two Latin chars of 10

        root.Key(UiKey.Home);
        Assert.Equal(0, Assert.Single(root.DrawList(), c => c.Kind == DrawKind.Panel).Rect.X);

        // Enter ends the editing, and the caret goes with the focus.
        root.Key(UiKey.Enter);
        Assert.DoesNotContain(root.DrawList(), c => c.Kind == DrawKind.Panel);
    }

    [Fact]
    public void A_value_wider_than_its_field_is_clipped_and_keeps_the_caret_in_view()
    {
        var root = new UiRoot();
        var e = Kit.Box(root.Canvas, "输入", 0, 0, 100, 40);
        e.AddText().Size = 20;
        e.AddInput();
        root.Tap(e);
        // Unshifted, the caret would stand at 160, beyond the field's right edge at 100. The text
        // has to slide left by at least 62 for the caret, 2 wide, to fit.
        foreach (var ch in "一二三四五六七八") root.TypeChar(ch); // 160 wide
        var cmds = root.DrawList();
        Assert.Equal(DrawKind.PushClip, cmds[0].Kind);
        var caret = Assert.Single(cmds, c => c.Kind == DrawKind.Panel);
        Assert.True(caret.Rect.Right <= 100);
        // The clip closes as the very last command, so the caret is drawn inside it too.
        Assert.Equal(DrawKind.PopClip, cmds[^1].Kind);
    }
}
