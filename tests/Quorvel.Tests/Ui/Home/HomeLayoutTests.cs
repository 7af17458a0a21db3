/*
 * Checks geometry instead of behaviour: controls must be big enough, lie on the canvas and receive
 * their own taps, and texts must fit their boxes. Bounds are only meaningful after a layout pass,
 * so the tests call LayoutIfNeeded before reading them.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Home;

/// <summary>The layouts as the kit lays them out: every control reachable by a tap, every opening text inside its box.</summary>
public class HomeLayoutTests
{
    /// <summary>
    /// Paths below the home element. A control added to the home screen is only covered once it is
    /// listed here.
    /// </summary>
    private static readonly string[] HomeButtons =
    {
        "公告栏/福利", "地区选择栏/城市选择按钮", "地区选择栏/行业选择按钮",
        "底部菜单栏/首页", "底部菜单栏/属性", "底部菜单栏/背包", "底部菜单栏/商城", "底部菜单栏/任务",
        "底部菜单栏/雇员", "底部菜单栏/理财", "底部菜单栏/奇遇", "底部菜单栏/好友", "底部菜单栏/系统",
        "产业列表/内容/Viewport/Content/2001/按钮",
    };

    /// <summary>
    /// Returns whatever would take a tap at the middle of the element, which may be something lying
    /// over it.
    /// </summary>
    private static UiElement? HitAtCentre(HomeScene scene, UiElement e)
    {
        scene.Root.LayoutIfNeeded();
        var b = e.Bounds;
        return scene.Root.HitTest(b.X + b.W / 2, b.Y + b.H / 2);
    }

    [Fact]
    public void Every_home_control_sits_on_the_canvas_and_takes_its_own_taps()
    {
        var scene = HomeScene.Create(g => g.Player.MyPopGuideList!.Add("qianyan"));

        foreach (var path in HomeButtons)
        {
            var button = HomeScene.At(scene.HomeElement, path);
            scene.Root.LayoutIfNeeded();
            var b = button.Bounds;
            // The limits are in canvas units, on a canvas of 540 by 960.
            Assert.True(b.W >= 44 && b.H >= 40, $"{path} is too small to tap: {b}");
            Assert.True(b.X >= 0 && b.Y >= 0 && b.Right <= 540 && b.Bottom <= 960, $"{path} leaves the canvas: {b}");
            // Fails if another element covers the button's centre, even when size and position are
            // right.
            Assert.Same(button, HitAtCentre(scene, button));
        }
    }

    [Fact]
    public void An_open_page_keeps_taps_from_the_company_list_beneath_it()
    {
        var scene = HomeScene.Create(g => g.Player.MyPopGuideList!.Add("qianyan"));
        var row = HomeScene.At(scene.HomeElement, "产业列表/内容/Viewport/Content/2001/按钮");

        scene.PressHome("底部菜单栏/背包");

        Assert.NotSame(row, HitAtCentre(scene, row));
        // The menu stays usable while a page is open.
        var home = HomeScene.At(scene.HomeElement, "底部菜单栏/首页");
        Assert.Same(home, HitAtCentre(scene, home));
    }

    [Fact]
    public void A_new_game_and_its_first_pop_ups_show_every_text_inside_its_box()
    {
        var scene = HomeScene.Create(g =>
        {
            g.Player.MyPopGuideList!.Add("qianyan");
            g.Player.StoreInfoList!.Clear();
        });
        // Long times and large sums make the texts wide, so the fit is tried under strain.
        scene.Popups.PopOfflineFrm(new OfflineModel { OfflineTime = "16小时0分钟0秒", SystemTime = "26年7月20日", NormalIncome = 123456789, NormalReputation = 98765 });
        scene.Popups.PopFlFrm();
        scene.Root.LayoutIfNeeded();

        var measurer = scene.Root.Measurer;
        foreach (var top in new[] { scene.HomeElement, scene.OfflineElement, scene.WelfareElement })
        {
            foreach (var e in Walk(top))
            {
                // Wrapping texts may exceed the width of one line, and hidden elements are not
                // seen, so both are skipped along with empty texts.
                if (e.Text is not { Value.Length: > 0 } t || t.Wrap || !e.ActiveInHierarchy) continue;
                var width = measurer.MeasureWidth(t.Value, t.Size);
                // Half a unit of slack absorbs rounding in the measured widths.
                Assert.True(width <= e.Bounds.W + 0.5f, $"{e.Path} \"{t.Value}\" needs {width} but has {e.Bounds.W}");
                Assert.True(t.Size <= e.Bounds.H + 0.5f, $"{e.Path} is lower than its text");
            }
        }
    }

    /// <summary>
    /// Yields the element first and then its descendants depth first, hidden ones included, so
    /// callers must filter by visibility.
    /// </summary>
    private static IEnumerable<UiElement> Walk(UiElement e)
    {
        yield return e;
        foreach (var c in e.Children)
            foreach (var d in Walk(c))
                yield return d;
    }
}
