using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>The home guide "首页引导弹出框": the header, the company list and the menu.</summary>
public sealed class SmHomeController : SmGuideController, IScreen
{
    public static string LayoutName => "首页引导弹出框";

    public const string GuideKey = "home";

    public SmHomeController(ScreenServices screens) : base(screens, GuideKey, "关闭") { }
}
