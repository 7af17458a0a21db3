/*
 * Checks how AdController decides between paying a player at once and showing a rewarded video,
 * and that one shown video gives one payment. Each test builds a Fixture, which joins a TestGame,
 * a TestVideoSdk that records the calls it gets, and the controller under test. A test registers a
 * reward value and handler, calls ShowAd, then raises SDK events by hand to play the part of the
 * ad network. The outcome is read from three places: the Paid list, the SDK's recorded calls and
 * the game's log or toasts.
 */
using System.Text.Json;
using Quorvel.Services;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Services;

public class AdControllerTests
{
    private const string AppId = "a1b2c3d4e5f6g7";
    private const string AppKey = "k9e7t5m8p5x5b6f8p1h5w9f3r3i4c1a1a";
    private const string CodeId = "p0o9i8u7y6t5r4";

    private sealed class Fixture
    {
        public TestGame Game { get; }
        public TestVideoSdk Sdk { get; }
        public AdController Ad { get; }
        public List<object> Paid { get; } = new();

        /// <summary>
        /// Settings and player state are in place before the controller is built. Passing an sdk
        /// lets two fixtures listen to the same one, and initialize: false leaves the game without
        /// its loading step.
        /// </summary>
        public Fixture(string setup = "no VIP, no flag", bool initialize = true, TestVideoSdk? sdk = null)
        {
            Game = TestGame.Create(initialize: initialize);
            var settings = Game.Context.Settings;
            settings.AdAppId = AppId;
            settings.AdAppKey = AppKey;
            settings.AdCodeId = CodeId;
            Apply(setup);
            Sdk = sdk ?? new TestVideoSdk();
            Ad = new AdController(Game.Context, Sdk);
        }

        /// <summary>
        /// Returns the fixture itself so that a test can build and start in one expression. Tests
        /// that examine Start call it on their own.
        /// </summary>
        public Fixture Started()
        {
            Ad.Start();
            return this;
        }

        /// <summary>
        /// The handler is Paid.Add, so each payment appends the very value that was registered; the
        /// list length counts payments and its order shows their sequence.
        /// </summary>
        public void Request(object value) => Ad.SetRewardValue(value, Paid.Add);

        /// <summary>
        /// Turns a setup name from the theory data into state. An unknown name throws, so a
        /// misspelt setup fails its test instead of running as an ordinary player, which is also
        /// why the plain setup needs a case of its own.
        /// </summary>
        private void Apply(string setup)
        {
            switch (setup)
            {
                case "no VIP, no flag":
                    break;
                case "trial vsp1":
                    Game.Player.Id = "test-vsp1-player";
                    Game.Player.VipFinalSeconds = 600;
                    break;
                case "expired trial vsp1":
                    Game.Player.Id = "test-vsp1-player";
                    Game.Player.VipFinalSeconds = 0;
                    break;
                case "bought VIP 1":
                    Game.Player.RechargeVipLevel = 1;
                    break;
                case "ad-free":
                    Game.Player.IsAdFree = true;
                    break;
                case "debug context":
                    Game.Context.IsDebug = true;
                    break;
                default:
                    throw new ArgumentException("Unknown setup " + setup, nameof(setup));
            }
        }
    }

    /// <summary>
    /// Any one of these is enough to skip the video. The trial counts only while time is left: 600
    /// seconds skips, while the same player id with 0 seconds is listed under WatchingSetups.
    /// </summary>
    public static TheoryData<string> SkippedSetups => new() { "trial vsp1", "bought VIP 1", "ad-free", "debug context" };

    public static TheoryData<string> WatchingSetups => new() { "no VIP, no flag", "expired trial vsp1" };

    [Theory]
    [MemberData(nameof(SkippedSetups))]
    public void A_skipped_player_is_paid_at_once_and_keeps_the_handler(string setup)
    {
        var f = new Fixture(setup).Started();
        f.Request("");

        f.Ad.ShowAd();
        Assert.Equal(new object[] { "" }, f.Paid);
        Assert.Empty(f.Sdk.ShowRequests);
        // The single load is the one made by Start; paying without a video neither shows nor loads
        // anything.
        Assert.Single(f.Sdk.LoadRequests);

        // The handler stays registered after a payment, so a second ShowAd pays again without a
        // new SetRewardValue.
        f.Ad.ShowAd();
        Assert.Equal(2, f.Paid.Count);
    }

