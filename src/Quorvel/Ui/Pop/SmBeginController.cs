using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>The beginner guide "游戏介绍弹出框": what the game is; leads on to the home guide.</summary>
public sealed class SmBeginController : SmGuideController, IScreen
{
    public static string LayoutName => "游戏介绍弹出框";

    public const string GuideKey = "qianyan";

    public SmBeginController(ScreenServices screens) : base(screens, GuideKey, "下一步") { }

    protected override void AfterClose()
    {
        Context.PopFrm?.PopSmHomeFrm();
    }
}
