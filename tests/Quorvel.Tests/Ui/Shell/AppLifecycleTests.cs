/*
 * Drives shutdown, pause and resume on a headless scene, then reads the results from save storage,
 * the home page's paused flag, the current day and the open pop-ups. Each test builds its own
 * scene, and whether a game was started decides if there is anything to save or any time away to
 * pay.
 */
using Quorvel.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Ui.Shell;

public class AppLifecycleTests
{
    [Fact]
    public void Shutdown_saves_past_the_throttle()
    {
        var scene = UiScene.Create().StartGame();
        // This save starts the throttle, so the Jb set next reaches storage only if Shutdown
        // writes regardless of it.
        scene.Context.GameSave!.SaveFile(true);
        scene.Game.Player.Jb = 123456;

        scene.App.Shutdown();

        Assert.Equal(123456, MessagePackSaveSerializer.Instance.Deserialize(scene.Game.Storage.Read(GameSaveFile.SaveName)).Jb);
    }

    [Fact]
    public void Shutdown_on_the_start_screen_writes_nothing()
    {
        var scene = UiScene.Create();

        scene.App.Shutdown();

        Assert.False(scene.Game.Storage.Exists(GameSaveFile.SaveName));
    }

    [Fact]
    public void Pause_stops_the_day_clock_and_resume_on_the_start_screen_pays_no_offline_time()
    {
        var scene = UiScene.Create();

        scene.App.Pause();
        Assert.True(scene.App.Home!.Paused);

        scene.App.Resume();
        Assert.False(scene.App.Home.Paused);
        Assert.Empty(scene.OpenPopups);
    }

    [Fact]
    public void Paused_game_lets_no_day_pass_and_resume_offers_the_time_away()
    {
        var scene = PopupManagerTests.Started();
        scene.Game.Player.PlayerHomeAttr!.NetIncome = 1000;
        scene.Context.GameSave!.SaveFile(true);
        var day = scene.Game.Player.PlayerHomeAttr!.NowDay;

        scene.App.Pause();
        scene.Run(30);
        Assert.Equal(day, scene.Game.Player.PlayerHomeAttr.NowDay);

        // The clock moves 10800 s while paused, which gives Resume time away to offer.
        scene.Game.Clock.AdvanceSeconds(3 * 3600);
        scene.App.Resume();
        Assert.Contains("离线收益弹出框", scene.OpenPopups);
        scene.Run(30);
        Assert.NotEqual(day, scene.Game.Player.PlayerHomeAttr.NowDay);
    }
}
