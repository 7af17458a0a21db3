/*
 * Plays the built game as a child process and judges it from outside, by exit code, printed
 * output, screenshots and the files it leaves. A test writes its script and data into its own
 * temporary folder, runs the game to its end through HostProcess, and only then reads the results.
 * Tests marked DisplayFact need a display; the plain theories cover runs that must end without a
 * window. ReadShot checks a picture's size and shape before Region and Share measure the colours
 * in a part of it.
 */
using Quorvel.Desktop.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Desktop.Tests;

/// <summary>The real game in a real window: scripted taps, screenshots, exit codes.</summary>
public class WindowTests
{
    /// <summary>
    /// Taken from the game's own palette, so a changed palette moves the expected colours along
    /// with it.
    /// </summary>
    private static readonly UiColor Letterbox = Resolve("letterbox");
    private static readonly UiColor Header = Resolve("header");

    /// <summary>
    /// A plain theory, because the missing display is set up in the child's environment and the
    /// test needs none itself. WAYLAND_DISPLAY is emptied as well, so that a Wayland session on the
    /// tester's machine cannot stand in for the broken X display.
    /// </summary>
    [Theory]
    [InlineData(":77", "the display :77 does not answer")]
    [InlineData("", "no display is set")]
    public void Without_a_display_the_game_says_so_and_ends_instead_of_crashing(string display, string why)
    {
        using var dir = new TempFolder();
        // raylib goes on to set up GL after GLFW has failed to reach the display, and crashed there (exit 139).
        using var game = HostProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" },
            "--data-dir", dir.File("data"), "--frames", "5");
        var run = game.WaitForExit();

