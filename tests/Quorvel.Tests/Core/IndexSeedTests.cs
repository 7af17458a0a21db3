/*
 * Checks that lookup tables built while a save is read change nothing in how the started game
 * answers. `ReadAheadLike` reads a record through the MessagePack serializer and has
 * `PrepareIndexes` build its tables at once; `Started` stores a shaped record and starts a second
 * game over the same storage through that reader. The tests then change the lists, or start with
 * records listed twice, and compare `FindStore` and `FindEmployee` with a plain search or with
 * known values. The last test prepares a record by hand instead, to show that its tables stay its
 * own.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// A record read ahead of the start press has its lookup tables built beside the read. A start
/// of that record must answer every lookup as one without them does, whatever happened to its
/// lists in between, and must still merge what is listed twice.
/// </summary>
public class IndexSeedTests
{
    /// <summary>Reads as the desktop's read ahead does: the record, then its tables, off the frame thread.</summary>
    private sealed class ReadAheadLike : ISaveSerializer
    {
        /// <summary>
        /// Counts finished reads, tables included, so that `Started` can prove the game really came
        /// through this reader.
        /// </summary>
        public int Seeded;

        public byte[] Serialize(GameFileModel record) => MessagePackSaveSerializer.Instance.Serialize(record);

        public void SerializeTo(System.Buffers.IBufferWriter<byte> output, GameFileModel record) => MessagePackSaveSerializer.Instance.SerializeTo(output, record);

        public GameFileModel Snapshot(GameFileModel record, GameFileModel? into) => MessagePackSaveSerializer.Instance.Snapshot(record, into);

        public GameFileModel Deserialize(byte[] data) => Deserialize(data, null);

        /// <summary>
        /// Prepares the tables before the record is handed over, so the start receives a record
        /// whose tables were built on the lists exactly as read, duplicates included.
        /// </summary>
        public GameFileModel Deserialize(byte[] data, Action<string>? warn)
        {
            var record = MessagePackSaveSerializer.Instance.Deserialize(data, warn);
            GameGlobalContext.PrepareIndexes(record);
            Seeded++;
            return record;
        }
    }

    /// <summary>
    /// Writes the shaped record straight to storage, then starts a game whose only way to it is the
    /// read-ahead reader. `initialize: false` leaves the start to the explicit `Initialize(null,
    /// null)`, where the missing id means the saved game is continued.
    /// </summary>
    private static (TestGame Game, ReadAheadLike Reader) Started(Action<GameFileModel> shape)
    {
        var storage = new MemorySaveStorage();
        var earlier = TestGame.Create(storage: storage);
        shape(earlier.Player);
        storage.WriteDurable(GameSaveFile.SaveName, MessagePackSaveSerializer.Instance.Serialize(earlier.Player));
        var reader = new ReadAheadLike();
        var game = TestGame.Create(storage: storage, serializer: reader, initialize: false);
        game.Context.Initialize(null, null);
        // Exactly one read: zero would mean the tests below run without prepared tables.
        Assert.Equal(1, reader.Seeded);
        return (game, reader);
    }

    /// <summary>
    /// Gives 60 companies with distinct keys: the city cycles through 1051 to 1053 while the code
    /// rises every third one, so index 4 is 1052/2002 and index 59 is 1053/2020. `Level` equals the
    /// index and tells them apart. The last employee has a null id, which a table must cope with.
    /// </summary>
    private static void World(GameFileModel p)
    {
        p.StoreInfoList = Enumerable.Range(0, 60).Select(i => new StoreInfoModel { CityCode = (1051 + i % 3).ToString(), Code = (2001 + i / 3).ToString(), Level = i }).ToList();
        p.EmployeeList = Enumerable.Range(0, 40).Select(i => new EmployeeModel { Id = "e" + i, Salary = i }).ToList();
        p.EmployeeList.Add(new EmployeeModel { Id = null, Salary = -1 });
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("company appended")]
    [InlineData("last company replaced")]
    [InlineData("company removed")]
    [InlineData("key rewritten and noted")]
    [InlineData("list replaced")]
    public void Lookups_of_a_record_read_ahead_answer_as_a_search_from_the_front(string change)
    {
        var (game, _) = Started(World);
        var stores = game.Player.StoreInfoList!;
        var employees = game.Player.EmployeeList!;
        switch (change)
        {
            case "company appended":
                stores.Add(new StoreInfoModel { CityCode = "1060", Code = "2999" });
                employees.Add(new EmployeeModel { Id = "late" });
                break;
            case "last company replaced":
                // Same key and same count as before, but another object: a table that trusts
                // either would return the old company with level 59.
                stores[^1] = new StoreInfoModel { CityCode = "1053", Code = "2020", Level = 99 };
                break;
            case "company removed":
                stores.RemoveAt(7);
                employees.RemoveAt(3);
                break;
            case "key rewritten and noted":
                // Keys edited in place leave the list, its count and its objects as they were, so
                // the change is announced through `NoteRecordsChanged` before the lookups.
                stores[4].CityCode = "1099";
                employees[5].Id = "renamed";
                game.Context.NoteRecordsChanged();
                break;
            case "list replaced":
                game.Player.StoreInfoList = stores = [new StoreInfoModel { CityCode = "1051", Code = "2001", Level = 7 }];
                break;
        }

        // Asks for each key now in the list, then for keys that only some cases have, so misses
        // are compared as well as hits.
        var asked = stores.Select(s => (s.CityCode, s.Code)).Concat([("1051", "2001"), ("1099", "2002"), ("1060", "2999"), ("1053", "2020"), ("9", "9")]);
        foreach (var (city, code) in asked)
            Assert.Same(stores.FirstOrDefault(s => s.CityCode == city && s.Code == code), game.Context.FindStore(city, code));
        // A null id must find nobody, although one employee has exactly that id; the plain search
        // alone would return that employee.
        foreach (var id in employees.Select(e => e.Id).Concat(["e5", "e3", "late", "renamed", "nobody"]))
            Assert.Same(string.IsNullOrEmpty(id) ? null : employees.FirstOrDefault(e => e.Id == id), game.Context.FindEmployee(id));
    }

    [Fact]
    public void A_record_read_ahead_with_companies_and_employees_listed_twice_is_still_merged()
    {
        var (game, _) = Started(p =>
        {
            // The second 1051/2002 repeats the first, while 1052/2002 shares only the code and
            // must survive. The first entry wins: level 5 over 1, salary 10 over 99.
            p.StoreInfoList = [new() { CityCode = "1051", Code = "2002", Level = 5 }, new() { CityCode = "1051", Code = "2002", Level = 1 }, new() { CityCode = "1052", Code = "2002", Level = 2 }];
            p.EmployeeList = [new() { Id = "a", Salary = 10 }, new() { Id = "b" }, new() { Id = "a", Salary = 99 }];
        });

        Assert.Equal([("1051", 5), ("1052", 2)], game.Player.StoreInfoList!.Select(s => (s.CityCode!, s.Level)));
        Assert.Equal([("a", 10.0), ("b", 0.0)], game.Player.EmployeeList!.Select(e => (e.Id!, e.Salary)));
        Assert.Contains(game.Log.Lines, l => l.Text.Contains("companies twice", StringComparison.Ordinal));
        Assert.Contains(game.Log.Lines, l => l.Text.Contains("employees twice", StringComparison.Ordinal));
        Assert.Equal(10, game.Context.FindEmployee("a")!.Salary);
        Assert.Equal(5, game.Context.FindStore("1051", "2002")!.Level);
    }

    [Fact]
    public void A_record_read_ahead_without_duplicates_is_started_unchanged_and_quietly()
    {
        var (game, _) = Started(World);

        Assert.Equal(60, game.Player.StoreInfoList!.Count);
        Assert.Equal(41, game.Player.EmployeeList!.Count);
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.Contains("twice", StringComparison.Ordinal));
    }

    [Fact]
    public void Tables_built_ahead_for_one_record_are_never_used_for_another()
    {
        var storage = new MemorySaveStorage();
        var earlier = TestGame.Create(storage: storage);
        World(earlier.Player);
        var bytes = MessagePackSaveSerializer.Instance.Serialize(earlier.Player);
        // A record read and prepared, but not the one started: its tables stay with its own lists.
        var other = MessagePackSaveSerializer.Instance.Deserialize(bytes);
        GameGlobalContext.PrepareIndexes(other);
        // Changed after its tables were built, so a start that borrowed anything from this record
        // would show it in the two lookups below.
        other.StoreInfoList![0].Code = "changed";
        storage.WriteDurable(GameSaveFile.SaveName, bytes);

        var next = earlier.Restart();

        Assert.Equal(0, next.Context.FindStore("1051", "2001")!.Level);
        Assert.Null(next.Context.FindStore("1051", "changed"));
    }
}
