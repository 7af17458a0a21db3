/*
 * Changes the lists and flags of a test player's records, then compares what the game context
 * answers with a plain search of the list or with a sum worked out in the test. The index tests
 * ask the context once so that it holds the old state, make the change and ask again. Lookups hand
 * out record objects, so they are compared by reference and a lookalike does not pass. The sums
 * are read from the player, and UpdateHomeAttr has to run after a change before they can be
 * checked. The last test stands apart and only reads a level out of the player's id.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// The lookups by key and the sums over owned companies and idle staff are served from indexes;
/// whatever happens to the lists, they must answer what a search from the front of the list
/// answers: the first record with the key, or none. Appends, removals, new lists and records
/// replaced with the same key are followed by themselves; a record put in the middle of a list
/// or a key rewritten behind the context's back is followed once it is noted.
/// </summary>
public class RecordIndexTests
{
    [Theory]
    [InlineData("add")]
    [InlineData("remove")]
    [InlineData("replace")]
    [InlineData("duplicate in front")]
    [InlineData("clear and refill")]
    [InlineData("new list")]
    [InlineData("key rewritten in place")]
    [InlineData("key rewritten unnoted, the old key asked first")]
    [InlineData("a copy of the list with another first record")]
    public void Company_lookups_follow_the_list(string change)
    {
        var game = TestGame.Create();
        var list = game.Player.StoreInfoList!;
        Fixtures.Store(game, "2001");
        var b = Fixtures.Store(game, "2002");
        Fixtures.Store(game, "2003", city: "1052");
        // Asking once before the change makes the context index the list with b in it. Without
        // this call the first lookup would come after the change, and no stale answer could show.
        Assert.Same(b, game.Context.FindStore("1051", "2002"));

        switch (change)
        {
            case "add":
                list.Add(new StoreInfoModel { CityCode = "1053", Code = "2004" });
                break;
            case "remove":
                list.Remove(b);
                break;
            case "replace":
                // Key and list length stay the same and only the object differs, so nothing but a
                // comparison by reference tells the new record from b.
                list[1] = new StoreInfoModel { CityCode = "1051", Code = "2002", DyNum = 9 };
                break;
            case "duplicate in front":
                // The length stays the same and b is still in its place with a matching key, so a
                // remembered hit on b looks right although an earlier record now has that key.
                // That is why this case notes the change.
                list[0] = new StoreInfoModel { CityCode = "1051", Code = "2002", DyNum = 11 };
                game.Context.NoteRecordsChanged();
                break;
            case "clear and refill":
                list.Clear();
                list.Add(new StoreInfoModel { CityCode = "1052", Code = "2003", DyNum = 12 });
                break;
            case "new list":
                game.Player.StoreInfoList = new List<StoreInfoModel> { new() { CityCode = "1051", Code = "2002", DyNum = 13 } };
                break;
            case "key rewritten in place":
                // After this, 1051/2002 must find nothing and 1054/2002 must find b. The list
                // itself is untouched, so only the note tells the context.
                b.CityCode = "1054";
                game.Context.NoteRecordsChanged();
                break;
            case "key rewritten unnoted, the old key asked first":
                // The old key's hit no longer matches: the list answers, and the index is built again.
                b.CityCode = "1054";
                break;
            case "a copy of the list with another first record":
                // A new list object that happens to end with the same record is still a new list.
                game.Player.StoreInfoList = new List<StoreInfoModel>(list) { [0] = new() { CityCode = "1051", Code = "2009" } };
                // Asked first, before any stale hit could send the index back to the list.
                Assert.Same(game.Player.StoreInfoList[0], game.Context.FindStore("1051", "2009"));
                break;
        }

        var current = game.Player.StoreInfoList!;
        // Holds the keys of every case, so each case also asks for keys it lacks, where both sides
        // must be null. The order counts for the unnoted rewrite: 1051/2002 has to meet its stale
        // hit before 1054/2002 is asked.
        foreach (var (city, code) in new[] { ("1051", "2001"), ("1051", "2002"), ("1052", "2003"), ("1053", "2004"), ("1054", "2002"), ("1051", "2009") })
        {
            Assert.Same(current.FirstOrDefault(s => s.CityCode == city && s.Code == code), game.Context.FindStore(city, code));
        }
    }

    [Theory]
    [InlineData("add")]
    [InlineData("remove")]
    [InlineData("replace")]
    [InlineData("duplicate in front")]
    [InlineData("new list")]
    public void Employee_lookups_follow_the_list(string change)
    {
        var game = TestGame.Create();
        var list = game.Player.EmployeeList!;
        Fixtures.Leader(game, 1, 10, 120, id: "a");
        var b = Fixtures.Leader(game, 2, 5, 150, id: "b");
        Assert.Same(b, game.Context.FindEmployee("b"));

        switch (change)
        {
            case "add":
                list.Add(new EmployeeModel { Id = "c" });
                break;
            case "remove":
                list.Remove(b);
                break;
            case "replace":
                list[list.IndexOf(b)] = new EmployeeModel { Id = "b", Salary = 1 };
                break;
            case "duplicate in front":
                // Moves every later record down one place and must win over b, which has the same
                // id. Unlike the overwritten first company, this insertion is not noted.
                list.Insert(0, new EmployeeModel { Id = "b", Salary = 2 });
                break;
            case "new list":
                game.Player.EmployeeList = new List<EmployeeModel> { new() { Id = "b", Salary = 3 } };
                break;
        }

        var current = game.Player.EmployeeList!;
        foreach (var id in new[] { "a", "b", "c" })
        {
            Assert.Same(current.FirstOrDefault(e => e.Id == id), game.Context.FindEmployee(id));
        }
    }

    [Fact]
    public void A_worn_piece_replaced_in_the_bag_is_charged_as_the_new_entry()
    {
        var game = TestGame.Create();
        var piece = game.Wear(1, effect: 1, lost: 5);
        game.Context.UpdateHomeAttr();
        // Each point of Lost is charged twice: 5 gives 10 here, and the 7 of the entry put in
        // below gives 14.
        Assert.Equal(10, game.Player.PlayerHomeAttr!.TotalPay);

        var bag = game.Player.PlayerBagList!;
        // The unique code is carried over so that the new entry stands for the same worn piece. A
        // sum still tied to the old object would stay at 10.
        bag[bag.IndexOf(piece)] = new PlayerBagModel { UniqueCode = piece.UniqueCode, Category = 1, Quanity = 1, Lost = 7, Type = 1 };
        game.Context.UpdateHomeAttr();
        Assert.Equal(14, game.Player.PlayerHomeAttr.TotalPay);

        bag.RemoveAt(bag.Count - 1);
        game.Context.UpdateHomeAttr();
        Assert.Equal(0, game.Player.PlayerHomeAttr.TotalPay);
    }

    [Fact]
    public void A_record_read_from_the_save_replaces_the_records_found_before()
    {
        var game = TestGame.Create();
        // Runs before the two lookups, which rely on the store and its leader being in the record.
        var before = game.Context.GetStoreInfoByCode("1051", "2002");
        var oldStore = game.Context.FindStore("1051", "2002")!;
        var oldLeader = game.Context.FindEmployee(oldStore.ZcId);
        game.Context.GameSave!.SaveFile(true);

        game.Context.Initialize(null, null);

        var store = game.Context.FindStore("1051", "2002");
        Assert.NotNull(store);
        Assert.NotSame(oldStore, store);
        Assert.Contains(store, game.Player.StoreInfoList!);
        var leader = game.Context.FindEmployee(store.ZcId);
        Assert.NotSame(oldLeader, leader);
        Assert.Contains(leader, game.Player.EmployeeList!);
        // Counted before the store is asked for again: the call must return the store read from
        // the save, with the same income, and add no second leader to the list.
        var employees = game.Player.EmployeeList!.Count;
        Assert.Equal(before.TrueIncome, game.Context.GetStoreInfoByCode("1051", "2002").TrueIncome);
        Assert.Equal(employees, game.Player.EmployeeList.Count);
    }

    [Theory]
    [InlineData("bought", 1, 1)]
    [InlineData("sold", 0, 0)]
    [InlineData("staff hired", 1, 2)]
    [InlineData("staff appointed", 1, 0)]
    public void Daily_figures_follow_buying_selling_hiring_and_appointing(string change, int companies, int idle)
    {
        var game = TestGame.Create();
        Fixtures.SetAllFactors(game, 1.0);
        var store = Fixtures.Store(game, "2002", dyNum: 5);
        var worker = new EmployeeModel { IsOwn = true, IsOnWork = false, Position = 2, Salary = 100 };
        game.Player.EmployeeList!.Add(worker);
        var ctx = game.Context;
        // Works out the sums while the store is not yet owned, so the purchase and the later
        // change each have to move figures that already exist.
        ctx.UpdateHomeAttr();
        ctx.SetOwned(store, true);
        ctx.UpdateHomeAttr();

        switch (change)
        {
            case "sold":
                ctx.SetOwned(store, false);
                ctx.SetOwned(worker, false);
                break;
            case "staff hired":
                // Goes straight into the list, without a call to the context, so the idle staff
                // sum has to notice the longer list by itself.
                game.Player.EmployeeList.Add(new EmployeeModel { IsOwn = true, IsOnWork = false, Position = 1, Salary = 300 });
                break;
            case "staff appointed":
                ctx.SetOnWork(worker, true);
                break;
        }
        ctx.UpdateHomeAttr();

        var home = game.Player.PlayerHomeAttr!;
        // Searched from the list without the context's help, so the expected figures below do not
        // depend on the indexes under test.
        var idleStaff = game.Player.EmployeeList.Where(e => e.IsOwn && !e.IsOnWork).ToList();
        Assert.Equal(companies, home.CompanyNum);
        Assert.Equal(idle, idleStaff.Count);
        // For "staff hired", one company and two idle people give 7 + 2 = 9 employees, 10 + 2 + 3
        // = 15 manager points and 720 + 50 + 150 = 920 pay. Appointing the worker leaves the
        // company's share alone: 7, 10 and 720.
        Assert.Equal(companies * 7 + idle, home.EmployeesNum);
        Assert.Equal(companies * 10 + idleStaff.Sum(e => e.Position == 1 ? 3 : 2), game.Player.ManagerPoint);
        var expectedPay = (companies == 1 ? 720 : 0) + idleStaff.Sum(e => e.Salary * 0.5);
        Assert.Equal(expectedPay, home.TotalPay);
    }

    /// <summary>
    /// The highest marker wins wherever it stands, so both vSp2xvsp6 and vsp6vsp2 give 6. A 7 does
    /// not count, which leaves 0 for vsp7vsp0. A marker without a digit, with a space inside or
    /// with a full-width letter gives 0 as well.
    /// </summary>
    [Theory]
    [InlineData("test-player", 0)]
    [InlineData("idvsp3", 3)]
    [InlineData("idVSP5", 5)]
    [InlineData("vSp2xvsp6", 6)]
    [InlineData("vsp6vsp2", 6)]
    [InlineData("vsp7vsp0", 0)]
    [InlineData("vsp", 0)]
    [InlineData("vs p4", 0)]
    [InlineData("ｖsp4", 0)]
    public void Trial_level_is_the_highest_marker_in_either_case(string id, int level)
    {
        var game = TestGame.Create();
        game.Player.Id = id;
        Assert.Equal(level, game.Context.GetVipTyLevel());
    }
}
