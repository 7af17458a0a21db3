/*
 * Opens the game's screens in a test scene, sends keys or focus moves and checks where the focus
 * lands. Openers maps a screen name to a function that builds a new scene, opens the screen and
 * returns the path of its element. Screens hands those names to three theories, so a new entry is
 * put through the Tab round, the arrow graph and the scrolling check. Page, Pop and Guide are the
 * shared ways to open, and all rest on Scene, which starts a stocked game. The remaining tests
 * cover line ends, the return of the focus after closing, and seeded random keys.
 */
using Quorvel.Model;
using Quorvel.Tests.Items;
using Quorvel.Tests.Support;
using Quorvel.Tests.Ui.Career;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>
/// Every screen is playable without a pointer: from the screen's first focus, Tab reaches each
/// of its pressables once and comes back round, and the arrows reach every one and can get back
/// from every one (nothing skipped, nothing trapped).
/// </summary>
public class ScreenFocusTests
{
    /// <summary>A started game with something in every list: a company of the player's own, an idle manager, a piece in the bag.</summary>
    private static UiScene Scene(string? guide = null)
    {
        var scene = CareerScene.Started(g =>
        {
            // Store 2002 must belong to the player: the openers for store management and manager
            // selection tap its row, and the store detail opener picks the first store with
            // another code.
            Fixtures.Store(g, "2002", own: true);
            // The id is the one the manager detail opener asks for. Taking him off work with no
            // city and no profession code leaves him assigned to no store.
            var idle = Fixtures.Leader(g, 2, 5, 375, own: true, id: "idle");
            idle.IsOnWork = false;
            idle.City = idle.ProfessionCode = "";
            idle.Profession = 1;
            // The equipment detail opener reads the first entry of the bag, so the bag must not be
            // empty.
            ItemFixtures.Piece(g, 1);
        });
        var seen = scene.Player.MyPopGuideList!;
        // Marking these guides as seen keeps them from opening over the screen under test. The
        // Contains check keeps a key already in the list from being added twice.
        foreach (var key in new[] { "attr", "employee", "lc", "qy", "firend" }) if (!seen.Contains(key)) seen.Add(key);
        // Runs after the loop so that the wanted guide ends up unseen: for "attr" the loop makes
        // sure the key is there and this takes it out again. It also works for keys the loop does
        // not add, such as "home".
        if (guide != null) seen.RemoveAll(k => k == guide);
        scene.Frame();
        return scene;
    }

