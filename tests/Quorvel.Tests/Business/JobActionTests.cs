/*
 * Checks what the player can do at a company: apply for a post, resign, work part-time and buy the
 * company. Each test builds a fresh game through Game, which prepares company 2002 in city 1051
 * and then applies the test's own changes. Refusals are checked by comparing a Snapshot taken
 * before the call with one taken after it, so any side effect it captures counts as a failure.
 * Successful actions are checked on the player's balance, counters and work record.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Business;

public class JobActionTests
{
    // The worked company: posts pay 220, 200 and 60 a day and it costs 280 × 3600.
    private static TestGame Game(Action<TestGame>? arrange = null)
    {
        // The order matters: the factors are fixed before the company is made, and arrange runs
        // last, so it can look the company up and override what was set.
        var game = TestGame.Create();
        Fixtures.SetAllFactors(game, 1.0);
        Fixtures.Store(game, "2002", dyNum: 5);
        arrange?.Invoke(game);
        return game;
    }

    private static void SetExp(TestGame game, int position, int exp)
    {
        var store = game.Context.FindStore("1051", "2002")!;
        // Posts 1 and 2 are held by the two leaders, found through ZcId and FzcId. Any position
        // other than 1 goes to the second leader, so callers pass only 1 or 2.
        game.Context.FindEmployee(position == 1 ? store.ZcId : store.FzcId)!.Exp = exp;
    }

    /// <summary>
    /// A position outside 1–3 is an error by the caller and throws, while a refusal the player can
    /// run into comes back as an outcome with a message.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(4)]   // a company has three posts
    public void A_post_outside_the_companys_three_is_refused_before_anything_changes(int position)
    {
        var game = Game();
        var before = Snapshot(game);

        Assert.Throws<ArgumentOutOfRangeException>(() => game.Context.ApplyForPost("2002", position));
        Assert.Equal(before, Snapshot(game));
    }

    /// <summary>
    /// The limit is inclusive: a post asking 10 years is open and one asking 11 is not. The years
    /// asked are the experience of the leader who holds the post.
    /// </summary>
    [Theory]
    [InlineData(1, 20, false)]
    [InlineData(1, 11, false)]
    [InlineData(2, 10, true)]
    [InlineData(3, 0, true)]
    public void Posts_asking_more_than_ten_years_turn_the_player_away(int position, int exp, bool accepted)
    {
        // Post 3 has no leader whose experience could be set, so the arrangement leaves it alone.
        var game = Game(g => { if (position < 3) SetExp(g, position, exp); });
        var before = Snapshot(game);

        var outcome = game.Context.ApplyForPost("2002", position);

        Assert.Equal(accepted, outcome.Ok);
        if (!accepted)
        {
            Assert.Equal("工作经验不满足，请查看其他岗位", outcome.Message);
            Assert.Equal(before, Snapshot(game));
            return;
        }
        Assert.Equal("恭喜，应聘成功", outcome.Message);
        var work = game.Player.PlayerWorkInfo!;
        var pay = position == 2 ? 200.0 : 60.0;
        // The call passes only the company code and the post; the city and industry in the work
        // record come from the game's state.
        Assert.Equal((true, "1051", 1, "2002", position, pay), (work.IsWork, work.CityCode, work.Profession, work.Code, work.Position, work.Income));
        // The wage counts in the day's figures at once.
        Assert.Equal(pay, game.Player.PlayerHomeAttr!.TotalIncome);
    }

    [Fact]
    public void A_second_job_is_refused_until_the_first_ends()
    {
        var game = Game();
        // This job is real and accepted, so the refusal below can come only from already being
        // employed.
        game.Context.ApplyForPost("2002", 3);
        // Looked at first, as the pop-up does, so the refusal alone is measured.
        game.Context.GetStoreInfoByCode("1051", "2001");
        var before = Snapshot(game);

        var outcome = game.Context.ApplyForPost("2001", 3);

        Assert.Equal(ActionOutcome.Refused("已有一份工作，请先离职再就业"), outcome);
        Assert.Equal(before, Snapshot(game));
    }

    /// <summary>
    /// The wage is the daily pay of post 3 times the days worked: 60 × 7 = 420, and 60 × 29 = 1740.
    /// Zero days still ends the job, with nothing paid.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 420)]
    [InlineData(29, 1740)]
    public void Resigning_pays_the_days_worked_and_ends_the_job(int days, double wage)
    {
        var game = Game();
        game.Context.ApplyForPost("2002", 3);
        game.Player.CurrentWorkDays = days;
        var jb = game.Player.Jb;

        // Asking for the wage must not pay it: the balance was read before this call, and the
        // later check allows for a single payment.
        Assert.Equal(wage, game.Context.ResignWage());
        var outcome = game.Context.Resign();

        Assert.Equal($"恭喜获得：{wage}金币，并离职成功", outcome.Message);
        Assert.Equal(jb + wage, game.Player.Jb);
        Assert.Equal(0, game.Player.CurrentWorkDays);
        var work = game.Player.PlayerWorkInfo!;
        Assert.False(work.IsWork);
        Assert.Equal(0, work.Income);
        // The old job's place is kept; only its state and wage end.
        Assert.Equal(("1051", "2002", 3), (work.CityCode, work.Code, work.Position));
        Assert.Equal(0, game.Player.PlayerHomeAttr!.TotalIncome);
    }

    [Fact]
    public void Resigning_without_a_job_pays_nothing()
    {
        var game = Game();
        // Leftover days alone must not earn a wage; the missing job decides, and the counter stays
        // as it was.
        game.Player.CurrentWorkDays = 12;
        var before = Snapshot(game);

        Assert.False(game.Context.Resign().Ok);
        Assert.Equal(before, Snapshot(game));
    }

    /// <summary>
    /// The share falls in steps as power runs down: a tenth at 60 and above, a twentieth at 30 to
    /// 50 and a fortieth at 20 and below among the values tried. Power of 2 is still accepted,
    /// because it exactly covers the cost.
    /// </summary>
    [Theory]
    [InlineData(100, 0.1)]
    [InlineData(60, 0.1)]
    [InlineData(50, 0.05)]
    [InlineData(30, 0.05)]
    [InlineData(20, 0.025)]
    [InlineData(2, 0.025)]
    public void Part_time_pays_a_share_of_the_gross_income_by_power_left(double power, double rate)
    {
        var game = Game();
        var home = game.Player.PlayerHomeAttr!;
        home.Power = power;
        home.TotalIncome = 10000;
        var jb = game.Player.Jb;

        var outcome = game.Context.PartTimeWork("2002");

        Assert.True(outcome.Ok);
        // The gain is found by subtracting two balances, which can leave a tiny floating-point
        // remainder, so it is compared to six decimals.
        Assert.Equal(GameHelper.Round2(10000 * rate), game.Player.Jb - jb, 6);
        Assert.Equal("兼职获得收益:" + GameHelper.Round2(10000 * rate), outcome.Message);
        Assert.Equal(power - 2, home.Power);
        Assert.Equal(2, game.Player.CurrentPowerTotalSpend);
        // The session is also counted in today's record under the SingleWork kind.
        Assert.Equal(1, game.Context.TodayRecordValue(RecordTypeEnum.SingleWork));
    }

    [Fact]
    public void Part_time_with_too_little_power_is_refused()
    {
        var game = Game();
        // One tenth short of the 2 power a session costs.
        game.Player.PlayerHomeAttr!.Power = 1.9;
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused("当前精力不够兼职,请先修养足够"), game.Context.PartTimeWork("2002"));
        Assert.Equal(before, Snapshot(game));
    }

    [Fact]
    public void The_part_time_boost_raises_the_pay_and_a_first_look_creates_the_company()
    {
        var game = Game();
        game.Player.PlayerHomeAttr!.TotalIncome = 1000;
        // The boost must be active before the work is done, since the pay is settled inside that
        // call.
        Fixtures.Event(game, "16002", 60);
        var jb = game.Player.Jb;

        game.Context.PartTimeWork("2003");

        // 10% of 1000, doubled by the +100% boost.
        Assert.Equal(jb + 200, game.Player.Jb);
        Assert.NotNull(game.Context.FindStore("1051", "2003"));
    }

    [Fact]
    public void Buying_takes_the_price_and_the_two_leaders_with_the_company()
    {
        var price = 280.0 * 3600;
        // The balance equals the price of 1,008,000 exactly, which shows that having just enough
        // is accepted and leaves zero.
        var game = Game(g => g.Player.Jb = price);

        var outcome = game.Context.AcquireCompany("2002");

        Assert.Equal(ActionOutcome.Done(), outcome);
        Assert.Equal(0, game.Player.Jb);
        Assert.Equal(price, game.Player.JbTotalSpend);
        var store = game.Context.FindStore("1051", "2002")!;
        Assert.True(store.IsOwn);
        // Both leaders change to owned along with the company, and the first is still at work
        // afterwards.
        Assert.True(game.Context.FindEmployee(store.ZcId)!.IsOwn);
        Assert.True(game.Context.FindEmployee(store.FzcId)!.IsOwn);
        Assert.True(game.Context.FindEmployee(store.ZcId)!.IsOnWork);
        Assert.Equal(1, game.Player.PlayerHomeAttr!.CompanyNum);
    }

    /// <summary>
    /// Each row breaks one condition and leaves gold plentiful unless gold is what it tests: one
    /// cent short, five companies already held, or this company already owned. The changes are kept
    /// as actions so that each case applies them to its own game, after the company exists.
    /// </summary>
    public static TheoryData<string, Action<TestGame>> Refusals => new()
    {
        { "金币不足", g => g.Player.Jb = 280.0 * 3600 - 0.01 },
        { "已超过拥有数量上限，不能收购", g => { g.Player.Jb = 1e12; g.Player.PlayerHomeAttr!.CompanyNum = 5; } },
        { "已拥有当前公司，不能重复收购", g => { g.Player.Jb = 1e12; g.Context.FindStore("1051", "2002")!.IsOwn = true; } },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_purchases_change_nothing(string toast, Action<TestGame> arrange)
    {
        var game = Game(arrange);
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused(toast), game.Context.AcquireCompany("2002"));
        Assert.Equal(before, Snapshot(game));
    }

    [Fact]
    public void The_first_vip_level_raises_the_company_limit_to_six()
    {
        // Five companies is the count refused without a VIP level, so this purchase succeeds only
        // because the limit has moved up by one.
        var game = Game(g =>
        {
            g.Player.Jb = 1e12;
            g.Player.RechargeVipLevel = 1;
            g.Player.PlayerHomeAttr!.CompanyNum = 5;
        });

        Assert.Equal(6, game.Context.CompanyOwnLimit());
        Assert.True(game.Context.AcquireCompany("2002").Ok);
    }
}
