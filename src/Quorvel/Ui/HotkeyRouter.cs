using Quorvel.Ui.Kit;
using Quorvel.Ui.Pop;

namespace Quorvel.Ui;

/// <summary>
/// The keyboard shortcuts in play: the digits 1–9 and 0 press the ten bottom-menu entries in
/// their order, F1 shows the list of keys, F11 switches fullscreen. Esc is the shell's own
/// (<see cref="GameApp.CloseTopmost"/>). A digit presses the menu button itself, so it does
/// exactly what the press does; like the pointer, it cannot reach the menu through an open
/// pop-up or a playing video. A pad's own buttons come here too: LB/RB switch the tabs of the
/// screen in view, Start opens the settings and Back the statistics, as the system page's
/// buttons do (a second press closes them again).
/// </summary>
public sealed class HotkeyRouter
{
    /// <summary>The bottom menu's entries in its order, as the keys 1…9, 0 reach them.</summary>
    public static readonly string[] MenuEntries = ["首页", "属性", "背包", "商城", "任务", "雇员", "理财", "奇遇", "好友", "系统"];

    public const string MenuPath = GameApp.HomeName + "/底部菜单栏/";

    private readonly GameApp _app;

    public HotkeyRouter(GameApp app) => _app = app;

    /// <summary>The menu entry a digit key presses, or null for any other key.</summary>
    public static string? MenuEntryOf(UiKey key) => key is >= UiKey.D1 and <= UiKey.D0 ? MenuEntries[key - UiKey.D1] : null;

    public void OnKey(UiKey key)
    {
        if (_app.SimulatedVideo?.IsPlaying == true) return;
        if (key == UiKey.F11)
        {
            SettingsActions.ToggleFullscreen(_app.Context, _app.Services);
            _app.Context.AnnounceChange();
            return;
        }
        if (!InPlay()) return;
        if (key is UiKey.TabPrevious or UiKey.TabNext or UiKey.Start or UiKey.Select && ScreenInView()?.OnShortcut(key) == true) return;
        switch (key)
        {
            case UiKey.F1:
                Toggle<PopHotkeysController>();
                return;
            case UiKey.Start:
                Toggle<PopSettingsController>();
                return;
            case UiKey.Select:
                Toggle<PopStatsController>();
                return;
            case UiKey.TabPrevious or UiKey.TabNext:
                ScreenInView()?.SwitchTab(key == UiKey.TabNext ? 1 : -1);
                return;
        }
        if (MenuEntryOf(key) is not { } entry || _app.PopFrm?.Topmost != null) return;
        _app.Root.Find(MenuPath + entry)?.Button?.Click();
    }

    private void Toggle<T>() where T : ScreenBehaviour, IScreen, IPopup
    {
        if (_app.PopFrm is not { } popups) return;
        if (popups.IsOpen<T>()) popups.Close<T>();
        else popups.Show<T>();
    }

    /// <summary>The screen the player looks at: the pop-up on top, else the page on show, else none.</summary>
    private ScreenBehaviour? ScreenInView()
    {
        if (_app.PopFrm?.Topmost is { } popup) return popup.GetBehaviour<ScreenBehaviour>();
        if (_app.Root.Find(GameApp.PagesName) is not { } pages) return null;
        for (var i = pages.Children.Count - 1; i >= 0; i--)
            if (pages.Children[i].ActiveSelf) return pages.Children[i].GetBehaviour<ScreenBehaviour>();
        return null;
    }

    // The start screen lies over the layer: a pop-up opened under it would not be seen.
    private bool InPlay() =>
        _app.Home is { IsAttached: true } home && home.Element.ActiveInHierarchy &&
        _app.GameRoot?.Element.ActiveInHierarchy != true;
}
