/*
 * Checks how saved time stamps behave when the device clock jumps between runs, and which dates
 * are believed at all. Most tests save with one TestGame, restart it at another moment and compare
 * two stamps: LastModifyTime, from which CalcOffline pays the absence, and DataTime, which decides
 * the daily reset. Both tolerate a stamp up to two days ahead of now and take a later one back.
 * Further tests cover date replies and the device clock, and the last one runs RecordStamps
 * directly through random series of moments.
 */
using CsCheck;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>The device clock set back or forward for one run, and date replies no clock could give.</summary>
public class ClockJumpTests
{
    /// <summary>
    /// Must stay above Moments: static initialisers run in textual order, and that one reads T0 at
    /// once.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 12, 20, 10, 0, 0);

    [Fact]
    public void A_run_with_the_clock_set_back_leaves_the_stamp_and_pays_no_fake_absence()
    {
        var first = TestGame.Create();
        first.Context.GameSave!.SaveFile(true);
        var age = first.Player.AgeSumDays;

        // One run with the device a day behind: its saves keep the later stamp.
        var behind = first.Restart(now: T0Of(first).AddDays(-1));
        behind.Context.CalcOffline();
        behind.Context.GameSave!.SaveFile(true);
        Assert.Equal(T0Of(first), behind.Player.LastModifyTime);

        // The next run at the right time, two hours after the first: two hours away, not 26.
        var next = behind.Restart(now: T0Of(first).AddHours(2));
        next.Context.CalcOffline();

        // Absence is paid in whole game days, so a part of a day is dropped by the floor.
        var expected = (int)Math.Floor(2 * 3600 / Config.DaySeconds);
        Assert.Equal(age + expected, next.Player.AgeSumDays);
    }

    [Fact]
    public void A_run_with_the_clock_set_forward_is_taken_back_on_return_without_a_new_day_then_every_day_counts_again()
    {
        var first = TestGame.Create(clock: new ManualClock(T0));
        first.Context.GameSave!.SaveFile(true);

        var ahead = first.Restart(now: T0.AddYears(3));
        // Set after this run's own start, so a later 4 shows that no reset happened and a 0 shows
        // that one did.
        ahead.Player.QyAdCount = 4;
        ahead.Context.GameSave!.SaveFile(true);

        // Back at the right time an hour later: the same day as the first run, so no second reset;
        // the stamp three years ahead is a clock fault, taken back to now.
        var back = ahead.Restart(now: T0.AddHours(1));
        Assert.Equal(4, back.Player.QyAdCount);
        Assert.Equal(T0.AddHours(1), back.Player.DataTime);
        Assert.Contains(back.Log.Lines, l => l.Text.StartsWith("The daily-reset stamp", StringComparison.Ordinal));

        back.Player.QyAdCount = 2;
        // Asked again on the same day, the reset must find nothing due. The changed count of 2
        // would show it if the restamp had left the day open.
        back.Context.ApplyDailyResetIfDue();
        Assert.Equal(2, back.Player.QyAdCount);

        // The next calendar day counts as new, as it did before the jump.
        back.Context.GameSave!.SaveFile(true);
        // Only 23 hours after the stamp of T0 plus one hour, yet a new day: the calendar date
        // counts, not the hours passed.
        var tomorrow = back.Restart(now: T0.AddDays(1));
        Assert.Equal(0, tomorrow.Player.QyAdCount);
    }

    [Fact]
    public void Moving_the_clock_back_and_forth_between_two_days_resets_each_day_once()
    {
        var yesterday = T0.AddDays(-1);
        var game = TestGame.Create(clock: new ManualClock(yesterday));
        game.Context.GameSave!.SaveFile(true);
        var resets = 0;
        foreach (var now in new[] { T0, yesterday.AddMinutes(5), T0.AddMinutes(10), yesterday.AddMinutes(15), T0.AddMinutes(20) })
        {
            // Refilled before every restart, so a 0 afterwards can come only from a reset in that
            // start.
            game.Player.QyAdCount = 3;
            game.Context.GameSave!.SaveFile(true);
            game = game.Restart(now: now);
            if (game.Player.QyAdCount == 0) resets++;
        }

        // Only the first arrival on the later day is a new day.
        Assert.Equal(1, resets);
        // The stamp is T0, not T0 plus 20 minutes. Returns to the earlier day find it less than
        // two days ahead and keep it, and later arrivals on the same date do not renew it.
        Assert.Equal(T0, game.Player.DataTime);
    }

