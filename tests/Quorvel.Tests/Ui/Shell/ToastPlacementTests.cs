using Quorvel.Tests.Support;
using Quorvel.Tests.Ui.Career;
using Quorvel.Tests.Ui.Items;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>
/// A toast must never hide what the player is reading: the topmost pop-up's texts and buttons,
/// the header's figures or the bottom menu. Each case raises its toasts the way a play does.
/// </summary>
public class ToastPlacementTests
{
    private static readonly Dictionary<string, Func<UiScene>> Situations = new()
    {
        // The welcome toast of a new game lands with the introduction guide open.
        ["welcome over the intro guide"] = () => UiScene.Create().StartGame(),
        ["金币不足 over the resignation box"] = () =>
        {
            var scene = CareerScene.Started(g => Fixtures.Store(g, "2002", dyNum: 5));
            scene.Tap(CareerScene.StoreRows + "2002/按钮");
            scene.Tap(CareerScene.Info + "雇员信息/2/应聘");
            scene.Tap(CareerScene.Info + "雇员信息/2/应聘");
            Assert.True(scene.IsShown(CareerScene.Info + "离职确认框"));
            scene.Context.Toast("金币不足");
            return scene;
        },
        ["a shop purchase"] = () =>
        {
            var scene = ItemsScene.Start();
            scene.OpenMenu("商城");
            var first = scene.Find(ItemsScene.ShopRows).Children[0].Name;
            scene.Press(ItemsScene.ShopRows + "/" + first + "/购买按钮");
            Assert.NotEmpty(scene.Toasts);
            return scene;
        },
        ["a gift code's two toasts"] = () =>
        {
            var scene = Quorvel.Tests.Ui.Activities.ActivityScene.Start();
            scene.Open("系统");
            scene.ClearToasts();
            scene.Find("页面/系统面板/" + Quorvel.Ui.Page.PageSystemController.CodeFieldPath).Input!.Value = "新手礼包";
            scene.Tap("页面/系统面板/系统内容/兑换/兑换按钮");
            Assert.Equal(2, scene.Toasts.Count);
            return scene;
        },
        ["a toast over the welfare pop-up, which fills the screen"] = () =>
        {
            var scene = UiScene.Create().StartPastGuides();
            scene.Press("游戏主页/公告栏/福利");
            for (var i = 0; i < 1; i++) scene.Context.Toast("视频还在冷却中" + i);
            return scene;
        },
        ["a toast over the city choice"] = () =>
        {
            var scene = UiScene.Create().StartPastGuides();
            scene.Press("游戏主页/地区选择栏/城市选择按钮");
            scene.Context.Toast("已经在当前城市");
            return scene;
        },
    };

    public static TheoryData<string> Cases() => new(Situations.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_toast_covers_the_topmost_popup_the_header_figures_or_the_menu(string situation)
    {
        var scene = Situations[situation]();
        scene.Frame();
        scene.Root.DrawList();

        var toasts = scene.Find(GameApp.ToastsName).Children.Where(t => !t.Destroyed && t.ActiveSelf).Select(t => t.Bounds).ToList();
        Assert.NotEmpty(toasts);
        foreach (var (path, rect) in Readable(scene))
            foreach (var t in toasts)
                Assert.False(Overlap(t, rect), $"a toast at {t} covers {path} at {rect}");
        // Stacked, never on top of each other.
        for (var i = 1; i < toasts.Count; i++) Assert.True(toasts[i].Y >= toasts[i - 1].Bottom, $"toast {i} overlaps the one before");
    }

    [Fact]
    public void The_band_comes_back_to_its_place_once_the_popup_closes()
    {
        var scene = UiScene.Create().StartGame();
        scene.Frame();
        var overGuide = scene.Find(GameApp.ToastsName).Children[0].Bounds;
        scene.Press("弹出框/游戏介绍弹出框/面板/下一步");
        scene.Press("弹出框/首页引导弹出框/面板/关闭");
        scene.ClearToasts();
        scene.Context.Toast("提示");
        scene.Frame();
        scene.Root.DrawList();

        Assert.Equal(TipsBand.PreferredTop, scene.Find(GameApp.ToastsName).Children[0].Bounds.Y);
        Assert.NotEqual(TipsBand.PreferredTop, overGuide.Y);
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>What the player reads: the header's figures, the menu's entries and the topmost pop-up's texts and buttons as far as they show.</summary>
    private static IEnumerable<(string, RectF)> Readable(UiScene scene)
    {
        var home = scene.Find(GameApp.HomeName);
        if (home.ActiveInHierarchy)
        {
            foreach (var figures in new[] { "头部/头部信息/名称", "头部/头部信息/详情" })
                foreach (var e in Descendants(home.Find(figures)!, Full)) if (HasText(e.Element)) yield return (e.Element.Path, e.Visible);
            yield return ("底部菜单栏", home.Find("底部菜单栏")!.Bounds);
        }
        if (scene.App.PopFrm!.Topmost is { } popup)
            foreach (var e in Descendants(TipsBand.ReadPart(popup), Full))
                if (HasText(e.Element) || e.Element.Button != null || e.Element.Input != null) yield return (e.Element.Path, e.Visible);
    }

    private static readonly RectF Full = new(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight);

    private static bool HasText(UiElement e) => !string.IsNullOrEmpty(e.Text?.Value);

    private static IEnumerable<(UiElement Element, RectF Visible)> Descendants(UiElement e, RectF clip)
    {
        if (!e.ActiveSelf) yield break;
        var visible = e.Bounds.Intersect(clip);
        if (visible.W <= 0 || visible.H <= 0) yield break;
        yield return (e, visible);
        var inner = e.Name == "Viewport" && e.Parent?.Scroll != null ? visible : clip;
        foreach (var c in e.Children)
            foreach (var d in Descendants(c, inner)) yield return d;
    }
}
