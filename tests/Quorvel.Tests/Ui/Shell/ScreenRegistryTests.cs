/*
 * Checks the screen registry against the layouts embedded in the UI assembly and against the scene
 * that is built.
 */
using Quorvel.Tests.Support;
using Quorvel.Ui;

namespace Quorvel.Tests.Ui.Shell;

public class ScreenRegistryTests
{
    /// <summary>
    /// Resource names lose their "Layout/" prefix, so "Layout/Pop/X" becomes "Pop/X" and can be
    /// compared with LayoutPath.
    /// </summary>
    private static IEnumerable<string> LayoutFiles(string folder) =>
        typeof(Layouts).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("Layout/" + folder + "/", StringComparison.Ordinal))
            .Select(n => n["Layout/".Length..]);

    [Fact]
    public void Every_page_and_pop_up_layout_has_one_registry_line_and_every_line_a_layout()
    {
        var registered = ScreenRegistry.Screens.Select(e => e.LayoutPath).ToList();

        // Catches a doubled line by count; the sorted comparison then finds entries missing on
        // either side.
        Assert.Equal(registered.Count, registered.Distinct().Count());
        Assert.Equal(LayoutFiles("Page").Concat(LayoutFiles("Pop")).Order(StringComparer.Ordinal), registered.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Each_registered_screen_is_built_with_its_controller_under_its_container()
    {
        var scene = UiScene.Create();

        foreach (var entry in ScreenRegistry.Screens)
        {
            var container = entry.Kind == ScreenKind.Page ? GameApp.PagesName : GameApp.LayerName;
            var element = scene.Find(container + "/" + entry.LayoutName);
            // Fails on a missing controller as well as on a second one.
            Assert.Single(element.Behaviours.OfType<ScreenBehaviour>());
        }
    }
}
