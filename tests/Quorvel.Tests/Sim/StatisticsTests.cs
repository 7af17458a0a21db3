/*
 * Checks the play statistics: what the day clock and the month end record, what a rebirth carries
 * over and which player actions count. Ticks runs whole game seconds through the context, while
 * Count and direct calls such as SampleStatsMonth feed the statistics without the clock, so those
 * tests pick their figures exactly. CountStatDay adds a day's net income to the open month and
 * SampleStatsMonth closes it; StatsRollLife closes a life, and ReliveDeal does so as part of a
 * full rebirth. Stats gives the stored record, while StatsThisLife and StatsAllLives combine it
 * with the player's own age and rebirth count.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Tests.Core;
using Quorvel.Tests.Services;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class StatisticsTests
{
    /// <summary>
    /// Moves the manual clock before each Tick, one second at a time, so the context sees n
    /// separate seconds and not one jump of n.
    /// </summary>
    private static void Ticks(TestGame game, int n)
    {
        for (var i = 0; i < n; i++)
        {
            game.Clock.AdvanceSeconds(1);
            game.Context.Tick();
        }
    }

    [Fact]
    public void The_day_clock_counts_seconds_adds_up_the_months_net_income_and_samples_at_the_month_end()
    {
        var game = TestGame.Create();
        var h = game.Player.PlayerHomeAttr!;
        // Starting on day 29 leaves two day ends before the month closes, so the month's net
        // income has to be a sum and not just the last day's figure.
        h.NowDay = 29;
        h.NetIncome = 100;
        game.Player.Jb = 5000;

        Ticks(game, 7);   // day 29 → 30: no month end yet
        Assert.Empty(game.Context.Stats().GoldByMonth!);
        Ticks(game, 7);   // day 30 → the next month

        var s = game.Context.Stats();
        // Two days at a net income of 100 take the gold from 5000 to 5200, and the sample is taken
        // after the second day is paid. The month's own sum is 200 and starts again from 0 once
        // sampled.
        Assert.Equal(new[] { 5200.0 }, s.GoldByMonth);
        Assert.Equal(new[] { 200.0 }, s.NetIncomeByMonth);
        Assert.Equal(0, s.MonthNetIncome);
        Assert.Equal(14, s.ThisLife!.PlayedSeconds);
        Assert.Equal(5200, game.Context.StatsThisLife().HighestGold);
    }

    [Fact]
    public void The_highest_gold_stays_when_the_gold_is_spent()
    {
        var game = TestGame.Create();
        game.Player.Jb = 9e6;
        // The tick between the two assignments is what lets the statistics see the 9e6; without it
        // the gold would be overwritten before a clock second had looked at it.
        Ticks(game, 1);
        game.Player.Jb = 10;
        Ticks(game, 1);

        Assert.Equal(9e6, game.Context.StatsThisLife().HighestGold);
    }

    [Fact]
    public void The_samples_keep_the_last_ten_years_and_survive_save_and_read()
    {
        var game = TestGame.Create();
        for (var month = 0; month < 130; month++)
        {
            game.Player.Jb = month;
            // The net income is twice the month's number, so the two charts hold different values
            // and a mix-up between them would show.
            game.Context.CountStatDay(month * 2);
            game.Context.SampleStatsMonth();
        }

        var s = game.Context.Stats();
        Assert.Equal(PlayerStatsModel.MaxMonths, s.GoldByMonth!.Count);
        Assert.Equal(PlayerStatsModel.MaxMonths, s.NetIncomeByMonth!.Count);
        // Months 0 to 129 are sampled and the list holds 120, so the ten oldest, 0 to 9, drop out
        // and the order stays oldest first.
        Assert.Equal(Enumerable.Range(10, 120).Select(m => (double)m), s.GoldByMonth);
        Assert.Equal(Enumerable.Range(10, 120).Select(m => m * 2.0), s.NetIncomeByMonth);

        // The save must be written before Restart, because the new game is compared with the
        // statistics held by the old one.
        game.Context.GameSave!.SaveFile(true);
        var next = game.Restart();

        RecordGraph.AssertEqual(s, next.Player.PlayerStats);
    }

    [Fact]
    public void A_month_of_infinite_gold_is_charted_as_zero_so_the_months_stay_in_step()
    {
        var game = TestGame.Create();
        game.Player.Jb = double.PositiveInfinity;
        // NaN goes in as the day's net income and infinity as the gold, so both charts meet a
        // value that is not finite. Each must still gain one entry, or their positions would no
        // longer mean the same month.
        game.Context.CountStatDay(double.NaN);
        game.Context.SampleStatsMonth();

        Assert.Equal(new[] { 0.0 }, game.Context.Stats().GoldByMonth);
        Assert.Equal(new[] { 0.0 }, game.Context.Stats().NetIncomeByMonth);
    }

    [Fact]
    public void A_rebirth_moves_this_lifes_figures_into_all_lives_and_clears_the_charts()
    {
        var game = TestGame.Create();
        var c = game.Context;
        game.Player.Jb = 1e6;
        // The days of a life are not counted by Count; they come from AgeSumDays, so it is set by
        // hand to 70 years of 360 days.
        game.Player.AgeSumDays = 70 * 360;
        Count(c, seconds: 30, bought: 2, sold: 1, recruited: 3, ads: 4, codes: 1, travels: 5);
        c.SampleStatsMonth();

        c.ReliveDeal();

        var s = c.Stats();
        Assert.Empty(s.GoldByMonth!);
        Assert.Empty(s.NetIncomeByMonth!);
        var life = c.StatsThisLife();
        // The days are back at 0 as well, which shows that the rebirth also resets the player's
        // age. The rebirth count is the exception among these figures: it reads 1 in the new life.
        Assert.Equal((0.0, 0, 0, 0, 0, 0, 0, 0), (life.PlayedSeconds, life.GameDays, life.CompaniesBought, life.CompaniesSold, life.EmployeesRecruited, life.AdsWatched, life.GiftCodesRedeemed, life.Travels));
        Assert.Equal(1, life.Rebirths);

        // The second life adds to the first.
        game.Player.AgeSumDays = 360;
        Count(c, seconds: 10, bought: 1, sold: 0, recruited: 0, ads: 1, codes: 0, travels: 0);
        var all = c.StatsAllLives();
        Assert.Equal(40, all.PlayedSeconds);
        // Counts and days add up over the lives (30 + 10 seconds, 70 + 1 years), but the highest
        // gold is the larger of the two lives and not their sum.
        Assert.Equal(71 * 360, all.GameDays);
        Assert.Equal(1, all.Rebirths);
        Assert.Equal(1e6, all.HighestGold);
        Assert.Equal((3, 1, 3, 5, 1, 5), (all.CompaniesBought, all.CompaniesSold, all.EmployeesRecruited, all.AdsWatched, all.GiftCodesRedeemed, all.Travels));

        // This replaces the second life's age instead of adding to it, so the total is 70 + 80 =
        // 150 years. The seconds stay at 40, because ending a life only moves them and must not
        // count them twice.
        game.Player.AgeSumDays = 80 * 360;
        c.ReliveDeal();
        Assert.Equal(2, c.StatsAllLives().Rebirths);
        Assert.Equal(150 * 360, c.StatsAllLives().GameDays);
        Assert.Equal(40, c.StatsAllLives().PlayedSeconds);
    }

    [Fact]
    public void All_lives_add_the_past_lives_counts_to_this_lifes_when_both_have_some()
    {
        var game = TestGame.Create();
        var c = game.Context;
        // Every action has its own digit, in units for the first life and in tens for the second.
        // A total such as 22 or 33 therefore shows at once if a counter was swapped, dropped or
        // added twice.
        Count(c, seconds: 3, bought: 2, sold: 3, recruited: 4, ads: 5, codes: 6, travels: 7);
        c.ReliveDeal();
        Count(c, seconds: 1, bought: 20, sold: 30, recruited: 40, ads: 50, codes: 60, travels: 70);

        var all = c.StatsAllLives();

        Assert.Equal((4.0, 22, 33, 44, 55, 66, 77), (all.PlayedSeconds, all.CompaniesBought, all.CompaniesSold, all.EmployeesRecruited, all.AdsWatched, all.GiftCodesRedeemed, all.Travels));
    }

    [Fact]
    public void The_month_end_keeps_a_higher_gold_reached_between_clock_seconds_and_never_lowers_the_record()
    {
        var game = TestGame.Create();
        var c = game.Context;
        // Earned and not yet seen by a clock second: only the month end can record it.
        game.Player.Jb = 7e6;
        c.SampleStatsMonth();
        Assert.Equal(7e6, c.Stats().ThisLife!.HighestGold);

        // Spent before the next month end: the record stays.
        game.Player.Jb = 10;
        c.SampleStatsMonth();
        Assert.Equal(7e6, c.Stats().ThisLife!.HighestGold);
        // The stored figure and the one handed out by StatsThisLife are both checked, since the
        // latter is put together on request and could differ.
        Assert.Equal(7e6, c.StatsThisLife().HighestGold);
    }

    [Theory]
    [InlineData(0, 0, 1)]    // the first death of a new game
    [InlineData(0, 3, 4)]    // a save from before the statistics: the record's own count is the truth
    [InlineData(5, 2, 6)]    // the statistics know more lives than the record says
    public void A_life_ending_counts_one_more_rebirth_than_the_most_either_count_knew(int pastRebirths, int relive, int expected)
    {
        var game = TestGame.Create();
        var c = game.Context;
        // Stats returns the live record and not a copy, so a value written here is what the next
        // call works from.
        c.Stats().PastLives!.Rebirths = pastRebirths;
        game.Player.Relive = relive;

        // Called without ReliveDeal, so Relive keeps the value set above. The result is the larger
        // count plus one: 0 and 3 give 4, 5 and 2 give 6.
        c.StatsRollLife();

        Assert.Equal(expected, c.Stats().PastLives!.Rebirths);
    }

    [Theory]
    [InlineData(5, 2, 5)]   // the statistics know more lives than the record
    [InlineData(1, 4, 4)]   // a save from before the statistics
    public void All_lives_count_the_larger_of_the_two_rebirth_counts(int pastRebirths, int relive, int shown)
    {
        var game = TestGame.Create();
        game.Context.Stats().PastLives!.Rebirths = pastRebirths;
        game.Player.Relive = relive;

        // No life ends here, so the larger count is shown without the extra one. Adding the two
        // would count the same rebirths twice.
        Assert.Equal(shown, game.Context.StatsAllLives().Rebirths);
    }

    [Fact]
    public void A_life_ending_poorer_than_an_earlier_one_keeps_the_earlier_highest_gold()
    {
        var game = TestGame.Create();
        game.Context.Stats().PastLives!.HighestGold = 1e9;
        game.Player.Jb = 5;

        // The ending life offers only 5 gold against 1e9, so the roll has to keep the maximum and
        // not overwrite it with the latest life.
        game.Context.StatsRollLife();

        Assert.Equal(1e9, game.Context.Stats().PastLives!.HighestGold);
    }

    /// <summary>
    /// Calls each counter the given number of times without moving the clock or running the game's
    /// rules. It leaves gold and age alone, so a test that needs them sets them itself.
    /// </summary>
    private static void Count(GameGlobalContext c, int seconds, int bought, int sold, int recruited, int ads, int codes, int travels)
    {
        for (var i = 0; i < seconds; i++) c.CountStatSecond();
        for (var i = 0; i < bought; i++) c.CountStatCompanyBought();
        for (var i = 0; i < sold; i++) c.CountStatCompanySold();
        for (var i = 0; i < recruited; i++) c.CountStatEmployeeRecruited();
        for (var i = 0; i < ads; i++) c.CountStatAdWatched();
        for (var i = 0; i < codes; i++) c.CountStatGiftCodeRedeemed();
        for (var i = 0; i < travels; i++) c.CountStatTravel();
    }

    [Fact]
    public void The_rules_count_what_the_player_does_and_refusals_count_nothing()
    {
        var game = TestGame.Create();
        var c = game.Context;
        var p = game.Player;
        Fixtures.Store(game, "2002");
        p.Jb = 1e12;
        p.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = "cards", Code = GameGlobalContext.RecruitCardCode, Type = 2, Category = 15, Num = 3 });
        c.ZmProfession = 1;

        // Each rule runs twice, first accepted and then refused. A total of 1 below therefore
        // proves both that the success counted and that the refusal did not.
        Assert.True(c.AcquireCompany("2002").Ok);
        Assert.False(c.AcquireCompany("2002").Ok);
        Assert.True(c.SellStore("1051", "2002").Ok);
        Assert.False(c.SellStore("1051", "2002").Ok);
        Assert.True(c.RecruitEmployee(2).Ok);
        Assert.False(c.RecruitEmployee(2).Ok);
        // The result may be null, and a null fails Assert.True and Assert.False alike, so an
        // unknown code cannot pass for a refusal.
        Assert.True(c.RedeemBuiltInCode("恭喜发财")?.Ok);
        Assert.False(c.RedeemBuiltInCode("恭喜发财")?.Ok);
        c.ApplyGiftItems(new[] { new TapTapGiftModel { Name = "金币", Number = 1 } });
        c.DealQyResult(isAd: true);

        var life = c.StatsThisLife();
        // Two gift codes are expected: the built-in one and the items applied by ApplyGiftItems,
        // which count as a redeemed code too.
        Assert.Equal((1, 1, 1, 2, 1), (life.CompaniesBought, life.CompaniesSold, life.EmployeesRecruited, life.GiftCodesRedeemed, life.Travels));
    }

    [Fact]
    public void A_video_watched_to_its_reward_counts_once_and_a_skipped_or_stray_one_not_at_all()
    {
        var game = TestGame.Create();
        // The rewards raised below carry this same code, so a stray one is turned down for want of
        // a shown video and not for a wrong code.
        game.Context.Settings.AdCodeId = "code";
        var sdk = new TestVideoSdk();
        var ad = new AdController(game.Context, sdk);
        ad.Start();

        sdk.RaiseRewardEarned("code");   // no video was shown
        ad.SetRewardValue(1, _ => { });
        ad.ShowAd();
        sdk.RaiseRewardEarned("code");
        sdk.RaiseRewardEarned("code");   // the same video again
        Assert.Equal(1, game.Context.StatsThisLife().AdsWatched);

        game.Player.IsAdFree = true;     // the reward comes without a video
        ad.SetRewardValue(2, _ => { });
        ad.ShowAd();
        Assert.Equal(1, game.Context.StatsThisLife().AdsWatched);
    }

    [Fact]
    public void Counting_before_a_game_has_started_does_nothing()
    {
        var game = TestGame.Create(initialize: false);

        game.Context.CountStatAdWatched();
        game.Context.CountStatTravel();

        // The counters must neither throw without a player nor create one.
        Assert.Null(game.Context.Player);
    }

    public static TheoryData<string> Fixtures_of_older_saves() => new() { "acts-play", "career-rich", "items-play" };

    [Theory]
    [MemberData(nameof(Fixtures_of_older_saves))]
    public void An_older_save_reads_with_empty_statistics(string fixture)
    {
        var bytes = File.ReadAllBytes(Path.Combine(RepositoryRoot(), "tests", "fixtures", fixture, GameSaveFile.SaveName));
        var storage = new MemorySaveStorage();
        storage.WriteDurable(GameSaveFile.SaveName, bytes);
        var game = TestGame.Create(storage: storage, catalogues: EmbeddedCatalogueSource.Instance, initialize: false);
        game.Context.Initialize(null, null);
        // Checked before Stats is first called: the save holds no statistics, yet Stats must still
        // return a record with empty charts.
        Assert.Null(game.Player.PlayerStats);

        var life = game.Context.StatsThisLife();
        var s = game.Context.Stats();
        Assert.Empty(s.GoldByMonth!);
        Assert.Empty(s.NetIncomeByMonth!);
        Assert.Equal(0, life.PlayedSeconds);
        Assert.Equal(0, life.CompaniesBought + life.CompaniesSold + life.EmployeesRecruited + life.AdsWatched + life.GiftCodesRedeemed + life.Travels);
        // What the record itself knows is shown from the start.
        Assert.Equal(game.Player.AgeSumDays, life.GameDays);
        Assert.Equal(game.Player.Relive, game.Context.StatsAllLives().Rebirths);
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out. From its
    /// folder, three steps up pass Quorvel.Tests and tests to reach the root, so moving the file to
    /// another depth means changing the steps.
    /// </summary>
    private static string RepositoryRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));
}
