/*
 * Only names its layout, key and button; pressing 关闭 records "employee", after which
 * PopFormController no longer opens it.
 */
using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>The employees guide "雇员引导弹出框".</summary>
public sealed class SmEmployeeController : SmGuideController, IScreen
{
    public static string LayoutName => "雇员引导弹出框";

    public const string GuideKey = "employee";

    public SmEmployeeController(ScreenServices screens) : base(screens, GuideKey, "关闭") { }
}
