/*
 * Pins the upkeep rate that is drawn when a piece is made or refined, and follows it into the
 * daily cost of a worn piece. The tests queue values in the order the rules draw them, so a code
 * without an effect range must have one value fewer.
 */
using Quorvel.Tests.Support;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Items;

public class EquipmentUpkeepDrawTests
{
    [Theory]
    [InlineData("3001", 2)]
    [InlineData("3001", 7)]
    [InlineData("3010", 2)]
    [InlineData("3010", 7)]
    // An item code has no effect range, yet its upkeep is still drawn.
    [InlineData("3013", 5)]
    public void A_new_piece_draws_its_upkeep_rate_from_two_to_seven(string code, int lost)
    {
        var (game, random) = NewGame();
        // Serves as a count and as an index: after one effect draw the upkeep is Draws[1], without
        // one it is Draws[0].
        var effectDraws = code == "3013" ? 0 : 1;
        if (effectDraws == 1) random.Then(code == "3010" ? 20 : 5);
        random.Then(lost);

        game.Context.AddEquipment(code, 1);

        Assert.Equal(lost, game.Player.PlayerBagList![^1].Lost);
        Assert.Equal((2, 8), random.Draws[effectDraws]);
    }

    [Theory]
    [InlineData("3001", 2)]
    [InlineData("3001", 7)]
    [InlineData("3009", 4)]
    public void A_refine_draws_a_new_upkeep_rate_after_roll_and_effect(string code, int lost)
    {
        var (game, random) = NewGame();
        random.Then(50);
        // The yacht draws no effect, so a value queued for it would be taken as the upkeep.
        if (code != "3009") random.Then(1);
        random.Then(lost);

        var result = game.Context.ResetEquipment(code, 1);

        Assert.Equal(lost, result.Lost);
        Assert.Equal((2, 8), random.Draws[^1]);
        // Nothing left in the queue means that refining made as many draws as were scripted.
        Assert.Equal(0, random.Remaining);
    }

    /// <summary>
    /// The rate is a percentage of the piece's value. A watch of quality 2 is worth 200 × 2 = 400,
    /// so rate 2 costs 8 a day and rate 7 costs 28.
    /// </summary>
    [Theory]
    [InlineData(2, 400, 8)]
    [InlineData(7, 400, 28)]
    public void The_drawn_rate_sets_the_daily_upkeep_of_the_worn_piece(int lost, double value, double upkeep)
    {
        var (game, random) = NewGame();
        random.Then(2, lost);
        game.Context.AddEquipment("3003", 2);
        var piece = game.Player.PlayerBagList![^1];
        // A piece is worn when the slot of its category holds its unique code. This must be set
        // before UpdateHomeAttr, which works out the totals.
        game.Player.PlayerEquipmentList!.First(s => s.Category == 3).Id = piece.UniqueCode;

        game.Context.UpdateHomeAttr();

        Assert.Equal(value, game.Context.EquipmentValue(piece));
        Assert.Equal(upkeep, game.Player.PlayerHomeAttr!.TotalPay);
        Assert.Equal(-upkeep, game.Player.PlayerHomeAttr.NetIncome);
    }
}
