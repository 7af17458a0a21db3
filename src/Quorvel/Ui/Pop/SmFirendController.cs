/*
 * The base class does the work; the key "firend" is what the record remembers, so keep its
 * spelling.
 */
using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>The friends guide "好友引导弹出框".</summary>
public sealed class SmFirendController : SmGuideController, IScreen
{
    public static string LayoutName => "好友引导弹出框";

    public const string GuideKey = "firend";

    public SmFirendController(ScreenServices screens) : base(screens, GuideKey, "关闭") { }
}
