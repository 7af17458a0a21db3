/*
 * Checks what GetStoreInfoByCode draws when a company is first seen, and that a later look reuses
 * the stored company. A scripted random source hands out queued values and records the requested
 * ranges, so the order of draws is part of what is tested.
 */
using Quorvel.Tests.Support;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Business;

public class CompanyDrawTests
{
    /// <summary>
    /// For either leader a quality draw of 1 gives quality 3, 2 and 5 give 2, and 6 and 99 give 1.
    /// </summary>
    [Theory]
    // quality draw, age and name of the 总裁, then of the 副总裁, then the staff count
    [InlineData(99, 35, 0, 99, 25, 0, 3, 1, 1)]
    [InlineData(99, 44, 39, 99, 34, 39, 7, 1, 1)]
    [InlineData(1, 40, 5, 2, 30, 5, 5, 3, 2)]
    [InlineData(5, 40, 5, 6, 30, 5, 4, 2, 1)]
    public void A_company_seen_first_draws_both_leaders_then_its_staff(
        int q1, int age1, int name1, int q2, int age2, int name2, int staff, int quality1, int quality2)
    {
        var (game, random) = NewGame();
        random.Then(q1, age1, name1, q2, age2, name2, staff);

        game.Context.GetStoreInfoByCode("1051", "2001");

        var store = game.Context.FindStore("1051", "2001")!;
        var zc = game.Context.FindEmployee(store.ZcId)!;
        var fzc = game.Context.FindEmployee(store.FzcId)!;
        Assert.Equal(staff, store.DyNum);
        Assert.Equal((quality1, age1, 1), (zc.Quality, zc.Age, zc.Position));
        Assert.Equal((quality2, age2, 2), (fzc.Quality, fzc.Age, fzc.Position));
        // The upper bounds are exclusive: (3, 8) yields 3 to 7 staff.
        Assert.Equal(new[] { (0, 100), (35, 45), (0, 40), (0, 100), (25, 35), (0, 40), (3, 8) }, random.Draws);
        Assert.Equal(0, random.Remaining);
    }

    [Fact]
    public void A_company_seen_again_draws_nothing()
    {
        var (game, random) = NewGame();
        game.Context.GetStoreInfoByCode("1051", "2001");
        // Forgets the first visit's draws, so any left in the list come from the second.
        random.Draws.Clear();

        game.Context.GetStoreInfoByCode("1051", "2001");

        Assert.Empty(random.Draws);
        Assert.Single(game.Player.StoreInfoList!);
    }
}
