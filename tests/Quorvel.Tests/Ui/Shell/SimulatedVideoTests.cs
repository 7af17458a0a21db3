/*
 * Plays the simulated video advert inside a started game and checks its countdown, closing, reward
 * and order of events. Ready hooks a Watch to the video's events and to the reward handler, after
 * the first video has loaded, so that load is not in the recorded list. The tests then call
 * ShowAd, let scene time pass and read the Watch.
 */
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

public class SimulatedVideoTests
{
    private sealed class Watch
    {
        public List<string> Events { get; } = new();
        /// <summary>
        /// Counts calls of the reward handler, not an amount.
        /// </summary>
        public int Paid { get; set; }
    }

    /// <summary>A started game with a loaded video and a reward handler that counts what it pays.</summary>
    private static (UiScene Scene, Watch Watch) Ready()
    {
        var scene = PopupManagerTests.Started();
        var watch = new Watch();
        var sdk = scene.App.SimulatedVideo!;
        sdk.AdLoaded += (_, _) => watch.Events.Add("loaded");
        sdk.AdLoadFailed += (_, _) => watch.Events.Add("failed");
        sdk.VideoStarted += (_, _) => watch.Events.Add("started");
        sdk.VideoEnded += (_, _) => watch.Events.Add("ended");
        sdk.RewardEarned += (_, _) => watch.Events.Add("reward");
        scene.App.Ad!.SetRewardValue("", _ => watch.Paid++);
        return (scene, watch);
    }

    [Fact]
    public void Watching_to_the_end_pays_once_with_events_in_order()
    {
        var (scene, watch) = Ready();

        scene.App.Ad!.ShowAd();
        Assert.True(scene.IsShown(GameApp.VideoName));
        Assert.Equal("广告播放中… 5 秒", scene.Text("广告视频/倒计时"));
        scene.Run(2, dt: 0.5f);
        Assert.Equal("广告播放中… 3 秒", scene.Text("广告视频/倒计时"));
        // Two of the five seconds have passed: 5 - 2 leaves 3 on the countdown and 2 / 5 fills 0.4
        // of the bar.
        Assert.Equal(0.4f, scene.Find("广告视频/进度/填充").Rect.AnchorMaxX, 3);
        Assert.Equal(0, watch.Paid);

        scene.Run(3, dt: 0.5f);
        Assert.Equal(1, watch.Paid);
        Assert.False(scene.IsShown(GameApp.VideoName));
        // Runs well past the end to show that the reward is not paid a second time.
        scene.Run(10, dt: 0.5f);
        Assert.Equal(1, watch.Paid);
        // The next video was asked for at once and arrives on the next frame.
        Assert.Equal(new[] { "started", "loaded", "ended", "reward" }, watch.Events);
    }

    [Fact]
    public void Closing_early_ends_the_video_and_pays_nothing()
    {
        var (scene, watch) = Ready();
        scene.App.Ad!.ShowAd();
        scene.Run(2);

        scene.Press("广告视频/关闭");
        // Goes beyond the five seconds the video would have lasted, so a reward still due after
        // closing would show up here.
        scene.Run(10);

        Assert.Equal(0, watch.Paid);
        Assert.False(scene.IsShown(GameApp.VideoName));
        Assert.Equal(new[] { "started", "loaded", "ended" }, watch.Events);
    }

    [Fact]
    public void Escape_closes_the_video_before_the_pop_up_beneath_it()
    {
        var (scene, watch) = Ready();
        scene.Context.PopFrm!.PopCitySelectFrm();
        scene.App.Ad!.ShowAd();

        // A single call must take away the video alone and leave the pop-up open.
        scene.App.CloseTopmost();

        Assert.False(scene.IsShown(GameApp.VideoName));
        Assert.Equal(new[] { "城市选择弹出框" }, scene.OpenPopups);
        scene.Run(10);
        Assert.Equal(0, watch.Paid);
    }

    [Fact]
    public void Ad_length_comes_from_the_settings()
    {
        var (scene, watch) = Ready();
        // Changed after the game has started, so a length fixed at the start would fail here.
        scene.Context.Settings.AdLengthSeconds = 2;

        scene.App.Ad!.ShowAd();
        Assert.Equal("广告播放中… 2 秒", scene.Text("广告视频/倒计时"));
        scene.Run(2);

        Assert.Equal(1, watch.Paid);
    }

    [Fact]
    public void Show_before_any_video_has_loaded_reports_a_failed_load()
    {
        var scene = UiScene.Create(start: false);
        scene.App.Start();
        scene.App.Ad!.SetRewardValue("", _ => throw new InvalidOperationException("paid without a video"));

        // No frame has run since Start, so no video has arrived yet. A handler called by mistake
        // throws instead of passing unnoticed.
        scene.App.Ad.ShowAd();

        Assert.False(scene.IsShown(GameApp.VideoName));
        Assert.Contains("广告加载失败", scene.Toasts);
    }

    [Fact]
    public void Overlay_swallows_taps_meant_for_the_screen_beneath()
    {
        var (scene, watch) = Ready();
        scene.App.Ad!.ShowAd();
        // No frame has run since ShowAd, so the layout is brought up to date before positions are
        // tested.
        scene.Root.LayoutIfNeeded();

        var hit = scene.Root.HitTest(270, 480);

        Assert.NotNull(hit);
        Assert.StartsWith("Canvas/广告视频", hit!.Path);
    }

    [Fact]
    public void A_host_video_sdk_replaces_the_simulated_one()
    {
        var sdk = new Quorvel.Tests.Services.TestVideoSdk();
        var scene = UiScene.Create(video: sdk);

        Assert.Null(scene.App.SimulatedVideo);
        Assert.Contains("init", sdk.Calls);
        Assert.Single(sdk.LoadRequests);
    }
}
