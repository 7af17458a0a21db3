/*
 * Checks the script language in two halves: the parser turns text into commands or an error naming
 * the line, and the runner plays the commands frame by frame against a target. The runner tests
 * use a fake target that logs each action as a string, so order and timing can be read from its
 * Log. Step takes the frame's time and returns null while all is well, or the message that ended
 * the script. After that, FailureExitCode, Finished and QuitRequested tell how it ended.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Desktop.Tests;

public class ScriptParserTests
{
    [Fact]
    public void A_script_reads_every_command_and_skips_comments_and_blank_lines()
    {
        const string text = "# a play\r\n\nwait 1.5\n  tap 开始界面/主要按钮/开始游戏  \ntype 恭喜 发财\nkey escape\nkey Enter\nshot /tmp/x.png\nquit\n";
        Assert.True(ScriptParser.TryParse(text, out var c, out var error), error);
        Assert.Equal(
            [
                new ScriptCommand(ScriptOp.Wait, 3, Seconds: 1.5f),
                new ScriptCommand(ScriptOp.Tap, 4, "开始界面/主要按钮/开始游戏"),
                new ScriptCommand(ScriptOp.Type, 5, "恭喜 发财"),
                new ScriptCommand(ScriptOp.Key, 6, Key: UiKey.Escape),
                new ScriptCommand(ScriptOp.Key, 7, Key: UiKey.Enter),
                new ScriptCommand(ScriptOp.Shot, 8, "/tmp/x.png"),
                new ScriptCommand(ScriptOp.Quit, 9),
            ],
            c);
    }

    /// <summary>
    /// Key names are read in any case, and Shift+Tab and backtab are two spellings of the same key.
    /// </summary>
    [Theory]
    [InlineData("key Tab", UiKey.Tab)]
    [InlineData("key Shift+Tab", UiKey.BackTab)]
    [InlineData("key backtab", UiKey.BackTab)]
    [InlineData("key Space", UiKey.Space)]
    [InlineData("key Up", UiKey.Up)]
    [InlineData("key down", UiKey.Down)]
    [InlineData("key PageUp", UiKey.PageUp)]
    [InlineData("key PageDown", UiKey.PageDown)]
    public void A_script_names_the_keys_that_move_the_focus(string line, UiKey key)
    {
        Assert.True(ScriptParser.TryParse(line, out var commands, out var error), error);
        Assert.Equal(new ScriptCommand(ScriptOp.Key, 1, Key: key), Assert.Single(commands));
    }

    /// <summary>
    /// Command words are case-sensitive, unlike key names, so "Tap" is refused. "key 12" and "key
    /// Left, Right" matter because .NET's enum parsing accepts numbers and comma-separated lists;
    /// "wait NaN" matters because float parsing accepts it and a comparison with NaN is false.
    /// </summary>
    [Theory]
    [InlineData("click 按钮", "line 1: unknown command 'click'")]
    [InlineData("wait 1\nTap 按钮", "line 2: unknown command 'Tap'")]
    [InlineData("wait", "line 1: wait needs a number")]
    [InlineData("wait -1", "line 1: wait needs a number")]
    [InlineData("wait soon", "line 1: wait needs a number")]
    [InlineData("wait NaN", "line 1: wait needs a number")]
    [InlineData("tap", "line 1: tap needs an element path")]
    [InlineData("press", "line 1: press needs an element path")]
    [InlineData("expect", "line 1: expect needs an element path and a text")]
    [InlineData("type", "line 1: type needs some text")]
    [InlineData("key Insert", "line 1: unknown key 'Insert'")]
    [InlineData("key Shift", "line 1: unknown key 'Shift'")]
    [InlineData("key Shift+Enter", "line 1: unknown key 'Shift+Enter'")]
    [InlineData("focused", "line 1: focused needs an element path")]
    [InlineData("key 12", "line 1: unknown key '12'")]
    [InlineData("key F2", "line 1: unknown key 'F2'")]
    [InlineData("key Left, Right", "line 1: unknown key 'Left, Right'")]
    [InlineData("shot out.jpg", "line 1: shot needs a path ending in .png")]
    [InlineData("pad", "line 1: unknown pad button ''")]
    [InlineData("pad x", "line 1: unknown pad button 'x'")]
    [InlineData("pad a b", "line 1: unknown pad button 'a b'")]
    [InlineData("pad Enter", "line 1: unknown pad button 'Enter'")]
    [InlineData("# fine\nquit now", "line 2: quit takes nothing after it")]
    public void A_bad_line_is_named_with_its_number(string text, string message)
    {
        Assert.False(ScriptParser.TryParse(text, out _, out var error));
        Assert.Contains(message, error);
    }
}

public class ScriptRunnerTests
{
    /// <summary>
    /// Find looks in the dictionary, so a test can register an element under a path without
    /// building its parents. Root holds the elements that must really be on the canvas to be
    /// pressed.
    /// </summary>
    private sealed class Target : IScriptTarget
    {
        public readonly Dictionary<string, UiElement> Elements = new();
        public readonly List<string> Log = new();
        public readonly UiRoot Root = new();

        /// <summary>A pressable element on the canvas, in plain view, found at the given path.</summary>
        public UiElement Shown(string path)
        {
            // Elements are 50 high and placed 60 apart by the count so far (y = 20, 80, 140), so
            // none covers another. The name is the last part of the path, which is why a tap on
            // "开始界面/开始" is logged as "tap 开始".
            var e = new UiElement(path.Split('/')[^1]) { Rect = UiRect.Fixed(20, 20 + 60 * Elements.Count, 200, 50) };
            e.AddButton();
            Root.Canvas.AddChild(e);
            Elements[path] = e;
            return e;
        }

        public UiElement? Focused { get; set; }
        public UiElement? Find(string path) => Elements.GetValueOrDefault(path);
        public void Tap(UiElement element) => Log.Add("tap " + element.Name);
        /// <summary>
        /// The code point becomes a string again, so a character made of two UTF-16 units is one
        /// log entry.
        /// </summary>
        public void TypeChar(int codepoint) => Log.Add("char " + char.ConvertFromUtf32(codepoint));
        public void Key(UiKey key) => Log.Add("key " + key);
        public void Pad(PadButtons button) => Log.Add("pad " + button);
        public void RequestShot(string path) => Log.Add("shot " + path);
    }

    /// <summary>
    /// A script that does not parse fails the test here with the parser's own error, before
    /// anything is played.
    /// </summary>
    private static ScriptRunner Runner(string text)
    {
        Assert.True(ScriptParser.TryParse(text, out var commands, out var error), error);
        return new ScriptRunner(commands);
    }

    [Fact]
    public void Waits_run_on_frame_time_and_each_action_gets_a_frame_of_its_own()
    {
        var target = new Target();
        target.Shown("开始界面/开始");
        var runner = Runner("wait 0.5\ntap 开始界面/开始\nshot a.png\nwait 0.2\nkey Escape");

        Assert.Null(runner.Step(0.3f, target));
        Assert.Empty(target.Log);
        // 0.3 + 0.3 passes the 0.5 wait, and the tap happens in the same frame that ends the wait.
        Assert.Null(runner.Step(0.3f, target));
        Assert.Equal(["tap 开始"], target.Log);
        Assert.Null(runner.Step(0.1f, target));
        Assert.Equal(["tap 开始", "shot a.png"], target.Log);
        // The wait starts counting on the frame after the shot, not with the shot's own time.
        Assert.Null(runner.Step(0.1f, target));
        // The second wait has now counted 0.1 + 0.05 = 0.15 of its 0.2, so the key must not have
        // been sent; the next 0.05 completes it.
        Assert.Null(runner.Step(0.05f, target));
        Assert.Equal(2, target.Log.Count);
        Assert.False(runner.Finished);
        Assert.Null(runner.Step(0.05f, target));
        Assert.Equal("key Escape", target.Log[^1]);
        Assert.True(runner.Finished);
        Assert.False(runner.QuitRequested);
    }

    [Fact]
    public void Pad_buttons_are_named_as_on_the_pad_in_any_case_and_each_gets_a_frame()
    {
        var target = new Target();
        var runner = Runner("pad a\npad B\npad LB\npad rb\npad start\npad back\npad up\npad down\npad left\npad Right");
        for (var i = 0; i < 10; i++)
        {
            // A frame time of zero shows that actions are spaced by calls to Step, not by time
            // passed.
            Assert.Null(runner.Step(0, target));
            Assert.Equal(i + 1, target.Log.Count);
        }
        Assert.Equal(["pad A", "pad B", "pad LB", "pad RB", "pad Start", "pad Back", "pad Up", "pad Down", "pad Left", "pad Right"], target.Log);
    }

    [Fact]
    public void Typed_text_arrives_as_whole_characters_including_ones_beyond_the_basic_plane()
    {
        var target = new Target();
        // The middle character lies outside the basic plane and takes two UTF-16 units, so reading
        // the text unit by unit would give four entries instead of three. The whole text arrives
        // in one step.
        var runner = Runner("type 金𠀀a");
        runner.Step(0, target);
        Assert.Equal(["char 金", "char 𠀀", "char a"], target.Log);
    }

    [Fact]
    public void Quit_stops_the_script_before_the_lines_after_it()
    {
        var target = new Target();
        var runner = Runner("quit\nkey Enter");
        runner.Step(0, target);
        Assert.True(runner.QuitRequested);
        Assert.True(runner.Finished);
        // A further step after quit must do nothing: the key on the second line stays unsent
        // although the runner is stepped again.
        runner.Step(0, target);
        Assert.Empty(target.Log);
    }

    [Fact]
    public void A_missing_or_hidden_element_ends_the_script_with_its_line()
    {
        var target = new Target();
        var parent = new UiElement("弹出框");
        var hidden = new UiElement("确定");
        parent.AddChild(hidden);
        // Just the parent is switched off, so the runner has to take the ancestors into account to
        // see that the button is not shown.
        parent.SetActive(false);
        target.Elements["弹出框/确定"] = hidden;

        var missing = Runner("wait 0\ntap 开始界面/没有");
        Assert.Equal("script line 2: no element '开始界面/没有'", missing.Step(0, target));

        var notShown = Runner("tap 弹出框/确定");
        Assert.Contains("line 1: element '弹出框/确定' is not shown", notShown.Step(0, target));
        Assert.Empty(target.Log);
    }

    [Fact]
    public void Focused_passes_where_the_focus_is_and_stops_the_play_with_where_it_is_instead()
    {
        var target = new Target();
        var a = target.Shown("屏幕/甲");
        target.Shown("屏幕/乙");
        target.Focused = a;
        // A focus check that passes uses up no frame: the key after it is sent in the same step.
        Assert.Null(Runner("focused 屏幕/甲\nkey Enter").Step(0, target));
        Assert.Equal(["key Enter"], target.Log);

        var wrong = Runner("focused 屏幕/乙\nkey Enter");
        Assert.Equal("script line 1: expected the focus on '屏幕/乙', found it on '甲'", wrong.Step(0, target));
        // Code 1 means that the script could be played but an expectation did not hold.
        Assert.Equal(1, wrong.FailureExitCode);
        target.Focused = null;
        Assert.Contains("found it on 'nothing'", Runner("focused 屏幕/乙").Step(0, target));
        Assert.Contains("no element '屏幕/丙'", Runner("focused 屏幕/丙").Step(0, target));
        // Still the one entry from the first script: the failed check stopped its run before the
        // key on the next line.
        Assert.Equal(["key Enter"], target.Log);
    }

    [Fact]
    public void Press_is_the_same_click_as_tap()
    {
        var target = new Target();
        target.Shown("开始界面/开始");
        var runner = Runner("press 开始界面/开始");
        Assert.Null(runner.Step(0, target));
        Assert.Equal(["tap 开始"], target.Log);
    }

    [Fact]
    public void Expect_passes_on_the_exact_text_and_fails_with_exit_code_one_otherwise()
    {
        var target = new Target();
        var season = new UiElement("文本");
        season.AddText().Value = "季节:春(2天)";
        // The element is registered but never put on the canvas, so expect goes by the text alone
        // and does not ask for the element to be in plain view.
        target.Elements["游戏主页/季节/文本"] = season;

        // The key follows in the same step, which is why one call is enough to finish this script.
        var good = Runner("expect 游戏主页/季节/文本 季节:春(2天)\nkey Enter");
        Assert.Null(good.Step(0, target));
        Assert.True(good.Finished);

        var wrong = Runner("expect 游戏主页/季节/文本 季节:春(1天)");
        Assert.Equal("script line 1: expected '季节:春(1天)' at '游戏主页/季节/文本', found '季节:春(2天)'", wrong.Step(0, target));
        Assert.Equal(1, wrong.FailureExitCode);

        // A missing element counts as a failed expectation here, so it gives code 1 and not a
        // message about the path alone.
        var missing = Runner("expect 游戏主页/没有 金币:1万");
        Assert.Contains("there is no text there", missing.Step(0, target));
        Assert.Equal(1, missing.FailureExitCode);

        // Texts with spaces are compared whole.
        season.Text!.Value = "每日 福利";
        // The path ends at the first space and the rest of the line is the expected text, so the
        // space in it must survive.
        Assert.Null(Runner("expect 游戏主页/季节/文本 每日 福利").Step(0, target));
    }
}
