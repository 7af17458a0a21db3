/*
 * Checks that UiLayoutLoader turns YAML into a working element tree and reports mistakes with
 * their place. The first test parses a whole screen, attaches it to a root and verifies bounds,
 * colours and clicks; the second feeds broken snippets and matches parts of the error message.
 * Both use one static palette, which they only read.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

public class LayoutLoaderTests
{
    private static readonly UiPalette Palette = MakePalette();

    private static UiPalette MakePalette()
    {
        var p = new UiPalette();
        // This is the only role defined, so the misspelt "acent" and the unknown "txet" in the
        // error cases have nothing to resolve to.
        p.Set("accent", new UiColor(200, 100, 0));
        return p;
    }

    [Fact]
    public void A_layout_file_builds_the_named_tree_that_lays_out()
    {
        const string yaml = """
            name: 游戏主页
            children:
              - name: 列表
                anchor: [0, 0, 1, 1]
                offset: [12, 130, -12, -100]
                scroll: {vertical: true}
                children:
                  - name: Viewport
                    children:
                      - name: Content
                        anchor: [0, 0, 1, 0]
                        layout: {kind: vertical, spacing: 8, fit: true}
                        children:
                          - name: 行
                            size: [0, 60]
              - name: 按钮
                box: [20, 880, 160, 56]
                image: {color: accent, radius: 14}
                button: true
                children:
                  - name: 文本
                    text: {value: "确定", size: 24, align: center}
            """;
        var root = new UiRoot();
        root.Canvas.AddChild(UiLayoutLoader.Parse(yaml, Palette));
        // Bounds are worked out by layout, so it must run after the tree is attached and before
        // they are read.
        root.LayoutIfNeeded();
        // The list is anchored to all four edges with offsets of 12 and -12, so on a canvas 540
        // wide it spans 540 - 24 = 516. The row asks for width 0 and still gets 516, because the
        // vertical layout stretches it; its top is the list's offset, 130.
        Assert.Equal(new RectF(12, 130, 516, 60), root.Find("游戏主页/列表/Viewport/Content/行")!.Bounds);
        var button = root.Find("游戏主页/按钮")!;
        // The role name in the file has already become the palette's actual colour on the image.
        Assert.Equal(new UiColor(200, 100, 0), button.Image!.Color);
        Assert.Equal(TextAlign.Center, root.Find("游戏主页/按钮/文本")!.Text!.Align);
        var clicks = 0;
        button.Button!.AddListener(() => clicks++);
        // A real tap, not a direct call, shows that the button built from the file is laid out and
        // can be hit.
        root.Tap(button);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("name: a\nchildren:\n  - box: [0, 0, 1, 1]\n", "without a name", "Line: 3")]
    [InlineData("name: a\nbox: [0, zero, 1, 1]\n", "Not a number: 'zero'", "Line: 2")]
    [InlineData("name: a\nbox: [0, 0, 1]\n", "4 numbers", "Line: 2")]
    [InlineData("name: a\ntext: {size: .nan}\n", "Not a number", "Line: 2")]
    [InlineData("name: a\nchildren:\n  - just text\n", "not an element", "Line: 3")]
    [InlineData("name: [a\n", "Malformed", "Line: 2")]
    [InlineData("- a\n- b\n", "one element", "")]
    [InlineData("name: a\nimage: {color: acent}\n", "Unknown palette role \"acent\"", "Line: 2")]
    [InlineData("name: a\ntext: {value: x, color: txet}\n", "Unknown palette role \"txet\"", "Line: 2")]
    [InlineData("name: a\nimage: {color: \"#12345\"}\n", "Not a colour", "Line: 2")]
    public void Mistakes_in_a_layout_file_are_format_errors_that_say_where(string yaml, string what, string where)
    {
        // Every kind of mistake, including YAML that cannot be parsed at all, must surface as
        // FormatException, so callers need to catch only one type. The fragments below pin the
        // wording, so rewording a message means changing the cases.
        var ex = Assert.Throws<FormatException>(() => UiLayoutLoader.Parse(yaml, Palette));
        Assert.Contains(what, ex.Message);
        Assert.Contains(where, ex.Message);
    }
}
