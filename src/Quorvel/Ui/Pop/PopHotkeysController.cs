using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>
/// The list of keys "按键说明弹出框", opened with F1: the keyboard's keys on one tab, the pad's
/// buttons on the other. It opens on the tab of the device used last.
/// </summary>
public sealed class PopHotkeysController : ScreenBehaviour, IScreen, IPopup
{
    public static string LayoutName => "按键说明弹出框";

    private static readonly string[] Tabs = ["键盘", "手柄"];
    private int _shown;

    public PopHotkeysController(ScreenServices screens) : base(screens) { }

    public override (IReadOnlyList<UiElement?> Tabs, int Shown) TabStrip => (FindAll(Tabs.Select(t => "切换按钮/" + t)), _shown);

    public void Initialize()
    {
        BindButton("标题区域/关闭按钮", ClosePopup);
        for (var i = 0; i < Tabs.Length; i++)
        {
            var tab = i;
            BindButton("切换按钮/" + Tabs[i], () => Show(tab));
        }
        Show(Element.Root?.LastDevice == UiInputDevice.Pad ? 1 : 0);
    }

    private void Show(int tab)
    {
        _shown = tab;
        Element.Find("列表")?.SetActive(tab == 0);
        Element.Find("手柄")?.SetActive(tab == 1);
        MarkTabs("切换按钮", Tabs[tab], Screens.Palette);
    }
}
