/*
 * Renames a pop-up's close button so that the path its controller asks for finds nothing, then
 * checks both ways of handling the miss. With strict element paths, opening and initialising the
 * pop-up throws MissingElementException; without them, one error is logged and the pop-up still
 * shows. WithMisspeltClose has to run before the pop-up is opened.
 */
using Microsoft.Extensions.Logging;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>A screen whose code names an element its layout does not have, as a misspelt path does.</summary>
public class ElementPathTests
{
    private const string Close = "标题区域/关闭按钮";

    private static UiScene WithMisspeltClose(string popup, bool strict)
    {
        var scene = UiScene.Create(options: new UiScene.Options(StrictElementPaths: strict)).StartPastGuides();
        // Only the last character changes, 钮 to 纽; the controller's own path stays as it was and
        // so misses.
        scene.Find(GameApp.LayerName + "/" + popup + "/" + Close).Name = "关闭按纽";
        return scene;
    }

    [Theory]
    [InlineData(nameof(PopSettingsController))]
    [InlineData(nameof(PopStatsController))]
    public void Where_the_game_is_tested_the_missing_path_throws_naming_the_screen_and_the_path(string screen)
    {
        var scene = WithMisspeltClose(screen == nameof(PopSettingsController) ? PopSettingsController.LayoutName : PopStatsController.LayoutName, strict: true);
        var popups = scene.App.PopFrm!;

        var e = Assert.Throws<MissingElementException>(() =>
        {
            if (screen == nameof(PopSettingsController)) popups.Open<PopSettingsController>()!.Initialize();
            else popups.Open<PopStatsController>()!.Initialize();
        });

        // The exception names the controller class, not the layout, and the path relative to the
        // pop-up.
        Assert.Equal((screen, Close), (e.Screen, e.Path));
        Assert.Contains(screen, e.Message);
        Assert.Contains(Close, e.Message);
    }

    [Fact]
    public void The_players_game_logs_a_miss_once_and_goes_on()
    {
        var scene = WithMisspeltClose(PopSettingsController.LayoutName, strict: false);

        // Three openings meet the same miss three times, so logging it on each one would fail the
        // Single below.
        for (var i = 0; i < 3; i++)
        {
            scene.App.PopFrm!.Open<PopSettingsController>()!.Initialize();
            scene.Frame();
        }

        var errors = scene.Game.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        var line = Assert.Single(errors);
        Assert.Contains(nameof(PopSettingsController), line);
        Assert.Contains(Close, line);
        // The rest of the pop-up still works.
        Assert.True(scene.IsShown(GameApp.LayerName + "/" + PopSettingsController.LayoutName));
    }
}