    /// <summary>Each screen opened the way the game opens it, with the path of its element.</summary>
    private static readonly Dictionary<string, Func<(UiScene Scene, string Path)>> Openers = new()
    {
        ["开始界面"] = () => (UiScene.Create(), GameApp.StartScreenName),
        ["游戏主页"] = () => (Scene(), GameApp.HomeName),
        ["属性面板"] = () => Page("属性"),
        ["背包面板"] = () => Page("背包"),
        ["商城面板"] = () => Page("商城"),
        ["任务面板"] = () => Page("任务"),
        ["雇员面板"] = () => Page("雇员"),
        ["理财面板"] = () => Page("理财"),
        ["奇遇面板"] = () => Page("奇遇"),
        ["好友面板"] = () => Page("好友"),
        ["系统面板"] = () => Page("系统"),
        // The other tabs of the pages, each a screen of its own to move through.
        ["属性面板 装备"] = () => Page("属性", "分页/装备"),
        ["属性面板 技能"] = () => Page("属性", "分页/技能"),
        ["背包面板 道具"] = () => Page("背包", "切换按钮/道具"),
        ["商城面板 广告卡商城"] = () => Page("商城", "切换按钮/广告卡商城"),
        ["任务面板 成就"] = () => Page("任务", "切换按钮/成就"),
        ["理财面板 风险类型"] = () => Page("理财", "切换按钮/风险类型"),
        ["好友面板 我的好友"] = () => Page("好友", "切换按钮/我的好友"),
        ["离线收益弹出框"] = () => Pop(s => s.Context.PopFrm!.PopOfflineFrm(new OfflineModel { OfflineTime = "1小时0分钟0秒", NormalIncome = 400 }), "离线收益弹出框"),
        ["福利弹出框"] = () => Pop(s => s.Press("游戏主页/公告栏/福利"), "福利弹出框"),
        ["游戏介绍弹出框"] = () => Guide("qianyan", p => p.PopSmBeginFrm(), "游戏介绍弹出框"),
        ["首页引导弹出框"] = () => Guide("home", p => p.PopSmHomeFrm(), "首页引导弹出框"),
        ["属性引导弹出框"] = () => Guide("attr", p => p.PopSmAttrFrm(), "属性引导弹出框"),
        ["雇员引导弹出框"] = () => Guide("employee", p => p.PopSmEmployeeFrm(), "雇员引导弹出框"),
        ["理财引导弹出框"] = () => Guide("lc", p => p.PopSmLcFrm(), "理财引导弹出框"),
        ["奇遇引导弹出框"] = () => Guide("qy", p => p.PopSmQyFrm(), "奇遇引导弹出框"),
        ["好友引导弹出框"] = () => Guide("firend", p => p.PopSmFirendFrm(), "好友引导弹出框"),
        ["城市选择弹出框"] = () => Pop(s => s.Context.PopFrm!.PopCitySelectFrm(), "城市选择弹出框"),
        ["行业选择弹出框"] = () => Pop(s => s.Context.PopFrm!.PopProfessionSelectFrm(1), "行业选择弹出框"),
        ["店铺详情弹出框"] = () => Pop(s => s.Context.PopFrm!.PopStoreInfoFrm(s.Context.ProfessionList!.First(c => c.Code != "2002")), "店铺详情弹出框"),
        ["店铺管理弹出框"] = () => Pop(s => s.Tap(CareerScene.StoreRows + "2002/按钮"), "店铺管理弹出框"),
        ["店长详情弹出框"] = () => Pop(s => s.Context.PopFrm!.PopEmployeeDetailFrm("idle"), "店长详情弹出框"),
        ["雇员选择弹出框"] = () => Pop(s =>
        {
            // The selection pop-up is reached through the store's management pop-up, so that one
            // has to be opened first; the path returned is that of the second.
            s.Tap(CareerScene.StoreRows + "2002/按钮");
            s.Tap(CareerScene.Manage + "雇员信息/总裁信息/换人按钮");
        }, "雇员选择弹出框"),
        ["装备详情弹出框"] = () => Pop(s => s.Context.PopFrm!.PopEquipmentDetailFrm(s.Player.PlayerBagList![0]), "装备详情弹出框"),
        ["设置弹出框"] = () => Pop(s => s.App.PopFrm!.Open<PopSettingsController>()!.Initialize(), "设置弹出框"),
        ["按键说明弹出框"] = () => Pop(s => s.Root.Key(UiKey.F1), "按键说明弹出框"),
        ["导入存档弹出框"] = () => Pop(s => s.App.PopFrm!.Open<PopImportController>()!.Initialize(), "导入存档弹出框"),
        ["导出结果弹出框"] = () => Pop(s => s.App.PopFrm!.Show<PopExportController, PopExportController.Written>(new("/数据/存档导出-20261224-101010.txt", true)), "导出结果弹出框"),
        ["统计弹出框"] = () => Pop(s => s.App.PopFrm!.Open<PopStatsController>()!.Initialize(), "统计弹出框"),
        ["导出结果弹出框"] = () => Pop(s => s.App.PopFrm!.Show<PopExportController, PopExportController.Written>(new("/数据/存档导出-20261224-101010.txt", true)), "导出结果弹出框"),
        ["屏幕键盘弹出框"] = () => Pop(s => s.App.PopFrm!.Open<PopKeyboardController>()!.Initialize(s.Find("页面/系统面板/" + Quorvel.Ui.Page.PageSystemController.CodeFieldPath)), "屏幕键盘弹出框"),
    };

    /// <summary>
    /// Opens a page through the menu and, if a tab is given, presses it by its path within the
    /// page. "属性" with "分页/装备" presses "页面/属性面板/分页/装备", while the path returned stays that of the
    /// page.
    /// </summary>
    private static (UiScene, string) Page(string menu, string? tab = null)
    {
        var scene = Scene();
        scene.Open(menu);
        // The page is found by being the active child and not by the menu word, because the two
        // names differ ("属性" opens "属性面板"). Single throws unless exactly one page is active.
        var page = scene.Find(GameApp.PagesName).Children.Single(c => c.ActiveSelf);
        var path = GameApp.PagesName + "/" + page.Name;
        if (tab != null) scene.Press(path + "/" + tab);
        scene.Frame();
        return (scene, path);
    }

    /// <summary>
    /// Runs the given action on a stocked game and returns the path where the pop-up is expected.
    /// It does not check that the pop-up opened; the Tab test does that, after running a frame.
    /// </summary>
    private static (UiScene, string) Pop(Action<UiScene> open, string name)
    {
        var scene = Scene();
        open(scene);
        return (scene, GameApp.LayerName + "/" + name);
    }

