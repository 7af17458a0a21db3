/*
 * Checks that the reduce-motion switch is saved, reaches the UI root and stops the movement of
 * pages, pop-ups, buttons and gold figures. Most tests open the settings pop-up over a
 * JsonSettingsStore and press the switch there; the last sets the root's flag directly, while a
 * figure is still counting. Time moves only as the scene is run, so short steps such as 0.02 show
 * what the first frame after an action draws.
 */
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;

namespace Quorvel.Tests.Ui.Options;

public sealed class ReduceMotionTests : IDisposable
{
    private const string Switch = "弹出框/设置弹出框/内容/减少动态效果/开关";
    private const string Gold = "游戏主页/头部/头部信息/详情/金币/文本";

    /// <summary>
    /// xUnit builds a new instance for each test, so every test has its own settings folder,
    /// removed again in Dispose.
    /// </summary>
    private readonly JsonSettingsStore _store = new();

    public void Dispose() => _store.Dispose();

    private UiScene WithSettingsOpen()
    {
        var s = UiScene.Create(options: new UiScene.Options(SettingsStore: _store)).StartPastGuides();
        s.Open("系统");
        s.Press(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "设置按钮");
        return s;
    }

    [Fact]
    public void The_switch_is_kept_in_settings_json_and_the_next_start_begins_without_motion()
    {
        var s = WithSettingsOpen();
        Assert.Equal("关", s.Text(Switch + "/文本"));

        s.Press(Switch);
        s.Frame();

        Assert.Equal("开", s.Text(Switch + "/文本"));
        Assert.True(s.Context.Settings.ReduceMotion);
        Assert.True(s.Root.ReduceMotion);
        Assert.True(_store.ReadBack().ReduceMotion);

        // This scene is given no store: the value read from disk is put into its settings by hand,
        // which checks that a scene created with the setting on starts with its root already
        // still.
        var next = UiScene.Create(arrange: n => n.Context.Settings.ReduceMotion = _store.ReadBack().ReduceMotion);
        Assert.True(next.Root.ReduceMotion);

        s.Press(Switch);
        Assert.False(_store.ReadBack().ReduceMotion);
        Assert.False(s.Root.ReduceMotion);
    }

    [Fact]
    public void Without_motion_pages_and_popups_come_and_go_at_once_and_a_pressed_button_keeps_its_size()
    {
        var s = WithSettingsOpen();
        s.Press(Switch);
        // Half a second lets whatever was moving at the switch finish, so the checks below see
        // only what the next actions start.
        s.Run(0.5);

        // Closing the pop-up leaves no fading copy; opening a page starts no slide.
        s.Press("弹出框/设置弹出框/标题区域/关闭按钮");
        Assert.False(s.Root.IsAnimating);
        s.Press(UiScene.Pages + "系统面板/标题栏/返回按钮");
        s.Open("商城");
        Assert.False(s.Root.IsAnimating);

        // A held button is drawn at its laid-out size, not dipped.
        var back = s.Find(UiScene.Pages + "商城面板/标题栏/返回按钮");
        s.Root.LayoutIfNeeded();
        var b = back.Bounds;
        // There is no matching release, so the button is still held when the draw list is taken.
        s.Root.PointerDown(b.X + b.W / 2, b.Y + b.H / 2);
        // The panel is found by its centre, within 1 unit, and not by its size: a button shrunk
        // about its middle would still be found and then fail the size check.
        var panel = s.Root.DrawList().Last(c => c.Kind == DrawKind.Panel && Math.Abs(c.Rect.X + c.Rect.W / 2 - (b.X + b.W / 2)) < 1 && Math.Abs(c.Rect.Y + c.Rect.H / 2 - (b.Y + b.H / 2)) < 1);
        Assert.Equal((b.W, b.H), (panel.Rect.W, panel.Rect.H));
    }

    [Fact]
    public void Without_motion_a_gain_shows_its_new_figure_in_its_first_frame_with_no_floating_gain()
    {
        var s = WithSettingsOpen();
        s.Press(Switch);
        s.Press("弹出框/设置弹出框/标题区域/关闭按钮");
        s.Run(0.5);
        s.Find(UiScene.Pages + "系统面板/" + PageSystemController.CodeFieldPath).Input!.Value = "新手礼包";

        s.Root.Tap(s.Find(UiScene.Pages + "系统面板/系统内容/兑换/兑换按钮"));
        // One 0.02 step is too short for a count to finish, so seeing 2万 here means that the
        // figure jumped.
        var drawn = s.DrawnTexts(0.02f);

        Assert.Contains("金币:2万", drawn);
        Assert.DoesNotContain("金币:1万", drawn);
        Assert.DoesNotContain(drawn, t => t.StartsWith('+'));
        Assert.Null(s.Find(Gold).Text!.Badge);
    }

    [Fact]
    public void Switching_motion_off_mid_count_lands_the_figure_at_once()
    {
        var s = UiScene.Create().StartPastGuides();
        s.Open("系统");
        s.Run(0.5);
        s.Find(UiScene.Pages + "系统面板/" + PageSystemController.CodeFieldPath).Input!.Value = "新手礼包";
        s.Root.Tap(s.Find(UiScene.Pages + "系统面板/系统内容/兑换/兑换按钮"));
        // Proves the count is under way and still shows the old figure; otherwise the switch below
        // would have nothing to cut short.
        Assert.Contains("金币:1万", s.DrawnTexts(0.02f));

        s.Root.ReduceMotion = true;
        var drawn = s.DrawnTexts(0.02f);
        Assert.Contains("金币:2万", drawn);
        Assert.DoesNotContain(drawn, t => t.StartsWith('+'));
        Assert.False(s.Root.IsAnimating);
        // The drawn text alone could look right while a counter still ran, so each counter is
        // asked as well.
        Assert.All(s.App.Counters, c => Assert.False(c.IsMoving));
    }
}
