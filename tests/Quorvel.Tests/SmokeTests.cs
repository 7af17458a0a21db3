/*
 * Checks that a new game starts with 10000 gold and nine company sets.
 */
using Quorvel.Tests.Support;

namespace Quorvel.Tests;

public class SmokeTests
{
    [Fact]
    public void A_new_game_starts()
    {
        var game = TestGame.Create();
        Assert.Equal(10000, game.Player.Jb);
        Assert.Equal(9, game.Player.CompanySetList!.Count);
    }
}
