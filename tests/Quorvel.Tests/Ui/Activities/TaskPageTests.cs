/*
 * Checks the task page's two tabs, the order of their rows, and the claiming of rewards. Tests add
 * player records to move tasks along, open the page, then read rows by task code and compare
 * diamonds before and after a claim. Rows are sorted when a tab is shown; while it stays open,
 * progress and buttons change in place and the order holds.
 */
using Quorvel.Model;

namespace Quorvel.Tests.Ui.Activities;

public class TaskPageTests
{
    private const string List = "页面/任务面板/列表区域/内容/Viewport/Content";

    [Fact]
    public void The_page_opens_on_the_daily_tab_with_claimable_tasks_on_top_and_switches_to_achievements()
    {
        var scene = ActivityScene.Start();
        // Five sales against a goal of three: the progress is capped and reads 3/3, not 5/3.
        scene.Context.AddPlayerRecord(RecordTypeEnum.SoldEquipment, 5);

        scene.Open("任务");

        Assert.True(scene.IsShown("页面/任务面板"));
        Assert.Equal(new[] { "5002", "5001" }, scene.Rows(List));
        Assert.Equal("卖出三件装备", scene.Text(List + "/5002/名称"));
        Assert.Equal("奖励:30钻石", scene.Text(List + "/5002/奖励"));
        Assert.Equal("进度:3/3", scene.Text(List + "/5002/进度"));
        Assert.True(scene.IsShown(List + "/5002/领取按钮"));
        Assert.False(scene.IsShown(List + "/5002/状态"));
        Assert.Equal("进度:0/1", scene.Text(List + "/5001/进度"));
        Assert.False(scene.IsShown(List + "/5001/领取按钮"));
        Assert.Equal("未完成", scene.Text(List + "/5001/状态"));

        scene.Press("页面/任务面板/切换按钮/成就");
        scene.Frame();
        Assert.Equal(new[] { "5101" }, scene.Rows(List));

        // Pressing the menu entry again while the achievements are up brings back the daily tab.
        scene.Press("游戏主页/底部菜单栏/任务");
        scene.Frame();
        Assert.Equal(new[] { "5002", "5001" }, scene.Rows(List));
    }

    [Fact]
    public void Claiming_pays_the_raised_reward_marks_the_row_done_in_place_and_a_second_press_is_refused()
    {
        var scene = ActivityScene.Start();
        // The VIP level raises what is paid, not what the row shows: the label keeps 25 while the
        // claim pays 32. Both values are set before the page builds its rows.
        scene.Player.RechargeVipLevel = 1;
        scene.Player.PlayerTaskList!.First(t => t.Code == "5001").AwardValue = 25;
        scene.Context.AddPlayerRecord(RecordTypeEnum.AdView);
        scene.Open("任务");
        Assert.Equal(new[] { "5001", "5002" }, scene.Rows(List));
        var zs = scene.Player.Zs;

        scene.Tap(List + "/5001/领取按钮");

        // The raised reward is paid as a whole number of diamonds.
        Assert.Equal(zs + 32, scene.Player.Zs);
        Assert.Equal(3, scene.Player.PlayerTaskList!.First(t => t.Code == "5001").Status);
        Assert.Contains("领取任务奖励：32钻石", scene.Toasts);
        Assert.False(scene.IsShown(List + "/5001/领取按钮"));
        Assert.Equal("已完成", scene.Text(List + "/5001/状态"));
        Assert.Equal("奖励:25钻石", scene.Text(List + "/5001/奖励"));
        AssertBarFull(scene, List + "/5001/进度条");
        Assert.Equal(new[] { "5001", "5002" }, scene.Rows(List));   // not re-sorted until shown again

        scene.Press("页面/任务面板/切换按钮/日常");
        scene.Frame();
        // Sorting puts the claimed task last, below one that is not yet reached.
        Assert.Equal(new[] { "5002", "5001" }, scene.Rows(List));
        // Shown again, the claimed task still shows its full bar, in the colour of what is done.
        AssertBarFull(scene, List + "/5001/进度条");
        Assert.Equal(scene.Root.Palette.Resolve("success", default), scene.Find(List + "/5001/进度条/填充").Image!.Color);
        Assert.Equal(scene.Root.Palette.Resolve("gold", default), scene.Find(List + "/5002/进度条/填充").Image!.Color);
    }

    /// <summary>
    /// The draw list is built before any bounds are read. The shown checks come first because equal
    /// widths alone would not prove that the player sees a full bar; 0.01 allows for rounding.
    /// </summary>
    private static void AssertBarFull(Quorvel.Tests.Support.UiScene scene, string bar)
    {
        scene.Root.DrawList();
        Assert.True(scene.IsShown(bar), bar + " is hidden");
        Assert.True(scene.IsShown(bar + "/填充"), bar + "'s fill is hidden");
        Assert.Equal(scene.Find(bar).Bounds.W, scene.Find(bar + "/填充").Bounds.W, 0.01);
    }

    [Fact]
    public void A_stale_claim_button_is_refused_and_pays_nothing()
    {
        var scene = ActivityScene.Start();
        scene.Context.AddPlayerRecord(RecordTypeEnum.AdView);
        scene.Open("任务");
        var task = scene.Player.PlayerTaskList!.First(t => t.Code == "5001");
        // Changed behind the page, with no frame before the tap, so the claim button is still on
        // screen. The claim must therefore check the task's status itself and not rely on the
        // button being hidden.
        task.Status = 1;   // the day changed while the page was open
        var zs = scene.Player.Zs;
        scene.ClearToasts();

        scene.Tap(List + "/5001/领取按钮");

        Assert.Equal(new[] { "任务未达成/已领取" }, scene.Toasts);
        Assert.Equal(zs, scene.Player.Zs);
        Assert.Equal(1, task.Status);
    }

    [Fact]
    public void A_task_reached_while_the_page_is_open_offers_its_claim_in_place()
    {
        var scene = ActivityScene.Start();
        scene.Open("任务");
        Assert.Equal(new[] { "5001", "5002" }, scene.Rows(List));
        Assert.False(scene.IsShown(List + "/5002/领取按钮"));

        scene.Context.AddPlayerRecord(RecordTypeEnum.SoldEquipment, 3);
        // Enough time for the open page to refresh its rows by itself, without a tab press or
        // reopening.
        scene.Run(1.5);

        Assert.Equal("进度:3/3", scene.Text(List + "/5002/进度"));
        Assert.True(scene.IsShown(List + "/5002/领取按钮"));
        Assert.False(scene.IsShown(List + "/5002/状态"));
        // Now claimable, 5002 would be on top after a fresh sort; staying second keeps rows from
        // jumping under the player's finger.
        Assert.Equal(new[] { "5001", "5002" }, scene.Rows(List));
        var zs = scene.Player.Zs;
        scene.Tap(List + "/5002/领取按钮");
        // Without a VIP level set, the claim pays the 30 as they stand.
        Assert.Equal(zs + 30, scene.Player.Zs);
    }
}
