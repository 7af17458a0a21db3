/*
 * Configures the base guide, which stays unseen under "qy" until the player closes it with its 关闭
 * button.
 */
using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>The adventures guide "奇遇引导弹出框".</summary>
public sealed class SmQyController : SmGuideController, IScreen
{
    public static string LayoutName => "奇遇引导弹出框";

    public const string GuideKey = "qy";

    public SmQyController(ScreenServices screens) : base(screens, GuideKey, "关闭") { }
}
