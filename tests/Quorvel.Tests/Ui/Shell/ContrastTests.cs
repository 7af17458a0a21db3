/*
 * Computes WCAG contrast ratios and applies them to fixed role pairs, to each embedded layout with
 * its elements shown, and to a tour of the played screens. The layouts and the tour hand their
 * draw lists to Faults, which works out the colour beneath each text and reports ratios below
 * Needed. Text in a colour outside the palette's roles, or over a picture or unknown colour, is
 * passed over. Faults are gathered first and asserted once, so one failing run lists them
 * together.
 */
using Quorvel.Core;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>
/// Every text drawn in the palette's colours reads against what lies under it: 4.5:1 for body
/// text, 3:1 from 24 px up (the WCAG AA marks). The game's own quoted colours (quality tiers,
/// the chosen rows, the claimed rating) are theirs and are not judged here.
/// </summary>
public class ContrastTests
{
    /// <summary>
    /// Runs from 0 for black to 1 for white, since the three weights add up to 1. Alpha plays no
    /// part, so a translucent background has to be flattened with Over first.
    /// </summary>
    public static double Luminance(UiColor c)
    {
        static double Channel(byte v)
        {
            var x = v / 255.0;
            // Turns an sRGB value into linear light, with a straight segment near black and a
            // power curve above it. For 0x77, 119 / 255 = 0.467 becomes about 0.184.
            return x <= 0.03928 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    public static double Ratio(UiColor a, UiColor b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        // Max and Min make the order of the arguments irrelevant and keep the ratio at 1 or more.
        // The 0.05 keeps the divisor above zero: white on black is 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Needed(float size) => size >= 24 ? 3.0 : 4.5;

    [Theory]
    [InlineData("F1F3F8", "1E2433", 13.96)]
    [InlineData("FFFFFF", "000000", 21.0)]
    [InlineData("777777", "FFFFFF", 4.48)]
    public void The_ratio_is_the_wcag_one(string fg, string bg, double ratio)
    {
        Assert.True(UiColor.TryParseHtml("#" + fg, out var f));
        Assert.True(UiColor.TryParseHtml("#" + bg, out var b));
        Assert.Equal(ratio, Ratio(f, b), 2);
    }

    /// <summary>The pairs the screens set in code rather than in a layout: tabs, states, badges, toasts.</summary>
    [Theory]
    [InlineData("accentText", "tabOn", 20)]
    [InlineData("buttonText", "tabOff", 20)]
    [InlineData("muted", "tabOff", 18)]
    [InlineData("muted", "button", 18)]
    [InlineData("muted", "panelAlt", 17)]
    [InlineData("muted", "field", 16)]
    [InlineData("success", "panelAlt", 18)]
    [InlineData("success", "panel", 18)]
    [InlineData("danger", "panelAlt", 18)]
    [InlineData("danger", "panel", 18)]
    [InlineData("danger", "field", 18)]
    [InlineData("buttonText", "dangerFill", 16)]
    [InlineData("buttonText", "field", 16)]
    [InlineData("text", "toast", 18)]
    [InlineData("gold", "header", 18)]
    public void The_palettes_text_pairs_reach_the_mark(string text, string under, float size)
    {
        var palette = GamePalette.Create();
        Assert.True(palette.TryGet(text, out var fg), "no role " + text);
        Assert.True(palette.TryGet(under, out var bg), "no role " + under);
        // A background role may be translucent, so it is laid over "bg" before the ratio is taken.
        var ratio = Ratio(fg, Over(bg, palette.Resolve("bg", default)));
        Assert.True(ratio >= Needed(size), $"{text} on {under}: {ratio:0.00}:1, {Needed(size)}:1 needed");
    }

    [Fact]
    public void Every_layouts_texts_reach_the_mark_on_what_they_are_drawn_over()
    {
        var palette = GamePalette.Create();
        var faults = new List<string>();
        // The names come from the assembly's own resources, so a new layout is covered without a
        // change here.
        foreach (var name in typeof(Layouts).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("Layout/", StringComparison.Ordinal)).Order())
        {
            var root = new UiRoot(FixedAdvanceMeasurer.Instance, palette);
            var screen = UiLayoutLoader.LoadEmbedded(typeof(Layouts).Assembly, name, palette);
            root.Canvas.AddChild(screen);
            // Elements a layout starts hidden must be switched on before the draw list is taken,
            // or their texts would go unjudged.
            ShowAll(screen);
            faults.AddRange(Faults(root.DrawList(), palette).Select(f => name + ": " + f));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_screens_as_played_reach_the_mark_tabs_states_and_toasts_included()
    {
        // The tour saves through FileSaveStorage, so it needs a real folder; the finally block
        // removes it even when an assertion throws.
        var dir = Directory.CreateTempSubdirectory("quorvel-contrast-").FullName;
        try
        {
            PlayedScreens(dir);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void PlayedScreens(string dir)
    {
        // A 1280 × 1024 screen, where two of the window presets are shown disabled.
        var s = UiScene.Create(storage: new FileSaveStorage(dir),
            options: new UiScene.Options(Window: new Quorvel.Tests.Ui.Options.FakeWindow { Screen = (1280, 1024) })).StartPastGuides();
        var faults = new List<string>();
        // Look only collects, so the tour goes on past a fault. It judges the screen as it stands,
        // so run the needed frames before calling it.
        void Look(string where) => faults.AddRange(Faults(s.Root.DrawList(), s.Root.Palette).Select(f => where + ": " + f));

        Look("首页");
        foreach (var menu in new[] { "属性", "背包", "商城", "任务", "雇员", "理财", "奇遇", "系统" })
        {
            s.Open(menu);
            s.Frame(1); // past the page's motion, which fades its colours in
            Look(menu);
        }
        foreach (var button in new[] { "设置按钮", "统计按钮" })
        {
            s.Press(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + button);
            s.Frame(1);
            Look(button);
            // Hides what the button opened, so that the next look is not taken through a leftover
            // pop-up.
            s.Root.Find(GameApp.LayerName)!.Children.Where(c => c.ActiveSelf).ToList().ForEach(c => c.SetActive(false));
        }
        s.Press(UiScene.Pages + "系统面板/" + PageSystemController.AudioButtonPath);
        s.Context.Toast("存档导出失败");
        s.Frame(0.5f);
        Look("toast");

        // Disabled buttons: presets a small screen cannot hold, an export with no file manager.
        s.Platform.HasFileManager = false;
        s.Root.ClipboardWriter = _ => { };
        s.Press(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "导出按钮");
        s.Frame(1);
        Look("导出结果");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>Each text drawn in a role's colour over a role's colour that misses its mark.</summary>
    public static IEnumerable<string> Faults(IReadOnlyList<UiDrawCommand> commands, UiPalette palette)
    {
        // Roles can share a colour, which would be a duplicate key, so they are grouped and their
        // names joined with "/".
        var roles = palette.Roles.GroupBy(r => r.Value).ToDictionary(g => g.Key, g => string.Join("/", g.Select(r => r.Key).Order()));
        // A disabled button is drawn greyed from its role; what it says must still read.
        foreach (var (role, colour) in palette.Roles.ToList())
            roles.TryAdd(UiRoot.Greyed(colour), role + " greyed");
        var canvas = palette.Resolve("bg", default);
        for (var k = 0; k < commands.Count; k++)
        {
            var t = commands[k];
            if (t.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(t.Value) || t.Color.A == 0) continue;
            // The lookup ignores the text's alpha, so a half-faded text still finds its role.
            if (!roles.TryGetValue(t.Color with { A = 255 }, out var textRole)) continue;
            // The background is sampled at one point, the centre of the text's rectangle.
            var x = t.Rect.X + t.Rect.W / 2;
            var y = t.Rect.Y + t.Rect.H / 2;
            var under = canvas;
            var underRole = "bg";
            var clips = new Stack<RectF>();
            var visible = true;
            // Replays the commands drawn before this text in paint order, so later panels cover
            // earlier ones and the clip stack ends as it stood when the text was drawn.
            for (var i = 0; i < k; i++)
            {
                var c = commands[i];
                switch (c.Kind)
                {
                    case DrawKind.PushClip:
                        clips.Push(c.Rect);
                        continue;
                    case DrawKind.PopClip:
                        if (clips.Count > 0) clips.Pop();
                        continue;
                    // A shape counts only if it covers the sampled point and that point lies
                    // inside every clip open at the time.
                    case DrawKind.Panel or DrawKind.Picture when Contains(c.Rect, x, y) && clips.All(r => Contains(r, x, y)):
                        // A picture has no single colour to compare with, so the role becomes null
                        // and the text is skipped, unless an opaque panel in a role's colour is
                        // drawn over the picture later.
                        if (c.Kind == DrawKind.Picture) underRole = null;
                        else if (c.Color.A == 255)
                        {
                            // An opaque panel hides all beneath it, so colour and role both start
                            // afresh.
                            under = c.Color;
                            underRole = roles.GetValueOrDefault(c.Color);
                        }
                        else if (c.Color.A > 0)
                        {
                            // A translucent panel tints what is there, and the role names build
                            // up, as in "bg+panel". An unknown tint gives null, which further
                            // tints cannot undo.
                            under = Over(c.Color, under);
                            if (underRole != null && roles.TryGetValue(c.Color, out var veil)) underRole += "+" + veil;
                            else underRole = null;
                        }
                        continue;
                }
            }
            // Text whose centre is clipped away, such as a row scrolled out of view, is not
            // judged.
            visible = clips.All(r => Contains(r, x, y));
            if (!visible || underRole == null) continue;
            var ratio = Ratio(t.Color, under);
            if (ratio < Needed(t.Size)) yield return $"\"{t.Value}\" {textRole} on {underRole} at {t.Size}px: {ratio:0.00}:1";
        }
    }

    /// <summary>
    /// The right and bottom edges are excluded, so a point on a shared edge belongs to one
    /// neighbour: X 10 with W 20 holds 10 but not 30.
    /// </summary>
    private static bool Contains(RectF r, float x, float y) => x >= r.X && x < r.X + r.W && y >= r.Y && y < r.Y + r.H;

    /// <summary>A colour laid over an opaque one.</summary>
    public static UiColor Over(UiColor top, UiColor below)
    {
        // White at alpha 128 over black gives a = 0.502 and 255 * 0.502 = 128 in each channel.
        var a = top.A / 255.0;
        byte Mix(byte t, byte b) => (byte)Math.Round(t * a + b * (1 - a));
        return new UiColor(Mix(top.R, below.R), Mix(top.G, below.G), Mix(top.B, below.B));
    }

    private static void ShowAll(UiElement e)
    {
        e.SetActive(true);
        foreach (var child in e.Children) ShowAll(child);
    }
}