    /// <summary>
    /// Each row gives a label, the old stamp's distance from T0, and the outcome. The test reads
    /// the outcome text: "kept" means the old stamp stays, other values mean T0, and the ending
    /// "logged" means a warning is expected too.
    /// </summary>
    public static TheoryData<string, TimeSpan?, string> Stamps => new()
    {
        { "three hours before now", TimeSpan.FromHours(-3), "now" },
        { "none yet", null, "now" },
        { "a day ahead: the clock was set back", TimeSpan.FromDays(1), "kept" },
        { "two days ahead, the edge", TimeSpan.FromDays(2), "kept" },
        { "a second past two days ahead", TimeSpan.FromDays(2) + TimeSpan.FromSeconds(1), "now, logged" },
        { "three years ahead", TimeSpan.FromDays(3 * 365), "now, logged" },
        { "the largest date-time", TimeSpan.MaxValue, "now, logged" },
        { "the smallest date-time", TimeSpan.MinValue, "now" },
    };

    [Theory]
    [MemberData(nameof(Stamps))]
    public void A_save_keeps_a_later_stamp_only_within_two_days(string what, TimeSpan? ahead, string expected)
    {
        var game = TestGame.Create(clock: new ManualClock(T0));
        // The two extremes are matched first because adding TimeSpan.MaxValue or MinValue to T0
        // would overflow and throw. A null offset means the record has never been stamped.
        DateTime? previous = ahead switch
        {
            null => null,
            { } a when a == TimeSpan.MaxValue => DateTime.MaxValue,
            { } a when a == TimeSpan.MinValue => DateTime.MinValue,
            { } a => T0 + a,
        };
        game.Player.LastModifyTime = previous;

        game.Context.GameSave!.SaveFile(true);

        Assert.True(game.Player.LastModifyTime == (expected == "kept" ? previous : T0), what);
        Assert.Equal(expected.EndsWith("logged", StringComparison.Ordinal), game.Log.Lines.Any(l => l.Text.StartsWith("The last-save stamp", StringComparison.Ordinal)));
        // The file must carry the same stamp as the record in memory, or the next start would
        // judge a different one.
        Assert.Equal(game.Player.LastModifyTime, game.Context.GameSave.ReadFile().LastModifyTime);
    }

    [Fact]
    public void After_a_run_three_years_ahead_the_next_absence_at_the_right_time_is_paid_in_full()
    {
        var first = TestGame.Create(clock: new ManualClock(T0));
        first.Context.GameSave!.SaveFile(true);
        var ahead = first.Restart(now: T0.AddYears(3));
        ahead.Context.CalcOffline();
        ahead.Context.GameSave!.SaveFile(true);

        // Put right: that run pays nothing for the stamp ahead and stamps now.
        var back = ahead.Restart(now: T0.AddHours(1));
        // The stamp still lies almost three years ahead, so there is no absence to pay and the
        // result is null. The save that follows replaces it, and only then can the next absence be
        // measured.
        Assert.Null(back.Context.CalcOffline());
        back.Context.GameSave!.SaveFile(true);
        Assert.Equal(T0.AddHours(1), back.Player.LastModifyTime);

        // Eighteen hours away: eighteen hours of game days.
        var age = back.Player.AgeSumDays;
        var later = back.Restart(now: T0.AddHours(19));
        later.Context.CalcOffline();
        // From T0 plus 1 hour to T0 plus 19 hours is 18 hours, or 64,800 seconds. Dividing by the
        // game's own FinalDaySeconds and flooring gives the days added.
        Assert.Equal(age + (int)Math.Floor(18 * 3600 / later.Context.FinalDaySeconds), later.Player.AgeSumDays);
    }

    /// <summary>
    /// One day lies inside the two days a save tolerates, and 26,500 days, some 72 years, lies far
    /// outside. Both must end at T0.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(26_500.0)]
    public void An_imported_record_is_stamped_now_whatever_it_was_stamped(double daysAhead)
    {
        var game = TestGame.Create(clock: new ManualClock(T0));
        // A day ahead would be kept by a save; an import starts its absence now outright.
        game.Player.LastModifyTime = T0.AddDays(daysAhead);
        var line = game.Context.ExportSaveLine();

        Assert.True(game.Context.LoadImportedSave(SaveTransfer.Import(line)).Ok);

        // Checked in memory, in the file and after a restart, so the new stamp must have been
        // written by the import itself.
        Assert.Equal(T0, game.Player.LastModifyTime);
        Assert.Equal(T0, game.Context.GameSave!.ReadFile().LastModifyTime);
        Assert.Equal(T0, game.Restart().Player.LastModifyTime);
    }

