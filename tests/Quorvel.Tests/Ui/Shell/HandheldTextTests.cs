using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>
/// On a handheld's 1280 × 800 or 1280 × 720 screen the portrait canvas is letterboxed to the
/// screen's height, and every text must still be at least 9 px tall there. A text's height is
/// that of a full CJK character (中) in the shipped font drawn at the pixel size the host
/// rasterises it at: 1864 font units of ink over the 2401 units (ascent + descent) raylib maps
/// to the pixel size, 0.776 of it.
/// </summary>
public class HandheldTextTests
{
    public const float IdeographHeight = 1864f / 2401f;
    public const float Smallest = 9;

    public static TheoryData<int, int> Screens() => new() { { 1280, 800 }, { 1280, 720 } };

    /// <summary>The canvas's scale in a window of that size, as the host's letterbox fits it.</summary>
    private static float Scale(int w, int h) => Math.Min(w / UiRoot.CanvasWidth, h / UiRoot.CanvasHeight);

    /// <summary>How tall a text of that canvas size shows, in pixels: the host draws at the rounded pixel size.</summary>
    public static float Height(float size, float scale) => MathF.Round(size * scale) * IdeographHeight;

    private static IEnumerable<(string Where, float Size)> LayoutTexts()
    {
        var palette = GamePalette.Create();
        foreach (var name in typeof(Layouts).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("Layout/", StringComparison.Ordinal)))
        {
            var root = Layouts.Load(name["Layout/".Length..], palette);
            foreach (var (path, e) in Walk(root, root.Name))
                if (e.Text is { } t) yield return (name + ": " + path, t.Size);
        }
    }

    private static IEnumerable<(string, UiElement)> Walk(UiElement e, string path)
    {
        yield return (path, e);
        foreach (var c in e.Children)
            foreach (var x in Walk(c, path + "/" + c.Name)) yield return x;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_of_every_layout_is_at_least_9_px_tall(int w, int h)
    {
        var scale = Scale(w, h);
        var small = LayoutTexts().Where(t => Height(t.Size, scale) < Smallest).Select(t => $"{t.Where} ({t.Size})").ToList();
        Assert.True(small.Count == 0, $"under {Smallest} px at {w}×{h}:\n" + string.Join("\n", small));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_drawn_on_every_page_the_statistics_and_a_floating_gain_is_at_least_9_px_tall(int w, int h)
    {
        var scale = Scale(w, h);
        var s = UiScene.Create().StartPastGuides();
        // The rest state: entrances would draw a pop-up a little smaller for a moment.
        s.Root.ReduceMotion = true;
        var small = new List<string>();

        void Look(string where)
        {
            s.Frame();
            foreach (var c in s.Root.DrawList())
                if (c.Kind == DrawKind.Text && Height(c.Size, scale) < Smallest) small.Add($"{where}: '{c.Value}' ({c.Size})");
        }

        Look("home");
        foreach (var menu in HotkeyRouter.MenuEntries)
        {
            s.Open(menu);
            Look(menu);
            while (s.OpenPopups.Count > 0)
            {
                Look(menu + " guide");
                s.Root.Key(UiKey.Escape);
            }
        }
        s.Open("系统");
        s.Root.Key(UiKey.Select);
        Look("statistics");
        s.Root.Key(UiKey.Escape);
        s.Root.Key(UiKey.F1);
        Look("keys");
        s.Root.Key(UiKey.F1);

        // A gain floats beside the gold figure.
        s.Root.ReduceMotion = false;
        s.Open("系统");
        s.Run(0.5);
        s.Find("页面/系统面板/" + Quorvel.Ui.Page.PageSystemController.CodeFieldPath).Input!.Value = "新手礼包";
        s.Root.Tap(s.Find("页面/系统面板/系统内容/兑换/兑换按钮"));
        s.Frame(0.02f);
        s.Frame(0.2f);
        Assert.NotNull(s.Find("游戏主页/头部/头部信息/详情/金币/文本").Text!.Badge);
        Look("gain");

        Assert.True(small.Count == 0, $"under {Smallest} px at {w}×{h}:\n" + string.Join("\n", small.Distinct()));
    }
}