        // Code 1 is the game's own orderly ending, which tells it apart from a crash.
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("The window could not be opened: " + why, run.Output);
    }

    [DisplayFact]
    public void Starting_the_game_shows_the_home_screen_and_saves_on_quit()
    {
        using var dir = new TempFolder();
        var shot = dir.File("home.png");
        var script = dir.File("play.txt");
        // Esc closes the first-visit guide that dims the home screen.
        File.WriteAllText(script, $"# start and look\nwait 1\ntap 开始界面/主要按钮/开始游戏\nwait 1\nkey Escape\nwait 0.5\nshot {shot}\nquit\n");

        var run = HostProcess.Run("--data-dir", dir.File("data"), "--script", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var image = ReadShot(shot, run);
        AssertNotBlank(image);
        // The home screen's header spans the top of the canvas in its own colour.
        var header = Region(image, 0.05f, 0.01f, 0.95f, 0.08f);
        // The two shares work together: hardly any letterbox colour shows that the canvas reaches
        // the top, and over 30 % header colour shows the right screen is there. The rest is left
        // for text and icons, and the wider tolerance of 24 allows for shading.
        Assert.True(Share(image, header, Letterbox) < 0.05, "the header area shows the letterbox colour");
        Assert.True(Share(image, header, Header, tolerance: 24) > 0.3, "the header area is not in the header colour");
        Assert.True(File.Exists(Path.Combine(dir.File("data"), "gmrk_1.txt")), $"no save after quit:\n{run.Output}");
    }

    /// <summary>
    /// The figures are checked inside the game by the script's expect lines; here their outcome is
    /// seen only through the exit code, so the run's output goes into the failure message. The
    /// order matters: the introduction and the guide are closed before the home screen is read, the
    /// eight-second wait carries the season from day 1 to day 2, and the counter must read 0/5
    /// before the press for 1/5 to prove the video was counted.
    /// </summary>
    [DisplayFact]
    public void A_new_game_shows_its_figures_lets_a_day_pass_and_pays_a_watched_welfare_video()
    {
        using var dir = new TempFolder();
        var shot = dir.File("after.png");
        var script = dir.File("play.txt");
        const string boost = "弹出框/福利弹出框/广告列表/Viewport/Content/16004/观看";
        const string info = "游戏主页/玩家信息栏/详情内容/";
        // The empty last entry makes the joined script end in a line break.
        File.WriteAllText(script, string.Join('\n',
            "wait 1",
            "press 开始界面/主要按钮/开始游戏",
            "wait 0.5",
            "press 弹出框/游戏介绍弹出框/面板/下一步",
            "press 弹出框/首页引导弹出框/面板/关闭",
            "expect 游戏主页/头部/头部信息/详情/金币/文本 金币:1万",
            "expect 游戏主页/头部/头部信息/详情/钻石/文本 钻石:500",
            "expect 游戏主页/头部/头部信息/详情/年龄/文本 年龄:0/70岁",
            $"expect {info}精力/文本 体力:100/100",
            $"expect {info}年份/文本 年月:1001年1月",
            $"expect {info}季节/文本 季节:春(1天)",
            $"expect {info}企业凝聚力/文本 企业凝聚力:50%",
            "expect 游戏主页/地区选择栏/行业选择按钮/文本 互联网",
            "wait 8",
            $"expect {info}季节/文本 季节:春(2天)",
            "press 游戏主页/公告栏/福利",
            "wait 0.5",
            $"expect {boost}/文本 观看(0/5)",
            $"press {boost}",
            // Five seconds of simulated video, then the reward.
            "wait 6",
            $"expect {boost}/文本 观看(1/5)",
            "press 弹出框/福利弹出框/关闭按钮",
            "wait 0.5",
            $"shot {shot}",
            "quit",
            ""));

        var run = HostProcess.Run("--data-dir", dir.File("data"), "--script", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var image = ReadShot(shot, run);
        AssertNotBlank(image);
        var header = Region(image, 0.05f, 0.01f, 0.95f, 0.08f);
        Assert.True(Share(image, header, Header, tolerance: 24) > 0.3, "the home screen's header is not showing after the pop-up closed");
    }

    [DisplayFact]
    public void A_frame_count_ends_the_run_with_a_screenshot_of_the_last_frame()
    {
        using var dir = new TempFolder();
        // The folder "nested" is not created here, so the picture can only appear if the game
        // makes the folder itself.
        var shot = dir.File("nested/start.png");

        var run = HostProcess.Run("--data-dir", dir.File("data"), "--frames", "30", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        AssertNotBlank(ReadShot(shot, run));
        Assert.True(File.Exists(Path.Combine(dir.File("data"), "settings.json")));
        Assert.True(File.Exists(Path.Combine(dir.File("data"), "quorvel.log")));
    }

    [DisplayFact]
    public void The_quit_button_closes_the_window_without_waiting_for_the_rest_of_the_script()
    {
        using var dir = new TempFolder();
        var script = dir.File("play.txt");
        var late = dir.File("late.png");
        File.WriteAllText(script, $"wait 0.5\ntap 开始界面/主要按钮/退出游戏\nwait 60\nshot {late}\n");

        var run = HostProcess.Run("--data-dir", dir.File("data"), "--script", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // The exit code alone would not show this: about 60 seconds of waiting still fits in the
        // 90-second deadline, and a run that played the script to its end could finish normally
        // too. The missing picture is the proof.
        Assert.False(File.Exists(late), "the run went on after quit");
    }

    [DisplayFact]
    public void Tapping_an_element_that_does_not_exist_ends_the_run_with_code_2()
    {
        using var dir = new TempFolder();
        var script = dir.File("play.txt");
        File.WriteAllText(script, "wait 0.2\ntap 开始界面/没有这个按钮\nquit\n");

        var run = HostProcess.Run("--data-dir", dir.File("data"), "--script", script);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("script line 2: no element '开始界面/没有这个按钮'", run.Output);
    }

    [Theory]
    [InlineData("bad-argument")]
    [InlineData("bad-script")]
    [InlineData("missing-script")]
    public void Bad_input_is_refused_with_code_2_before_any_window_opens(string kind)
    {
        using var dir = new TempFolder();
        var script = dir.File("play.txt");
        // For "missing-script" the file is deliberately not written, though its path is still
        // passed to the game below.
        if (kind == "bad-script") File.WriteAllText(script, "wait 1\nclick 开始\n");
        string[] args = kind switch
        {
            "bad-argument" => ["--frames", "many"],
            _ => ["--data-dir", dir.File("data"), "--script", script],
        };

        var run = HostProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(kind switch
        {
            "bad-argument" => "usage:",
            "bad-script" => "script line 2: unknown command 'click'",
            _ => "script could not be read",
        }, run.Output);
        Assert.False(Directory.Exists(dir.File("data")), "nothing is written for a refused run");
    }

    private static UiColor Resolve(string role) => GamePalette.Create().Resolve(role, UiColor.Black);

    private static PngImage ReadShot(string path, HostProcess.Result run)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}:\n{run.Output}");
        var image = PngImage.Read(path);
        // The window opens at the canvas size, or shrunk to the screen with the same shape.
        Assert.True(image.Width is >= 270 and <= 540, $"width {image.Width}");
        // Height over width must stay near 960 / 540, about 1.778. The margin of 0.02 absorbs
        // rounding to whole pixels when the window is shrunk: at width 270, one pixel of height
        // shifts the ratio by about 0.004.
        Assert.InRange(image.Height / (double)image.Width, 960 / 540.0 - 0.02, 960 / 540.0 + 0.02);
        return image;
    }

    /// <summary>
    /// Looks at every second pixel in both directions, a quarter of the picture, which is plenty
    /// for counting shades. The second check catches a frame that has enough colours but is mostly
    /// border.
    /// </summary>
    private static void AssertNotBlank(PngImage image)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 2)
        for (var x = 0; x < image.Width; x += 2)
            colours.Add(image[x, y]);
        // Anti-aliased Chinese text and rounded corners give many shades; a blank frame has one or two.
        Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours");
        Assert.True(Share(image, Region(image, 0, 0, 1, 1), Letterbox) < 0.5, "the frame is mostly letterbox");
    }

    /// <summary>
    /// Takes fractions of the picture, so the same region fits a shrunk window. The casts round
    /// down, and the right and bottom edges are exclusive: the header region of a 540 × 960 picture
    /// is x 27 to 512 and y 9 to 75.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Region(PngImage image, float x0, float y0, float x1, float y1) =>
        ((int)(image.Width * x0), (int)(image.Height * y0), (int)(image.Width * x1), (int)(image.Height * y1));

    /// <summary>
    /// The part of the region's pixels, from 0 to 1, whose red, green and blue each lie within the
    /// tolerance of the colour: at 24, a red of 100 matches 76 to 124. A region without pixels
    /// gives 0 rather than a division of zero by zero.
    /// </summary>
    private static double Share(PngImage image, (int X0, int Y0, int X1, int Y1) r, UiColor colour, int tolerance = 2)
    {
        int hits = 0, all = 0;
        for (var y = r.Y0; y < r.Y1; y++)
        for (var x = r.X0; x < r.X1; x++)
        {
            var (R, G, B) = image[x, y];
            all++;
            if (Math.Abs(R - colour.R) <= tolerance && Math.Abs(G - colour.G) <= tolerance && Math.Abs(B - colour.B) <= tolerance) hits++;
        }
        return all == 0 ? 0 : hits / (double)all;
    }
}