    [Fact]
    public void Without_a_real_date_a_saved_reset_date_is_not_taken_for_the_future()
    {
        var first = TestGame.Create(clock: new ManualClock(T0));
        first.Player.QyAdCount = 3;
        first.Context.GameSave!.SaveFile(true);

        // Initialisation is held back so that the date can be set to unknown before the start
        // logic looks at it.
        var failed = TestGame.Create(storage: first.Storage, initialize: false);
        failed.Context.CurrentDateTime = DateTime.MinValue;
        failed.Context.Initialize(null, null);

        // Measured against year 1, the saved stamp is some two thousand years ahead. It must still
        // be neither reset nor taken back, because an unknown now is no measure for it.
        Assert.Equal(3, failed.Player.QyAdCount);
        Assert.Equal(T0, failed.Player.DataTime);
    }

    [Fact]
    public void A_save_made_before_the_date_is_known_keeps_the_last_run_s_stamp_and_the_next_absence_is_paid()
    {
        var first = TestGame.Create(clock: new ManualClock(T0));
        first.Context.GameSave!.SaveFile(true);
        var age = first.Player.AgeSumDays;

        // The start pressed before the date's answer, or a date that never came: "now" is year 1.
        var undated = TestGame.Create(storage: first.Storage, initialize: false);
        undated.Context.CurrentDateTime = DateTime.MinValue;
        undated.Context.Initialize(null, null);
        // This save has no usable now. Stamping it would put year 1 in the file and lose the
        // absence, so the older real stamp stays, and without the warning that a stamp too far
        // ahead gets.
        undated.Context.GameSave!.SaveFile(true);
        Assert.Equal(T0, undated.Player.LastModifyTime);
        Assert.Equal(T0, undated.Context.GameSave.ReadFile().LastModifyTime);
        Assert.DoesNotContain(undated.Log.Lines, l => l.Text.StartsWith("The last-save stamp", StringComparison.Ordinal));

        // Five hours after the first run, with a date: those five hours are paid.
        var next = undated.Restart(now: T0.AddHours(5));
        next.Context.CalcOffline();
        Assert.Equal(age + (int)Math.Floor(5 * 3600 / next.Context.FinalDaySeconds), next.Player.AgeSumDays);
    }

