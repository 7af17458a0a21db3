using Quorvel.Tests.Support;
using Quorvel.Tests.Ui.Career;
using Quorvel.Tests.Ui.Items;

namespace Quorvel.Tests.Ui.Kit;

/// <summary>
/// The questions a scripted play asks before a press, on the real screens: a home button
/// under an open page is covered, a shop row below the fold is clipped until it is scrolled
/// into view.
/// </summary>
public class PressProbeTests
{
    [Fact]
    public void A_home_button_under_an_open_page_is_covered_and_free_again_once_the_page_closes()
    {
        var scene = ItemsScene.Start();
        var welfare = scene.Find("游戏主页/公告栏/福利");
        Assert.Null(scene.Root.PressProblem(welfare));

        scene.OpenMenu("商城");
        scene.Frame();
        var why = scene.Root.PressProblem(welfare);
        Assert.NotNull(why);
        Assert.StartsWith("is covered by '页面/", why);

        scene.Press("游戏主页/底部菜单栏/首页");
        scene.Frame();
        Assert.Null(scene.Root.PressProblem(welfare));
    }

    [Fact]
    public void A_city_row_below_the_fold_is_clipped_until_scrolled_into_view_and_then_whole_in_the_viewport()
    {
        // The shipped catalogue: 28 cities under the 全部 tab, far more than the list shows at once.
        var scene = ItemsScene.Start(Quorvel.Core.EmbeddedCatalogueSource.Instance);
        scene.Tap(CareerScene.Main + "地区选择栏/城市选择按钮");
        scene.Frame();
        scene.Tap(CareerScene.City + "城市类型选择/0/按钮");
        scene.Frame();
        var content = scene.Find(CareerScene.City + "城市列表/Viewport/Content");
        var rows = content.Children.Where(r => r.ActiveSelf && !r.Destroyed).ToList();
        Assert.True(rows.Count > 10, string.Join(",", rows.Select(r => r.Name)));
        var last = rows[^1];
        Assert.Equal("is clipped out of view by the scroll view '弹出框/城市选择弹出框/城市列表' (scroll it into view first)",
            scene.Root.PressProblem(last));

        Assert.True(scene.Root.ScrollIntoView(last));
        Assert.Null(scene.Root.PressProblem(last));
        var viewport = content.Parent!.Bounds;
        Assert.True(last.Bounds.Y >= viewport.Y - 0.01f && last.Bounds.Bottom <= viewport.Bottom + 0.01f, $"{last.Bounds} in {viewport}");
        // The first row has left the view in turn, and scrolling to it comes back to the top.
        Assert.NotNull(scene.Root.PressProblem(rows[0]));
        Assert.True(scene.Root.ScrollIntoView(rows[0]));
        Assert.Equal(0, content.Parent!.Parent!.Scroll!.Offset);
    }

    [Fact]
    public void A_hidden_or_destroyed_element_cannot_be_pressed()
    {
        var scene = ItemsScene.Start();
        Assert.Equal("is not shown", scene.Root.PressProblem(scene.Find("页面/商城面板")));
        var orphan = new Quorvel.Ui.Kit.UiElement("孤儿");
        Assert.Equal("is not on the screen", scene.Root.PressProblem(orphan));
    }
}
