/*
 * Sends keys to the running game and compares the outcome with what pointer presses do, or with
 * the pages and pop-ups that should be open. View and Shown reduce a screen to comparable strings,
 * so two scenes can be checked for equality in one step. The tests also fix who gets a key first:
 * a focused field keeps digits, an open pop-up blocks the menu and takes Escape before the page
 * does, while F11 works even from a field.
 */
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Options;

public class HotkeyTests
{
    /// <summary>
    /// The digits follow the keyboard's row, so D0 comes last and stands for the tenth entry.
    /// </summary>
    public static TheoryData<UiKey, string> MenuKeys() => new()
    {
        { UiKey.D1, "首页" }, { UiKey.D2, "属性" }, { UiKey.D3, "背包" }, { UiKey.D4, "商城" }, { UiKey.D5, "任务" },
        { UiKey.D6, "雇员" }, { UiKey.D7, "理财" }, { UiKey.D8, "奇遇" }, { UiKey.D9, "好友" }, { UiKey.D0, "系统" },
    };

    /// <summary>What a screen shows after a step: the pages and pop-ups open, the toasts, the menu's marked tab.</summary>
    private sealed record View(string Pages, string Popups, string Toasts, string Tabs);

    /// <summary>
    /// Runs a frame before reading, so calling it also advances the scene.
    /// </summary>
    private static View Shown(UiScene s)
    {
        s.Frame();
        var pages = s.Find(GameApp.PagesName).Children.Where(c => c.ActiveInHierarchy).Select(c => c.Name).ToList();
        // A tab counts as marked when its image has the palette's tabOn colour. The slash is
        // trimmed because MenuPath is written as a prefix for entry names, while here the menu
        // element itself is looked up.
        var tabs = s.Find(HotkeyRouter.MenuPath.TrimEnd('/')).Children
            .Where(c => c.Image?.Color == GamePalette.Create().Resolve("tabOn", UiColor.White)).Select(c => c.Name).ToList();
        return new View(string.Join(",", pages), string.Join(",", s.OpenPopups), string.Join(",", s.Toasts), string.Join(",", tabs));
    }

    [Theory]
    [MemberData(nameof(MenuKeys))]
    public void A_digit_does_what_pressing_its_menu_entry_does(UiKey key, string entry)
    {
        // Both start on another page, so the key must also close it as the press does.
        var pressed = UiScene.Create().StartPastGuides();
        var keyed = UiScene.Create().StartPastGuides();
        foreach (var s in new[] { pressed, keyed })
        {
            // The system entry starts from the shop instead, otherwise its page would already be
            // open and the key would have nothing to show.
            s.Open(entry == "系统" ? "商城" : "系统");
            s.ClearToasts();
        }

        pressed.Press(HotkeyRouter.MenuPath + entry);
        keyed.Root.Key(key);
        keyed.Root.RunScheduled();

        // D0 maps to index 9, the others to their distance from D1: D3 gives 2, the third entry.
        // This ties the test's table to the router's own list.
        Assert.Equal(HotkeyRouter.MenuEntries[key == UiKey.D0 ? 9 : key - UiKey.D1], entry);
        Assert.Equal(Shown(pressed), Shown(keyed));
        // Equal screens could both be wrong, so the result is also checked by itself: home leaves
        // no page, friends gives just a notice, the rest open the page named after the entry.
        if (entry == "首页") Assert.Empty(Shown(keyed).Pages);
        else if (entry == "好友") Assert.Contains("敬请期待...", keyed.Toasts);
        else Assert.Equal(entry + "面板", Shown(keyed).Pages);
    }

    [Fact]
    public void A_digit_typed_into_a_field_stays_in_the_field()
    {
        var s = UiScene.Create().StartPastGuides();
        s.Open("系统");
        s.Tap(UiScene.Pages + "系统面板/" + PageSystemController.CodeFieldPath);

        // Sends the digit both as a character and as a key, since typing involves both: the field
        // must take the first and the menu must ignore the second.
        s.Root.TypeChar('3');
        s.Root.Key(UiKey.D3);
        s.Frame();

        Assert.True(s.IsShown(UiScene.Pages + "系统面板"));
        Assert.False(s.IsShown(UiScene.Pages + "背包面板"));
        Assert.Equal("3", s.Find(UiScene.Pages + "系统面板/" + PageSystemController.CodeFieldPath).Input!.Value);
    }

