/*
 * Follows the guide pop-ups from opening to the key each leaves in the player's record and in the
 * save. Started supplies a running game, the tests open a guide through PopFrm and press its
 * button, and Saved reads back what reached storage. The recorded key is what keeps a guide from
 * opening again, so the tests check both the list and the effect of a second call.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Ui.Shell;

public class GuideTests
{
    /// <summary>
    /// Each row holds the operation that opens a guide, its element's name and the key it records.
    /// The keys are stored in saves, so "firend" has to match the game's spelling.
    /// </summary>
    public static TheoryData<string, string, string> ClosingGuides => new()
    {
        { nameof(IPopupManager.PopSmHomeFrm), "首页引导弹出框", "home" },
        { nameof(IPopupManager.PopSmAttrFrm), "属性引导弹出框", "attr" },
        { nameof(IPopupManager.PopSmEmployeeFrm), "雇员引导弹出框", "employee" },
        { nameof(IPopupManager.PopSmLcFrm), "理财引导弹出框", "lc" },
        { nameof(IPopupManager.PopSmQyFrm), "奇遇引导弹出框", "qy" },
        { nameof(IPopupManager.PopSmFirendFrm), "好友引导弹出框", "firend" },
    };

    private static UiScene Started()
    {
        var scene = PopupManagerTests.Started();
        // Past the save throttle, so the guide's own save is the one on disk.
        scene.Game.Clock.AdvanceSeconds(10);
        return scene;
    }

    /// <summary>
    /// Deserialises from storage on each call, so it shows what was written and not what the
    /// running game holds.
    /// </summary>
    private static GameFileModel Saved(UiScene scene) =>
        MessagePackSaveSerializer.Instance.Deserialize(scene.Game.Storage.Read(GameSaveFile.SaveName));

    [Theory]
    [MemberData(nameof(ClosingGuides))]
    public void Closing_a_guide_records_and_saves_its_key_and_it_never_shows_again(string operation, string element, string key)
    {
        var scene = Started();
        PopupManagerTests.Invoke(scene.Context.PopFrm!, operation);

        scene.Press($"弹出框/{element}/面板/关闭");

        Assert.False(scene.Layer.ActiveSelf);
        // Comparing the whole list also shows that the key was added once and nothing else with
        // it.
        Assert.Equal(new[] { key }, scene.Game.Player.MyPopGuideList);
        Assert.Contains(key, Saved(scene).MyPopGuideList!);

        // The same call that opened the guide before now has to leave the layer hidden.
        PopupManagerTests.Invoke(scene.Context.PopFrm!, operation);
        Assert.False(scene.Layer.ActiveSelf);
        Assert.Empty(scene.OpenPopups);
    }

    [Fact]
    public void A_new_game_opens_with_the_beginner_guide()
    {
        var scene = UiScene.Create().StartGame();

        Assert.Equal(new[] { "游戏介绍弹出框" }, scene.OpenPopups);
    }

    [Fact]
    public void Beginner_guide_leads_to_the_home_guide()
    {
        var scene = Started();
        scene.Context.PopFrm!.PopSmBeginFrm();

        scene.Press("弹出框/游戏介绍弹出框/面板/下一步");

        Assert.Equal(new[] { "qianyan" }, scene.Game.Player.MyPopGuideList);
        Assert.Equal(new[] { "首页引导弹出框" }, scene.OpenPopups);
        Assert.Contains("qianyan", Saved(scene).MyPopGuideList!);
    }

    [Fact]
    public void Beginner_guide_opens_nothing_more_when_the_home_guide_was_seen()
    {
        var scene = Started();
        // Seeded before the button is pressed, because that press decides whether the home guide
        // follows.
        scene.Game.Player.MyPopGuideList!.Add("home");
        scene.Context.PopFrm!.PopSmBeginFrm();

        scene.Press("弹出框/游戏介绍弹出框/面板/下一步");

        Assert.False(scene.Layer.ActiveSelf);
        Assert.Equal(new[] { "home", "qianyan" }, scene.Game.Player.MyPopGuideList);
    }

    [Fact]
    public void Opening_a_guide_twice_binds_its_button_once()
    {
        var scene = Started();
        scene.Context.PopFrm!.PopSmAttrFrm();
        scene.Context.PopFrm.PopSmAttrFrm();

        // A second listener would run the close handler twice for one press.
        Assert.Equal(1, scene.Find("弹出框/属性引导弹出框/面板/关闭").Button!.ListenerCount);
    }

    [Fact]
    public void Closing_a_guide_keeps_a_pop_up_that_is_still_open_beneath()
    {
        var scene = Started();
        scene.Context.PopFrm!.PopCitySelectFrm();
        scene.Context.PopFrm.PopSmAttrFrm();

        scene.Press("弹出框/属性引导弹出框/面板/关闭");

        // The layer holds both pop-ups, so closing the upper one must not hide the whole layer.
        Assert.Equal(new[] { "城市选择弹出框" }, scene.OpenPopups);
    }

    [Fact]
    public void Every_guide_has_a_real_text()
    {
        var scene = UiScene.Create();
        // The texts are read on the start screen without opening the guides; more than 40
        // characters rules out an empty or token text.
        foreach (var name in new[] { "游戏介绍弹出框", "首页引导弹出框", "属性引导弹出框", "雇员引导弹出框", "理财引导弹出框", "奇遇引导弹出框", "好友引导弹出框" })
            Assert.True(scene.Text($"弹出框/{name}/面板/内容").Length > 40, name);
    }
}
