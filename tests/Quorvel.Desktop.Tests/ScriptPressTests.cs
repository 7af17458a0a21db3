/*
 * Plays short scripts against a real element tree and checks what was clicked, which message
 * stopped the run and with which exit code. Screen builds the tree, Play parses a script and steps
 * a runner over it, and the target passes lookups and taps on to the UiRoot. A click is recorded
 * by the button's own listener, so an entry in Clicks shows that the tap got through the tree.
 * Tests that play two scripts reuse one target, so scroll offset, active state and clicks carry
 * over.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// A press must reach what a player could click: rows below the fold of a list and buttons
/// under another layer stop the run (exit code 2) instead of doing nothing and passing.
/// Plays scripts on a real tree, headless.
/// </summary>
public class ScriptPressTests
{
    /// <summary>
    /// Find and Tap go to the real root; the remaining actions are empty because the scripts played
    /// here use just press and scroll.
    /// </summary>
    private sealed class TreeTarget : IScriptTarget
    {
        public readonly UiRoot Root = new();
        public readonly List<string> Clicks = new();

        public UiElement? Find(string path) => Root.Find(path);
        public void Tap(UiElement element) => Root.Tap(element);
        public void TypeChar(int codepoint) { }
        public void Key(UiKey key) { }
        public void Pad(PadButtons button) { }
        public void RequestShot(string path) { }

        /// <summary>
        /// The listener logs the element's own name, not the path in the script, so a press on a
        /// child shows which button took it.
        /// </summary>
        public UiElement Button(UiElement parent, string name, RectF at)
        {
            var e = new UiElement(name) { Rect = UiRect.Fixed(at.X, at.Y, at.W, at.H) };
            e.AddButton().AddListener(() => Clicks.Add(name));
            parent.AddChild(e);
            return e;
        }
    }

    /// <summary>页面/列表: a 400-unit-high list at y = 100 of twenty 80-unit rows "0".."19" (five fit), each holding a label; and a free 确定 button.</summary>
    private static TreeTarget Screen()
    {
        var t = new TreeTarget();
        var page = new UiElement("页面") { Rect = UiRect.Stretch };
        t.Root.Canvas.AddChild(page);
        var list = new UiElement("列表") { Rect = UiRect.Fixed(20, 100, 500, 400) };
        list.AddScroll();
        page.AddChild(list);
        var viewport = new UiElement("Viewport") { Rect = UiRect.Stretch };
        list.AddChild(viewport);
        var content = new UiElement("Content") { Rect = UiRect.Stretch };
        viewport.AddChild(content);
        for (var i = 0; i < 20; i++)
        {
            // Row i covers i * 80 to i * 80 + 76 in the content: row 4 ends at 396, inside the
            // 400-unit view, and row 5 starts at 400, just outside it.
            var row = t.Button(content, i.ToString(), new RectF(0, i * 80, 500, 76));
            row.AddChild(new UiElement("文本") { Rect = UiRect.Stretch });
        }
        t.Button(page, "确定", new RectF(20, 600, 200, 60));
        return t;
    }

    /// <summary>
    /// Returns the first message, or null when none came. The loop gives up after 50 frames, so a
    /// null message alone does not prove that the script ended; callers also check Finished or
    /// Clicks.
    /// </summary>
    private static (string? Message, ScriptRunner Runner) Play(TreeTarget t, string script)
    {
        Assert.True(ScriptParser.TryParse(script, out var commands, out var error), error);
        var runner = new ScriptRunner(commands);
        string? message = null;
        for (var frame = 0; frame < 50 && message == null && !runner.Finished; frame++)
            message = runner.Step(0.1f, t);
        return (message, runner);
    }

    /// <summary>
    /// The label in row 4 has no button of its own, so pressing it must log "4", the row that holds
    /// it.
    /// </summary>
    [Theory]
    [InlineData("press 页面/列表/Viewport/Content/2", "2")]
    [InlineData("press 页面/列表/Viewport/Content/4/文本", "4")]
    [InlineData("press 页面/确定", "确定")]
    public void A_press_on_an_element_in_plain_view_clicks_it(string script, string clicked)
    {
        var t = Screen();
        var (message, runner) = Play(t, script);
        Assert.Null(message);
        Assert.True(runner.Finished);
        Assert.Equal([clicked], t.Clicks);
    }

    [Theory]
    // Row 5 starts at the viewport's bottom edge; row 12 lies far below it.
    [InlineData("press 页面/列表/Viewport/Content/5")]
    [InlineData("press 页面/列表/Viewport/Content/12/文本")]
    public void A_press_below_the_fold_stops_the_run_with_code_two_and_names_the_list(string script)
    {
        var t = Screen();
        var (message, runner) = Play(t, script);
        Assert.NotNull(message);
        Assert.Contains("is clipped out of view by the scroll view '页面/列表'", message);
        Assert.Contains(script["press ".Length..], message);
        Assert.Equal(2, runner.FailureExitCode);
        Assert.Empty(t.Clicks);
    }

    [Fact]
    public void A_press_on_a_button_under_another_layer_stops_the_run_and_names_the_cover()
    {
        var t = Screen();
        // The cover hides the button because it stretches over the canvas, is added after the page
        // and takes raycasts.
        var cover = new UiElement("弹出框") { Rect = UiRect.Stretch, RaycastTarget = true };
        t.Root.Canvas.AddChild(cover);

        var (message, runner) = Play(t, "press 页面/确定");
        Assert.Equal("script line 1: element '页面/确定' is covered by '弹出框'", message);
        Assert.Equal(2, runner.FailureExitCode);
        Assert.Empty(t.Clicks);

        // Once the layer goes, the same press goes through.
        cover.SetActive(false);
        Assert.Null(Play(t, "press 页面/确定").Message);
        Assert.Equal(["确定"], t.Clicks);
    }

    [Fact]
    public void A_press_where_nothing_takes_taps_stops_the_run()
    {
        var t = Screen();
        // This label lies clear of the other elements but has neither a button nor RaycastTarget
        // set, so the press finds nothing to tap.
        var label = new UiElement("标语") { Rect = UiRect.Fixed(300, 600, 200, 40) };
        t.Root.Find("页面")!.AddChild(label);
        var (message, _) = Play(t, "press 页面/标语");
        Assert.Contains("takes no taps", message);
    }

    /// <summary>
    /// Row 12 ends at 12 * 80 + 76 = 1036, so the offset that puts its bottom at the 400-unit
    /// view's edge is 636; for row 19 it is 1596 - 400 = 1196. Row 2 ends at 236 and leaves the
    /// offset at 0.
    /// </summary>
    [Theory]
    [InlineData(12, 12 * 80 + 76 - 400)] // below: its bottom edge meets the viewport's
    [InlineData(19, 19 * 80 + 76 - 400)] // the last row: scrolled to the end
    [InlineData(2, 0)]                  // already whole in view: nothing moves
    public void Scroll_brings_a_row_whole_into_view_and_the_press_after_it_clicks(int row, float offset)
    {
        var t = Screen();
        var (message, _) = Play(t, $"scroll 页面/列表/Viewport/Content/{row}\npress 页面/列表/Viewport/Content/{row}");
        Assert.Null(message);
        Assert.Equal(offset, t.Root.Find("页面/列表")!.Scroll!.Offset);
        Assert.Equal([row.ToString()], t.Clicks);
    }

    [Fact]
    public void Scroll_back_up_shows_a_row_above_the_view_from_its_top()
    {
        var t = Screen();
        var list = t.Root.Find("页面/列表")!.Scroll!;
        // At offset 1000 the view shows 1000 to 1400 of the content. Row 3 starts at 3 * 80 = 240,
        // above that, so scrolling lines up its top edge and the offset becomes 240.
        list.Offset = 1000;
        Assert.Null(Play(t, "scroll 页面/列表/Viewport/Content/3\npress 页面/列表/Viewport/Content/3").Message);
        Assert.Equal(240, list.Offset);
        Assert.Equal(["3"], t.Clicks);
    }

    /// <summary>
    /// Both cases end with code 2, as a blocked press does: the script could not be played, which
    /// is different from a failed expectation.
    /// </summary>
    [Theory]
    [InlineData("scroll 页面/确定", "is in no scroll view")]
    [InlineData("scroll 页面/没有", "no element '页面/没有'")]
    public void Scroll_on_something_no_list_holds_stops_the_run(string script, string why)
    {
        var (message, runner) = Play(Screen(), script);
        Assert.Contains(why, message);
        Assert.Equal(2, runner.FailureExitCode);
    }

    [Fact]
    public void Scroll_is_read_with_its_path()
    {
        Assert.True(ScriptParser.TryParse("scroll 游戏主页/产业列表/Viewport/Content/2001", out var c, out _));
        Assert.Equal([new ScriptCommand(ScriptOp.Scroll, 1, "游戏主页/产业列表/Viewport/Content/2001")], c);
        Assert.False(ScriptParser.TryParse("scroll", out _, out var error));
        Assert.Contains("line 1: scroll needs an element path", error);
    }
}
