/*
 * Checks the rewards for watching videos: daily targets that pay at a number of views, and boosts
 * picked by kind. View records a view and then runs CheckEventStatus, which completes the targets
 * that are reached. ApplyBoostReward records its own view, so one boost can also complete a
 * target. Tests that need exact gains therefore empty the target list first or add the target's
 * pay to the sum.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class WelfareTests
{
    /// <summary>
    /// The view is recorded before the check, so a target is completed by the very view that
    /// reaches it.
    /// </summary>
    private static void View(TestGame game, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            game.Context.AddPlayerRecord(RecordTypeEnum.AdView, 1);
            game.Context.CheckEventStatus();
        }
    }

    [Fact]
    public void Targets_complete_as_views_reach_them_and_pay_once_a_day()
    {
        var game = TestGame.Create();
        var zs = game.Player.Zs;

        View(game);
        Assert.Equal(zs + 100, game.Player.Zs);
        Assert.Equal(new[] { true, false, false }, game.Player.PlayerFlBigList!.Select(t => t.IsComplete));

        View(game, 2);
        Assert.Equal(zs + 100, game.Player.Zs);
        Assert.Equal(5, game.Player.AdCard);

        // Eight views in all lie past the three targets, yet diamonds and ad cards stay as they
        // were, because IsComplete stops a second payment.
        View(game, 5);
        Assert.Equal((zs + 100, 5.0), (game.Player.Zs, game.Player.AdCard));
    }

    [Fact]
    public void A_trial_target_appends_its_marker_and_restarts_two_hours()
    {
        var game = TestGame.Create();
        var trial = game.Player.PlayerFlBigList!.Single(t => t.RewardType == 3);

        View(game, 5);
        Assert.Equal("test-playervsp1", game.Player.Id);
        Assert.Equal(7200, game.Player.VipFinalSeconds);
        Assert.Equal(1, game.Context.GetVipLevel());

        game.Player.VipFinalSeconds = 100;
        // Clearing the flag makes the target payable again while the day's five views still stand,
        // so the check alone pays it. The second marker is added behind the first, and the time is
        // set to 7200 rather than raised from 100 to 7300.
        trial.IsComplete = false;
        game.Context.CheckEventStatus();
        Assert.Equal("test-playervsp1vsp1", game.Player.Id);
        Assert.Equal(7200, game.Player.VipFinalSeconds);
    }

    [Theory]
    [InlineData(1, 0, "vsp1")]
    [InlineData(2, 0, "vsp2")]
    [InlineData(1, 5, "vsp6")]
    [InlineData(2, 5, null)]
    public void The_trial_level_stands_above_the_purchased_one_and_never_beyond_six(double rewardValue, int bought, string? marker)
    {
        // The trial level is the purchased level plus the reward value: 5 + 1 gives vsp6, while 5
        // + 2 would be 7 and gives neither marker nor time. The target is still marked complete,
        // and its AdRequest of 0 needs no view.
        var game = TestGame.Create();
        game.Player.RechargeVipLevel = bought;
        game.Player.PlayerFlBigList = new() { new FlBigModel { Id = "x", AdRequest = 0, RewardType = 3, RewardValue = rewardValue } };

        game.Context.CheckEventStatus();

        Assert.True(game.Player.PlayerFlBigList[0].IsComplete);
        Assert.Equal("test-player" + marker, game.Player.Id);
        Assert.Equal(marker == null ? 0 : 7200, game.Player.VipFinalSeconds);
    }

    [Fact]
    public void A_timed_boost_adds_an_hour_per_view_and_counts_them()
    {
        var game = TestGame.Create();

        game.Context.ApplyBoostReward("16001");
        game.Player.PlayerEventsList![0].FinalTime -= 10; // ten ticks pass
        game.Context.ApplyBoostReward("16001");

        var ev = Assert.Single(game.Player.PlayerEventsList);
        // Two views of 3600 seconds less the ten that passed leave 7190, so the second view
        // extends the running time and does not restart it.
        Assert.Equal((7190, 2), (ev.FinalTime, ev.Count));
        Assert.Equal(2, game.Context.TodayRecordValue(RecordTypeEnum.AdView));
        Assert.Equal("领取成功", game.Toasts.Last);
    }

    // Type, views before, then what one more view leaves: time left, views, diamonds and ad cards gained.
    [Theory]
    [InlineData(0, 0, 7200, 1, 0, 0)]
    [InlineData(3, 1, 7200 + 100, 2, 0, 0)]
    [InlineData(6, 2, 7200 + 100, 3, 0, 0)]
    [InlineData(4, 0, 0, 1, 10, 0)]
    [InlineData(4, 2, 100, 3, 20, 0)]
    [InlineData(5, 1, 100, 2, 0, 15)]
    [InlineData(7, 1, 100, 2, 0, 0)]
    public void A_boost_view_acts_by_the_type_of_its_kind(int type, int viewsBefore, int finalTime, int count, double zs, double adCard)
    {
        var game = TestGame.Create();
        // Without targets, the view recorded by the boost cannot add a target's pay to the gains
        // measured below.
        game.Player.PlayerFlBigList = new();
        // Time is in hours, so 2 adds 7200 seconds for the timed types. For types 4 and 5 the
        // Effect of 10 grows by half for each earlier view: 10, 15, 20.
        game.Context.FlSmallList = new() { new FlSmallModel { Id = "k", Name = "k", Time = 2, Type = type, Effect = 10, Limit = 9 } };
        if (viewsBefore > 0) game.Player.PlayerEventsList = new() { new EventsModel { Id = "k", FinalTime = 100, Count = viewsBefore } };
        var (zs0, ad0) = (game.Player.Zs, game.Player.AdCard);

        game.Context.ApplyBoostReward("k");

        var ev = Assert.Single(game.Player.PlayerEventsList!);
        Assert.Equal((finalTime, count), (ev.FinalTime, ev.Count));
        Assert.Equal((zs, adCard), (game.Player.Zs - zs0, game.Player.AdCard - ad0));
        // The day's record shows 1 even where earlier views were set up, since those exist only in
        // the event's own Count.
        Assert.Equal(1, game.Context.TodayRecordValue(RecordTypeEnum.AdView));
    }

    [Fact]
    public void A_diamond_boost_pays_more_with_each_view_of_the_day()
    {
        var game = TestGame.Create();
        var zs = game.Player.Zs;

        for (var i = 0; i < 3; i++) game.Context.ApplyBoostReward("16004");

        // 100 + 150 + 200, and the first view also reached the 100-diamond target.
        Assert.Equal(zs + 450 + 100, game.Player.Zs);
        Assert.Equal(0, game.Player.PlayerEventsList!.Single().FinalTime);
    }

    [Fact]
    public void The_daily_limit_refuses_the_next_view_until_the_day_changes()
    {
        var game = TestGame.Create();
        for (var i = 0; i < 3; i++)
        {
            // CanWatchBoost is asked before each view, so the third is still allowed and only the
            // fourth is refused, with a toast.
            Assert.True(game.Context.CanWatchBoost("16005"));
            game.Context.ApplyBoostReward("16005");
        }

        Assert.False(game.Context.CanWatchBoost("16005"));
        Assert.Equal("当日次数已用完", game.Toasts.Last);

        // Moving the clock only makes the reset due; the call after it gives the views back.
        game.Clock.Advance(TimeSpan.FromDays(1));
        game.Context.ApplyDailyResetIfDue();
        Assert.True(game.Context.CanWatchBoost("16005"));
    }

    [Fact]
    public void A_speed_boost_halves_the_day()
    {
        var game = TestGame.Create();
        game.Context.ApplyBoostReward("16006");

        game.Context.Tick();

        Assert.Equal(3, game.Context.FinalDaySeconds);
    }

    [Theory]
    [InlineData(1, true)]    // the last second still runs
    [InlineData(0, false)]
    [InlineData(-5, false)]
    public void A_speed_boost_shortens_the_day_while_it_has_a_second_left(int finalTime, bool running)
    {
        var game = TestGame.Create();
        // The event is planted with its time left, so values such as 0 and -5 can be tested
        // without running the clock down.
        Fixtures.Event(game, BoostIds.Speed, finalTime: finalTime);

        game.Context.UpdateDayLengthFromEvents();

        Assert.Equal(running, game.Context.IsEventRunning(BoostIds.Speed));
        Assert.Equal(running, game.Context.FinalDaySeconds < Config.DaySeconds);
    }
}
