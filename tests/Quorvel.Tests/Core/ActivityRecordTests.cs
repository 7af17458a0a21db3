/*
 * Drives AddPlayerRecord and the purchase history methods of a context built by TestGame.Create,
 * then checks what they left on the player. One recorded action has to show up twice: as a pair of
 * counters in PlayerRecordList, one for today and one for the total, and as progress on the tasks
 * that follow that kind of action. Counters and Task read both back from the live player, so a
 * test can record, move the clock on, apply the daily reset and read again.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public class ActivityRecordTests
{
    /// <summary>
    /// Keeps the list's own order, so the assertions also pin which of the two counters comes
    /// first.
    /// </summary>
    private static (double Value, bool IsToday)[] Counters(TestGame game, RecordTypeEnum type) =>
        game.Player.PlayerRecordList!.Where(r => r.Type == type).Select(r => (r.Value, r.IsToday)).ToArray();

    /// <summary>
    /// Single throws when the code is absent or there twice, so a wrong task list fails here and
    /// not as a puzzling number.
    /// </summary>
    private static TaskModel Task(TestGame game, string code) => game.Player.PlayerTaskList!.Single(t => t.Code == code);

    [Fact]
    public void Ad_views_are_counted_for_today_and_in_total_across_the_reset()
    {
        var game = TestGame.Create();
        // With no list at all, the first record has to create one.
        game.Player.PlayerRecordList = null;
        var passed = new PlayerRecordModel { Type = RecordTypeEnum.AdView, Value = 1, IsToday = true };

        game.Context.AddPlayerRecord(passed);

        Assert.Equal(new[] { (1.0, true), (1.0, false) }, Counters(game, RecordTypeEnum.AdView));
        Assert.Equal(1, game.Context.TodayRecordValue(RecordTypeEnum.AdView));
        var entries = game.Player.PlayerRecordList!;
        // One object standing in both places would be raised twice by a single view and could not
        // be reset for today alone.
        Assert.NotSame(entries[0], entries[1]);

        game.Context.AddPlayerRecord(new PlayerRecordModel { Type = RecordTypeEnum.AdView, Value = 1, IsToday = true });
        Assert.Equal(new[] { (2.0, true), (2.0, false) }, Counters(game, RecordTypeEnum.AdView));

        game.Clock.Advance(TimeSpan.FromDays(1));
        game.Context.ApplyDailyResetIfDue();
        // The reset removes today's entry instead of setting it to zero, and TodayRecordValue
        // reads the missing entry as 0.
        Assert.Equal(new[] { (2.0, false) }, Counters(game, RecordTypeEnum.AdView));
        Assert.Equal(0, game.Context.TodayRecordValue(RecordTypeEnum.AdView));

        game.Context.AddPlayerRecord(RecordTypeEnum.AdView);
        // The order is now the other way round: the total outlived the reset and went from 2 to 3
        // in place, while today's new entry was appended behind it.
        Assert.Equal(new[] { (3.0, false), (1.0, true) }, Counters(game, RecordTypeEnum.AdView));
        Assert.Equal(1, game.Context.TodayRecordValue(RecordTypeEnum.AdView));
    }

    [Fact]
    public void Each_kind_keeps_counters_of_its_own()
    {
        var game = TestGame.Create();

        game.Context.AddPlayerRecord(RecordTypeEnum.AdView);
        game.Context.AddPlayerRecord(RecordTypeEnum.SoldEquipment, 5);
        game.Context.AddPlayerRecord(RecordTypeEnum.AdView);

        Assert.Equal(new[] { (2.0, true), (2.0, false) }, Counters(game, RecordTypeEnum.AdView));
        Assert.Equal(new[] { (5.0, true), (5.0, false) }, Counters(game, RecordTypeEnum.SoldEquipment));
        Assert.Equal(4, game.Player.PlayerRecordList!.Count);
    }

    /// <summary>
    /// Pieces add up over several sales but stop at the target of 3: one sale of 5 gives 3, and 1
    /// then 2 gives 3. Reaching it turns status 1 into 2; 1 then 1 stays at progress 2, status 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0 }, 2, 3)]
    [InlineData(new[] { 5.0, 1.0 }, 2, 3)]
    [InlineData(new[] { 3.0 }, 2, 3)]
    [InlineData(new[] { 1.0, 2.0 }, 2, 3)]
    [InlineData(new[] { 1.0, 1.0 }, 1, 2)]
    public void Sales_move_the_sales_task_up_to_its_target(double[] sales, double status, double progress)
    {
        var game = TestGame.Create();

        foreach (var pieces in sales) game.Context.AddPlayerRecord(RecordTypeEnum.SoldEquipment, pieces);

        var task = Task(game, "5002");
        Assert.Equal((status, progress), (task.Status, task.ProcessValue));
        // Task 5001 follows ad views, so sales must leave it at its starting values.
        Assert.Equal((1.0, 0.0), (Task(game, "5001").Status, Task(game, "5001").ProcessValue));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_reached_or_claimed_task_does_not_move(double status)
    {
        var game = TestGame.Create();
        // Set by hand to full progress, so that four more pieces would show in either value if the
        // task still moved.
        var task = Task(game, "5002");
        (task.Status, task.ProcessValue) = (status, 3);

        game.Context.AddPlayerRecord(RecordTypeEnum.SoldEquipment, 4);

        Assert.Equal((status, 3.0), (task.Status, task.ProcessValue));
    }

    [Fact]
    public void An_action_moves_every_task_of_its_kind()
    {
        var game = TestGame.Create();

        game.Context.AddPlayerRecord(RecordTypeEnum.AdView);

        Assert.Equal((2.0, 1.0), (Task(game, "5001").Status, Task(game, "5001").ProcessValue));
        Assert.Equal((1.0, 1.0), (Task(game, "5101").Status, Task(game, "5101").ProcessValue));
        Assert.Equal((1.0, 0.0), (Task(game, "5002").Status, Task(game, "5002").ProcessValue));
    }

    [Fact]
    public void Purchases_are_counted_per_good_and_currency_in_their_own_list()
    {
        var game = TestGame.Create();
        var context = game.Context;

        context.AddPlayerZsBuyHistory("4001", 1);
        context.AddPlayerZsBuyHistory("4001", 1);
        context.AddPlayerZsBuyHistory("4002", 1);
        context.AddPlayerAdBuyHistory("4001", 2);
        context.AddPlayerAdBuyHistory("4001", 3);
        context.AddPlayerAdBuyHistory("4001", 2);

        Assert.Equal(
            new[] { ("4001", 1, 2), ("4002", 1, 1) },
            game.Player.PlayerShopZsBuyHistoryList!.Select(h => (h.Code!, h.Type, h.Num)));
        // Purchases of the same code and type fold into one row, and a new type opens another:
        // types 2, 3, 2 for good 4001 give (2, 2) and (3, 1), in the order of first purchase.
        Assert.Equal(
            new[] { ("4001", 2, 2), ("4001", 3, 1) },
            game.Player.PlayerShopAdBuyHistoryList!.Select(h => (h.Code!, h.Type, h.Num)));
    }
}
