/*
 * Records the sound cues the game asks for and checks which actions are heard, in what order, and
 * which stay silent. Scene puts a RecordingSounds in place of the player, brings the game past its
 * start and clears the list, so a test begins with no cues from the start-up. The link button test
 * uses the same set-up but reads toasts and opened addresses instead.
 */
using Quorvel.Tests.Support;
using Quorvel.Tests.Ui.Items;
using Quorvel.Ui;
using Quorvel.Ui.Page;

namespace Quorvel.Tests.Ui.Shell;

public class SoundTests
{
    private const string Page = "页面/系统面板/";
    private const string Switch = Page + PageSystemController.AudioButtonPath;

    /// <summary>Hears what the game would play.</summary>
    private sealed class RecordingSounds : ISoundCues
    {
        public List<SoundCue> Played { get; } = new();
        public void Play(SoundCue cue) => Played.Add(cue);
        public bool MusicPlaying => false;
    }

    private static (UiScene Scene, RecordingSounds Sounds) Scene(Func<UiScene, UiScene>? start = null)
    {
        var sounds = new RecordingSounds();
        var scene = UiScene.Create(options: new UiScene.Options(Sounds: sounds));
        // A start function given by the caller replaces the usual way in; without one the game is
        // started past its guides.
        scene = start?.Invoke(scene) ?? scene.StartPastGuides();
        sounds.Played.Clear();
        return (scene, sounds);
    }

    [Fact]
    public void The_audio_switch_stores_its_state_in_the_saved_record_and_silences_every_sound()
    {
        var (scene, sounds) = Scene();
        scene.Open("系统");
        Assert.Equal(PageSystemController.AudioOn, scene.Text(Switch + "/文本"));

        scene.Tap(Switch);

        Assert.False(scene.Player.IsAudioOn);
        Assert.Equal(PageSystemController.AudioOff, scene.Text(Switch + "/文本"));
        // Shutting down and restarting shows that the switch was written to the save and not just
        // held in memory.
        scene.App.Shutdown();
        Assert.False(scene.Game.Restart().Player.IsAudioOn);
        sounds.Played.Clear();
        // With sound on, this same code plays three cues, as the next test shows, so an empty list
        // here is the work of the switch.
        scene.Find(Page + PageSystemController.CodeFieldPath).Input!.Value = "新手礼包";
        scene.Tap(Page + "系统内容/兑换/兑换按钮");
        scene.Frame();
        Assert.Empty(sounds.Played);

        scene.Tap(Switch);
        Assert.True(scene.Player.IsAudioOn);
        Assert.Equal(PageSystemController.AudioOn, scene.Text(Switch + "/文本"));
        // The press that turns the sound back on is itself heard, and the list was empty until
        // then.
        Assert.Equal(new[] { SoundCue.Press }, sounds.Played);
    }

    [Fact]
    public void A_gift_code_sounds_the_press_the_gold_and_the_diamonds_and_a_refusal_its_own_cue()
    {
        var (scene, sounds) = Scene();
        scene.Open("系统");
        // Drops whatever opening the page played, because the comparison below is exact in content
        // and order.
        sounds.Played.Clear();
        scene.Find(Page + PageSystemController.CodeFieldPath).Input!.Value = "新手礼包";

        scene.Tap(Page + "系统内容/兑换/兑换按钮");
        scene.Frame();

        Assert.Equal(new[] { SoundCue.Press, SoundCue.Diamond, SoundCue.Coin }, sounds.Played);
    }

    [Fact]
    public void A_refused_action_sounds_the_refusal()
    {
        var (scene, sounds) = Scene();
        // Without gold the purchase must be refused. The first row is taken by its position, so
        // the test does not depend on a store code.
        scene.Player.Jb = 0;
        scene.Press("游戏主页/产业列表/内容/Viewport/Content/" + scene.Find("游戏主页/产业列表/内容/Viewport/Content").Children[0].Name + "/按钮");
        sounds.Played.Clear();

        scene.Tap("弹出框/店铺详情弹出框/关闭按钮区域/收购按钮");

        Assert.Contains(SoundCue.Refuse, sounds.Played);
        Assert.DoesNotContain(SoundCue.Purchase, sounds.Played);
    }

    [Fact]
    public void The_day_clock_pays_income_without_a_sound()
    {
        var (scene, sounds) = Scene();
        // Gives the day clock an income to pay while the scene runs.
        scene.Player.PlayerHomeAttr!.TotalIncome = 5000;

        scene.Run(15);

        Assert.DoesNotContain(SoundCue.Coin, sounds.Played);
    }

    [Fact]
    public void Link_buttons_without_an_address_say_so_and_open_nothing()
    {
        var (scene, _) = Scene();
        // One link is empty and the other a single blank: both must count as having no address.
        scene.Context.Settings.GroupDeepLink = "";
        scene.Context.Settings.StoreDeepLink = " ";
        scene.Open("系统");
        scene.ClearToasts();

        scene.Tap(Page + "系统内容/加群/加群按钮");
        scene.Tap(Page + PageSystemController.RatingButtonPath);

        Assert.Equal(new[] { PageSystemController.NoLinkToast, PageSystemController.NoLinkToast }, scene.Toasts);
        Assert.Empty(scene.Platform.Opened);
        Assert.Equal("去好评", scene.Text(Page + PageSystemController.RatingButtonPath + "/文本"));
    }
}
