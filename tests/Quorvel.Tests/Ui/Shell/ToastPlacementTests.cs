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
        ["two toasts over the welfare pop-up"] = () =>
        {
            var scene = UiScene.Create().StartPastGuides();
            scene.Press("游戏主页/公告栏/福利");
            scene.Context.Toast("视频还在冷却中");
            scene.Context.Toast("今日次数已用完");
            return scene;
        },
        // The shipped catalogues fill the pop-up with eight targets: no row of it is free.
        ["two toasts over the welfare pop-up as shipped"] = () =>
        {
            var scene = UiScene.Create(catalogues: Quorvel.Core.EmbeddedCatalogueSource.Instance).StartPastGuides();
            scene.Press("游戏主页/公告栏/福利");
            scene.ClearToasts();
            scene.Context.Toast("视频还在冷却中");
            scene.Context.Toast("今日次数已用完");
            return scene;
        },
        ["two toasts over the company detail"] = () =>
        {
            var scene = CareerScene.Started(g => Fixtures.Store(g, "2002", dyNum: 5));
            scene.Tap(CareerScene.StoreRows + "2002/按钮");
            Assert.True(scene.IsShown("弹出框/店铺详情弹出框"));
            scene.Context.Toast("金币不足");
            scene.Context.Toast("精力不足");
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
        foreach (var t in toasts) Assert.True(t.X >= 0 && t.Y >= 0 && t.Right <= UiRoot.CanvasWidth && t.Bottom <= UiRoot.CanvasHeight, $"a toast at {t} leaves the screen");
        // Each readable: never on top of one another.
        for (var i = 0; i < toasts.Count; i++)
            for (var j = i + 1; j < toasts.Count; j++) Assert.False(Overlap(toasts[i], toasts[j]), $"toast {j} at {toasts[j]} overlaps toast {i} at {toasts[i]}");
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

    [Fact]
    public void Toasts_placed_apart_over_a_full_screen_popup_stack_again_at_their_usual_size_once_it_closes()
    {
        var scene = UiScene.Create().StartPastGuides();
        scene.Press("游戏主页/公告栏/福利");
        scene.ClearToasts();
        foreach (var text in new[] { "一", "二", "三" }) scene.Context.Toast(text);
        scene.Frame();
        scene.Root.DrawList();
        scene.Press("弹出框/福利弹出框/关闭按钮");
        scene.ClearToasts();
        scene.Context.Toast("提示");
        scene.Context.Toast("再提示");
        scene.Frame();
        scene.Root.DrawList();

        var toasts = scene.Find(GameApp.ToastsName).Children.Where(t => !t.Destroyed && t.ActiveSelf).Select(t => t.Bounds).ToList();
        Assert.Equal(new RectF(TipsBand.Side, TipsBand.PreferredTop, UiRoot.CanvasWidth - 2 * TipsBand.Side, 52), toasts[0]);
        Assert.Equal(toasts[0] with { Y = toasts[0].Bottom + 8 }, toasts[1]);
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
