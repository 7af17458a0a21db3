using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>
/// The focus ring is an accent outline, so a pressable outlined in the accent of its own looks
/// focused while it is not, and a player moving with the keys cannot tell which one Enter presses.
/// </summary>
public class FocusRingLookTests
{
    [Fact]
    public void No_pressable_of_any_layout_wears_an_outline_in_the_rings_accent()
    {
        var palette = GamePalette.Create();
        Assert.True(palette.TryGet("accent", out var accent));
        var faults = new List<string>();
        var names = typeof(Layouts).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("Layout/", StringComparison.Ordinal)).Order().ToList();
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var screen = UiLayoutLoader.LoadEmbedded(typeof(Layouts).Assembly, name, palette);
            Walk(screen, e =>
            {
                if (e.Button == null && e.Input == null) return;
                if (e.Image is { BorderWidth: > 0 } image && Near(image.BorderColor, accent))
                    faults.Add($"{name}: {e.Path}");
            });
        }
        Assert.True(faults.Count == 0, "outlined like the focus ring:\n" + string.Join("\n", faults));
    }

    private static bool Near(UiColor a, UiColor b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60;

    private static void Walk(UiElement e, Action<UiElement> visit)
    {
        visit(e);
        foreach (var c in e.Children) Walk(c, visit);
    }
}
