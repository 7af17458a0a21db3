/*
 * Checks the lines that float up from a button when a press inside a pop-up changes a figure. A
 * case opens its pop-up, waits for the entrance to end, taps the button and runs a short frame,
 * after which Floats reads the lines in the layer and AssertRisesFrom checks where they stand.
 * Further tests cover a repeated press, a reward that arrives later, and presses that must float
 * nothing.
 */
using Quorvel.Tests.Support;
using Quorvel.Tests.Ui.Career;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>
/// A pop-up dims the header, so what a press inside it spends or earns floats up from the
/// pressed button, in the frame the figure changes, and is gone within its second.
/// </summary>
public class PopupGainTests
{
    /// <summary>
    /// The theory passes the key, and the test looks up the rest here. Open returns a scene with
    /// the pop-up already showing, Button is the path to tap, and Float is the start of the
    /// expected text, so a case may leave the amount open.
    /// </summary>
    private static readonly Dictionary<string, (Func<UiScene> Open, string Button, string Float)> Presses = new()
    {
        ["a part-time shift in the company detail"] = (() =>
        {
            var scene = CareerScene.Started(g => Fixtures.Store(g, "2002", dyNum: 5));
            scene.Tap(CareerScene.StoreRows + "2002/按钮");
            // With TotalIncome at 5000 the shift is expected to float 金币 +500; changing this
            // number means checking the expected text too.
            scene.Player.PlayerHomeAttr!.TotalIncome = 5000;
            return scene;
        }, CareerScene.Info + "关闭按钮区域/兼职按钮", "金币 +500"),
        ["a company upgrade in the management pop-up"] = (() =>
        {
            // An owned store opens the management pop-up instead of the detail one. The gold is
            // ample for the upgrade, and since the price is not pinned, the expected text stops
            // after the minus sign.
            var scene = CareerScene.Started(g => { Fixtures.Store(g, "2002", dyNum: 5, own: true); g.Player.Jb = 1e9; });
            scene.Tap(CareerScene.StoreRows + "2002/按钮");
            return scene;
        }, CareerScene.Manage + "关闭按钮区域/升级按钮", "金币 -"),
        ["a leader's level in the employee detail"] = (() =>
        {
            var scene = CareerScene.Started(g =>
            {
                Fixtures.Store(g, "2002", dyNum: 5, own: true);
                // The store's ZcId leads to its employee, whose profession and city are set to
                // match the store. The 1000 gold then covers the 300 the level costs.
                var zc = g.Context.FindEmployee(g.Context.FindStore("1051", "2002")!.ZcId)!;
                (zc.Profession, zc.ProfessionCode, zc.City) = (1, "2002", "1051");
                g.Player.Jb = 1000;
            });
            scene.Tap(CareerScene.StoreRows + "2002/按钮");
            scene.Tap(CareerScene.Manage + "雇员信息/总裁信息/详情按钮");
            return scene;
        }, CareerScene.Leader + "按钮区/升级按钮", "金币 -300"),
    };

