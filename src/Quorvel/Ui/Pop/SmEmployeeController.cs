using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>The employees guide "雇员引导弹出框".</summary>
public sealed class SmEmployeeController : SmGuideController
{
    public const string GuideKey = "employee";

    public SmEmployeeController(GameGlobalContext context) : base(context, GuideKey, "关闭") { }
}
