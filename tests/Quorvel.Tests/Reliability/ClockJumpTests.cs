using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>The device clock set back or forward for one run, and date replies no clock could give.</summary>
public class ClockJumpTests
{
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

        var expected = (int)Math.Floor(2 * 3600 / Config.DaySeconds);
        Assert.Equal(age + expected, next.Player.AgeSumDays);
    }

    [Fact]
    public void A_run_with_the_clock_set_forward_resets_the_day_once_on_return_then_every_day_again()
    {
        var first = TestGame.Create(clock: new ManualClock(T0));
        first.Context.GameSave!.SaveFile(true);

        var ahead = first.Restart(now: T0.AddYears(3));
        ahead.Player.QyAdCount = 4;
        ahead.Context.GameSave!.SaveFile(true);

        var back = ahead.Restart(now: T0.AddHours(1));
        Assert.Equal(0, back.Player.QyAdCount);
        Assert.Equal(T0.AddHours(1), back.Player.DataTime);

        // The same day again: no second reset.
        back.Player.QyAdCount = 2;
        back.Context.ApplyDailyResetIfDue();
        Assert.Equal(2, back.Player.QyAdCount);

        // And the next calendar day counts as new, as it did before the jump.
        back.Context.GameSave!.SaveFile(true);
        var tomorrow = back.Restart(now: T0.AddDays(1));
        Assert.Equal(0, tomorrow.Player.QyAdCount);
    }

    [Fact]
    public void Without_a_real_date_a_saved_reset_date_is_not_taken_for_the_future()
    {
        var first = TestGame.Create(clock: new ManualClock(T0));
        first.Player.QyAdCount = 3;
        first.Context.GameSave!.SaveFile(true);

        var failed = TestGame.Create(storage: first.Storage, initialize: false);
        failed.Context.CurrentDateTime = DateTime.MinValue;
        failed.Context.Initialize(null, null);

        Assert.Equal(3, failed.Player.QyAdCount);
        Assert.Equal(T0, failed.Player.DataTime);
    }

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
        var served = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = LocalHttp.Serve(async c =>
        {
            await LocalHttp.WriteJson(c, 200, "{\"iso\":\"" + iso + "\"}");
            served.TrySetResult();
        });
        var log = new CapturingLogger();
        using var http = new HttpClient();
        var service = new CloudDateService(http, new GameSettings { ApiUrl = server.Address }, log, TimeSpan.FromSeconds(5), () => Device);

        var got = await service.GetUtcNowAsync();
        // The reply was the server's, written whole.
        await served.Task.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(believed, got != null);
        if (!believed) Assert.Contains(log.Lines, l => l.Text.StartsWith("Date reply is not a plausible date", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_device_clock_before_2000_gives_no_date()
    {
        Assert.Null(await new DeviceDateService(() => new DateTime(1980, 1, 1, 0, 0, 0, DateTimeKind.Utc)).GetUtcNowAsync());
        Assert.NotNull(await new DeviceDateService().GetUtcNowAsync());
    }

    private static DateTime T0Of(TestGame game) => game.Player.LastModifyTime!.Value;
}
