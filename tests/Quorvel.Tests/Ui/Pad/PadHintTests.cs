using Quorvel.Tests.Support;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Pad;

/// <summary>While a pad is the last input the hints show its glyphs and never a keyboard's key names; the pointer or a key brings them back.</summary>
public class PadHintTests
{
    private static (List<string> Texts, List<string> Pictures) Drawn(UiScene s)
    {
        s.Frame();
        var list = s.Root.DrawList();
        return (list.Where(c => c.Kind == DrawKind.Text).Select(c => c.Value ?? "").ToList(),
            list.Where(c => c.Kind == DrawKind.Picture).Select(c => c.Value ?? "").Where(p => p.StartsWith("icons/pad/", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void The_settings_popup_names_no_key_and_shows_the_b_glyph_while_a_pad_is_in_use()
    {
        var s = UiScene.Create().StartPastGuides();
        UiPad.Press(s.Root, PadButtons.Start);
        var (texts, pictures) = Drawn(s);
        Assert.Contains("全屏", texts);
        Assert.DoesNotContain("全屏（F11）", texts);
        Assert.Equal(["icons/pad/b"], pictures);

        // The mouse moves: the keyboard's names are back and the glyphs are gone.
        s.Root.PointerMove(10, 10);
        (texts, pictures) = Drawn(s);
        Assert.Contains("全屏（F11）", texts);
        Assert.Empty(pictures);

        // The hint's text is the same element's whatever is drawn: a screen reading it sees the real one.
        Assert.Equal("全屏（F11）", s.Text("弹出框/设置弹出框/内容/全屏/名称"));
    }

    [Theory]
    [InlineData("背包")]
    [InlineData("任务")]
    [InlineData("理财")]
    [InlineData("好友")]
    [InlineData("商城")]
    public void A_pages_tab_bar_shows_lb_and_rb_only_for_a_pad(string menu)
    {
        var s = UiScene.Create().StartPastGuides();
        s.Open(menu);
        while (s.OpenPopups.Count > 0) s.Root.Key(UiKey.Escape);
        Assert.Empty(Drawn(s).Pictures);

        s.Root.Key(UiKey.Down);
        Assert.Empty(Drawn(s).Pictures);

        UiPad.Press(s.Root, PadButtons.Down);
        Assert.Equal(["icons/pad/lb", "icons/pad/rb"], Drawn(s).Pictures);
    }

    [Fact]
    public void The_key_help_shows_the_pads_buttons_on_a_tab_of_their_own_that_rb_reaches()
    {
        var s = UiScene.Create().StartPastGuides();
        s.Root.Key(UiKey.F1);
        var (texts, _) = Drawn(s);
        Assert.Contains("显示或关闭本说明", texts);
        Assert.DoesNotContain("滚动列表", texts);

        UiPad.Press(s.Root, PadButtons.RB);
        (texts, _) = Drawn(s);
        Assert.DoesNotContain("显示或关闭本说明", texts);
        foreach (var what in new[] { "移动焦点，按住连续移动", "按下有焦点的按钮", "切换页面上的页签", "滚动列表", "打开或关闭设置", "打开或关闭统计" })
            Assert.Contains(what, texts);
        var pictures = s.Root.DrawList().Where(c => c.Kind == DrawKind.Picture).Select(c => c.Value).ToList();
        foreach (var glyph in new[] { "dpad", "lstick", "a", "b", "lb", "rb", "rstick", "start", "back" })
            Assert.Contains("icons/pad/" + glyph, pictures);

        // Opened again while the pad is the device, it starts on the pad's tab.
        s.Root.Key(UiKey.Escape, UiInputDevice.Pad);
        s.App.PopFrm!.Show<Quorvel.Ui.Pop.PopHotkeysController>();
        Assert.Contains("滚动列表", Drawn(s).Texts);
    }

    [Fact]
    public void No_layout_names_a_key_without_saying_what_a_pad_player_reads_instead()
    {
        var palette = Quorvel.Ui.GamePalette.Create();
        string[] keys = ["F11", "F1", "Ctrl", "Esc", "Enter", "Tab", "Shift"];
        var bare = new List<string>();
        foreach (var name in typeof(Quorvel.Ui.Layouts).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("Layout/", StringComparison.Ordinal)))
        {
            // The key help names the keyboard's keys on its own tab, beside the pad's.
            if (name.EndsWith("按键说明弹出框", StringComparison.Ordinal)) continue;
            void Walk(UiElement e)
            {
                if (e.Text is { } t && keys.Any(k => t.Value.Contains(k, StringComparison.Ordinal)) && (t.PadValue == null || keys.Any(k => t.PadValue.Contains(k, StringComparison.Ordinal))))
                    bare.Add(name + ": " + t.Value);
                foreach (var c in e.Children) Walk(c);
            }
            Walk(Quorvel.Ui.Layouts.Load(name["Layout/".Length..], palette));
        }
        Assert.Empty(bare);
    }
}
