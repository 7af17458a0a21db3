/*
 * Checks the employee rules: how a new employee is drawn, how its id and name are built, what it
 * is paid, how it grows and how it is found again. Most tests take a game and a scripted random
 * source from NewGame, queue numbers with Then and characters with Bytes, then call one rule on
 * game.Context. The order of the queued values matters, because creation draws quality first, then
 * age for positions 1 and 2, then the name and last the id. Draws records the range of each
 * numeric draw, so tests can check the order as well as the result.
 */
using System.Globalization;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Business;

public class EmployeeRuleTests
{
    // The default test clock reads 2026-12-23 10:00:00.
    private const string IdTimePart = "2612231000";

    /// <summary>
    /// Types 1 and 2 share one table: 0–1 gives quality 3, 2–5 gives 2 and the rest gives 1. Type 3
    /// is more generous, with 0–3 for quality 3 and 4–11 for quality 2. A type outside 1–3 gives
    /// quality 1 even for a draw of 0, the luckiest number elsewhere.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3)]
    [InlineData(1, 1, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(1, 5, 2)]
    [InlineData(1, 6, 1)]
    [InlineData(1, 99, 1)]
    [InlineData(2, 1, 3)]
    [InlineData(2, 2, 2)]
    [InlineData(2, 5, 2)]
    [InlineData(2, 6, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(3, 4, 2)]
    [InlineData(3, 11, 2)]
    [InlineData(3, 12, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(4, 0, 1)]
    public void Quality_is_drawn_from_the_table_of_the_type(int type, int a, int quality)
    {
        var (game, random) = NewGame();
        random.Then(a);

        // Position 3 has no age draw, so the quality is the only scripted number this case needs.
        var e = game.Context.AddNewEmployee("", 1, "", 3, type);

        Assert.Equal(quality, e.Quality);
        Assert.Equal((0, 100), random.Draws[0]);
    }

    /// <summary>
    /// Experience is the age less 18, so 35 gives 17 and 44 gives 26. The highest ages tried are
    /// one below the max passed to the draw.
    /// </summary>
    [Theory]
    [InlineData(1, 35, 45, 35, 17)]
    [InlineData(1, 35, 45, 44, 26)]
    [InlineData(2, 25, 35, 25, 7)]
    [InlineData(2, 25, 35, 34, 16)]
    public void Age_is_drawn_after_the_quality_from_the_range_of_the_position(int position, int min, int max, int age, int exp)
    {
        var (game, random) = NewGame();
        // The 99 is used up by the quality draw and gives quality 1; only the second number
        // becomes the age.
        random.Then(99, age);

        var e = game.Context.AddNewEmployee("", 1, "", position, 2);

        Assert.Equal(age, e.Age);
        Assert.Equal(exp, e.Exp);
        // The whole list is compared, so an added, missing or reordered draw fails here. The
        // closing (0, 40) picks the given name.
        Assert.Equal(new[] { (0, 100), (min, max), (0, 40) }, random.Draws);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Other_positions_are_twenty_without_an_age_draw(int position)
    {
        var (game, random) = NewGame();
        random.Then(99);

        var e = game.Context.AddNewEmployee("", 1, "", position, 2);

        Assert.Equal(20, e.Age);
        Assert.Equal(2, e.Exp);
        // With the age draw skipped, the name draw follows the quality directly. A stray age draw
        // would shift every later scripted number.
        Assert.Equal(new[] { (0, 100), (0, 40) }, random.Draws);
    }

    /// <summary>
    /// Quality sets the growth, and the star growth is 2.5 times the level growth: 0.2 gives 0.5
    /// and 2 gives 5. Position 2 pays a quarter more than position 1 (120 becomes 150, 1200 becomes
    /// 1500) but leads at 2 instead of 3. Only position 1 has a base rise of 10; the others tried
    /// have 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 120, 3, 0.2, 0.5, 10)]
    [InlineData(2, 1, 300, 3, 0.5, 1.25, 10)]
    [InlineData(3, 1, 600, 3, 1, 2.5, 10)]
    [InlineData(4, 1, 1200, 3, 2, 5, 10)]
    [InlineData(1, 2, 150, 2, 0.2, 0.5, 5)]
    [InlineData(2, 2, 375, 2, 0.5, 1.25, 5)]
    [InlineData(3, 2, 750, 2, 1, 2.5, 5)]
    [InlineData(4, 2, 1500, 2, 2, 5, 5)]
    [InlineData(3, 3, 600, 3, 1, 2.5, 5)]
    // A quality outside 1–4 is paid and grows as 普通, the name it is shown with.
    [InlineData(0, 1, 120, 3, 0.2, 0.5, 10)]
    [InlineData(5, 2, 150, 2, 0.2, 0.5, 5)]
    public void Template_pay_and_growth_follow_quality_and_position(int quality, int position, double salary, double leadSpeed, double levelGrow, double starGrow, double baseRise)
    {
        var (game, _) = NewGame();

        var t = game.Context.GetZcAttr(quality, position);

        Assert.Equal(salary, t.Salary);
        Assert.Equal(leadSpeed, t.LeadSpeed);
        Assert.Equal(levelGrow, t.LevelGrow);
        Assert.Equal(starGrow, t.StarGrow);
        Assert.Equal(baseRise, t.BaseRise);
    }

    [Fact]
    public void A_company_leader_gets_every_field_from_its_draws_and_the_call()
    {
        var (game, random) = NewGame();
        // The first 3 gives quality 2 under type 1, 40 is the age and the last 3 picks the given
        // name. The first three bytes end the name as ABC, and the next three end the id: 25 is Z,
        // 26 is a and 60 is 9.
        random.Then(3, 40, 3).Bytes(0, 1, 2, 25, 26, 60);

        var e = game.Context.AddNewEmployee("1051", 1, "2001", 1, 1);

        Assert.Equal("梓翰ABC", e.Name);
        Assert.Equal(IdTimePart + "Za9", e.Id);
        Assert.Equal(2, e.Quality);
        Assert.Equal(0, e.Level);
        Assert.Equal(0, e.Star);
        Assert.Equal(1, e.Position);
        Assert.Equal(40, e.Age);
        Assert.Equal(22, e.Exp);
        Assert.Equal("1051", e.City);
        Assert.Equal(1, e.Profession);
        Assert.Equal("2001", e.ProfessionCode);
        // The growth, salary, lead speed and rate from here on are the template values for quality
        // 2 at position 1.
        Assert.Equal(0.5, e.LevelGrow);
        Assert.Equal(1.25, e.StarGrow);
        Assert.Equal(300, e.Salary);
        Assert.Equal(3, e.LeadSpeed);
        Assert.Equal(10, e.Rate);
        Assert.False(e.IsOwn);
        Assert.True(e.IsOnWork);
        // The same object must be last in the player's list, so later changes to the returned
        // employee also reach the saved list.
        Assert.Same(e, game.Player.EmployeeList![^1]);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(3, true, false)]
    public void Recruits_are_own_and_idle_and_leaders_are_neither(int type, bool own, bool onWork)
    {
        var (game, _) = NewGame();

        var e = game.Context.AddNewEmployee("", 1, "", 1, type);

        Assert.Equal(own, e.IsOwn);
        Assert.Equal(onWork, e.IsOnWork);
    }

    [Theory]
    [InlineData(0, new byte[] { 0, 1, 2 }, "致远ABC")]
    // The alphabet has 61 characters: 60 is its last, 61 wraps to the first, 255 is 11.
    [InlineData(39, new byte[] { 60, 61, 255 }, "凌薇9AL")]
    public void Name_is_a_given_name_and_three_characters(int index, byte[] bytes, string name)
    {
        var (game, random) = NewGame();
        random.Then(index).Bytes(bytes);

        Assert.Equal(name, game.Context.GetRandomZcName());
        Assert.Equal(new[] { (0, 40) }, random.Draws);
    }

    /// <summary>
    /// The date keeps two digits for each part, while hour, minute and second lose their leading
    /// zeros. 09:05:07 on 5 January 2027 therefore gives 270105 then 9, 5 and 7, and midnight gives
    /// three single zeros.
    /// </summary>
    public static TheoryData<DateTime, string> IdTimes => new()
    {
        { new DateTime(2026, 12, 23, 10, 0, 0), "2612231000" },
        { new DateTime(2027, 1, 5, 9, 5, 7), "270105957" },
        { new DateTime(2030, 2, 1, 0, 0, 0), "300201000" },
        { new DateTime(2026, 12, 23, 23, 59, 59), "261223235959" },
    };

    [Theory]
    [MemberData(nameof(IdTimes))]
    public void Id_is_the_date_then_the_time_without_leading_zeros_then_three_characters(DateTime now, string timePart)
    {
        var (game, random) = NewGame(clock: new ManualClock(now));
        random.Bytes(0, 1, 2);

        Assert.Equal(timePart + "ABC", game.Context.GetEmployeeId());
    }

    [Fact]
    public void Id_does_not_follow_the_device_calendar()
    {
        var (game, random) = NewGame();
        random.Bytes(0, 1, 2);
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // The Thai culture counts years in the Buddhist era (2569 for 2026).
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            Assert.Equal(IdTimePart + "ABC", game.Context.GetEmployeeId());
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when the assertion
            // fails; otherwise later tests could format dates in the Thai calendar.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void An_employee_made_in_the_same_second_with_the_same_characters_gets_a_new_id()
    {
        var (game, random) = NewGame();
        // Each employee takes three bytes for the name and then three for the id. The second one
        // meets BCD twice, as 1, 2, 3 comes up again on the retry, and gets EFG only on its third
        // try. The check must therefore repeat until the id is free.
        random.Bytes(
            9, 9, 9, 1, 2, 3,
            9, 9, 9, 1, 2, 3, 1, 2, 3, 4, 5, 6);

        var first = game.Context.AddNewEmployee("", 1, "", 3, 2);
        var second = game.Context.AddNewEmployee("", 1, "", 3, 2);

        Assert.Equal(IdTimePart + "BCD", first.Id);
        Assert.Equal(IdTimePart + "EFG", second.Id);
    }

    [Theory]
    [InlineData(0, "普通")]
    [InlineData(1, "普通")]
    [InlineData(2, "优秀")]
    [InlineData(3, "精英")]
    [InlineData(4, "天才")]
    [InlineData(5, "普通")]
    public void Quality_names(int quality, string name)
    {
        var (game, _) = NewGame();

        Assert.Equal(name, game.Context.GetEmployeePositionName(quality));
    }

    /// <summary>
    /// Both costs grow by one step per level already reached: 300 × (current + 1) gold and 100 ×
    /// (current + 1) diamonds. A current value of 4 costs 1500 and 500.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 100)]
    [InlineData(1, 600, 200)]
    [InlineData(4, 1500, 500)]
    public void Growth_costs_are_taken_from_the_value_before_the_raise(int current, double levelGold, double starDiamonds)
    {
        var (game, _) = NewGame();

        Assert.Equal(levelGold, game.Context.EmployeeUpgradeSpend(current));
        Assert.Equal(starDiamonds, game.Context.EmployeeUpgradeStarSpend(current));
    }

    /// <summary>
    /// The sum is rate + levelGrow × level + starGrow × star. The third case is 5 + 1.25 × 3 + 2.5
    /// × 2 = 13.75.
    /// </summary>
    [Theory]
    [InlineData(10, 0.2, 0, 0.5, 0, 10)]
    [InlineData(10, 0.2, 7, 0.5, 0, 11.4)]
    [InlineData(5, 1.25, 3, 2.5, 2, 13.75)]
    [InlineData(5, 0.2, 1, 0.5, 3, 6.7)]
    // Halves go to the even cent.
    [InlineData(10.125, 0, 0, 0, 0, 10.12)]
    public void Bonus_is_the_base_plus_level_and_star_growth_in_cents(double rate, double levelGrow, int level, double starGrow, int star, double bonus)
    {
        var (game, _) = NewGame();
        var e = new EmployeeModel { Rate = rate, LevelGrow = levelGrow, Level = level, StarGrow = starGrow, Star = star };

        Assert.Equal(bonus, game.Context.EmployeeBonus(e));
    }

    [Fact]
    public void Find_returns_the_first_employee_with_the_id_and_nobody_for_a_blank_id()
    {
        var (game, _) = NewGame();
        var list = game.Player.EmployeeList!;
        // An employee with a null id is in the list on purpose: a plain comparison would return it
        // for a null lookup, so the blank check has to come before the search.
        var nameless = new EmployeeModel { Id = null };
        var first = new EmployeeModel { Id = "x" };
        list.AddRange(new[] { nameless, first, new EmployeeModel { Id = "x" } });

        Assert.Same(first, game.Context.FindEmployee("x"));
        Assert.Null(game.Context.FindEmployee("y"));
        Assert.Null(game.Context.FindEmployee(null));
        Assert.Null(game.Context.FindEmployee(""));
    }
}
