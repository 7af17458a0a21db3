/*
 * Checks how the screen moves over time by running a UiScene in frames of chosen length and
 * comparing two views of it: the element tree, which holds the final state, and the draw list,
 * which holds what is painted in that frame. A test brings the scene to rest, makes a change
 * through a tap or a direct write to the player, then runs one short frame to catch the motion and
 * a longer run to see it settle. The length of the frames matters, since counts, floats and fades
 * advance by the time passed to them. Pointer hints, the scroll thumb and the status bars are
 * checked through the same scene.
 */
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

public class MotionTests
{
    private const string Gold = "游戏主页/头部/头部信息/详情/金币/文本";

    /// <summary>
    /// Runs one frame of dt seconds and keeps the drawn strings that begin with the gold label, so
    /// a floating "+1万" beside the figure is left out. Calling it moves time forward, so two calls
    /// give two different frames.
    /// </summary>
    private static List<string> GoldDrawn(UiScene scene, float dt) => scene.DrawnTexts(dt).Where(t => t.StartsWith("金币:", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Leaves the code typed in but not redeemed, so the caller's tap is the first thing to move a
    /// figure. The half second lets the page's own motion end, and clearing the toasts keeps their
    /// texts out of what is drawn.
    /// </summary>
    private static UiScene OnSystemPage()
    {
        var scene = UiScene.Create().StartPastGuides();
        scene.Open("系统");
        scene.ClearToasts();
        scene.Run(0.5);
        scene.Find("页面/系统面板/" + Quorvel.Ui.Page.PageSystemController.CodeFieldPath).Input!.Value = "新手礼包";
        return scene;
    }

    // As the window does: the press comes in, then a frame of real time runs.
    private static void Redeem(UiScene scene) => scene.Root.Tap(scene.Find("页面/系统面板/系统内容/兑换/兑换按钮"));

    /// <summary>
    /// The code pays 1万, so the element's text goes from 1万 to 2万 at the tap while the drawn figure
    /// lags behind it. Code that reads the text must get the true value even halfway through a
    /// count.
    /// </summary>
    [Fact]
    public void A_header_figure_counts_to_its_new_value_and_ends_exactly_on_it_while_its_text_is_the_figure_throughout()
    {
        var scene = OnSystemPage();
        Assert.Equal("金币:1万", scene.Text(Gold));

        Redeem(scene);
        // After 0.02 s the count has barely begun, so the painted figure is still the old one
        // although the text already says 2万.
        var first = GoldDrawn(scene, 0.02f);

        Assert.Equal("金币:2万", scene.Text(Gold));
        Assert.Equal(new[] { "金币:1万" }, first);
        var seen = new List<string>();
        // Steps through the count in frames of 0.05 s and checks the text after each one.
        // Collecting the drawn strings lets the test ask for at least one in-between figure
        // without fixing which.
        for (var t = 0f; t < FigureCounter.CountSeconds; t += 0.05f)
        {
            seen.AddRange(GoldDrawn(scene, 0.05f));
            Assert.Equal("金币:2万", scene.Text(Gold));
        }
        Assert.Contains(seen, s => s != "金币:1万" && s != "金币:2万");
        Assert.Equal(new[] { "金币:2万" }, GoldDrawn(scene, 0.05f));

        // Still once the count is over.
        scene.Run(1.5, dt: 0.25f);
        Assert.False(scene.Root.IsAnimating);
    }

    /// <summary>
    /// The gold is written straight to the player and announced, with no press before it. Such a
    /// change must not count up: the first frame of 0.02 s already draws 3万, unlike the redeemed
    /// code above.
    /// </summary>
    [Fact]
    public void The_days_pay_shows_at_once_so_the_window_at_rest_draws_no_count()
    {
        var scene = UiScene.Create().StartPastGuides();
        scene.Run(0.5);
        scene.Player.Jb = 30000;
        scene.Context.AnnounceChange();

        Assert.Equal(new[] { "金币:3万" }, GoldDrawn(scene, 0.02f));
    }

    [Fact]
    public void A_frame_that_passes_no_time_draws_the_new_figure_at_once()
    {
        var scene = UiScene.Create().StartPastGuides();
        scene.Player.Jb = 30000;
        scene.Context.AnnounceChange();

        // With dt at 0 a count could make no progress, so the new figure has to be painted in full
        // in this frame.
        Assert.Equal(new[] { "金币:3万" }, GoldDrawn(scene, 0));
    }

    [Fact]
    public void A_gain_from_a_press_floats_beside_its_figure_and_goes()
    {
        var scene = OnSystemPage();

        Redeem(scene);
        var drawn = scene.DrawnTexts(0.02f);

        // One code raises two figures, and both gains must float in the first frame after the tap.
        Assert.Contains("+1万", drawn);
        Assert.Contains("+1000", drawn);
        scene.Run(FigureCounter.FloatSeconds + 0.2, dt: 0.1f);
        Assert.DoesNotContain("+1万", scene.DrawnTexts(0.1f));
    }

    [Fact]
    public void A_popup_comes_in_faded_and_small_and_stands_still_at_its_place_after_its_entrance()
    {
        var scene = UiScene.Create().StartPastGuides();
        scene.Press("游戏主页/公告栏/福利");
        scene.Frame(0.01f);
        var title = scene.Find("弹出框/福利弹出框/标题/文本");
        // The title is picked out of the draw list by its text, because its colour and rectangle
        // there include the entrance's fade and scale.
        var early = scene.Root.DrawList().First(c => c.Kind == DrawKind.Text && c.Value == title.Text!.Value);

        Assert.True(scene.Root.IsAnimating);
        Assert.True(early.Color.A < 255);

        scene.Run(UiRoot.EntranceSeconds + 0.05, dt: 0.05f);
        var settled = scene.Root.DrawList().First(c => c.Kind == DrawKind.Text && c.Value == title.Text!.Value);
        Assert.False(scene.Root.IsAnimating);
        Assert.Equal(255, settled.Color.A);
        // Y grows downwards. The title stands above the pop-up's middle, so while the pop-up is
        // small the title is drawn lower than its final place, and it moves up as the pop-up
        // reaches full size.
        Assert.True(settled.Rect.Y < early.Rect.Y, "the title moves out to its place as the pop-up grows");
    }

    [Fact]
    public void A_closed_popup_fades_out_from_where_it_stood_and_then_draws_nothing()
    {
        var scene = UiScene.Create().StartPastGuides();
        scene.Press("游戏主页/公告栏/福利");
        scene.Run(0.5, dt: 0.1f);
        // Draws the pop-up once at rest before it is closed; the returned list is not needed.
        scene.Root.DrawList();

        scene.Press("弹出框/福利弹出框/关闭按钮");
        var fading = scene.DrawnTexts(0.02f);

        // The element is hidden as soon as the button is pressed, while its picture is still being
        // drawn. Logic that asks what is open therefore must not wait for the fade.
        Assert.False(scene.IsShown("弹出框/福利弹出框"));
        Assert.Contains("福利", string.Join(" ", fading));
        scene.Run(UiRoot.ExitSeconds + 0.05, dt: 0.05f);
        Assert.False(scene.Root.IsAnimating);
    }

    [Fact]
    public void The_pointer_over_a_button_asks_for_the_hand_and_over_a_plain_panel_does_not()
    {
        var scene = UiScene.Create().StartPastGuides();
        // Bounds come from the layout, so it has to be up to date before the middle of an element
        // is worked out from them.
        scene.Root.LayoutIfNeeded();
        var button = scene.Find("游戏主页/公告栏/福利").Bounds;
        var label = scene.Find("游戏主页/头部/头部信息/标语").Bounds;

        scene.Root.PointerMove(button.X + button.W / 2, button.Y + button.H / 2);
        Assert.True(scene.Root.PointerOverPressable);
        scene.Root.PointerMove(label.X + label.W / 2, label.Y + label.H / 2);
        Assert.False(scene.Root.PointerOverPressable);
    }

    [Fact]
    public void The_pointer_over_an_input_field_asks_for_the_text_cursor_and_leaving_it_drops_it()
    {
        var scene = Quorvel.Tests.Ui.Activities.ActivityScene.Start();
        scene.Open("系统");
        scene.Root.LayoutIfNeeded();
        var field = scene.Find("页面/系统面板/" + Quorvel.Ui.Page.PageSystemController.CodeFieldPath).Bounds;
        var button = scene.Find("页面/系统面板/系统内容/兑换/兑换按钮").Bounds;

        scene.Root.PointerMove(field.X + field.W / 2, field.Y + field.H / 2);
        Assert.True(scene.Root.PointerOverInput);
        // A field counts as pressable as well as an input, so a caller choosing a cursor has to
        // look at PointerOverInput first; moving on to the button clears that flag and leaves the
        // other set.
        Assert.True(scene.Root.PointerOverPressable);
        scene.Root.PointerMove(button.X + button.W / 2, button.Y + button.H / 2);
        Assert.False(scene.Root.PointerOverInput);
        Assert.True(scene.Root.PointerOverPressable);
    }

    [Fact]
    public void A_list_with_rows_beyond_its_edge_shows_a_thumb_that_follows_the_scroll()
    {
        var scene = UiScene.Create().StartPastGuides();
        var viewport = scene.Find("游戏主页/产业列表/内容/Viewport");
        var scroll = viewport.Parent!.Scroll!;
        // Finds the thumb by shape, as it is looked up in the draw list and not by a path: a panel
        // at most 6 wide, lying within the last 8 units before the viewport's right edge. With
        // that edge at 500, X must be 492 or more and the right side at most 500. Single fails the
        // test if no panel or more than one fits, so another thin panel there would break it.
        RectF Thumb()
        {
            var list = scene.Root.DrawList();
            var v = viewport.Bounds;
            return list.Single(c => c.Kind == DrawKind.Panel && c.Rect.W <= 6 && c.Rect.Right <= v.Right && c.Rect.X >= v.Right - 8).Rect;
        }

        scene.Frame();
        scene.Root.LayoutIfNeeded();
        // The list must overflow, or the scroll would have nowhere to go and the two ends could
        // not be told apart.
        Assert.True(scroll.MaxOffset > 0);
        var top = Thumb();
        Assert.Equal(viewport.Bounds.Y, top.Y, 1);

        scroll.Offset = scroll.MaxOffset;
        scene.Frame();
        Assert.Equal(viewport.Bounds.Bottom, Thumb().Bottom, 1);
    }

    [Fact]
    public void The_day_bar_fills_as_the_day_runs_and_the_power_bar_shows_power_against_its_limit()
    {
        var scene = UiScene.Create().StartPastGuides();
        var day = scene.Find("游戏主页/玩家信息栏/详情内容/季节/进度/填充");
        var power = scene.Find("游戏主页/玩家信息栏/详情内容/精力/进度/填充");

        // Time is passed in steps of 0.1 s, 21 frames here and 30 more below, so the day moves on
        // between the two readings. The bars are read through AnchorMaxX, which is the filled
        // share: the day's elapsed seconds over its length, and power over its current maximum, to
        // three decimals.
        scene.Run(2.1, dt: 0.1f);
        var early = day.Rect.AnchorMaxX;
        scene.Run(3, dt: 0.1f);

        Assert.True(day.Rect.AnchorMaxX > early, "the day bar grows with the day");
        Assert.Equal(scene.Player.CurrentSeconds / scene.Context.FinalDaySeconds, day.Rect.AnchorMaxX, 3);
        Assert.Equal(scene.Player.PlayerHomeAttr!.Power / scene.Context.CurrentMaxPower(), power.Rect.AnchorMaxX, 3);
    }

    /// <summary>
    /// Gives the strongest alpha among texts drawn with exactly this value, or 0 when there are
    /// none. A result of 1 to 254 thus means part-way through a fade, 255 fully shown, and 0 gone.
    /// </summary>
    private static byte DrawnAlpha(UiScene scene, string text) =>
        scene.Root.DrawList().Where(c => c.Kind == DrawKind.Text && c.Value == text).Select(c => c.Color.A).DefaultIfEmpty((byte)0).Max();

    /// <summary>
    /// The motion step is capped, so one frame of 0.4 s may not use up the whole entrance. The
    /// alpha between 1 and 254 proves the pop-up is still coming in after that frame; the short
    /// frames that follow then bring it to 255.
    /// </summary>
    [Fact]
    public void The_first_popup_after_start_enters_even_when_building_the_home_screen_makes_a_long_frame()
    {
        var scene = UiScene.Create();
        // As the window sets it.
        scene.Root.MotionStepLimit = UiRoot.MaxMotionStep;
        scene.Run(0.5, dt: 0.1f);
        const string title = "欢迎来到 Quorvel";

        scene.Press(UiScene.StartButton);
        // The frame after the press carries the time the home screen took to build.
        scene.Frame(0.4f);

        Assert.True(scene.IsShown("弹出框/游戏介绍弹出框"));
        Assert.True(scene.Root.IsAnimating);
        Assert.InRange(DrawnAlpha(scene, title), 1, 254);
        scene.Run(UiRoot.EntranceSeconds + 0.05, dt: 0.05f);
        Assert.Equal(255, DrawnAlpha(scene, title));
        Assert.False(scene.Root.IsAnimating);
    }

    /// <summary>
    /// Start and home must overlap: 0.05 s after the press both texts have a partial alpha although
    /// the start screen is already hidden in the tree. The saved game comes from HomeOnly, since a
    /// guide opening here would add its own entrance.
    /// </summary>
    [Fact]
    public void Start_fades_out_over_the_home_screen_fading_in()
    {
        var scene = UiScene.Create(storage: HomeOnly());
        scene.Run(0.5, dt: 0.1f);
        Assert.Equal(255, DrawnAlpha(scene, "开始游戏"));

        scene.Press(UiScene.StartButton);
        scene.Frame(0.05f);

        // Both are drawn part-way: the start screen's last picture fading, the home screen coming.
        Assert.False(scene.IsShown("开始界面"));
        Assert.InRange(DrawnAlpha(scene, "开始游戏"), 1, 254);
        Assert.InRange(DrawnAlpha(scene, "首页"), 1, 254);
        scene.Run(0.3, dt: 0.05f);
        Assert.Equal(0, DrawnAlpha(scene, "开始游戏"));
        Assert.Equal(255, DrawnAlpha(scene, "首页"));
    }

    // A saved game past its guides, so nothing opens over the home screen as it comes in.
    private static Quorvel.Core.MemorySaveStorage HomeOnly()
    {
        // The same storage object is written by a throwaway game and then handed to the scene. The
        // guide codes must be in the list before SaveFile, and Flush comes before the return, so
        // the scene starts from the finished save.
        var storage = new Quorvel.Core.MemorySaveStorage();
        var game = TestGame.Create(storage: storage);
        game.Player.MyPopGuideList!.AddRange(["qianyan", "home"]);
        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.Flush();
        return storage;
    }
}
