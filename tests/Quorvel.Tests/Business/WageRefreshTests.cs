/*
 * Checks that the player's stored wage follows the pay of the post held. Each test writes the work
 * record by hand with an income of 1, a value no post pays, so an untouched wage is easy to tell
 * from a refreshed one. The refresh is then called directly or reached through the clock at the
 * month end, and it must create the company's record when there is none.
 */
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Business;

public class WageRefreshTests
{
    [Theory]
    [InlineData(1, 220.0)]
    [InlineData(2, 200.0)]
    [InlineData(3, 60.0)]
    [InlineData(0, 1.0)]
    [InlineData(4, 1.0)]
    [InlineData(1, 220.0, true)]   // the month end refreshes it by itself
    public void The_wage_is_the_pay_of_the_post_held_and_an_unknown_post_keeps_it(int position, double wage, bool atMonthEnd = false)
    {
        var game = TestGame.Create();
        Fixtures.SetAllFactors(game, 1.0);
        Fixtures.Store(game, "2002", dyNum: 5);
        var work = game.Player.PlayerWorkInfo!;
        work.IsWork = true;
        work.CityCode = "1051";
        work.Code = "2002";
        work.Position = position;
        work.Income = 1;

        if (atMonthEnd)
        {
            game.Player.PlayerHomeAttr!.NowDay = 30;
            // Time moves one second per tick from day 30, so the month end is reached through the
            // normal loop.
            for (var i = 0; i < 7; i++)
            {
                game.Clock.AdvanceSeconds(1);
                game.Context.Tick();
            }
            // Day 1 proves that the month did turn; without this check a wage problem could simply
            // mean the month end was never reached.
            Assert.Equal(1, game.Player.PlayerHomeAttr.NowDay);
        }
        else
        {
            game.Context.RefreshPlayerWorkInfo();
        }

        Assert.Equal(wage, work.Income);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(4)]   // no such post: the record is made, the wage kept
    public void A_job_at_a_company_never_looked_at_creates_its_record_and_pays_its_post(int position)
    {
        var game = TestGame.Create();
        var work = game.Player.PlayerWorkInfo!;
        work.IsWork = true;
        work.CityCode = "1052";
        work.Code = "2003";
        work.Position = position;
        work.Income = 1;

        game.Context.RefreshPlayerWorkInfo();

        // The refresh alone must have made this record, as nothing else has looked at the company
        // yet.
        Assert.Single(game.Player.StoreInfoList!);
        var posts = game.Context.GetStoreInfoByCode("1052", "2003").StoreEmployeeList;
        // Positions count from 1 and the list from 0, hence the minus one. Position 4 is beyond
        // the list, so the starting income of 1 is expected.
        Assert.Equal(position <= posts.Count ? posts[position - 1].Salary : 1, work.Income);
        // The lookup above must have reused the record; a second one would mean the wage was read
        // from a different company than the one shown.
        Assert.Single(game.Player.StoreInfoList!);
    }
}
