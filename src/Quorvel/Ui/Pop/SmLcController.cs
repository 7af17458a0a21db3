/*
 * Adds no behaviour to the base guide: 关闭 closes it and marks "lc" as seen in the record.
 */
using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>The wealth-management guide "理财引导弹出框".</summary>
public sealed class SmLcController : SmGuideController, IScreen
{
    public static string LayoutName => "理财引导弹出框";

    public const string GuideKey = "lc";

    public SmLcController(ScreenServices screens) : base(screens, GuideKey, "关闭") { }
}
