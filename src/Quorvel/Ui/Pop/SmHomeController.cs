using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>The home guide "首页引导弹出框": the header, the company list and the menu.</summary>
public sealed class SmHomeController : SmGuideController
{
    public const string GuideKey = "home";

    public SmHomeController(GameGlobalContext context) : base(context, GuideKey, "关闭") { }
}
