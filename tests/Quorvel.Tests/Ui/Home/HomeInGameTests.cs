/*
 * Plays the home screen inside a fully started game, so the clock, the pop-ups and the app shell
 * are the real ones. Each test starts a scene, acts through button presses, app calls or frames,
 * and reads the screen and the record afterwards.
 */
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Ui.Home;

/// <summary>The home screen inside the whole game scene, with the real pop-up manager and app shell.</summary>
public class HomeInGameTests
{
    [Fact]
    public void Starting_a_game_builds_the_home_screen_opens_the_beginner_guide_and_runs_the_clock()
    {
        var scene = UiScene.Create().StartGame();

        Assert.True(scene.IsShown("游戏主页"));
        Assert.Equal(new[] { "游戏介绍弹出框" }, scene.OpenPopups);
        Assert.Equal("年龄:0/70岁", scene.Text("游戏主页/头部/头部信息/详情/年龄/文本"));

        scene.Run(3);
        Assert.Equal(3, scene.Game.Player.CurrentSeconds);

        // Three seconds pass while paused and must not count. After resuming, one more second
        // gives 4, so the lost time is not caught up.
        scene.App.Pause();
        scene.Run(3);
        Assert.Equal(3, scene.Game.Player.CurrentSeconds);
        scene.App.Resume();
        scene.Run(1);
        Assert.Equal(4, scene.Game.Player.CurrentSeconds);
    }

    [Fact]
    public void The_welfare_banner_opens_the_real_pop_up_over_the_home_screen()
    {
        var scene = UiScene.Create().StartGame();

        scene.Press("游戏主页/公告栏/福利");

        Assert.Equal(new[] { "福利弹出框" }, scene.OpenPopups);
        Assert.NotEmpty(scene.Find("弹出框/福利弹出框/奖励内容").Children);
        Assert.NotEmpty(scene.Find("弹出框/福利弹出框/广告列表/Viewport/Content").Children);

        scene.Press("弹出框/福利弹出框/关闭按钮");
        // Closing the only open pop-up must hide the whole layer too.
        Assert.False(scene.Layer.ActiveSelf);
    }

    [Fact]
    public void A_rebirth_during_play_takes_the_job_mark_off_the_home_row()
    {
        var scene = UiScene.Create().StartPastGuides();
        var p = scene.Game.Player;
        p.PlayerWorkInfo = new Quorvel.Model.PlayerWorkInfoModel { IsWork = true, CityCode = "1051", Profession = 1, Code = "2002", Position = 3 };
        // The job was written straight into the record, so the list is rebuilt by hand to make the
        // mark appear before it can be taken off.
        scene.App.Home!.GetStoreList();
        Assert.EndsWith("(在职)", scene.Text("游戏主页/产业列表/内容/Viewport/Content/2002/名称"));

        // The last day of the last month of the last year: the next month change is the death.
        p.AgeSumDays = 70 * 360 - 1;
        p.PlayerHomeAttr!.NowDay = 30;
        // With six seconds gone, the first of the two frames is the seventh tick, which ends the
        // day. That brings the age from 25199 to 25200 days, which is 70 years of 360.
        p.CurrentSeconds = 6;
        scene.Run(2);

        Assert.Equal(1, p.Relive);
        Assert.DoesNotContain("(在职)", scene.Text("游戏主页/产业列表/内容/Viewport/Content/2002/名称"));
    }
}
