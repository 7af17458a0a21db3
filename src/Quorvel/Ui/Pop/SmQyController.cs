using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>The adventures guide "奇遇引导弹出框".</summary>
public sealed class SmQyController : SmGuideController
{
    public const string GuideKey = "qy";

    public SmQyController(GameGlobalContext context) : base(context, GuideKey, "关闭") { }
}
