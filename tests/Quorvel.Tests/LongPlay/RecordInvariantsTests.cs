/*
 * Proves RecordInvariants.Check by damaging a sound record in one way at a time. Each entry of
 * Breaks pairs a label with an action that edits a fresh game in place, and the test runs Check
 * before and after it. Only the presence of a fault is asserted, not its wording.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.LongPlay;

/// <summary>The long play's checks must see each kind of broken record, or a clean run would prove nothing.</summary>
public class RecordInvariantsTests
{
    /// <summary>
    /// Each action should break one rule and leave the others whole where it can: the second
    /// company record copies both leader ids, so that only the duplicate key is wrong.
    /// </summary>
    public static TheoryData<string, Action<TestGame>> Breaks => new()
    {
        { "a second slot of a category", g => g.Player.PlayerEquipmentList!.Add(new PlayerEquipmentModel { Category = 3 }) },
        { "a worn piece gone from the bag", g => g.Player.PlayerEquipmentList![0].Id = "nowhere" },
        { "a piece worn in the wrong slot", g => { var piece = g.Wear(2, 5); g.Player.PlayerEquipmentList!.First(s => s.Category == 4).Id = piece.UniqueCode; } },
        { "a worn mark without a slot", g => g.Wear(5, 5).UniqueCode = "moved" },
        { "a leader missing from the employees", g => g.Player.EmployeeList!.RemoveAll(e => e.Id == g.Player.StoreInfoList![0].ZcId) },
        { "a second record of a company", g => g.Player.StoreInfoList!.Add(new StoreInfoModel { CityCode = g.Player.StoreInfoList[0].CityCode, Code = g.Player.StoreInfoList[0].Code, ZcId = g.Player.StoreInfoList[0].ZcId, FzcId = g.Player.StoreInfoList[0].FzcId }) },
        { "gold not a number", g => g.Player.Jb = double.NaN },
        { "an infinite figure deep in the record", g => g.Player.PlayerHomeAttr!.NetIncome = double.PositiveInfinity },
        { "negative diamonds", g => g.Player.Zs = -1 },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_kind_of_broken_record_is_reported(string what, Action<TestGame> breakIt)
    {
        var game = TestGame.Create();
        // Gives the record a company, which the entries reading StoreInfoList[0] rely on.
        Fixtures.Store(game, "2002", own: true);
        // The record must start without faults, or any break would seem to be noticed.
        Assert.True(RecordInvariants.Check(game.Context).Count == 0, string.Join("\n", RecordInvariants.Check(game.Context)));

        breakIt(game);

        Assert.True(RecordInvariants.Check(game.Context).Count > 0, what + " went unnoticed");
    }
}
