using System.Text;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

/// <summary>Layouts parsed ahead on another thread build the trees a direct read builds, and fail the way it fails.</summary>
public class LayoutReadAheadTests
{
    private static readonly UiPalette Palette = GamePalette.Create();

    /// <summary>What a built tree holds that a layout file says: names, activity, texts, sizes, components, in order.</summary>
    private static string Shape(UiElement e)
    {
        var sb = new StringBuilder();
        void Walk(UiElement x, int depth)
        {
            sb.Append(' ', depth).Append(x.Name).Append(x.ActiveSelf ? " on" : " off")
                .Append(x.Text is { } t ? $" text[{t.Value}|{t.Size}]" : "")
                .Append(x.Image != null ? " image" : "").Append(x.Button != null ? " button" : "")
                .Append(x.Input != null ? " input" : "").Append(x.Scroll != null ? " scroll" : "")
                .Append(x.Layout != null ? " layout" : "").Append(' ').Append(x.Rect).AppendLine();
            foreach (var c in x.Children) Walk(c, depth + 1);
        }
        Walk(e, 0);
        return sb.ToString();
    }

    [Fact]
    public async Task Every_game_layout_read_ahead_builds_the_tree_a_direct_read_builds_each_time_it_is_loaded()
    {
        var assembly = typeof(Layouts).Assembly;
        var names = assembly.GetManifestResourceNames().Where(n => n.StartsWith("Layout/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(names);
        var direct = names.ToDictionary(n => n, n =>
        {
            using var s = new StreamReader(assembly.GetManifestResourceStream(n)!);
            return Shape(UiLayoutLoader.Parse(s.ReadToEnd(), Palette));
        });

        await Layouts.ReadAhead();

        foreach (var name in names)
        {
            var first = UiLayoutLoader.LoadEmbedded(assembly, name, Palette);
            var second = UiLayoutLoader.LoadEmbedded(assembly, name, Palette);
            Assert.Equal(direct[name], Shape(first));
            // Each load is a tree of its own: a screen changed in play leaves the next load as the file says.
            first.Children.FirstOrDefault()?.SetActive(!first.Children[0].ActiveSelf);
            Assert.NotSame(first, second);
            Assert.Equal(direct[name], Shape(UiLayoutLoader.LoadEmbedded(assembly, name, Palette)));
        }
    }

    [Fact]
    public async Task A_broken_or_missing_layout_read_ahead_fails_at_its_load_with_the_error_a_direct_read_gives()
    {
        var assembly = typeof(LayoutReadAheadTests).Assembly;
        var directBroken = Assert.Throws<FormatException>(() => UiLayoutLoader.LoadEmbedded(assembly, "ReadAheadLayouts/broken", Palette));

        await UiLayoutLoader.ReadAhead(assembly, ["ReadAheadLayouts/broken", "ReadAheadLayouts/missing", "ReadAheadLayouts/fine"]);

        var broken = Assert.Throws<FormatException>(() => UiLayoutLoader.LoadEmbedded(assembly, "ReadAheadLayouts/broken", Palette));
        Assert.Equal(directBroken.Message, broken.Message);
        var missing = Assert.Throws<FileNotFoundException>(() => UiLayoutLoader.LoadEmbedded(assembly, "ReadAheadLayouts/missing", Palette));
        Assert.Contains("ReadAheadLayouts/missing", missing.Message);
        // The files beside them read as ever.
        var fine = UiLayoutLoader.LoadEmbedded(assembly, "ReadAheadLayouts/fine", Palette);
        Assert.Equal("你好", fine.Text!.Value);
        Assert.False(fine.Children[0].ActiveSelf);
    }
}