    [Theory]
    [MemberData(nameof(WatchingSetups))]
    public void A_watching_player_is_paid_only_by_the_reward_event(string setup)
    {
        var f = new Fixture(setup).Started();
        var value = new object();
        f.Request(value);

        f.Ad.ShowAd();
        Assert.Equal(new[] { CodeId }, f.Sdk.ShowRequests);
        f.Sdk.RaiseVideoStarted(CodeId);
        f.Sdk.RaiseVideoEnded(CodeId);
        // The start and end of the video are not proof of a reward, so nothing may be paid until
        // the reward event arrives.
        Assert.Empty(f.Paid);

        f.Sdk.RaiseRewardEarned(CodeId);
        Assert.Same(value, Assert.Single(f.Paid));
    }

    /// <summary>
    /// With no handler registered there is nobody to pay at once, so even a skipped player goes
    /// down the video path. The reward event that follows must also pass without an exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkippedSetups))]
    public void A_skipped_player_without_a_handler_is_shown_the_video(string setup)
    {
        var f = new Fixture(setup).Started();

        f.Ad.ShowAd();
        f.Sdk.RaiseRewardEarned(CodeId);

        Assert.Equal(new[] { CodeId }, f.Sdk.ShowRequests);
    }

    /// <summary>
    /// The handler is looked up when the reward arrives, not when the video is shown: the video was
    /// shown under "first", yet "second" is paid.
    /// </summary>
    [Fact]
    public void A_second_request_replaces_the_handler()
    {
        var f = new Fixture().Started();
        var first = new List<object>();
        f.Ad.SetRewardValue("first", first.Add);
        f.Ad.ShowAd();

        f.Request("second");
        f.Sdk.RaiseRewardEarned(CodeId);

        Assert.Empty(first);
        Assert.Equal(new object[] { "second" }, f.Paid);
    }

    /// <summary>
    /// Start can be called again without effect. The order matters too: the debug flag, then init,
    /// then the first load.
    /// </summary>
    [Fact]
    public void Start_prepares_the_sdk_from_the_settings_once()
    {
        var f = new Fixture();

        f.Ad.Start();
        f.Ad.Start();

        Assert.Equal(new[] { "debug False", "init", "load " + CodeId }, f.Sdk.Calls);
        Assert.Equal((AppId, AppKey), Assert.Single(f.Sdk.Inits));
        Assert.Empty(Assert.Single(f.Sdk.LoadRequests).Extra);
        // Five SDK events with one listener each; a second subscription would turn a count into 2.
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, f.Sdk.HandlerCounts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Showing_asks_for_the_video_then_loads_the_next_without_listening_twice(bool startedFirst)
    {
        var f = new Fixture();
        if (startedFirst) f.Ad.Start();
        // Drops the entries made by Start, so both cases compare against the same list and only
        // the calls made by ShowAd remain.
        f.Sdk.Calls.Clear();
        f.Request("");

        f.Ad.ShowAd();
        f.Ad.ShowAd();

        Assert.Equal(new[] { "show " + CodeId, "load " + CodeId, "show " + CodeId, "load " + CodeId }, f.Sdk.Calls);
        Assert.All(f.Sdk.LoadRequests, r => Assert.Empty(r.Extra));
        // ShowAd must attach the listeners itself when Start was not called, and must not attach
        // them again when it was.
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, f.Sdk.HandlerCounts);

        f.Sdk.RaiseRewardEarned(CodeId);
        Assert.Single(f.Paid);
    }

    /// <summary>
    /// A failed load concerns the next video only, so it must not cancel the payment still owed for
    /// the one on screen.
    /// </summary>
    [Fact]
    public void A_failed_load_shows_the_toast_and_the_video_on_screen_still_pays()
    {
        var f = new Fixture().Started();
        f.Request("");
        f.Ad.ShowAd();

        // The load of the next video fails while the shown one still plays.
        f.Sdk.RaiseAdLoadFailed(CodeId);
        f.Sdk.RaiseRewardEarned(CodeId);

        Assert.Equal(new[] { "广告加载失败" }, f.Game.Toasts.Messages);
        Assert.Single(f.Paid);
    }

    [Fact]
    public void A_loaded_ad_is_logged_with_its_placement()
    {
        var f = new Fixture().Started();

        f.Sdk.RaiseAdLoaded(CodeId);

        Assert.True(f.Game.Log.Has("Developer callback onAdLoad :" + CodeId));
    }

