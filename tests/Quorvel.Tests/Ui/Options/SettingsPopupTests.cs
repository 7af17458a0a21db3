/*
 * Drives the settings pop-up by pressing its elements and checks four places for the result: the
 * live settings, the fake window, the stored file and the drawn texts. The constructor opens the
 * system page and then the pop-up, and it runs before each test case, since xUnit makes a new
 * instance per case. All steps therefore start from an open pop-up with its own window and store,
 * and `Dispose` releases the store afterwards.
 */
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Page;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Options;

public sealed class SettingsPopupTests : IDisposable
{
    private const string Pop = "弹出框/设置弹出框/";
    private const string Rows = Pop + "内容/";

    private readonly FakeWindow _window = new();
    private readonly JsonSettingsStore _store = new();
    private readonly UiScene _s;

    public SettingsPopupTests()
    {
        _s = UiScene.Create(options: new UiScene.Options(Window: _window, SettingsStore: _store)).StartPastGuides();
        _s.Open("系统");
        _s.Press(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "设置按钮");
    }

    public void Dispose() => _store.Dispose();

    [Fact]
    public void Every_change_applies_at_once_and_the_next_start_reads_it_back()
    {
        Assert.Equal(["设置弹出框"], _s.OpenPopups);
        Assert.Equal("80%", _s.Text(Rows + "音效/音量"));

        _s.Press(Rows + "音效/减小");
        _s.Press(Rows + "音效/减小");
        _s.Press(Rows + "音效/开关");
        _s.Press(Rows + "音乐/增大");
        _s.Press(Rows + "音乐/开关");
        // The size is pressed before fullscreen because choosing a preset leaves fullscreen; the
        // other way round, the fullscreen checks below would fail.
        _s.Press(Rows + "窗口大小/选项/1.5倍");
        _s.Press(Rows + "多重采样/开关");
        _s.Press(Rows + "全屏/开关");

        // The context's settings are the ones the audio player reads each time it plays.
        var live = _s.Context.Settings;
        // Two steps down from 80% give 0.6. Rounding to six places hides the error that repeated
        // steps of a tenth leave in a double.
        Assert.Equal((0.6, false, 0.5, false, 1.5, true, true), (Math.Round(live.EffectsVolume, 6), live.EffectsOn, Math.Round(live.MusicVolume, 6), live.MusicOn, live.WindowScale, live.Multisampling, live.Fullscreen));
        Assert.Equal([1.5], _window.Presets);
        Assert.True(_window.IsFullscreen);

        var back = _store.ReadBack();
        Assert.Equal((live.EffectsVolume, live.EffectsOn, live.MusicVolume, live.MusicOn, live.WindowScale, live.Multisampling, live.Fullscreen),
            (back.EffectsVolume, back.EffectsOn, back.MusicVolume, back.MusicOn, back.WindowScale, back.Multisampling, back.Fullscreen));

        _s.Frame();
        Assert.Equal(("60%", "关", "50%", "关", "开", "开"),
            (_s.Text(Rows + "音效/音量"), _s.Text(Rows + "音效/开关/文本"), _s.Text(Rows + "音乐/音量"), _s.Text(Rows + "音乐/开关/文本"),
             _s.Text(Rows + "全屏/开关/文本"), _s.Text(Rows + "多重采样/开关/文本")));
        Assert.Contains("下次启动", _s.Text(Pop + "内容/说明/文本"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_size_preset_chosen_in_fullscreen_leaves_fullscreen_for_a_window_of_that_size()
    {
        _s.Press(Rows + "全屏/开关");
        Assert.True(_window.IsFullscreen);

        _s.Press(Rows + "窗口大小/选项/2倍");

        Assert.False(_window.IsFullscreen);
        Assert.Equal([2.0], _window.Presets);
        Assert.Equal((false, 2.0), (_store.ReadBack().Fullscreen, _store.ReadBack().WindowScale));
        Assert.Equal("关", _s.Text(Rows + "全屏/开关/文本"));
    }

    /// <summary>
    /// Covers starts that presses alone can't reach. 0.36 must land on a tenth, 0.5 and not 0.46.
    /// NaN counts as silent, so one step up gives 0.1. 7.0 must be brought down to 1 before the
    /// step, as stepping first would end at 1.0 instead of 0.9.
    /// </summary>
    [Theory]
    [InlineData(1.0, "增大", 1.0)]
    [InlineData(0.0, "减小", 0.0)]
    [InlineData(0.36, "增大", 0.5)]
    [InlineData(double.NaN, "增大", 0.1)]
    [InlineData(7.0, "减小", 0.9)]
    public void A_volume_stays_on_the_tenths_within_silent_and_full(double start, string button, double after)
    {
        _s.Context.Settings.EffectsVolume = start;
        _s.Press(Rows + "音效/" + button);
        Assert.Equal(after, _s.Context.Settings.EffectsVolume, 9);
    }

    [Fact]
    public void A_refused_write_keeps_the_change_for_this_run_and_says_it_was_not_saved()
    {
        // This press is written normally, so the file has known content to compare once the store
        // refuses.
        _s.Press(Rows + "音乐/开关");
        var before = File.ReadAllText(_store.Path);
        _store.Refuse = true;
        // Empties the toasts so that the message found below can only come from the refused write.
        _s.ClearToasts();

        _s.Press(Rows + "音效/开关");

        Assert.False(_s.Context.Settings.EffectsOn);
        Assert.Equal(before, File.ReadAllText(_store.Path));
        Assert.Contains(SettingsActions.NotSaved, _s.Toasts);
        Assert.Equal(SettingsActions.NotSaved, _s.Text(Rows + "状态/文本"));
    }
}