    public static TheoryData<string> Cases() => new(Presses.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_a_press_inside_a_popup_moves_floats_from_its_button(string press)
    {
        var (open, path, expected) = Presses[press];
        var scene = open();
        // Lets the entrance finish, so the button stands at its final place when the float is
        // measured against it.
        scene.Run(0.5, dt: 0.1f);
        var button = scene.Find(path);

        // As the window does: the press, then a frame of real time.
        scene.Root.Tap(button);
        scene.Frame(0.02f);
        // Draws once before bounds are read below; the list itself is not used.
        scene.Root.DrawList();

        var line = Assert.Single(Floats(scene));
        Assert.StartsWith(expected, line.Text!.Value, StringComparison.Ordinal);
        AssertRisesFrom(line, button.Bounds);
        // An element in the tree could still go unpainted, so the text is looked for in the draw
        // list as well, and both are checked again once its time is over.
        Assert.Contains(scene.Root.DrawList(), c => c.Kind == DrawKind.Text && c.Value == line.Text.Value);

        scene.Run(GainFloats.Seconds + 0.1, dt: 0.1f);
        Assert.Empty(Floats(scene));
        Assert.DoesNotContain(scene.Root.DrawList(), c => c.Kind == DrawKind.Text && c.Value == line.Text.Value);
    }

    /// <summary>
    /// The second tap comes 0.2 s after the first, while the first line is still rising. Exactly
    /// one line may remain, and it must start from the button again.
    /// </summary>
    [Fact]
    public void A_second_press_of_the_same_button_replaces_the_float_still_rising()
    {
        var (open, path, _) = Presses["a part-time shift in the company detail"];
        var scene = open();
        scene.Run(0.5, dt: 0.1f);

        scene.Root.Tap(scene.Find(path));
        scene.Frame(0.2f);
        scene.Root.Tap(scene.Find(path));
        scene.Frame(0.02f);
        scene.Root.DrawList();

        var line = Assert.Single(Floats(scene));
        AssertRisesFrom(line, scene.Find(path).Bounds);
    }

    [Fact]
    public void A_watched_videos_reward_floats_from_the_welfare_button_that_started_it()
    {
        var scene = UiScene.Create().StartPastGuides();
        scene.Press("游戏主页/公告栏/福利");
        scene.Run(0.5, dt: 0.1f);
        const string watch = "弹出框/福利弹出框/广告列表/Viewport/Content/16004/观看";
        var button = scene.Find(watch);
        var zs = scene.Player.Zs;

        scene.Root.Tap(button);
        // Nothing floats while the video plays; the reward comes as it ends.
        UiElement? seen = null;
        // Runs up to one second past the video's length and stops at the first float. Until then
        // the diamonds must be unchanged in each frame, which ties the float to the very frame
        // that pays. The amount is taken from the difference, so a rise from 100 to 150 would have
        // to read 钻石 +50.
        for (var t = 0f; t < scene.Context.Settings.AdLengthSeconds + 1 && seen == null; t += 0.1f)
        {
            scene.Frame(0.1f);
            scene.Root.DrawList();
            seen = Floats(scene).FirstOrDefault();
            if (seen == null) Assert.Equal(zs, scene.Player.Zs);
        }

        Assert.NotNull(seen);
        Assert.Equal("钻石 +" + (scene.Player.Zs - zs), seen.Text!.Value);
        // The reward redrew the list: the float finds the button in its new row.
        AssertRisesFrom(seen, scene.Find(watch).Bounds);
    }

    [Fact]
    public void A_press_that_changes_no_figure_or_happens_on_a_page_floats_nothing()
    {
        // Refused: the tired player's shift pays nothing.
        var scene = CareerScene.Started(g => Fixtures.Store(g, "2002", dyNum: 5));
        scene.Tap(CareerScene.StoreRows + "2002/按钮");
        // Power is lowered once the pop-up is open, so the button can still be tapped but the
        // shift is refused.
        scene.Player.PlayerHomeAttr!.Power = 1;
        scene.Run(0.5, dt: 0.1f);
        scene.Root.Tap(scene.Find(CareerScene.Info + "关闭按钮区域/兼职按钮"));
        scene.Frame(0.02f);
        Assert.Empty(Floats(scene));

        // On a page the header shows and counts the gain itself.
        var page = UiScene.Create().StartPastGuides();
        page.Open("系统");
        page.Run(0.5, dt: 0.1f);
        page.Find("页面/系统面板/" + Quorvel.Ui.Page.PageSystemController.CodeFieldPath).Input!.Value = "新手礼包";
        page.Root.Tap(page.Find("页面/系统面板/系统内容/兑换/兑换按钮"));
        page.Frame(0.02f);
        Assert.Empty(Floats(page));
        Assert.Contains("+1万", page.DrawnTexts(0.02f));
    }

    /// <summary>
    /// Skips lines that are destroyed or inactive but still listed as children, so the result is
    /// what is rising now.
    /// </summary>
    private static List<UiElement> Floats(UiScene scene) =>
        scene.Find(GameApp.FloatsName).Children.Where(c => !c.Destroyed && c.ActiveSelf).ToList();

    // Centred on the button (as far as the screen's edge lets it), starting just above it.
    private static void AssertRisesFrom(UiElement line, RectF button)
    {
        var b = line.Bounds;
        Assert.True(b.X >= 0 && b.Right <= UiRoot.CanvasWidth, $"{b} leaves the screen");
        if (b.X > 0 && b.Right < UiRoot.CanvasWidth) Assert.InRange(b.X + b.W / 2, button.X + button.W / 2 - 1, button.X + button.W / 2 + 1);
        else Assert.InRange(button.X + button.W / 2, b.X, b.Right);
        // Y grows downwards, so the line's bottom may lie at most LineHeight + 40 above the
        // button's top. The 0.01 allows for rounding when it has just started.
        Assert.InRange(b.Bottom, button.Y - GainFloats.LineHeight - 40, button.Y + 0.01f);
    }
}
