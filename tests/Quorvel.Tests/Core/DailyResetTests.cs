/*
 * Checks the once-a-day reset of the player's record, both when a saved game is started again and
 * when midnight passes during a run. StartedAgain builds a game on a manual clock, marks its
 * record, saves it and restarts it at a second moment, so the restart meets the reset date that
 * was saved. The player's DataTime and QyAdCount then tell which way it went. The midnight test
 * restarts nothing: it moves the clock and calls ApplyDailyResetIfDue itself. Expected diamonds
 * count up from the 500 a new game holds.
 */
using System.Globalization;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public class DailyResetTests
{
    private static DateTime At(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>A game saved with the given reset date, started again at a later moment.</summary>
    private static TestGame StartedAgain(DateTime? dataTime, DateTime now, Action<GameFileModel>? change = null)
    {
        var game = TestGame.Create(clock: new ManualClock(At("2026-12-20 10:00:00")));
        change?.Invoke(game.Player);
        // Set after the change has run, so a test cannot choose its own DataTime or QyAdCount
        // through the callback. The count of 4 is a marker: it survives unless a reset brings it
        // to 0.
        game.Player.DataTime = dataTime;
        game.Player.QyAdCount = 4;
        game.Context.GameSave!.SaveFile(true);
        return game.Restart(now: now);
    }

    /// <summary>
    /// A past stamp is compared by date, a future one by distance. From 23:59:59 to 00:00:00 is one
    /// second, yet it resets because the date changed. 12-26 12:00:00 seen from 12-24 12:00:00 is
    /// exactly 48 hours ahead and kept; one second more is restamped.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24 00:00:00", "2026-12-24 00:00:01", "kept")]
    [InlineData("2026-12-24 00:00:00", "2026-12-24 23:59:59", "kept")]
    // A reset stamped a little after now (the clock moved back and forth) is still today.
    [InlineData("2026-12-24 18:00:00", "2026-12-24 00:00:01", "kept")]
    [InlineData("2026-12-25 08:00:00", "2026-12-24 12:00:00", "kept")]
    [InlineData("2026-12-26 12:00:00", "2026-12-24 12:00:00", "kept")]
    // Further ahead it is a clock fault: stamped now, with no new day for it.
    [InlineData("2026-12-26 12:00:01", "2026-12-24 12:00:00", "restamped")]
    [InlineData("2029-12-24 08:00:00", "2026-12-24 12:00:00", "restamped")]
    [InlineData("9999-12-31 23:59:59", "2026-12-24 12:00:00", "restamped")]
    [InlineData("2026-12-23 23:59:59", "2026-12-24 00:00:01", "reset")]
    [InlineData("2026-12-23 23:59:59", "2026-12-24 00:00:00", "reset")]
    [InlineData("2026-11-30 12:00:00", "2026-12-24 09:00:00", "reset")]
    [InlineData("0001-01-01 00:00:00", "2026-12-24 09:00:00", "reset")]
    public void The_reset_comes_when_today_passes_the_date_of_the_last_one(string dataTime, string now, string expected)
    {
        var next = StartedAgain(At(dataTime), At(now));

        // The two checks together separate three outcomes: the count tells a reset from the rest,
        // and the date tells a kept stamp from a moved one. A restamp leaves the count at 4 but
        // moves the date to now.
        Assert.Equal(expected == "reset" ? 0 : 4, next.Player.QyAdCount);
        Assert.Equal(expected == "kept" ? At(dataTime) : At(now), next.Player.DataTime);
    }

    [Fact]
    public void The_reset_restarts_the_day_and_keeps_what_lasts()
    {
        var next = StartedAgain(At("2026-12-23 21:00:00"), At("2026-12-24 07:30:00"), p =>
        {
            p.Jb = 777;
            p.PlayerShopZsBuyHistoryList = new() { new ShopBuyHistoryModel { Code = "4001", Type = 1, Num = 2 } };
            p.PlayerShopAdBuyHistoryList = new() { new ShopBuyHistoryModel { Code = "4001", Type = 2, Num = 1 } };
            p.PlayerEventsList = new() { new EventsModel { Id = "16001", FinalTime = 3000, Count = 1 } };
            // AdView appears both with and without IsToday, so the records must be dropped by that
            // flag and not by their type.
            p.PlayerRecordList = new()
            {
                new PlayerRecordModel { Type = RecordTypeEnum.AdView, Value = 2, IsToday = true },
                new PlayerRecordModel { Type = RecordTypeEnum.AdView, Value = 9, IsToday = false },
                new PlayerRecordModel { Type = RecordTypeEnum.ShopBuy, Value = 1, IsToday = true },
                new PlayerRecordModel { Type = RecordTypeEnum.SoldEquipment, Value = 5, IsToday = false },
            };
            // The first two tasks must return to status 1 with process 0, while 5101 keeps (2,
            // 10), so clearing the whole list would fail.
            var tasks = p.PlayerTaskList!;
            (tasks[0].Status, tasks[0].ProcessValue) = (3, 1);
            (tasks[1].Status, tasks[1].ProcessValue) = (1, 2);
            (tasks[2].Status, tasks[2].ProcessValue) = (2, 10);
            p.PlayerFlBigList![0].IsComplete = true;
            p.AttrAdCount = 3;
            p.IsUploadFile = true;
            p.IsLoadFile = true;
        });

        var p = next.Player;
        Assert.Empty(p.PlayerShopZsBuyHistoryList!);
        Assert.Empty(p.PlayerShopAdBuyHistoryList!);
        Assert.Empty(p.PlayerEventsList!);
        Assert.Equal(
            new[] { (RecordTypeEnum.AdView, 9.0, false), (RecordTypeEnum.SoldEquipment, 5.0, false) },
            p.PlayerRecordList!.Select(r => (r.Type, r.Value, r.IsToday)));
        Assert.Equal(
            new[] { ("5001", 1.0, 0.0), ("5002", 1.0, 0.0), ("5101", 2.0, 10.0) },
            p.PlayerTaskList!.Select(t => (t.Code!, t.Status, t.ProcessValue)));
        Assert.All(p.PlayerFlBigList!, t => Assert.False(t.IsComplete));
        // Context and player must hold the same list object; with two lists, a target completed in
        // one would stay open in the other.
        Assert.Same(next.Context.FlBigList, p.PlayerFlBigList);
        Assert.Equal((0, 0, false, false), (p.QyAdCount, p.AttrAdCount, p.IsUploadFile, p.IsLoadFile));
        Assert.Equal(500, p.Zs);
        Assert.Equal(777, p.Jb);
        Assert.Equal(At("2026-12-24 07:30:00"), p.DataTime);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 200)]
    [InlineData(2, 300)]
    [InlineData(3, 500)]
    [InlineData(6, 2000)]
    public void The_reset_pays_the_daily_diamonds_of_the_vip_level(int level, double diamonds)
    {
        // The dates are fixed on two different days, so a reset is certain and the level alone
        // decides the sum: level 1 gives 500 + 200 = 700.
        var next = StartedAgain(At("2026-12-23 21:00:00"), At("2026-12-24 07:30:00"), p => p.RechargeVipLevel = level);

        Assert.Equal(500 + diamonds, next.Player.Zs);
    }

    [Fact]
    public void The_reset_happens_once_a_day()
    {
        var next = StartedAgain(At("2026-12-23 21:00:00"), At("2026-12-24 07:30:00"), p => p.RechargeVipLevel = 1);
        // The restart has already reset this day, so this call must change nothing. Saving
        // afterwards puts the 07:30 stamp where the 22:00 start will read it.
        next.Context.ApplyDailyResetIfDue();
        next.Context.GameSave!.SaveFile(true);

        var later = next.Restart(now: At("2026-12-24 22:00:00"));
        later.Context.ApplyDailyResetIfDue();

        // 500 + 200 paid once; a second payment would show 900.
        Assert.Equal(700, later.Player.Zs);
        Assert.Equal(At("2026-12-24 07:30:00"), later.Player.DataTime);
    }

    [Fact]
    public void Midnight_during_a_run_resets_once_with_fresh_targets()
    {
        var game = TestGame.Create(clock: new ManualClock(At("2026-12-23 23:59:58")));
        var context = game.Context;
        game.Player.RechargeVipLevel = 1;
        context.AddPlayerRecord(RecordTypeEnum.AdView);
        // Held to compare identity later: before midnight the player must still have this list,
        // afterwards a new one.
        var yesterday = game.Player.PlayerFlBigList!;
        yesterday[0].IsComplete = true;

        game.Clock.AdvanceSeconds(1);
        context.ApplyDailyResetIfDue();
        Assert.Equal(500, game.Player.Zs);
        Assert.Same(yesterday, game.Player.PlayerFlBigList);

        // The clock goes from 23:59:59 to 00:00:01, the first call on the new date.
        game.Clock.AdvanceSeconds(2);
        context.ApplyDailyResetIfDue();

        var p = game.Player;
        Assert.Equal(At("2026-12-24 00:00:01"), p.DataTime);
        Assert.Equal(700, p.Zs);
        Assert.NotSame(yesterday, p.PlayerFlBigList);
        Assert.Equal(3, p.PlayerFlBigList!.Count);
        Assert.All(p.PlayerFlBigList, t => Assert.False(t.IsComplete));
        Assert.Same(context.FlBigList, p.PlayerFlBigList);
        Assert.Equal(0, context.TodayRecordValue(RecordTypeEnum.AdView));

        game.Clock.AdvanceSeconds(3600);
        context.ApplyDailyResetIfDue();

        Assert.Equal(700, p.Zs);
        Assert.Equal(At("2026-12-24 00:00:01"), p.DataTime);
    }
}
