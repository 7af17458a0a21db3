/*
 * Checks what the game credits for time spent away. Most tests use Away, which freezes the clock
 * and backdates the save, then call CalcOffline once. That call moves the calendar, age, power,
 * work days, wealth products, boosts and VIP trial on the player at once, while income and
 * reputation only come back in an offer. ClaimOffline later pays that offer, so a null offer does
 * not mean that nothing changed.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class OfflineEarningsTests
{
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0);

    /// <summary>
    /// The span is the gap between the frozen clock and the save stamp, so a negative span gives a
    /// save from the future. Income and total pay are set so that an offer normally comes out.
    /// </summary>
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
        // Three hours are 10800 seconds, or 1800 days of six seconds, paid at half the daily net
        // income: 1000 × 1800 × 0.5 = 900000.
        Assert.Equal(1000 * 1800 * 0.5, offer.NormalIncome);
        Assert.Equal(1800, offer.NormalReputation);
        Assert.Equal("3小时0分钟0秒", offer.OfflineTime);
        // Years have 360 days, so 1800 days are exactly five and the date moves from year 1001 to
        // 1006.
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
        // 59 seconds would already hold nine game days, so the unmoved age shows that the
        // one-minute threshold guards the calendar as well as the pay.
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

        // The two figures use different spans: all 72000 seconds give 12000 days of age, but the
        // base cap of eight hours gives 4800 paid days.
        Assert.Equal(20 * 3600 / 6, game.Player.AgeSumDays);
        Assert.Equal(1000 * (8 * 3600 / 6) * 0.5, offer.NormalIncome);
        Assert.Equal("8小时0分钟0秒", offer.OfflineTime);
        Assert.Equal(100, game.Player.PlayerHomeAttr.Power);
        // 4800 worked days credited: 160 months granted, nothing left over.
        Assert.Equal(0, game.Player.CurrentWorkDays);
        var exp = game.Player.PlayerExpList!.Single();
        // 160 months are 13 years and 4 months, and the effect follows the whole years.
        Assert.Equal((13, 13.0), (exp.Year, exp.Effect));
    }

    [Fact]
    public void Vip_raises_the_cap()
    {
        var game = Away(TimeSpan.FromHours(20));
        // Level 6 lifts the cap to 24 hours, so the 20 hours pass uncut.
        game.Player.RechargeVipLevel = 6;

        var offer = game.Context.CalcOffline()!;

        Assert.Equal("20小时0分钟0秒", offer.OfflineTime);
    }

    [Fact]
    public void No_income_no_offer_and_the_reputation_is_lost_too()
    {
        var game = Away(TimeSpan.FromHours(2), netIncome: 0, totalPay: 5000);

        // With no net income the whole offer is dropped, including the reputation that the total
        // pay would have earned, yet the two hours still age the character by 1200 days.
        Assert.Null(game.Context.CalcOffline());
        Assert.Equal(1200, game.Player.AgeSumDays);
    }

    /// <summary>
    /// Months are granted once the sum exceeds 30, not when it reaches it: 0 + 30 stays at 30 with
    /// no grant, while 5 + 26 = 31 grants one month and keeps one day.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 0, 2)]
    [InlineData(0, 30, 30, 0)]
    [InlineData(5, 26, 1, 1)]
    public void Work_days_grant_whole_months_only_above_thirty(int before, int offlineDays, int after, int monthsGranted)
    {
        // The three extra seconds are half a day. They land the span between two day boundaries,
        // so the day count is the same whatever the rounding of the division.
        var game = Away(TimeSpan.FromSeconds(offlineDays * 6 + 3));
        game.Player.PlayerWorkInfo!.IsWork = true;
        game.Player.CurrentWorkDays = before;
        game.SetAttr(5, 100); // insight 10: each month granted brings 1.1 attribute points
        var points = game.Player.AttrPoint;

        game.Context.CalcOffline();

        Assert.Equal(after, game.Player.CurrentWorkDays);
        Assert.Equal(points + monthsGranted * 1.1, game.Player.AttrPoint, 10);
    }

    [Theory]
    [InlineData(25, 1, 0, 10, 5, 2, 0, 0, "春")]
    [InlineData(25, 1, 0, 35, 30, 2, 0, 0, "春")]      // day 30 is still in the month
    [InlineData(1, 11, 0, 30, 1, 12, 0, 0, "冬")]      // month 12 is still in the year
    [InlineData(1, 11, 0, 60, 1, 1, 1, 0, "春")]       // the months carry into the next year
    [InlineData(25, 12, 0, 10, 5, 1, 1, 0, "春")]      // and so does a day carry in December
    [InlineData(1, 1, 0, 270, 1, 10, 0, 0, "秋")]      // the season follows months away
    [InlineData(1, 1, 6, 360, 1, 1, 1, 7, "春")]       // the seventh year draws no new factors yet
    [InlineData(1, 1, 7, 360, 1, 1, 1, 0, "春")]       // the eighth does
    public void Days_away_move_the_calendar_with_its_carries_season_and_redraw(int day, int month, int years, int daysAway,
        int newDay, int newMonth, int yearsAdded, int newYears, string season)
    {
        // Half a spare day again keeps the whole-day count away from a boundary.
        var game = Away(TimeSpan.FromSeconds(daysAway * 6 + 3));
        var h = game.Player.PlayerHomeAttr!;
        (h.NowDay, h.NowMonth, game.Player.CurrentYears) = (day, month, years);
        var year = h.NowYear;
        Fixtures.SetAllFactors(game, 9.9); // no draw gives 9.9: a redraw shows

        game.Context.CalcOffline();

        // The years counted towards a redraw grow by whole 360-day spans, not by New Years
        // crossed: 60 days from month 11 change the calendar year but leave that count at 0.
        Assert.Equal((newDay, newMonth, year + yearsAdded, newYears, season), (h.NowDay, h.NowMonth, h.NowYear, game.Player.CurrentYears, h.Season));
        // The integer division gives the full years away; a redraw is due once the total reaches
        // eight, as in 7 + 360 / 360.
        var redrawn = years + daysAway / 360 > 7;
        Assert.Equal(!redrawn, game.Player.CompanySetList!.All(s => s.Value == 9.9));
    }

    [Theory]
    [InlineData(0, 0, 0, 10.0)]
    [InlineData(0, 100, 0, 15.0)]      // attribute 8 at 100: half a point more a day
    [InlineData(0, 0, 7200, 20.0)]     // the recovery boost adds a whole point a day
    [InlineData(95, 0, 0, 100.0)]      // never above the limit
    public void Power_regenerates_for_each_day_away(double power, int attr8, int boostSeconds, double after)
    {
        var game = Away(TimeSpan.FromSeconds(10 * 6 + 3));
        game.Player.PlayerHomeAttr!.Power = power;
        game.SetAttr(8, attr8);
        // 7200 seconds outlast the 63 seconds away, so the boost covers all ten days.
        if (boostSeconds > 0) Fixtures.Event(game, "16003", boostSeconds);

        game.Context.CalcOffline();

        Assert.Equal(after, game.Player.PlayerHomeAttr.Power, 10);
    }

    [Theory]
    [InlineData(0, false)]       // settled before: never paid again
    [InlineData(3600, true)]     // the term ends exactly at the return
    [InlineData(3601, false)]
    public void Only_a_running_purchase_settles_and_only_once_its_term_is_over(double finalTime, bool settles)
    {
        var game = Away(TimeSpan.FromHours(1));
        game.Player.Jb = 0;
        // PreResult starts as true because the draw is a loss, which sets it to false. A purchase
        // that is left alone keeps true, so the flag tells the two cases apart.
        game.Player.PlayerLcList!.Add(new LcModel { Code = "6001", Num = 1, FinalTime = finalTime, TotalTime = 2160, PreResult = true });

        game.Context.CalcOffline();

        var lc = game.Player.PlayerLcList[0];
        // The first draw of the game's scripted source is 0, below the risk rate: a loss paying back 90 %.
        Assert.Equal(settles ? 9000 : 0, game.Player.Jb);
        Assert.Equal(!settles, lc.PreResult);
        // Both sides are clamped at zero, so the remaining time of a finished purchase may be
        // stored as zero or below; 3601 must leave exactly 1.
        Assert.Equal(Math.Max(finalTime - 3600, 0), Math.Max(lc.FinalTime, 0));
    }

    [Fact]
    public void Crossing_the_maximum_age_rebirths_yet_the_offer_stands()
    {
        var game = Away(TimeSpan.FromHours(10));
        // Ten days short of 70 years. The ten hours away add 6000 days, far past the limit, and
        // the age still restarts at 0 instead of keeping the overshoot.
        game.Player.AgeSumDays = 70 * 360 - 10;
        game.Player.Jb = 1000;

        var offer = game.Context.CalcOffline();

        Assert.NotNull(offer);
        Assert.Equal(1, game.Player.Relive);
        Assert.Equal(0, game.Player.AgeSumDays);
        // The rebirth tax takes half of the 1000 gold. The offer is not part of the balance, since
        // it is paid only when claimed.
        Assert.Equal(500, game.Player.Jb);
    }

    [Theory]
    [InlineData(3723, "1小时2分钟3秒")]
    [InlineData(3659, "1小时0分钟59秒")]
    [InlineData(7199, "1小时59分钟59秒")]
    [InlineData(61, "0小时1分钟1秒")]
    public void The_offline_time_reads_in_hours_minutes_and_seconds(int seconds, string shown)
    {
        var game = Away(TimeSpan.FromSeconds(seconds));

        Assert.Equal(shown, game.Context.CalcOffline()!.OfflineTime);
    }

    [Fact]
    public void A_boost_with_its_last_second_left_runs_out_while_away()
    {
        var game = Away(TimeSpan.FromHours(1));
        // One second against an hour away: the remaining time must stop at zero, and the end of
        // the boost must put the day length back from 3 to the configured value.
        var speed = Fixtures.Event(game, BoostIds.Speed, finalTime: 1);
        game.Context.FinalDaySeconds = 3;

        game.Context.CalcOffline();

        Assert.Equal(0, speed.FinalTime);
        Assert.False(game.Context.IsEventRunning(BoostIds.Speed));
        Assert.Equal(Config.DaySeconds, game.Context.FinalDaySeconds);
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
        // 99 lies above the risk rate, so the purchase wins: the stake of 10000 comes back with 10
        // % on top, 11000 in all.
        random.Then(99);

        game.Context.CalcOffline();

        Assert.True(game.Player.PlayerLcList[0].PreResult);
        Assert.Equal(11000, game.Player.Jb - 10000);
        Assert.Equal(0, game.Player.PlayerEventsList![0].FinalTime);
        Assert.Equal(3600, game.Player.PlayerEventsList[1].FinalTime);
        Assert.Equal(6, game.Context.FinalDaySeconds);
        // Unlike the boosts, the trial is not held at zero: it goes to -3000, which the level rule
        // treats as expired.
        Assert.Equal(600 - 3600, game.Player.VipFinalSeconds);
        // The calendar used the day length in force when the step began.
        Assert.Equal(1200, game.Player.AgeSumDays);
    }

    [Fact]
    public void A_speed_boost_still_running_at_the_return_pays_the_shorter_days()
    {
        var game = Away(TimeSpan.FromHours(1));
        Fixtures.Event(game, "16006", finalTime: 7200);
        game.Context.FinalDaySeconds = 3;

        var offer = game.Context.CalcOffline()!;

        Assert.Equal(3, game.Context.FinalDaySeconds);
        // The pay also counts three-second days, giving 1200 days instead of 600.
        Assert.Equal(1000 * (3600 / 3) * 0.5, offer.NormalIncome);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stamp_from_a_failed_date_request_gives_no_span(bool absent)
    {
        var game = Away(TimeSpan.Zero);
        // Null and a time two hours after DateTime.MinValue both stand for no usable stamp. Taken
        // literally, the second would be an absence of some two thousand years.
        game.Player.LastModifyTime = absent ? null : DateTime.MinValue + TimeSpan.FromHours(2);

        Assert.Null(game.Context.CalcOffline());
        Assert.Equal((0, 1001), (game.Player.AgeSumDays, game.Player.PlayerHomeAttr!.NowYear));
    }

    [Fact]
    public void A_run_whose_date_request_failed_credits_nothing_on_return()
    {
        var game = Away(TimeSpan.FromHours(3));
        // Here the current time is the missing side, while the save stamp is good.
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
        // At 0.01 seconds a day, 6999 years away come to about 2 × 10^13 days, far beyond an int.
        // Age and year also start five short of int.MaxValue, so a plain addition would wrap to a
        // negative number.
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

    [Theory]
    [InlineData(false, 400, 3, 0)]
    [InlineData(true, 800, 6, 1)]
    public void A_claim_pays_its_offer_once_and_a_doubled_one_counts_the_video(bool doubled, double gold, double reputation, double adViews)
    {
        var game = TestGame.Create(clock: new ManualClock(Now));
        var p = game.Player;
        var (jb, rep) = (p.Jb, p.Reputation);
        var offer = new OfflineModel { NormalIncome = 400, NormalReputation = 3 };

        var first = game.Context.ClaimOffline(offer, doubled);
        // The second claim flips the doubling flag, so an offer already paid is refused either
        // way. The balances and the ad count are read after both calls and therefore also prove
        // that the refusal changed nothing.
        var again = game.Context.ClaimOffline(offer, !doubled);

        Assert.Equal((true, "领取收益：" + gold), (first.Ok, first.Message));
        Assert.False(again.Ok);
        Assert.Equal((jb + gold, rep + reputation), (p.Jb, p.Reputation));
        Assert.Equal(adViews, game.Context.TodayRecordValue(RecordTypeEnum.AdView));
    }
}
