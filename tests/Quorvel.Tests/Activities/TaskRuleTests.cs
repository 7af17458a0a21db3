/*
 * Follows a task from its place in the list through the claim to the next day, using GetTaskList,
 * AddPlayerRecord and ClaimTask. Status 1 is in progress, 2 claimable and 3 claimed: recorded ad
 * views move a task on, and a claim pays into Zs and sets 3. A restart on a later day puts a
 * claimed daily task back to 1. Each test creates its own game, so changes to tasks and balance do
 * not carry over between tests.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Activities;

public class TaskRuleTests
{
    /// <summary>
    /// ShowType picks the tab and Status the place within it; the ordering test varies only these
    /// and the code.
    /// </summary>
    private static TaskModel Task(string code, int showType, double status) =>
        new() { Code = code, Name = code, ShowType = showType, TaskType = 10, Value = 5, AwardValue = 10, Status = status };

    [Fact]
    public void A_tab_lists_claimable_tasks_first_then_by_state_keeping_the_list_order_among_equals()
    {
        var game = TestGame.Create();
        // Tab 1 holds two tasks of each status. Status 2 gives c, e, then 1 gives b, d, then 3
        // gives a, f, an order that neither a plain ascending nor a descending sort would produce.
        game.Player.PlayerTaskList = new()
        {
            Task("a", 1, 3), Task("b", 1, 1), Task("x", 2, 2), Task("c", 1, 2), Task("d", 1, 1), Task("e", 1, 2), Task("f", 1, 3),
        };

        Assert.Equal(new[] { "c", "e", "b", "d", "a", "f" }, game.Context.GetTaskList(1).Select(t => t.Code));
        Assert.Equal(new[] { "x" }, game.Context.GetTaskList(2).Select(t => t.Code));
    }

    [Theory]
    [InlineData(0, 25, 25)]
    [InlineData(1, 25, 32)]     // 25 × 1.3 = 32.5, rounded down
    [InlineData(3, 25, 50)]
    public void Claiming_pays_the_reward_raised_by_the_vip_task_perk_once(int vip, double award, double gain)
    {
        var game = TestGame.Create();
        game.Player.RechargeVipLevel = vip;
        var task = game.Player.PlayerTaskList!.First(t => t.Code == "5001");
        task.AwardValue = award;
        // One ad view makes 5001 claimable; without this record the claim below would be refused.
        game.Context.AddPlayerRecord(RecordTypeEnum.AdView);
        var zs = game.Player.Zs;

        var claim = game.Context.ClaimTask("5001");
        Assert.Null(claim.Refusal());
        Assert.Equal(gain, claim.Value);
        Assert.Equal(zs + gain, game.Player.Zs);
        Assert.Equal(3, task.Status);

        // The status is now 3, so a second claim is refused and the balance stays at one reward.
        Assert.Equal("任务未达成/已领取", game.Context.ClaimTask("5001").Refusal());
        Assert.Equal(zs + gain, game.Player.Zs);
    }

    [Theory]
    [InlineData("5002")]   // in progress
    [InlineData("9999")]   // a row whose task is gone
    public void A_task_that_is_not_reached_cannot_be_claimed_and_nothing_changes(string code)
    {
        var game = TestGame.Create();
        var zs = game.Player.Zs;

        var claim = game.Context.ClaimTask(code);
        Assert.Equal("任务未达成/已领取", claim.Refusal());
        Assert.Equal(0, claim.Value);
        Assert.Equal(zs, game.Player.Zs);
        Assert.All(game.Player.PlayerTaskList!, t => Assert.Equal(1, t.Status));
    }

    [Fact]
    public void A_claimed_daily_task_starts_again_on_a_new_day_and_a_claimed_achievement_stays_claimed()
    {
        var game = TestGame.Create();
        var daily = game.Player.PlayerTaskList!.First(t => t.Code == "5001");
        var achievement = game.Player.PlayerTaskList!.First(t => t.Code == "5101");
        // Ten views complete both the daily task and the achievement, so both can be claimed
        // before the day changes.
        game.Context.AddPlayerRecord(RecordTypeEnum.AdView, 10);
        Assert.Null(game.Context.ClaimTask("5001").Refusal());
        Assert.Null(game.Context.ClaimTask("5101").Refusal());
        // Saved after the claims, so the restarted game begins from the claimed states.
        game.Context.GameSave!.SaveFile(true);

        var next = game.Restart(now: game.Clock.Now.AddDays(1));

        Assert.Equal((1.0, 0.0), (next.Player.PlayerTaskList!.First(t => t.Code == "5001").Status, next.Player.PlayerTaskList!.First(t => t.Code == "5001").ProcessValue));
        Assert.Equal(3, next.Player.PlayerTaskList!.First(t => t.Code == "5101").Status);
        // The task objects of the first game still read 3, so the reset is seen only in the
        // restarted game's own list.
        Assert.Equal(3, daily.Status);
        Assert.Equal(3, achievement.Status);
    }
}
