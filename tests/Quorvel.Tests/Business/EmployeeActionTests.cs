/*
 * Checks recruiting employees with cards and then raising, starring and firing them. Recruiting
 * requires a chosen industry and enough cards, then draws position, quality, age and name in that
 * order and appends an idle employee owned by the player. The later actions look an employee up by
 * id and accept only the player's own. Random draws are queued after the game has been created,
 * and refusals are checked by comparing snapshots.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Business;

public class EmployeeActionTests
{
    /// <summary>A new game; the draws given come after the ones the new game makes.</summary>
    private static TestGame Game(int[]? draws = null, int cards = 0, int industry = 0)
    {
        var (game, random) = NewGame();
        // Queued after NewGame has returned, so creating the game cannot use up these draws.
        random.Then(draws ?? Array.Empty<int>());
        // Added only for a positive count; with 0 the bag is left as the new game made it.
        if (cards > 0) game.Player.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = "cards", Code = "3015", Type = 2, Category = 15, Num = cards });
        game.Context.ZmProfession = industry;
        return game;
    }

    [Fact]
    public void Without_a_card_entry_in_the_bag_there_are_no_cards()
    {
        var game = Game();
        // Removes any such entry, so the count must cope with finding none instead of reading 0
        // from one.
        game.Player.PlayerBagList!.RemoveAll(b => b.Code == "3015");

        Assert.Equal(0, game.Context.RecruitCardCount());
    }

    /// <summary>
    /// Type 2 needs 3 cards and type 3 needs 10, so 2 and 9 are each one short. Without an industry
    /// even 20 cards give the industry message.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 2, "请先选择行业")]   // the industry comes before the cards
    [InlineData(0, 0, 2, "请先选择行业")]
    [InlineData(3, 2, 2, "人才卡不足")]
    [InlineData(3, 9, 3, "人才卡不足")]
    [InlineData(3, 0, 2, "人才卡不足")]
    public void Recruiting_needs_an_industry_then_enough_cards(int industry, int cards, int type, string toast)
    {
        var game = Game(cards: cards, industry: industry);
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused(toast), game.Context.RecruitEmployee(type));
        Assert.Equal(before, Snapshot(game));
    }

    [Fact]
    public void A_normal_recruit_uses_three_cards_and_brings_an_idle_own_employee_of_the_chosen_industry()
    {
        // Position draw 50 → 总裁; quality draw 6 → 普通; age 40; name index 0.
        var game = Game(new[] { 50, 6, 40, 0 }, cards: 3, industry: 4);
        // New employees go to the end of the list, so the old count is the index of the recruit.
        var count = game.Player.EmployeeList!.Count;

        var outcome = game.Context.RecruitEmployee(2);

        Assert.True(outcome.Ok);
        var recruit = game.Player.EmployeeList[count];
        Assert.Equal("获得人才" + recruit.Name, outcome.Message);
        Assert.StartsWith("致远", recruit.Name);
        Assert.Equal((1, 1, 40, 22), (recruit.Position, recruit.Quality, recruit.Age, recruit.Exp));
        Assert.Equal((true, false, 4, "", ""), (recruit.IsOwn, recruit.IsOnWork, recruit.Profession, recruit.City, recruit.ProfessionCode));
        // The emptied card entry stays in the bag.
        Assert.Equal(0, game.Player.PlayerBagList!.Single(b => b.Code == "3015").Num);
        // The recruit is recorded once for the day, and the employee count is already updated
        // without a refresh here.
        Assert.Equal(1, game.Context.TodayRecordValue(RecordTypeEnum.AddEmployee));
        Assert.Equal(1, game.Player.PlayerHomeAttr!.EmployeesNum);
    }

    /// <summary>
    /// A position draw of 51 or more gives 2, while 50 gives 1 in the normal case. Quality is 3 for
    /// a draw of 3, still 2 at 11 and 1 from 12, whereas a normal recruit is down to 1 at a draw of
    /// 6.
    /// </summary>
    [Theory]
    [InlineData(51, 3, 2, 3)]   // advanced: a ≤ 3 draws 精英
    [InlineData(51, 11, 2, 2)]
    [InlineData(99, 12, 2, 1)]
    public void An_advanced_recruit_uses_ten_cards_with_better_odds(int positionDraw, int qualityDraw, int position, int quality)
    {
        // Only position and quality are scripted; age is left open and therefore checked as a
        // range.
        var game = Game(new[] { positionDraw, qualityDraw }, cards: 12, industry: 2);

        Assert.True(game.Context.RecruitEmployee(3).Ok);

        var recruit = game.Player.EmployeeList![^1];
        Assert.Equal((position, quality), (recruit.Position, recruit.Quality));
        Assert.InRange(recruit.Age, 25, 34);
        // 12 cards less the 10 used leaves 2.
        Assert.Equal(2, game.Context.RecruitCardCount());
    }

    /// <summary>
    /// An employee of the player's in position 2 with level and star left for the test to set;
    /// onWork decides whether firing is allowed.
    /// </summary>
    private static EmployeeModel Own(TestGame game, bool onWork = false)
    {
        var e = Fixtures.Leader(game, 2, 5, 150, own: true);
        e.IsOnWork = onWork;
        return e;
    }

    [Fact]
    public void Level_up_and_star_up_cost_exactly_their_price()
    {
        var game = Game();
        var e = Own(game);
        e.Level = 1;
        e.Star = 4;
        // Costs grow with the current step: 300 × (1 + 1) = 600 gold for level 1 and 100 × (4 + 1)
        // = 500 diamonds for star 4. Both balances must reach exactly 0.
        game.Player.Jb = 600;
        game.Player.Zs = 500;

        Assert.Equal(ActionOutcome.Done("升级成功"), game.Context.UpgradeEmployee(e.Id));
        Assert.Equal(ActionOutcome.Done("升星成功"), game.Context.UpgradeEmployeeStar(e.Id));

        Assert.Equal((2, 5), (e.Level, e.Star));
        Assert.Equal((0, 0), (game.Player.Jb, game.Player.Zs));
        // Only the gold enters the spending total; the 500 diamonds do not.
        Assert.Equal(600, game.Player.JbTotalSpend);
    }

    [Fact]
    public void Growth_without_the_money_is_refused()
    {
        var game = Game();
        var e = Own(game);
        // At level 0 and star 0 the prices are 300 gold and 100 diamonds, so both balances are one
        // short.
        game.Player.Jb = 299;
        game.Player.Zs = 99;
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused("当前金币不够升级"), game.Context.UpgradeEmployee(e.Id));
        Assert.Equal(ActionOutcome.Refused("当前钻石不够升级"), game.Context.UpgradeEmployeeStar(e.Id));
        Assert.Equal(before, Snapshot(game));
    }

    [Fact]
    public void Only_idle_employees_can_be_fired()
    {
        var game = Game();
        // Both employees are owned and differ only in being at work, which alone decides who can
        // be fired.
        var working = Own(game, onWork: true);
        var idle = Own(game);
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused("正在工作中，不能开除，请先解除工作"), game.Context.FireEmployee(working.Id));
        Assert.Equal(before, Snapshot(game));

        Assert.Equal(ActionOutcome.Done("开除成功"), game.Context.FireEmployee(idle.Id));
        Assert.DoesNotContain(idle, game.Player.EmployeeList!);
        Assert.Contains(working, game.Player.EmployeeList!);
    }

    [Fact]
    public void Leaders_of_companies_not_owned_are_beyond_the_players_reach()
    {
        var game = Game();
        var stranger = Fixtures.Leader(game, 1, 10, 120);
        // Made idle, with ample money below, so that ownership is left as the reason for refusing.
        stranger.IsOnWork = false;
        game.Player.Jb = game.Player.Zs = 1e6;
        var before = Snapshot(game);

        // Someone else's employee, an unknown id and null get the same answer, so callers cannot
        // tell these cases apart by the message.
        var refused = ActionOutcome.Refused("不存在当前雇员");
        Assert.Equal(refused, game.Context.UpgradeEmployee(stranger.Id));
        Assert.Equal(refused, game.Context.UpgradeEmployeeStar(stranger.Id));
        Assert.Equal(refused, game.Context.FireEmployee(stranger.Id));
        Assert.Equal(refused, game.Context.UpgradeEmployee("nobody"));
        Assert.Equal(refused, game.Context.UpgradeEmployeeStar(null));
        Assert.Equal(refused, game.Context.FireEmployee("nobody"));
        Assert.Equal(before, Snapshot(game));
    }

    /// <summary>
    /// A level adds 0.2 and a star 0.5 to the factor, and the two are summed before multiplying: 5
    /// × (1 + 0.2 + 2 × 0.5) = 11.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(1, 0, 6)]      // 5 × (1 + 0.2)
    [InlineData(1, 2, 11)]     // 5 × (1 + 0.2 + 1)
    public void The_listed_bonus_scales_the_base_by_growth(int level, int star, double bonus)
    {
        var game = Game();
        var e = Own(game);
        e.Level = level;
        e.Star = star;

        Assert.Equal(bonus, GameGlobalContext.EmployeeListBonus(e), 6);
    }

    [Fact]
    public void Xisui_only_speaks()
    {
        var game = Game();
        var before = Snapshot(game);

        // The call returns its message, and the snapshot shows that the game state stays the same.
        Assert.Equal("执行洗髓逻辑", game.Context.EmployeeXiSui().Message);
        Assert.Equal(before, Snapshot(game));
    }
}
