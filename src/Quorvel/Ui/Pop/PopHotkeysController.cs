namespace Quorvel.Ui.Pop;

/// <summary>The list of keyboard shortcuts "按键说明弹出框", opened with F1.</summary>
public sealed class PopHotkeysController : ScreenBehaviour, IScreen, IPopup
{
    public static string LayoutName => "按键说明弹出框";

    public PopHotkeysController(ScreenServices screens) : base(screens) { }

    public void Initialize() => BindButton("标题区域/关闭按钮", ClosePopup);
}
