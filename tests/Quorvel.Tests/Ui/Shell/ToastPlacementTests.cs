/*
 * Drives the game's UI into many situations where toasts appear, then checks that they cover
 * nothing the top screen shows and keep their order. Situations maps a name to a factory that
 * builds a scene and stops with its toasts raised. Cases feeds those names to the theory, and one
 * fact reuses a factory by its key. Toasts must be given a frame before their rectangles are read,
 * so the tests run Frame between the last toast and the ToastCheck calls. The remaining facts pin
 * exact places and sizes, and a generated test tries random bursts of text.
 */
using CsCheck;
using Quorvel.Tests.Support;
using Quorvel.Tests.Ui.Career;
using Quorvel.Tests.Ui.Items;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>
/// A toast must never hide what the player is reading on the screen on top (see ToastCheck),
/// whatever that screen is. Each case raises its toasts the way a play does.
/// </summary>
public class ToastPlacementTests
{
    /// <summary>
    /// Holds functions rather than scenes, so every lookup and call builds a fresh scene and tests
    /// sharing a key share no state. The key doubles as the test case name and the failure message,
    /// and one is looked up by its literal text further down, so rename it in both places.
    /// </summary>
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
            // Proves the box is open before the toast is raised; otherwise the case could pass
            // over some other screen.
            Assert.True(scene.IsShown(CareerScene.Info + "离职确认框"));
            scene.Context.Toast("金币不足");
            return scene;
        },
        ["a shop purchase"] = () =>
        {
            var scene = ItemsScene.Start();
            scene.OpenMenu("商城");
            // Reads the row's name from the scene, so the case does not depend on which item the
            // shop lists first. It needs at least one row, or the index throws.
            var first = scene.Find(ItemsScene.ShopRows).Children[0].Name;
            scene.Press(ItemsScene.ShopRows + "/" + first + "/购买按钮");
            // This case raises no toast of its own, so it stops here if the scene has none to
            // place.
            Assert.NotEmpty(scene.Toasts);
            return scene;
        },
        ["a gift code's two toasts"] = () =>
        {
            var scene = Quorvel.Tests.Ui.Activities.ActivityScene.Start();
            scene.Open("系统");
            // Empties the list so that the count of two below covers only what comes after this
            // point.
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
        ["three toasts over the company detail"] = () =>
        {
            var scene = CareerScene.Started(g => Fixtures.Store(g, "2002", dyNum: 5));
            scene.Tap(CareerScene.StoreRows + "2002/按钮");
            // No frame runs between the three, so they have to be placed together.
            foreach (var text in new[] { "金币不足", "精力不足", "今日次数已用完" }) scene.Context.Toast(text);
            return scene;
        },
        // The empty bag's one hint sits in the middle of its panel, where toasts usually go.
        ["selling from an empty bag"] = () =>
        {
            var scene = ItemsScene.Start();
            scene.OpenMenu("背包");
            scene.Press(ItemsScene.Bag + "操作区域/出售");
            Assert.Equal("不存在可出售的装备", scene.LastToast());
            return scene;
        },
        ["a refusal on the employee page"] = () =>
        {
            var scene = UiScene.Create().StartPastGuides();
            scene.Context.Player!.MyPopGuideList!.Add("employee");
            scene.Open("雇员");
            scene.Context.Toast("请先选择行业");
            return scene;
        },
        ["three toasts over the system page's cards"] = () =>
        {
            var scene = Quorvel.Tests.Ui.Activities.ActivityScene.Start();
            scene.Open("系统");
            scene.ClearToasts();
            foreach (var text in new[] { "已导出到文件夹", "quorvel-save.txt", "已复制到剪贴板" }) scene.Context.Toast(text);
            return scene;
        },
        ["the friends entry on the home screen"] = () =>
        {
            var scene = UiScene.Create().StartPastGuides();
            scene.ClearToasts();
            scene.Press("游戏主页/底部菜单栏/好友");
            // Single also fails on a second toast, which is why the list is cleared before the
            // press.
            Assert.Equal("敬请期待...", scene.Toasts.Single());
            return scene;
        },
        ["a toast over the delete question on the start screen"] = () =>
        {
            // Starts from a storage that already holds a save and does not start the game, so the
            // scene is still on the start screen when delete is pressed.
            var scene = UiScene.Create(storage: SavedGame());
            scene.Press("开始界面/主要按钮/删除存档");
            Assert.True(scene.IsShown("开始界面/删除确认框"));
            scene.Context.Toast("提示");
            return scene;
        },
        // The last toast goes and the same words come again in one frame: the new toast is placed too.
        ["the same words again as the last toast goes"] = () =>
        {
            var scene = ItemsScene.Start();
            scene.OpenMenu("背包");
            scene.ClearToasts();
            scene.Context.Toast("金币不足");
            // Lets the first toast be placed and drawn. The clear and the repeat then follow with
            // no frame between, so the next frame finds the same count and the same words as
            // before, and only the toast itself is new.
            scene.Frame();
            scene.Root.DrawList();
            scene.ClearToasts();
            scene.Context.Toast("金币不足");
            return scene;
        },
        ["more toasts than any free box holds"] = () =>
        {
            var scene = UiScene.Create().StartPastGuides();
            scene.ClearToasts();
            // The strip test below relies on there being six toasts and on each text starting with
            // 提示.
            foreach (var text in new[] { "一", "二", "三", "四", "五", "六" }) scene.Context.Toast("提示" + text);
            return scene;
        },
    };

    /// <summary>
    /// Plays a separate game against an in-memory storage and returns that storage for a scene to
    /// start from. Flush follows SaveFile so that the save is not left pending when the storage is
    /// handed over.
    /// </summary>
    private static Quorvel.Core.MemorySaveStorage SavedGame()
    {
        var storage = new Quorvel.Core.MemorySaveStorage();
        var game = TestGame.Create(storage: storage);
        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.Flush();
        return storage;
    }

    /// <summary>
    /// Passes only names, because the test runner can list strings as separate cases but cannot do
    /// so with delegates. A new entry in Situations becomes a case with no change here.
    /// </summary>
    public static TheoryData<string> Cases() => new(Situations.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_toast_covers_what_the_screen_on_top_shows_and_the_toasts_keep_their_order(string situation)
    {
        var scene = Situations[situation]();
        // The factories leave this frame to their caller; it places the toasts they raised last.
        scene.Frame();

        // With no toasts the checks below would have nothing to compare and would pass without
        // testing anything.
        Assert.NotEmpty(ToastCheck.Toasts(scene));
        ToastCheck.AssertClear(scene, situation);
        ToastCheck.AssertInOrder(scene, situation);
        // A toast's second passes with the screen standing still: it stays where it is.
        var placed = ToastCheck.Toasts(scene);
        // 0.3 seconds is well inside the one second a toast shows, so the same toasts are
        // expected. The equality below then fails if one moves, changes size or disappears.
        scene.Frame(0.3f);
        ToastCheck.AssertClear(scene, situation);
        Assert.Equal(placed, ToastCheck.Toasts(scene));
    }

    [Fact]
    public void With_no_free_box_the_toasts_take_the_slogans_strip_side_by_side_and_give_it_back()
    {
        var scene = Situations["more toasts than any free box holds"]();
        scene.Frame();
        scene.Root.DrawList();
        var band = scene.Find(GameApp.ToastsName).GetBehaviour<TipsBand>()!;
        var slogan = scene.Find("游戏主页/头部/头部信息/标语");

        // The strip is borrowed from the slogan, so the two states go together: toasts in the
        // strip and slogan inactive here, and both reversed once the toasts have gone.
        Assert.True(band.InReservedStrip);
        Assert.False(slogan.ActiveSelf);
        var strip = band.ReservedStrip();
        var toasts = ToastCheck.Toasts(scene);
        Assert.Equal(6, toasts.Count);
        // Every toast has the strip's full height and stays between its sides. The 0.01 absorbs
        // float rounding in the right edge, which is a sum of position and width.
        Assert.All(toasts, t => Assert.True(t.Y == strip.Y && t.Bottom == strip.Bottom && t.X >= strip.X && t.Right <= strip.Right + 0.01f, $"{t} is outside {strip}"));
        // Each text fits its narrowed toast, smaller or cut as it must be, and its own text stays whole.
        foreach (var toast in scene.Find(GameApp.ToastsName).Children)
        {
            var text = toast.FindChild("Text")!.Text!;
            // A null DrawnValue falls back to the whole text.
            var drawn = text.DrawnValue ?? text.Value;
            Assert.True(FixedAdvanceMeasurer.Instance.MeasureWidth(drawn, text.Size) <= toast.FindChild("Text")!.Bounds.W + 0.01f, $"{drawn} at {text.Size} overflows");
            Assert.StartsWith("提示", text.Value);
            // A cut text must be a true beginning of the full one plus an ellipsis. For 提示一 drawn
            // as 提…, dropping the last character leaves 提, which 提示一 starts with. Ordinal compares
            // character by character, whatever the culture.
            Assert.True(drawn == text.Value || (drawn.EndsWith('…') && text.Value.StartsWith(drawn[..^1], StringComparison.Ordinal)), drawn);
        }

        // 1.2 seconds in steps of 0.1 outlasts the toasts' one second, so the strip must be free
        // again afterwards.
        scene.Run(1.2, dt: 0.1f);
        scene.Root.DrawList();
        Assert.Empty(ToastCheck.Toasts(scene));
        Assert.True(slogan.ActiveSelf);
        Assert.False(band.InReservedStrip);
    }

    [Fact]
    public void Toasts_narrowed_over_a_full_screen_popup_stack_again_at_their_usual_size_once_it_closes()
    {
        var scene = UiScene.Create(catalogues: Quorvel.Core.EmbeddedCatalogueSource.Instance).StartPastGuides();
        scene.Press("游戏主页/公告栏/福利");
        scene.ClearToasts();
        foreach (var text in new[] { "一", "二", "三" }) scene.Context.Toast(text);
        scene.Frame();
        ToastCheck.AssertClear(scene, "over the welfare pop-up");
        scene.Press("弹出框/福利弹出框/关闭按钮");
        scene.Context.Player!.MyPopGuideList!.Add("attr");
        scene.Open("背包");
        // Removes whatever is left from the pop-up, so that indexes 0 and 1 below are the two new
        // toasts.
        scene.ClearToasts();
        scene.Context.Toast("提示");
        scene.Context.Toast("再提示");
        scene.Frame();
        scene.Root.DrawList();

        var toasts = ToastCheck.Toasts(scene);
        // The usual toast spans the canvas less one Side margin at each edge and is 52 high. The
        // second repeats the first 8 below its bottom edge: with the first at Y 100 it ends at
        // 152, and the next starts at 160.
        Assert.Equal((UiRoot.CanvasWidth - 2 * TipsBand.Side, 52f), (toasts[0].W, toasts[0].H));
        Assert.Equal(toasts[0] with { Y = toasts[0].Bottom + 8 }, toasts[1]);
        ToastCheck.AssertClear(scene, "on the bag page");
    }

    [Fact]
    public void On_a_page_with_room_the_toast_keeps_its_usual_place_and_size()
    {
        var scene = ItemsScene.Start();
        scene.OpenMenu("背包");
        scene.ClearToasts();
        scene.Context.Toast("提示");
        scene.Frame();
        scene.Root.DrawList();

        var toast = ToastCheck.Toasts(scene).Single();
        // Y is copied from the toast itself, so this pins only the left edge, width and height.
        // The vertical place is checked against the panel below.
        Assert.Equal(new RectF(TipsBand.Side, toast.Y, UiRoot.CanvasWidth - 2 * TipsBand.Side, 52), toast);
        // Inside the bag's empty panel, clear of the hint in its middle.
        var panel = scene.Find(ItemsScene.Bag + "背包区域").Bounds;
        Assert.True(toast.Y >= panel.Y && toast.Bottom <= panel.Bottom, $"{toast} is not in {panel}");
    }

    // Toasts carry outside words too (a gift service's message): any count, any length, any
    // characters, on the home screen, a page or a pop-up, stay clear, in order and on the screen.
    [Fact]
    public void Any_burst_of_toasts_of_any_text_stays_clear_and_in_order()
    {
        // The weights add up to eight: five parts Chinese text of up to 24 characters, two parts
        // arbitrary characters up to 60, and one part fixed extremes such as an empty text, 5000
        // characters or nothing but line breaks.
        var texts = Gen.Frequency(
            (5, Gen.String[Gen.Char['一', '龥'], 0, 24]),
            (2, Gen.String[0, 60]),
            (1, Gen.OneOf("", "😀😀😀😀😀😀😀😀😀😀😀😀", new string('长', 5000), "\n\n\n", "a\nb\nc")));
        var screens = new (string Name, Action<UiScene> Open)[]
        {
            ("home", _ => { }),
            ("bag", s => { s.Context.Player!.MyPopGuideList!.Add("attr"); s.Open("背包"); }),
            ("welfare", s => s.Press("游戏主页/公告栏/福利")),
        };
        // Both bounds of the generator are inclusive, hence Length - 1; a screen added to the
        // array is picked up by itself. A burst has 1 to 14 toasts, and the samples run on one
        // thread.
        Gen.Select(Gen.Int[0, screens.Length - 1], texts.List[1, 14]).Sample((screen, burst) =>
        {
            // A new scene for each sample keeps toasts and open pages from leaking into the next.
            var scene = UiScene.Create().StartPastGuides();
            screens[screen].Open(scene);
            scene.ClearToasts();
            foreach (var t in burst) scene.Context.Toast(t);
            scene.Frame();
            ToastCheck.AssertClear(scene, screens[screen].Name);
            ToastCheck.AssertInOrder(scene, screens[screen].Name);
            // A toast that was dropped, or merged with an equal text, could not cover anything, so
            // the count is checked as well. Empty texts count too.
            Assert.Equal(burst.Count, ToastCheck.Toasts(scene).Count);
        }, seed: "0N0XIzNsQ0O2", iter: 60, threads: 1);
    }
}
