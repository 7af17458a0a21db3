/*
 * Supplies the layout, key and button name; the base class marks "attr" seen once 关闭 is pressed.
 */
using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>The attributes guide "属性引导弹出框".</summary>
public sealed class SmAttrController : SmGuideController, IScreen
{
    public static string LayoutName => "属性引导弹出框";

    public const string GuideKey = "attr";

    public SmAttrController(ScreenServices screens) : base(screens, GuideKey, "关闭") { }
}
