/*
 * Checks what Context.Tick does as seconds pass: ending days, months and years, paying income,
 * restoring power, ageing, running down timed events and purchases, and saving. The tests move a
 * manual clock through Ticks and read the player's record afterwards. Without a speed boost a day
 * takes seven ticks, so Ticks(game, 7) stands for one day in most tests. Many tests set NowDay,
 * NowMonth or a counter just short of a limit, so that the next day step crosses it.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class DayClockTests
{
    /// <summary>
    /// The clock moves before the tick, so each tick sees the new time. Tests that cross midnight
    /// depend on this.
    /// </summary>
    private static void Ticks(TestGame game, int n)
    {
        for (var i = 0; i < n; i++)
        {
            game.Clock.AdvanceSeconds(1);
            game.Context.Tick();
        }
    }

    /// <summary>
    /// The normal length is 6 and the day ends when the count passes it, at tick 7. Speed 2 gives 6
    /// / 2 = 3 and ends at tick 4; speed 4 gives 1.5 and ends at tick 2.
    /// </summary>
    [Theory]
    [InlineData(null, 7)]
    [InlineData(2.0, 4)]
    [InlineData(4.0, 2)]
    public void A_day_lasts_one_tick_more_than_its_length(double? speed, int ticksPerDay)
    {
        var game = TestGame.Create();
        if (speed != null)
        {
            game.Context.FlSmallList!.Single(k => k.Id == "16006").Effect = speed.Value;
            // A spent event of another kind stands first in the list, and the speed must still
            // come from 16006.
            Fixtures.Event(game, "16001", finalTime: 0);
            Fixtures.Event(game, "16006", finalTime: 10000);
        }

        Ticks(game, ticksPerDay - 1);
        Assert.Equal(1, game.Player.PlayerHomeAttr!.NowDay);
        Ticks(game, 1);
        Assert.Equal(2, game.Player.PlayerHomeAttr.NowDay);
        Assert.Equal(0, game.Player.CurrentSeconds);
        Assert.Equal(1, game.Player.AgeSumDays);
    }

    [Fact]
    public void The_day_pays_the_net_income_and_books_the_payments()
    {
        var game = TestGame.Create();
        // Set by hand, with no recount: the day step pays what the record holds. 100 - 250 = -150,
        // so money may go below zero, and the spend total grows by the full TotalPay of 900, not
        // by the net.
        game.Player.PlayerHomeAttr!.NetIncome = -250;
        game.Player.PlayerHomeAttr.TotalPay = 900;
        game.Player.Jb = 100;

        Ticks(game, 7);

        Assert.Equal(-150, game.Player.Jb);
        Assert.Equal(900, game.Player.JbTotalSpend);
    }

    /// <summary>
    /// A day gives 1 point of power. An attribute 8 of 10 makes it 1.05 and the boost makes it 2.
    /// 99.5 stops at 100 rather than reaching 100.5.
    /// </summary>
    [Theory]
    [InlineData(99.5, 0, 0, 100.0)]
    [InlineData(50, 10, 0, 51.05)]
    [InlineData(50, 0, 5000, 52)]
    [InlineData(100, 0, 0, 100)]
    public void Power_regenerates_up_to_the_limit(double power, int attr8, int boostSeconds, double after)
    {
        var game = TestGame.Create();
        game.Player.PlayerHomeAttr!.Power = power;
        game.SetAttr(8, attr8);
        if (boostSeconds > 0) Fixtures.Event(game, "16003", boostSeconds);

        Ticks(game, 7);

        Assert.Equal(after, game.Player.PlayerHomeAttr.Power, 10);
    }

    [Fact]
    public void Thirty_work_days_grant_a_month_and_without_a_job_nothing_counts()
    {
        var game = TestGame.Create();
        Ticks(game, 7 * 3);
        Assert.Equal(0, game.Player.CurrentWorkDays);

        game.Player.PlayerWorkInfo!.IsWork = true;
        // Two days short of a month: the first day gives 29, the second reaches 30, resets the
        // counter and adds one experience entry.
        game.Player.CurrentWorkDays = 28;
        Ticks(game, 7);
        Assert.Equal(29, game.Player.CurrentWorkDays);
        Ticks(game, 7);
        Assert.Equal(0, game.Player.CurrentWorkDays);
        Assert.Single(game.Player.PlayerExpList!);
    }

    [Fact]
    public void Months_years_and_the_eight_year_redraw()
    {
        var random = new ScriptedRandom();
        var game = TestGame.Create(random: random);
        var h = game.Player.PlayerHomeAttr!;
        // The last day of the year, with seven years already counted. One day step turns day,
        // month and year together, and the eighth year triggers the redraw and sets CurrentYears
        // back to 0.
        h.NowDay = 30;
        h.NowMonth = 12;
        game.Player.CurrentYears = 7;
        // Scripted draws for the redraw; a 7 gives a company the value 2.0.
        random.Then(7, 7, 7, 7, 7, 7, 7, 7, 7);

        Ticks(game, 7);

        Assert.Equal((1, 1, 1002, "春"), (h.NowDay, h.NowMonth, h.NowYear, h.Season));
        Assert.Equal(0, game.Player.CurrentYears);
        Assert.All(game.Player.CompanySetList!, s => Assert.Equal(2.0, s.Value));

        h.NowDay = 30;
        h.NowMonth = 5;
        Ticks(game, 7);
        Assert.Equal((6, "夏", 1002), (h.NowMonth, h.Season, h.NowYear));

        // The seventh year passed draws nothing yet.
        h.NowDay = 30;
        h.NowMonth = 12;
        game.Player.CurrentYears = 6;
        Ticks(game, 7);
        Assert.Equal(7, game.Player.CurrentYears);
        Assert.All(game.Player.CompanySetList!, s => Assert.Equal(2.0, s.Value));
    }

    [Fact]
    public void Rebirth_comes_at_the_first_month_end_past_the_age()
    {
        var game = TestGame.Create();
        // The age limit is 70 years of 360 days, 25200. Five days bring the age to 25202, past the
        // limit, but the month is not over, so nothing happens until NowDay 30 is passed.
        game.Player.AgeSumDays = 70 * 360 - 3;
        game.Player.PlayerHomeAttr!.NowDay = 20;

        Ticks(game, 7 * 5);
        Assert.Equal(0, game.Player.Relive);

        game.Player.PlayerHomeAttr.NowDay = 30;
        Ticks(game, 7);
        Assert.Equal(1, game.Player.Relive);
        Assert.Equal(0, game.Player.AgeSumDays);
    }

    [Fact]
    public void Life_bonus_years_delay_death()
    {
        var game = TestGame.Create();
        game.SetAttr(2, 20);
        // 25300 is already past the plain limit of 25200, so without the bonus this month end
        // would bring rebirth. With attribute 2 at 20 it comes by 71 * 360.
        game.Player.AgeSumDays = 70 * 360 + 100;
        game.Player.PlayerHomeAttr!.NowDay = 30;

        Ticks(game, 7);
        Assert.Equal(0, game.Player.Relive);

        game.Player.AgeSumDays = 71 * 360;
        // The earlier day step moved past the month end, so the day is set back to 30 to meet
        // another.
        game.Player.PlayerHomeAttr.NowDay = 30;
        Ticks(game, 7);
        Assert.Equal(1, game.Player.Relive);
    }

    [Fact]
    public void Purchases_settle_at_zero_and_stay_listed()
    {
        var random = new ScriptedRandom();
        var game = TestGame.Create(random: random);
        // The last second of the term: the entry reaches exactly zero, and zero is settled.
        game.Player.PlayerLcList!.Add(new LcModel { Code = "6001", Num = 1, FinalTime = 1 });
        random.Then(50);
        var jb = game.Player.Jb;

        Ticks(game, 1);

        var lc = Assert.Single(game.Player.PlayerLcList);
        Assert.True(lc.PreResult);
        Assert.True(lc.FinalTime <= 0);
        Assert.Equal(jb + 11000, game.Player.Jb);
        // The settled entry is still listed, and a further tick must not pay it again.
        Ticks(game, 1);
        Assert.Equal(jb + 11000, game.Player.Jb);
    }

    [Fact]
    public void The_income_boost_is_followed_every_second_and_ends_with_its_time()
    {
        var game = TestGame.Create();
        game.Player.PlayerWorkInfo!.Income = 100;
        Fixtures.Event(game, "16001", finalTime: 2);

        // No recount is called here: Tick itself refreshes the income. With one second left the
        // wage is 150; at zero it is back to 100 while the entry stays listed.
        Ticks(game, 1);
        Assert.Equal(150, game.Player.PlayerHomeAttr!.TotalIncome);
        Ticks(game, 1);
        Assert.Equal(100, game.Player.PlayerHomeAttr.TotalIncome);
        Assert.Equal(0, game.Player.PlayerEventsList![0].FinalTime);
    }

    /// <summary>
    /// Ending the trial removes "vsp" from the id and keeps the digit. Row one runs out of time,
    /// row two has time left, row three ends early because level 4 is above 2, and the last id has
    /// no trial to end.
    /// </summary>
    [Theory]
    [InlineData("abcvsp3", 0, 1.0, "abc3")]
    [InlineData("abcvsp3", 0, 5.0, "abcvsp3")]
    [InlineData("abcvsp2", 4, 5.0, "abc2")]
    [InlineData("abc", 0, 0.0, "abc")]
    public void The_trial_ends_by_time_or_when_the_purchased_level_passes_it(string id, int bought, double seconds, string after)
    {
        var game = TestGame.Create();
        game.Player.Id = id;
        game.Player.RechargeVipLevel = bought;
        game.Player.VipFinalSeconds = seconds;

        Ticks(game, 1);

        Assert.Equal(after, game.Player.Id);
    }

    [Fact]
    public void Nothing_happens_while_the_game_is_not_running()
    {
        var game = TestGame.Create();
        game.Context.State = 0;

        // In a running game 20 ticks would pass two days.
        Ticks(game, 20);

        Assert.Equal((0, 1), (game.Player.CurrentSeconds, game.Player.PlayerHomeAttr!.NowDay));
    }

    [Fact]
    public void Each_tick_saves_at_most_once_in_four_seconds()
    {
        var game = TestGame.Create();
        var saves = 0;
        var storage = (Quorvel.Core.MemorySaveStorage)game.Storage;

        byte[]? last = null;
        for (var i = 0; i < 12; i++)
        {
            game.Clock.AdvanceSeconds(1);
            game.Context.Tick();
            var now = storage.Exists("gmrk_1.txt") ? storage.Read("gmrk_1.txt") : null;
            // A save shows as the file appearing or its bytes changing. Twelve ticks at one save
            // in four seconds give 3.
            if (now != null && (last == null || !now.AsSpan().SequenceEqual(last))) saves++;
            last = now;
        }

        Assert.Equal(3, saves);
    }

    [Fact]
    public void A_speed_boost_cut_short_by_midnight_gives_days_their_normal_length_again()
    {
        var game = TestGame.Create(clock: new ManualClock(new DateTime(2026, 12, 23, 23, 59, 50)));
        Fixtures.Event(game, "16006", finalTime: 3600);
        Ticks(game, 1);
        Assert.Equal(3, game.Context.FinalDaySeconds);

        // Ten more seconds pass midnight, which clears the event list although the boost had most
        // of its 3600 seconds left.
        Ticks(game, 10);

        Assert.Empty(game.Player.PlayerEventsList!);
        Assert.Equal(6, game.Context.FinalDaySeconds);
        game.Player.CurrentSeconds = 0;
        // Six ticks reach 6 without ending the day. If the length were still 3, the fourth tick
        // would have reset the count and it would now be 2.
        Ticks(game, 6);
        Assert.Equal(6, game.Player.CurrentSeconds);
    }

    [Fact]
    public void Midnight_during_a_run_resets_the_day_with_fresh_targets()
    {
        var game = TestGame.Create(clock: new ManualClock(new DateTime(2026, 12, 23, 23, 59, 58)));
        game.Context.AddPlayerRecord(RecordTypeEnum.AdView, 1);
        game.Context.CheckEventStatus();
        // Keeps the old list object, so that the check after midnight can tell a new list from the
        // old one with its flags cleared.
        var yesterday = game.Player.PlayerFlBigList!;
        // One target must be complete beforehand, or finding none complete after midnight would
        // prove nothing.
        Assert.True(yesterday[0].IsComplete);

        Ticks(game, 3);

        Assert.NotSame(yesterday, game.Player.PlayerFlBigList);
        Assert.All(game.Player.PlayerFlBigList!, t => Assert.False(t.IsComplete));
        Assert.Equal(0, game.Context.TodayRecordValue(RecordTypeEnum.AdView));
        Assert.Equal(new DateTime(2026, 12, 24), game.Player.DataTime!.Value.Date);
    }
}