    /// <summary>
    /// The allowance is lopsided. Against a device at 01:00 on the 24th, a reply 19 hours ahead is
    /// believed and one 49 hours ahead is not, while a week behind passes. A device clock at 1970
    /// is not used as a measure, so the reply is believed although it is decades ahead.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime, bool> Replies => new()
    {
        { "today", new DateTime(2026, 12, 24, 2, 0, 0, DateTimeKind.Utc), Device, true },
        { "a few hours ahead of the device", new DateTime(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc), Device, true },
        { "a week behind the device", new DateTime(2026, 12, 17, 2, 0, 0, DateTimeKind.Utc), Device, true },
        { "two days ahead of the device", new DateTime(2026, 12, 26, 2, 0, 0, DateTimeKind.Utc), Device, false },
        { "near year 9999", new DateTime(9999, 12, 31, 0, 0, 0, DateTimeKind.Utc), Device, false },
        { "before 2000", new DateTime(1999, 12, 31, 0, 0, 0, DateTimeKind.Utc), Device, false },
        { "far ahead of a device clock that is not set", new DateTime(2026, 12, 24, 2, 0, 0, DateTimeKind.Utc), new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), true },
    };

    /// <summary>
    /// Replies can use this field from above because it is a property, evaluated when called. As a
    /// field with an initialiser it would read Device before it was set.
    /// </summary>
    private static readonly DateTime Device = new(2026, 12, 24, 1, 0, 0, DateTimeKind.Utc);

    [Theory]
    [MemberData(nameof(Replies))]
    public void Date_replies_outside_a_plausible_range_count_as_failed(string what, DateTime reply, DateTime device, bool believed)
    {
        Assert.True(believed == PlausibleDate.Check(reply, device, out var why), what + ": " + why);
    }

    [Theory]
    [InlineData("9999-12-30T00:00:00.000Z", false)]
    [InlineData("1990-01-01T00:00:00.000Z", false)]
    [InlineData("2026-12-24T03:00:00.000Z", true)]
    public async Task The_cloud_date_service_refuses_an_implausible_reply(string iso, bool believed)
    {
        // Continuations run asynchronously so that TrySetResult does not run the rest of the test
        // on the server handler's thread.
        var served = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = LocalHttp.Serve(async c =>
        {
            await LocalHttp.WriteJson(c, 200, "{\"iso\":\"" + iso + "\"}");
            served.TrySetResult();
        });
        var log = new CapturingLogger();
        using var http = new HttpClient();
        // The fixed device clock keeps the cases independent of the day the test runs: the
        // believed reply is two hours ahead of Device.
        var service = new CloudDateService(http, new GameSettings { ApiUrl = server.Address }, log, TimeSpan.FromSeconds(5), () => Device);

        var got = await service.GetUtcNowAsync();
        // The reply was the server's, written whole.
        await served.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // With the reply known to have been sent, a null here comes from judging the date and not
        // from a server that never answered.
        Assert.Equal(believed, got != null);
        if (!believed) Assert.Contains(log.Lines, l => l.Text.StartsWith("Date reply is not a plausible date", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_device_clock_before_2000_gives_no_date()
    {
        Assert.Null(await new DeviceDateService(() => new DateTime(1980, 1, 1, 0, 0, 0, DateTimeKind.Utc)).GetUtcNowAsync());
        // Uses the machine's real clock, so this line needs a machine whose date is set.
        Assert.NotNull(await new DeviceDateService().GetUtcNowAsync());
    }

    /// <summary>
    /// Reads the stamp of the game's last save. It throws when there is none, so call it only after
    /// SaveFile.
    /// </summary>
    private static DateTime T0Of(TestGame game) => game.Player.LastModifyTime!.Value;

    /// <summary>
    /// Weighted 6 to 2 to 1. Moments within ten days of T0 often fall close to the two-day limit,
    /// those within 3,000 days make large jumps, and the last group hits the extremes and exact
    /// edges.
    /// </summary>
    private static readonly Gen<DateTime> Moments = Gen.Frequency(
        (6, Gen.Long[-10L * 24 * 3600, 10L * 24 * 3600].Select(s => T0.AddSeconds(s))),
        (2, Gen.Long[-3000L * 24 * 3600, 3000L * 24 * 3600].Select(s => T0.AddSeconds(s))),
        (1, Gen.OneOf(DateTime.MinValue, DateTime.MaxValue, GameGlobalContext.EarliestRealTime, T0.AddDays(2), T0.AddDays(-2))));

    [Fact]
    public void Whatever_the_clocks_a_stamp_is_now_or_a_later_one_at_most_two_days_ahead_and_a_reset_needs_a_later_date()
    {
        // Each sample is a series of 1 to 30 runs, started with no stamp, a stamp at T0 or one
        // five years ahead. Save and reset moments are drawn independently, and both stamps carry
        // over from run to run, so errors that build up over several jumps can show.
        Gen.Select(Gen.Select(Moments, Moments).List[1, 30], Gen.OneOf<DateTime?>(null, T0, T0.AddYears(5))).Sample((runs, first) =>
        {
            DateTime? stamp = first;
            DateTime? resetStamp = first;
            foreach (var (saveNow, resetNow) in runs)
            {
                var next = RecordStamps.SaveStamp(stamp, saveNow, GameGlobalContext.EarliestRealTime, NullLogger.Instance);
                var unknownNow = saveNow < GameGlobalContext.EarliestRealTime;
                // Three results are allowed: the present moment, the old stamp if it is later by
                // no more than AheadAllowed, or a real old stamp when the present moment is
                // unknown.
                Assert.True(next == saveNow || (next == stamp && next > saveNow && next - saveNow <= RecordStamps.AheadAllowed)
                    || (unknownNow && next == stamp && stamp >= GameGlobalContext.EarliestRealTime));
                // A real stamp is never traded for a moment that is no date.
                if (stamp >= GameGlobalContext.EarliestRealTime) Assert.True(next >= GameGlobalContext.EarliestRealTime);
                stamp = next;

                var step = RecordStamps.Daily(resetStamp, resetNow, GameGlobalContext.EarliestRealTime);
                if (step == RecordStamps.DailyStep.Reset) Assert.True(resetStamp == null || resetNow.Date > resetStamp.Value.Date);
                if (step == RecordStamps.DailyStep.Restamp) Assert.True(resetStamp!.Value - resetNow > RecordStamps.AheadAllowed);
                // Reset and Restamp both move the stamp to the moment judged; they differ in
                // whether the day's counters start again.
                if (step != RecordStamps.DailyStep.Nothing) resetStamp = resetNow;
                // After any step the stamp is believed: at most two days ahead of the moment it was judged at.
                if (resetNow >= GameGlobalContext.EarliestRealTime) Assert.True(resetStamp!.Value - resetNow <= RecordStamps.AheadAllowed);
            }
        }, seed: "0N0XIzNsQ0O2", iter: 3000, threads: 1);
    }
}