    [Theory]
    [InlineData("started", "Developer onAdVideoStartEvent------->")]
    [InlineData("ended", "Developer onAdVideoEndEvent------->")]
    public void Video_start_and_end_are_logged_with_the_callback_info_as_json(string which, string prefix)
    {
        var f = new Fixture().Started();
        var info = new AdCallbackInfo(CodeId, "播放中", "钻石", 100);

        if (which == "started") f.Sdk.RaiseVideoStarted(CodeId, info);
        else f.Sdk.RaiseVideoEnded(CodeId, info);

        var line = Assert.Single(f.Game.Log.Lines, l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Text;
        Assert.Equal(info, JsonSerializer.Deserialize<AdCallbackInfo>(line[prefix.Length..]));
        Assert.Contains("钻石", line);
    }

    [Fact]
    public void Ids_and_keys_never_reach_the_log()
    {
        var f = new Fixture().Started();
        f.Request("");
        f.Ad.ShowAd();
        f.Sdk.RaiseAdLoaded(CodeId);
        f.Sdk.RaiseAdLoadFailed(CodeId);
        f.Sdk.RaiseVideoStarted(CodeId);
        f.Sdk.RaiseVideoEnded(CodeId);
        f.Sdk.RaiseRewardEarned(CodeId);
        // The second reward has no shown video behind it, so whatever is logged on that path is
        // covered as well.
        f.Sdk.RaiseRewardEarned(CodeId);

        Assert.NotEmpty(f.Game.Log.Lines);
        // CodeId is left out of the check because the line for a loaded ad contains it.
        Assert.DoesNotContain(f.Game.Log.Lines, l => l.Text.Contains(AppKey, StringComparison.Ordinal) || l.Text.Contains(AppId, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each ShowAd allows one payment and the first reward event uses it up, so a repeated event
    /// pays nothing until another video is shown.
    /// </summary>
    [Fact]
    public void One_shown_video_pays_once_and_the_next_shown_video_pays_again()
    {
        var f = new Fixture().Started();
        f.Request("");

        f.Ad.ShowAd();
        f.Sdk.RaiseRewardEarned(CodeId);
        f.Sdk.RaiseRewardEarned(CodeId);
        Assert.Single(f.Paid);

        f.Ad.ShowAd();
        f.Sdk.RaiseRewardEarned(CodeId);
        Assert.Equal(2, f.Paid.Count);
    }

    [Fact]
    public void A_reward_event_without_a_shown_video_pays_nothing()
    {
        var f = new Fixture().Started();
        f.Request("");

        f.Sdk.RaiseRewardEarned(CodeId);

        Assert.Empty(f.Paid);
    }

    /// <summary>
    /// Both controllers listen to the same SDK and hear the same reward event with the same CodeId,
    /// so the id cannot tell them apart; each must remember whether it asked for the video.
    /// </summary>
    [Fact]
    public void Of_two_fronts_on_one_sdk_only_the_one_that_showed_pays()
    {
        var shows = new Fixture().Started();
        var other = new Fixture(sdk: shows.Sdk).Started();
        shows.Request("");
        other.Request("");

        shows.Ad.ShowAd();
        shows.Sdk.RaiseRewardEarned(CodeId);

        Assert.Single(shows.Paid);
        Assert.Empty(other.Paid);
    }

    /// <summary>
    /// The handler calls ShowAd while the first reward is still being handled. If the controller
    /// cleared its pending mark only after the handler returned, it would wipe out the nested show
    /// and the second reward would pay nothing.
    /// </summary>
    [Fact]
    public void A_handler_that_asks_for_another_ad_is_paid_by_the_next_reward()
    {
        var f = new Fixture().Started();
        var paid = 0;
        f.Ad.SetRewardValue("", _ =>
        {
            paid++;
            if (paid == 1) f.Ad.ShowAd();
        });

        f.Ad.ShowAd();
        f.Sdk.RaiseRewardEarned(CodeId);
        f.Sdk.RaiseRewardEarned(CodeId);

        Assert.Equal(2, paid);
        Assert.Equal(2, f.Sdk.ShowRequests.Count);
    }

    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    public void Showing_before_a_game_is_loaded_does_not_fail(bool debug, int videos, int paidAtOnce)
    {
        var f = new Fixture(initialize: false).Started();
        // Set after Start on purpose: the debug flag is read when ShowAd runs, so true pays at
        // once with no video and false shows one video with nothing paid yet.
        f.Game.Context.IsDebug = debug;
        f.Request("");

        f.Ad.ShowAd();

        Assert.Equal(videos, f.Sdk.ShowRequests.Count);
        Assert.Equal(paidAtOnce, f.Paid.Count);
    }
}