    [Fact]
    public void A_digit_does_not_reach_the_menu_through_an_open_pop_up_nor_before_the_game_starts()
    {
        // Not started, so the start screen is still up and must stay when the key arrives.
        var before = UiScene.Create();
        before.Root.Key(UiKey.D2);
        before.Frame();
        Assert.True(before.IsShown(GameApp.StartScreenName));
        Assert.False(before.IsShown(UiScene.Pages + "属性面板"));

        var s = UiScene.Create().StartPastGuides();
        s.Press("游戏主页/公告栏/福利");
        s.Root.Key(UiKey.D2);
        s.Frame();
        Assert.Equal(["福利弹出框"], s.OpenPopups);
        Assert.False(s.IsShown(UiScene.Pages + "属性面板"));
    }

    [Fact]
    public void Escape_closes_the_pop_up_on_top_first_then_the_page()
    {
        var s = UiScene.Create().StartPastGuides();
        s.Open("系统");
        s.Press(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "统计按钮");
        Assert.Equal(["统计弹出框"], s.OpenPopups);

        // One press closes one layer; the page has to survive until the second Escape.
        s.Root.Key(UiKey.Escape);
        Assert.Empty(s.OpenPopups);
        Assert.True(s.IsShown(UiScene.Pages + "系统面板"));

        s.Root.Key(UiKey.Escape);
        s.Frame();
        Assert.False(s.IsShown(UiScene.Pages + "系统面板"));
        Assert.True(s.IsShown(GameApp.HomeName));
        // Blanks the toasts before comparing, so just pages, pop-ups and the marked tab count.
        Assert.Equal(new View("", "", "", "首页"), Shown(s) with { Toasts = "" });
    }

    [Fact]
    public void F1_shows_the_keys_and_closes_them_again()
    {
        var s = UiScene.Create().StartPastGuides();
        s.Root.Key(UiKey.F1);
        Assert.Equal(["按键说明弹出框"], s.OpenPopups);
        Assert.Contains(s.DrawnTexts(), t => t.Contains("F11", StringComparison.Ordinal));

        s.Root.Key(UiKey.F1);
        Assert.Empty(s.OpenPopups);

        // Opens the help a third time to show that its close button works as well as the key.
        s.Root.Key(UiKey.F1);
        s.Press("弹出框/按键说明弹出框/标题区域/关闭按钮");
        Assert.Empty(s.OpenPopups);
    }

    [Fact]
    public void The_key_help_names_the_paging_keys_and_every_line_of_it_lies_inside_its_panel()
    {
        var s = UiScene.Create().StartPastGuides();
        s.Root.Key(UiKey.F1);
        s.Frame(1);
        Assert.Contains(s.DrawnTexts(), t => t.Contains("PgUp", StringComparison.Ordinal));
        var panel = s.Find("弹出框/按键说明弹出框/背景").Bounds;
        var rows = s.Find("弹出框/按键说明弹出框/列表").Children.Where(c => c.ActiveSelf).ToList();
        Assert.NotEmpty(rows);
        // Rows must end at least 8 above the panel's bottom edge, not merely inside it.
        Assert.All(rows, r => Assert.True(r.Bounds.Y >= panel.Y && r.Bounds.Bottom <= panel.Bottom - 8,
            $"{r.Name} at {r.Bounds} leaves the panel {panel}"));
    }

    [Fact]
    public void F11_switches_the_window_and_keeps_the_choice_even_in_a_field()
    {
        var window = new FakeWindow();
        using var store = new JsonSettingsStore();
        var s = UiScene.Create(options: new UiScene.Options(Window: window, SettingsStore: store)).StartPastGuides();
        s.Open("系统");
        // Puts the focus in a text field, where a digit would be held back; F11 must still get
        // through.
        s.Tap(UiScene.Pages + "系统面板/" + PageSystemController.CodeFieldPath);

        s.Root.Key(UiKey.F11);

        Assert.True(window.IsFullscreen);
        // Read back from the store, so the choice is shown to be saved and not just applied to the
        // window.
        Assert.True(store.ReadBack().Fullscreen);
        s.Root.Key(UiKey.F11);
        Assert.False(window.IsFullscreen);
        Assert.False(store.ReadBack().Fullscreen);
        // One toggle per press: a key handled twice would leave the window as it was but raise
        // this count.
        Assert.Equal(2, window.Toggles);
    }
}