    /// <summary>
    /// Works like Pop, but leaves the guide's key unseen before asking the pop-up manager to open
    /// it.
    /// </summary>
    private static (UiScene, string) Guide(string key, Action<PopFormController> open, string name)
    {
        var scene = Scene(guide: key);
        open(scene.App.PopFrm!);
        return (scene, GameApp.LayerName + "/" + name);
    }

    /// <summary>
    /// Passes on the names alone. The opener runs inside the test, so no two cases share a scene
    /// and what one presses cannot disturb the next.
    /// </summary>
    public static TheoryData<string> Screens() => new(Openers.Keys);

    [Fact]
    public void Every_registered_screen_is_tried()
    {
        // Matching is by layout name, so a tab entry such as "属性面板 装备" does not stand in for
        // "属性面板". Openers may hold screens the registry lacks; the reverse fails.
        Assert.All(ScreenRegistry.Screens, e => Assert.True(Openers.ContainsKey(e.LayoutName), e.LayoutName + " has no opener here"));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_reaches_every_pressable_once_and_comes_round(string screen)
    {
        var (scene, path) = Openers[screen]();
        var root = scene.Root;
        scene.Frame();
        var element = scene.Find(path);
        Assert.True(element.ActiveInHierarchy, $"{path} did not open");
        // The opened screen must own the focus, otherwise the candidates read below would belong
        // to another screen.
        Assert.Same(element, root.ActiveFocusScope);

        var all = root.FocusCandidates().Select(PathOf).ToList();
        Assert.NotEmpty(all);
        // The comparisons below go by path, so two pressables sharing a path would be taken for
        // one.
        Assert.Equal(all.Count, all.Distinct().Count());
        var first = root.Focused!;
        Assert.True(IsInside(element, first), $"the first focus {PathOf(first)} is outside {path}");
        root.LastDevice = UiInputDevice.Keyboard;

        var forward = new List<string>();
        // With n candidates, n Tabs must make exactly one round. Starting on A of A, B, C they
        // record B, C, A.
        for (var i = 0; i < all.Count; i++)
        {
            root.Key(UiKey.Tab);
            forward.Add(PathOf(root.Focused!));
        }
        Assert.Equal(PathOf(first), forward[^1]);
        // Both lists have the same length, so equality after sorting means that nothing was
        // skipped and nothing was visited twice.
        Assert.Equal(all.Order(StringComparer.Ordinal), forward.Order(StringComparer.Ordinal));

        var back = new List<string>();
        for (var i = 0; i < all.Count; i++)
        {
            root.Key(UiKey.BackTab);
            back.Add(PathOf(root.Focused!));
        }
        // For A, B, C the way back records C, B, A, which reversed is A, B, C. Dropping the last
        // of forward (B, C, A) and the first of this list leaves B, C on both sides.
        back.Reverse();
        // Shift+Tab walks the same round the other way.
        Assert.Equal(forward.Take(all.Count - 1), back.Skip(1));
        // Moving the focus pressed nothing.
        Assert.True(element.ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_arrows_reach_every_pressable_and_lead_back_from_each(string screen)
    {
        var (scene, path) = Openers[screen]();
        var root = scene.Root;
        scene.Frame();
        // Building the dictionary throws if two candidates share a path, so a path is a sound key
        // for the graph below.
        var all = root.FocusCandidates().ToDictionary(PathOf);
        var first = PathOf(root.Focused!);
        root.LastDevice = UiInputDevice.Keyboard;

        // Records where the four arrows lead from an element. Its keys also serve as the visited
        // set of the breadth-first walk, so an element is queued once and the loop ends.
        var edges = new Dictionary<string, HashSet<string>>();
        var queue = new Queue<string>([first]);
        edges[first] = new();
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var move in new[] { FocusMove.Up, FocusMove.Down, FocusMove.Left, FocusMove.Right })
            {
                // The move before has shifted the focus, so it is put back on the starting element
                // before the next arrow is tried.
                Assert.True(root.SetFocus(scene.Find(at)), $"{at} cannot hold the focus");
                root.MoveFocus(move);
                var to = PathOf(root.Focused!);
                Assert.True(all.ContainsKey(to) || scene.Find(to) != null, $"{move} from {at} left the screen for {to}");
                edges[at].Add(to);
                // An arrow that stays put leads to an element already known: it is kept as an edge
                // to itself and nothing is queued.
                if (edges.ContainsKey(to)) continue;
                edges[to] = new();
                queue.Enqueue(to);
            }
        }
        var unreached = all.Keys.Where(k => !edges.ContainsKey(k)).ToList();
        Assert.True(unreached.Count == 0, $"not reached by the arrows from {first}:\n  " + string.Join("\n  ", unreached));

        // Back to the first focus from everywhere: walk the moves backwards from it.
        var back = new HashSet<string> { first };
        // Repeats until a pass adds nothing. With A to B, B to C and C to A, the set starts as A,
        // the first pass adds C, the second adds B and the third ends the loop. Add returns true
        // here, since the element was just found missing, so a later element cannot reset grew
        // within a pass.
        var grew = true;
        while (grew)
        {
            grew = false;
            foreach (var (from, tos) in edges)
                if (!back.Contains(from) && tos.Overlaps(back)) grew = back.Add(from);
        }
        var trapped = edges.Keys.Where(k => !back.Contains(k)).ToList();
        Assert.True(trapped.Count == 0, $"no way back to {first} from:\n  " + string.Join("\n  ", trapped));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_focused_row_of_a_list_is_scrolled_whole_into_view_both_ways_round(string screen)
    {
        var (scene, _) = Openers[screen]();
        var root = scene.Root;
        scene.Frame();
        // As many presses as there are candidates make one full round. The BackTab round carries
        // on in the same scene, so lists are also entered from their far end.
        var count = root.FocusCandidates().Count;
        root.LastDevice = UiInputDevice.Keyboard;
        foreach (var key in new[] { UiKey.Tab, UiKey.BackTab })
            for (var i = 0; i < count; i++)
            {
                root.Key(key);
                // The frame comes before the bounds are read, so that scrolling caused by the new
                // focus is included.
                scene.Frame();
                var focus = root.Focused!;
                var row = RowOf(focus);
                if (row == null) continue;
                // The row's name and figures must show with its button, in every list around it.
                for (var vp = row.Parent!.Parent; vp != null; vp = vp.Parent)
                {
                    // Skips the ancestors that are not the viewport of a scrolled list. The climb
                    // goes on past the nearest list, so a list nested in another is checked
                    // against both.
                    if (vp.Name != "Viewport" || vp.Parent?.Scroll == null) continue;
                    var b = row.Bounds;
                    var v = vp.Bounds;
                    // Checks the vertical edges with a tolerance of half a unit: for a list
                    // starting at 100, a row starting at 99.6 passes and one at 99.4 fails.
                    Assert.True(b.Y >= v.Y - 0.5f && b.Bottom <= v.Bottom + 0.5f,
                        $"{key} to {PathOf(focus)}: its row {b} is cut by the list {v}");
                }
            }
    }

    /// <summary>Right or Left at the end of a line stays there, instead of jumping to a button far above or below it.</summary>
    [Theory]
    [InlineData("系统面板", "页面/系统面板/系统内容/存档与设置/导入按钮", FocusMove.Right)]
    [InlineData("系统面板", "页面/系统面板/系统内容/好评/好评按钮", FocusMove.Right)]
    [InlineData("游戏主页", CareerScene.StoreRows + "2001/按钮", FocusMove.Right)]
    [InlineData("游戏主页", "游戏主页/地区选择栏/城市选择按钮", FocusMove.Left)]
    public void A_sideways_arrow_at_the_end_of_a_line_does_not_leave_it(string screen, string from, FocusMove move)
    {
        var (scene, _) = Openers[screen]();
        var root = scene.Root;
        scene.Frame();
        root.LastDevice = UiInputDevice.Keyboard;
        Assert.True(root.SetFocus(scene.Find(from)), from + " cannot hold the focus");
        root.MoveFocus(move);
        // The starting path is a full one, so an unchanged path shows that the focus did not move.
        Assert.Equal(from, PathOf(root.Focused!));
    }

    /// <summary>The row of a scrolled list that holds the element, or null outside every list.</summary>
    private static UiElement? RowOf(UiElement e)
    {
        // Climbs to the first ancestor lying directly in the Content of a scrolled Viewport, so
        // the innermost list wins. For ".../Viewport/Content/2001/按钮" the result is 2001. An
        // element that is itself such a child is returned as it is.
        for (var x = e; x.Parent != null; x = x.Parent)
            if (x.Parent.Name == "Content" && x.Parent.Parent is { Name: "Viewport", Parent.Scroll: not null })
                return x;
        return null;
    }

    [Fact]
    public void Closing_a_pop_up_or_a_page_gives_the_focus_back_to_the_button_that_opened_it()
    {
        // Only the attribute guide is left unseen, for the second half of the test; the system
        // page opened first must come up without a guide.
        var scene = Scene(guide: "attr");
        var root = scene.Root;
        const string settings = "页面/系统面板/系统内容/存档与设置/设置按钮";
        root.SetFocus(scene.Find("游戏主页/底部菜单栏/系统"));
        root.LastDevice = UiInputDevice.Keyboard;
        root.Key(UiKey.Enter);
        scene.Frame();
        Assert.Equal("页面/系统面板/标题栏/返回按钮", PathOf(root.Focused!));

        Assert.True(root.SetFocus(scene.Find(settings)));
        root.Key(UiKey.Enter);
        scene.Frame();
        Assert.Equal(["设置弹出框"], scene.OpenPopups);
        Assert.Equal("弹出框/设置弹出框/标题区域/关闭按钮", PathOf(root.Focused!));
        // Closed by its own button, as by Esc: the focus is where it was before.
        root.Key(UiKey.Enter);
        scene.Frame();
        Assert.Empty(scene.OpenPopups);
        Assert.Equal(settings, PathOf(root.Focused!));
        // Escape now closes the page, since no pop-up is left above it, and the focus must go back
        // one level further, to the menu button.
        root.Key(UiKey.Escape);
        scene.Frame();
        Assert.Equal("游戏主页/底部菜单栏/系统", PathOf(root.Focused!));

        // A guide over a page: its button first, then the page's own first pressable.
        root.SetFocus(scene.Find("游戏主页/底部菜单栏/属性"));
        root.Key(UiKey.Enter);
        scene.Frame();
        Assert.Equal("弹出框/属性引导弹出框/面板/关闭", PathOf(root.Focused!));
        root.Key(UiKey.Space);
        scene.Frame();
        Assert.Equal("页面/属性面板/标题栏/返回按钮", PathOf(root.Focused!));
    }

    /// <summary>
    /// A player mashing the keyboard from the start screen on: the focus is always on a live
    /// pressable of the screen on top (or nowhere when it has none) and nothing throws, whatever
    /// the presses open, buy, delete or close.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_keys_keep_the_focus_on_the_screen_on_top(int seed)
    {
        // One seed feeds both the game's random source and the choice of keys, so a failing case
        // can be repeated.
        var scene = UiScene.Create(random: new SeededRandom(seed));
        var root = scene.Root;
        UiKey[] keys = [UiKey.Up, UiKey.Down, UiKey.Left, UiKey.Right, UiKey.Tab, UiKey.BackTab, UiKey.Enter, UiKey.Space,
            UiKey.Escape, UiKey.PageUp, UiKey.PageDown, UiKey.D2, UiKey.D4, UiKey.D0, UiKey.Home, UiKey.Backspace];
        var random = new Random(seed);
        var pressed = 0;
        root.Clicked += () => pressed++;
        var visited = new HashSet<string>();
        for (var step = 0; step < 1500; step++)
        {
            root.Key(keys[random.Next(keys.Length)]);
            // One step in eight also types a letter from a to z, so text fields get input too. One
            // frame in four advances time by 0.4, about 150 in total over the 1500 steps, which
            // lets timed events happen during the walk.
            if (random.Next(8) == 0) root.TypeChar('a' + random.Next(26));
            scene.Frame(random.Next(4) == 0 ? 0.4f : 0);
            var focus = root.Focused;
            var scope = root.ActiveFocusScope;
            visited.Add(scope.Name);
            // An empty focus is accepted only while the screen on top offers nothing to focus.
            if (focus == null)
            {
                Assert.Empty(root.FocusCandidates());
                continue;
            }
            Assert.False(focus.Destroyed, $"step {step}: the focus is on a destroyed {focus.Path}");
            Assert.True(focus.ActiveInHierarchy, $"step {step}: the focus is on the hidden {focus.Path}");
            Assert.True(IsInside(scope, focus), $"step {step}: the focus {focus.Path} is outside the screen on top {scope.Path}");
            // Building the draw list at this point makes a step fail if its state cannot be drawn.
            Assert.NotNull(root.DrawList());
        }
        // The walk got somewhere: it pressed things, not only moved, and came into the game.
        Assert.True(pressed > 20, $"only {pressed} presses");
        Assert.Contains(GameApp.HomeName, visited);
        Assert.True(visited.Count >= 5, "only " + string.Join(", ", visited));
    }

    /// <summary>
    /// Cuts off the leading "Canvas/" so that the result can be given back to scene.Find. The
    /// element must lie below the canvas.
    /// </summary>
    private static string PathOf(UiElement e) => e.Path["Canvas/".Length..];

    /// <summary>
    /// The climb starts at the element itself, so an element counts as inside itself.
    /// </summary>
    private static bool IsInside(UiElement ancestor, UiElement e)
    {
        for (var x = e; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }
}
