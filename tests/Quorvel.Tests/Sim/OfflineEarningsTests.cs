using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class OfflineEarningsTests
{
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0);

    private static TestGame Away(TimeSpan span, double netIncome = 1000, double totalPay = 2000)
    {
        var game = TestGame.Create(clock: new ManualClock(Now));
        game.Player.LastModifyTime = Now - span;
        game.Player.PlayerHomeAttr!.NetIncome = netIncome;
        game.Player.PlayerHomeAttr.TotalPay = totalPay;
        return game;
    }

    [Fact]
    public void Worked_example_three_hours_away()
    {
        var game = Away(TimeSpan.FromHours(3));

        var offer = game.Context.CalcOffline();

        Assert.NotNull(offer);
        Assert.Equal(1000 * 1800 * 0.5, offer.NormalIncome);
        Assert.Equal(1800, offer.NormalReputation);
        Assert.Equal("3小时0分钟0秒", offer.OfflineTime);
        Assert.Equal("5年0月0日", offer.SystemTime);
        Assert.Equal(1800, game.Player.AgeSumDays);
        Assert.Equal((1006, 1, 1), (game.Player.PlayerHomeAttr!.NowYear, game.Player.PlayerHomeAttr.NowMonth, game.Player.PlayerHomeAttr.NowDay));
    }

    [Theory]
    [InlineData(59)]
    [InlineData(0)]
    [InlineData(-3600)]
    public void Less_than_a_minute_or_a_save_from_the_future_changes_nothing(int seconds)
    {
        var game = Away(TimeSpan.FromSeconds(seconds));

        Assert.Null(game.Context.CalcOffline());
        Assert.Equal(0, game.Player.AgeSumDays);
    }

    [Fact]
    public void Twenty_hours_move_the_calendar_fully_but_pay_only_eight()
    {
        var game = Away(TimeSpan.FromHours(20));
        game.Player.PlayerHomeAttr!.Power = 0;
        game.Player.PlayerWorkInfo!.IsWork = true;

        var offer = game.Context.CalcOffline()!;

        Assert.Equal(20 * 3600 / 6, game.Player.AgeSumDays);
        Assert.Equal(1000 * (8 * 3600 / 6) * 0.5, offer.NormalIncome);
        Assert.Equal("8小时0分钟0秒", offer.OfflineTime);
        Assert.Equal(100, game.Player.PlayerHomeAttr.Power);
        // 4800 worked days credited: 160 months granted, nothing left over.
        Assert.Equal(0, game.Player.CurrentWorkDays);
        Assert.Equal(13, game.Player.PlayerExpList!.Single().Year);
    }

    [Fact]
    public void Vip_raises_the_cap()
    {
        var game = Away(TimeSpan.FromHours(20));
        game.Player.RechargeVipLevel = 6;

        var offer = game.Context.CalcOffline()!;

        Assert.Equal("20小时0分钟0秒", offer.OfflineTime);
    }

    [Fact]
    public void No_income_no_offer_and_the_reputation_is_lost_too()
    {
        var game = Away(TimeSpan.FromHours(2), netIncome: 0, totalPay: 5000);

        Assert.Null(game.Context.CalcOffline());
        Assert.Equal(1200, game.Player.AgeSumDays);
    }

    [Theory]
    [InlineData(10, 50, 0)]
    [InlineData(0, 30, 30)]
    [InlineData(5, 26, 1)]
    public void Work_days_grant_whole_months_only_above_thirty(int before, int offlineDays, int after)
    {
        var game = Away(TimeSpan.FromSeconds(offlineDays * 6 + 3));
        game.Player.PlayerWorkInfo!.IsWork = true;
        game.Player.CurrentWorkDays = before;

        game.Context.CalcOffline();

        Assert.Equal(after, game.Player.CurrentWorkDays);
    }

    [Fact]
    public void Days_past_the_month_end_carry_into_the_next_month()
    {
        var game = Away(TimeSpan.FromSeconds(10 * 6));
        game.Player.PlayerHomeAttr!.NowDay = 25;

        game.Context.CalcOffline();

        Assert.Equal((5, 2), (game.Player.PlayerHomeAttr.NowDay, game.Player.PlayerHomeAttr.NowMonth));
    }

    [Fact]
    public void Crossing_the_maximum_age_rebirths_yet_the_offer_stands()
    {
        var game = Away(TimeSpan.FromHours(10));
        game.Player.AgeSumDays = 70 * 360 - 10;
        game.Player.Jb = 1000;

        var offer = game.Context.CalcOffline();

        Assert.NotNull(offer);
        Assert.Equal(1, game.Player.Relive);
        Assert.Equal(0, game.Player.AgeSumDays);
        Assert.Equal(500, game.Player.Jb);
    }

    [Fact]
    public void Purchases_settle_boosts_run_down_and_the_trial_ends()
    {
        var random = new ScriptedRandom();
        var game = TestGame.Create(random: random, clock: new ManualClock(Now));
        game.Player.LastModifyTime = Now - TimeSpan.FromHours(1);
        game.Player.PlayerLcList!.Add(new LcModel { Code = "6001", Num = 1, FinalTime = 100 });
        Fixtures.Event(game, "16006", finalTime: 1000);
        Fixtures.Event(game, "16003", finalTime: 7200);
        game.Player.VipFinalSeconds = 600;
        game.Context.FinalDaySeconds = 3;
        random.Then(99);

        game.Context.CalcOffline();

        Assert.True(game.Player.PlayerLcList[0].PreResult);
        Assert.Equal(11000, game.Player.Jb - 10000);
        Assert.Equal(0, game.Player.PlayerEventsList![0].FinalTime);
        Assert.Equal(3600, game.Player.PlayerEventsList[1].FinalTime);
        Assert.Equal(6, game.Context.FinalDaySeconds);
        Assert.Equal(600 - 3600, game.Player.VipFinalSeconds);
        // The calendar used the day length in force when the step began.
        Assert.Equal(1200, game.Player.AgeSumDays);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stamp_from_a_failed_date_request_gives_no_span(bool absent)
    {
        var game = Away(TimeSpan.Zero);
        game.Player.LastModifyTime = absent ? null : DateTime.MinValue + TimeSpan.FromHours(2);

        Assert.Null(game.Context.CalcOffline());
        Assert.Equal((0, 1001), (game.Player.AgeSumDays, game.Player.PlayerHomeAttr!.NowYear));
    }

    [Fact]
    public void A_run_whose_date_request_failed_credits_nothing_on_return()
    {
        var game = Away(TimeSpan.FromHours(3));
        game.Context.CurrentDateTime = DateTime.MinValue;

        Assert.Null(game.Context.CalcOffline());
        Assert.Equal(0, game.Player.AgeSumDays);
    }

    [Fact]
    public void An_absence_of_centuries_neither_overflows_nor_goes_negative()
    {
        var game = TestGame.Create(clock: new ManualClock(new DateTime(9000, 1, 1)));
        game.Player.LastModifyTime = new DateTime(2001, 1, 1);
        game.Player.PlayerHomeAttr!.NetIncome = 1000;
        game.Player.AgeSumDays = int.MaxValue - 5;
        game.Player.PlayerHomeAttr!.NowYear = int.MaxValue - 5;
        game.Player.CurrentYears = 7;
        game.Context.FinalDaySeconds = 0.01;

        game.Context.CalcOffline();

        var h = game.Player.PlayerHomeAttr;
        Assert.InRange(h.NowYear, 1001, int.MaxValue);
        Assert.InRange(h.NowMonth, 1, 12);
        Assert.InRange(h.NowDay, 1, 30);
        Assert.InRange(game.Player.CurrentYears, 0, 7);
        // The age limit was crossed, so the character was reborn.
        Assert.Equal(0, game.Player.AgeSumDays);
        Assert.Equal(1, game.Player.Relive);
    }
}
