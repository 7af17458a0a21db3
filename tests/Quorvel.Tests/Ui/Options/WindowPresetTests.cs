/*
 * Checks which window sizes the settings pop-up offers on a given screen and which one it marks as
 * applied. The first tests call `SettingsActions.PresetsOn` directly with screen and window sizes.
 * The others open the pop-up over a `FakeWindow` with a set screen, and read the marks by
 * comparing each option's image colour with the palette's `tabOn`. Presses are checked in the
 * window's preset list and in the store.
 */
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Page;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Options;

public sealed class WindowPresetTests : IDisposable
{
    private const string Presets = "弹出框/设置弹出框/内容/窗口大小/选项/";

    private readonly JsonSettingsStore _store = new();

    public void Dispose() => _store.Dispose();

    // The screen's whole size, the window's size now → each preset's window on that screen, "+"
    // where it may be chosen, and the one applied (the one whose size the window has).
    [Theory]
    [InlineData(1280, 1024, 540, 960, "540×960+ 549×976 549×976", "1倍")]
    [InlineData(1920, 1080, 540, 960, "540×960+ 580×1032 580×1032", "1倍")]
    [InlineData(1280, 800, 423, 752, "423×752+ 423×752 423×752", "1倍")]
    [InlineData(800, 600, 310, 552, "310×552+ 310×552 310×552", "1倍")]
    [InlineData(2560, 1440, 810, 1440, "540×960+ 783×1392 783×1392", "")]
    [InlineData(2560, 1440, 540, 960, "540×960+ 783×1392 783×1392", "1倍")]
    [InlineData(3840, 2160, 810, 1440, "540×960+ 810×1440+ 1080×1920+", "1.5倍")]
    [InlineData(3840, 2160, 1080, 1920, "540×960+ 810×1440+ 1080×1920+", "2倍")]
    [InlineData(3840, 2160, 700, 900, "540×960+ 810×1440+ 1080×1920+", "")]
    [InlineData(0, 0, 810, 1440, "540×960+ 810×1440+ 1080×1920+", "1.5倍")]
    public void A_preset_shows_the_window_it_gives_on_this_screen_and_only_a_window_of_its_size_marks_it(
        int screenW, int screenH, int windowW, int windowH, string sizes, string applied)
    {
        // The stored scale is 2 in every row, yet rows with other marks expect theirs, so a known
        // window size outweighs it. In these rows a shrunk window is 48 lower than the screen and
        // keeps 9:16: a height of 1024 gives 976, and 976 × 9 / 16 is 549. The smallest preset
        // stays choosable even when shrunk, while a larger one that shrinks is disabled. A screen
        // of 0 by 0 limits nothing.
        var presets = SettingsActions.PresetsOn(screenW, screenH, (windowW, windowH), fullscreen: false, storedScale: 2);

        Assert.Equal(sizes, string.Join(" ", presets.Select(p => PopSettingsController.SizeText(p.Width, p.Height) + (p.Enabled ? "+" : ""))));
        Assert.Equal(applied, string.Join(",", presets.Where(p => p.Applied).Select(p => PopSettingsController.PresetName(p.Factor))));
    }

    [Fact]
    public void In_fullscreen_no_preset_is_marked_and_without_a_window_the_stored_one_is()
    {
        // The window has exactly the size of the first preset, so only fullscreen can keep the
        // mark away.
        Assert.DoesNotContain(SettingsActions.PresetsOn(3840, 2160, (540, 960), fullscreen: true, storedScale: 1), p => p.Applied);
        // Without a window size the stored scale decides, and 1.4, which is no preset, marks 1.5.
        Assert.Equal([false, true, false], SettingsActions.PresetsOn(0, 0, null, fullscreen: false, storedScale: 1.4).Select(p => p.Applied));
    }

    [Fact]
    public void On_a_1280_by_1024_screen_the_pop_up_disables_what_cannot_fit_and_a_press_on_it_changes_nothing()
    {
        var window = new FakeWindow { Screen = (1280, 1024) };
        var s = UiScene.Create(options: new UiScene.Options(Window: window, SettingsStore: _store)).StartPastGuides();
        s.Open("系统");
        s.Press(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "设置按钮");

        Assert.Equal(("540×960", "549×976", "549×976"), (s.Text(Presets + "1倍/尺寸"), s.Text(Presets + "1.5倍/尺寸"), s.Text(Presets + "2倍/尺寸")));
        Assert.Equal([true, false, false], new[] { "1倍", "1.5倍", "2倍" }.Select(n => s.Find(Presets + n).Button!.Interactable));
        var tabOn = s.Root.Palette.Resolve("tabOn", default);
        Assert.Equal([true, false, false], new[] { "1倍", "1.5倍", "2倍" }.Select(n => s.Find(Presets + n).Image!.Color == tabOn));

        // Sets a known scale directly, which writes nothing, so a press that wrongly applied 2
        // would show in the scale as well as in the write count.
        s.Context.Settings.WindowScale = 1;
        s.Tap(Presets + "2倍");
        // Forces the button on so that the press reaches the action behind it. The action has to
        // refuse the preset by itself, not rely on the disabled button.
        s.Find(Presets + "2倍").Button!.Interactable = true;
        s.Press(Presets + "2倍"); // a press that slips past the disabled look

        Assert.Empty(window.Presets);
        Assert.Equal(1, s.Context.Settings.WindowScale);
        Assert.Equal(0, _store.Writes);
    }

    [Fact]
    public void A_preset_applied_on_a_large_screen_is_the_one_marked_and_written()
    {
        var window = new FakeWindow { Screen = (3840, 2160) };
        var s = UiScene.Create(options: new UiScene.Options(Window: window, SettingsStore: _store)).StartPastGuides();
        s.Open("系统");
        s.Press(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "设置按钮");

        s.Tap(Presets + "2倍");

        // The window receives the factor, not a size in pixels, and the same factor is what the
        // store reads back.
        Assert.Equal([2.0], window.Presets);
        Assert.Equal(2.0, _store.ReadBack().WindowScale);
        var tabOn = s.Root.Palette.Resolve("tabOn", default);
        Assert.Equal([false, false, true], new[] { "1倍", "1.5倍", "2倍" }.Select(n => s.Find(Presets + n).Image!.Color == tabOn));
    }

    [Fact]
    public void A_window_the_player_resized_by_hand_loses_its_mark_within_a_second_and_regains_it_at_the_size()
    {
        var window = new FakeWindow { Screen = (3840, 2160) };
        var s = UiScene.Create(options: new UiScene.Options(Window: window, SettingsStore: _store)).StartPastGuides();
        s.Open("系统");
        s.Press(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "设置按钮");
        var tabOn = s.Root.Palette.Resolve("tabOn", default);
        // Looks the colours up again on every call, so each check sees the marks as they are at
        // that moment.
        bool[] Marked() => new[] { "1倍", "1.5倍", "2倍" }.Select(n => s.Find(Presets + n).Image!.Color == tabOn).ToArray();
        Assert.Equal([true, false, false], Marked());

        // Only the window's size changes here, with no press or announcement, so the pop-up has to
        // notice it while time runs. 1.5 seconds leaves room for a check made once a second.
        // 700×1244 matches no preset, while 810×1440 below is the size of 1.5.
        window.Size = (700, 1244);
        s.Run(1.5);
        Assert.Equal([false, false, false], Marked());

        window.Size = (810, 1440);
        s.Run(1.5);
        Assert.Equal([false, true, false], Marked());
    }
}
