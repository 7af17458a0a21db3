/*
 * Feeds damaged and unusual saves to the save reader and checks which values survive and which log
 * lines appear. The reading tests mostly start from GoodSave, a plain field map, change some
 * entries, write the map with SaveOptions and pass the bytes to Serializer.Deserialize, whose
 * callback collects warnings. Later tests put impossible figures or duplicates into a model and go
 * through a restart, a save or RecordGuard directly. Expected values and log texts are tied to the
 * literals in GoodSave and Employee, so those have to change together with the assertions.
 */
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// Saves that read badly: a field of another number kind or of the wrong kind, fields of a newer
/// version, impossible figures, companies and employees listed twice.
/// </summary>
public class RecordReadTests
{
    /// <summary>
    /// Writes the hand-built maps and reads output back as untyped maps, so input and output can be
    /// handled without the reader being tested.
    /// </summary>
    private static readonly MessagePackSerializerOptions SaveOptions = RawSave.Options;

    private static readonly MessagePackSaveSerializer Serializer = MessagePackSaveSerializer.Instance;

    /// <summary>One field changed in an otherwise good save, and what it must read as.</summary>
    public static TheoryData<string, object?, string, double, bool> OddFields => new()
    {
        // field, stored value, property read, expected value, whether a log line names the field
        { "Relive", 2.0, "Relive", 2, false },
        { "AgeSumDays", 720.0f, "AgeSumDays", 720, false },
        { "Jb", 5, "Jb", 5, false },
        { "Jb", (long)1 << 40, "Jb", 1L << 40, false },
        { "Relive", 2.5, "Relive", 0, true },
        { "Relive", 1e12, "Relive", 0, true },
        { "Jb", "12345", "Jb", 0, true },
        { "Zs", true, "Zs", 0, true },
        { "CurrentSeconds", new object[] { 1, 2 }, "CurrentSeconds", 0, true },
        { "Jb", double.NaN, "Jb", 0, true },
        { "Jb", double.PositiveInfinity, "Jb", 0, true },
        { "Reputation", double.NegativeInfinity, "Reputation", 0, true },
    };

    /// <summary>
    /// A number is converted when nothing is lost: in Relive, 2.0 reads as 2 without a line, while
    /// 2.5 (not whole) and 1e12 (too large) read as 0 with one. An integer in Jb is widened, so 1
    /// &lt;&lt; 40 reads as 1099511627776. The other fields of GoodSave must come through whichever
    /// field the row breaks.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddFields))]
    public void A_field_of_another_kind_is_converted_or_takes_its_default_and_the_rest_is_kept(string field, object? stored, string property, double expected, bool logged)
    {
        var map = GoodSave();
        map[field] = stored;
        var warnings = new List<string>();

        var read = Serializer.Deserialize(MessagePackSerializer.Serialize(map, SaveOptions), warnings.Add);

        // The properties hold different number types, so reflection fetches the value and Convert
        // brings it to double for one shared comparison.
        Assert.Equal(expected, Convert.ToDouble(typeof(GameFileModel).GetProperty(property)!.GetValue(read)));
        Assert.Equal("odd-field", read.Id);
        // Zs must still be 77 unless the row breaks Zs itself. In that row it reads as 0, which
        // the line above has already checked, and the condition swaps in 77 so the assertion
        // passes.
        Assert.Equal(77, read.Zs == 0 && field == "Zs" ? 77 : read.Zs);
        Assert.Equal(1010, read.PlayerHomeAttr!.NowYear);
        Assert.Equal(2, read.EmployeeList!.Count);
        // Checks both directions: rows with false require that no warning mentions the field, so a
        // silent conversion has to stay silent.
        Assert.Equal(logged, warnings.Any(w => w.Contains(field, StringComparison.Ordinal)));
    }

    /// <summary>A field of the wrong kind, and the line that names it and the kinds.</summary>
    public static TheoryData<string, object?, string> WrongKinds => new()
    {
        { "Relive", "three", "Relive holds a text where a whole number is expected; it takes its default." },
        { "Jb", true, "Jb holds true or false where a number is expected; it takes its default." },
        { "Id", 42, "Id holds a whole number where a text is expected; it takes its default." },
        { "IsAudioOn", 1.5, "IsAudioOn holds a number where true or false is expected; it takes its default." },
        { "LastModifyTime", new object[] { 1 }, "LastModifyTime holds a list where a date-time is expected; it takes its default." },
        { "EmployeeList", new Dictionary<string, object?> { ["Id"] = "e1" }, "EmployeeList holds a map where a list is expected; it takes its default." },
        { "PlayerHomeAttr", new object[] { 1, 2 }, "PlayerHomeAttr holds a list where a record is expected; it takes its default." },
        { "Relive", new byte[] { 1, 2 }, "Relive holds binary data where a whole number is expected; it takes its default." },
        { "Relive", null, "Relive is empty where a value is expected; it takes its default." },
        // Another tool's timestamp for a date: the stamp alone is lost, not the whole save.
        { "LastModifyTime", new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc), "LastModifyTime holds a value of another kind where a date-time is expected; it takes its default." },
    };

    /// <summary>
    /// Pins the exact wording of the warning for a wrong kind, then checks that neighbouring fields
    /// of other kinds (bool, date, enum in a list, text) keep their values.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_field_of_the_wrong_kind_is_named_with_what_it_holds_and_the_other_fields_keep_their_kinds(string field, object? stored, string line)
    {
        var map = GoodSave();
        map["IsAudioOn"] = false;
        // The stamp as the game itself writes it.
        var stamped = Serializer.Serialize(new GameFileModel { LastModifyTime = new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc) });
        // Takes the stamp in its stored form by reading the serialized record as an untyped map. A
        // DateTime put straight into the map is written differently and read as another kind,
        // which is the case the last row relies on.
        map["LastModifyTime"] = MessagePackSerializer.Deserialize<Dictionary<string, object?>>(stamped, SaveOptions)["LastModifyTime"];
        map["PlayerRecordList"] = new object[] { new Dictionary<string, object?> { ["Type"] = (int)RecordTypeEnum.MakeQy, ["Value"] = 2.0 } };
        // Set last so the row's value replaces the ones prepared above; the IsAudioOn row, for
        // example, must end with 1.5 and not false.
        map[field] = stored;
        var warnings = new List<string>();

        var read = Serializer.Deserialize(MessagePackSerializer.Serialize(map, SaveOptions), warnings.Add);

        // Compares the end of the line, so whatever stands before the field name is left open.
        Assert.Contains(warnings, w => w.EndsWith(line, StringComparison.Ordinal));
        // The fields around it, of every kind, came through the mending pass as they were.
        if (field != "IsAudioOn") Assert.False(read.IsAudioOn);
        // A neighbour is checked just when the row did not break it. PlayerRecordList is in no
        // row, so its check below needs no condition.
        if (field != "LastModifyTime") Assert.Equal(new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc), read.LastModifyTime);
        Assert.Equal(RecordTypeEnum.MakeQy, Assert.Single(read.PlayerRecordList!).Type);
        if (field != "Id") Assert.Equal("odd-field", read.Id);
    }

    /// <summary>
    /// The map has object keys here because one key is the number 7, which a string-keyed map could
    /// not hold.
    /// </summary>
    [Fact]
    public void An_empty_entry_in_a_list_and_a_field_without_a_name_are_left_out_with_a_line_each()
    {
        var map = new Dictionary<object, object?>
        {
            ["Id"] = "odd-field",
            ["Jb"] = "not a number",
            [7] = "a field named by a number",
            ["EmployeeList"] = new object?[] { Employee("e1"), null, Employee("e2") },
        };
        var warnings = new List<string>();

        var read = Serializer.Deserialize(MessagePackSerializer.Serialize(map, SaveOptions), warnings.Add);

        // The null at stored index 1 is dropped and the order kept, so e2 moves from index 2 to
        // index 1. The warning below still gives the stored index.
        Assert.Equal(new[] { "e1", "e2" }, read.EmployeeList!.Select(e => e.Id));
        Assert.Contains(warnings, w => w.EndsWith("EmployeeList[1] is empty; it is left out.", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.EndsWith("holds a field without a name; it is left out.", StringComparison.Ordinal));
        Assert.Equal("odd-field", read.Id);
    }

    /// <summary>
    /// Damage stays at the smallest level: a text among the employees loses that entry, and a text
    /// in Power loses that figure, while NowYear and Season beside it are kept. NowYear is stored
    /// as 1010.0 and still reads as 1010.
    /// </summary>
    [Fact]
    public void Entries_of_the_wrong_kind_inside_lists_and_sub_records_cost_only_themselves()
    {
        var map = GoodSave();
        map["EmployeeList"] = new object?[] { Employee("e1"), "not an employee", null, Employee("e2") };
        map["PlayerHomeAttr"] = new Dictionary<string, object?> { ["NowYear"] = 1010.0, ["Power"] = "full", ["Season"] = "夏" };
        var warnings = new List<string>();

        var read = Serializer.Deserialize(MessagePackSerializer.Serialize(map, SaveOptions), warnings.Add);

        Assert.Equal(new[] { "e1", "e2" }, read.EmployeeList!.Select(e => e.Id));
        Assert.Equal(1010, read.PlayerHomeAttr!.NowYear);
        Assert.Equal("夏", read.PlayerHomeAttr.Season);
        Assert.Equal(0, read.PlayerHomeAttr.Power);
        Assert.Contains(warnings, w => w.Contains("EmployeeList[1]", StringComparison.Ordinal));
        // The nested field is named with its parent, so the line leads to the right place in the
        // save.
        Assert.Contains(warnings, w => w.Contains("PlayerHomeAttr.Power", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fields the model does not know must survive a read and a write, even after a known field has
    /// been changed in between: Jb goes from 1000 to 1001 while PetList and GuildRank are carried
    /// along.
    /// </summary>
    [Fact]
    public void Fields_of_a_newer_version_are_kept_and_written_back_unchanged()
    {
        var map = GoodSave();
        map["PetList"] = new object[] { new Dictionary<string, object?> { ["Name"] = "旺财", ["Level"] = 3 } };
        map["GuildRank"] = 7;
        var read = Serializer.Deserialize(MessagePackSerializer.Serialize(map, SaveOptions));
        read.Jb += 1;

        var written = MessagePackSerializer.Deserialize<Dictionary<string, object?>>(Serializer.Serialize(read), SaveOptions);

        // An untyped integer comes back boxed in a type chosen by its encoding, so it is converted
        // before comparing; a direct cast to int could throw.
        Assert.Equal(7, Convert.ToInt32(written["GuildRank"]));
        var pet = (Dictionary<object, object?>)((object?[])written["PetList"]!)[0]!;
        Assert.Equal("旺财", pet["Name"]);
        Assert.Equal(1001, Convert.ToDouble(written["Jb"]));
        // And again after a second round: nothing doubled, nothing lost.
        var again = MessagePackSerializer.Deserialize<Dictionary<string, object?>>(Serializer.Serialize(Serializer.Deserialize(Serializer.Serialize(read))), SaveOptions);
        Assert.Equal(written.Keys.Order(), again.Keys.Order());
    }

    /// <summary>
    /// Reads each fixture with the reader and with plain MessagePack, then compares the serialized
    /// bytes, which covers the whole serialized record without listing its fields. No warning may
    /// appear, so a fixture that needs mending fails here.
    /// </summary>
    [Theory]
    [InlineData("career-rich")]
    [InlineData("acts-play")]
    [InlineData("items-play")]
    public void The_shipped_fixtures_read_to_the_same_record_as_before(string fixture)
    {
        var bytes = File.ReadAllBytes(FixturePath(fixture));
        var warnings = new List<string>();

        var read = Serializer.Deserialize(bytes, warnings.Add);

        var plain = MessagePackSerializer.Deserialize<GameFileModel>(bytes, SaveOptions);
        Assert.Equal(MessagePackSerializer.Serialize(plain, SaveOptions), Serializer.Serialize(read));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Covers repair on start. Companies count as duplicates when both CityCode and Code match, so
    /// 1052/2002 stays beside 1051/2002. For employee "a" the first entry wins, with salary 10 and
    /// not 99.
    /// </summary>
    [Fact]
    public void At_start_impossible_figures_become_0_and_duplicates_are_merged_each_with_a_log_line()
    {
        var storage = new MemorySaveStorage();
        var earlier = TestGame.Create(storage: storage);
        var p = earlier.Player;
        p.StoreInfoList = new()
        {
            new StoreInfoModel { CityCode = "1051", Code = "2002", Level = 5 },
            new StoreInfoModel { CityCode = "1051", Code = "2002", Level = 1 },
            new StoreInfoModel { CityCode = "1052", Code = "2002", Level = 2 },
        };
        p.EmployeeList = new() { new EmployeeModel { Id = "a", Salary = 10 }, new EmployeeModel { Id = "a", Salary = 99 }, new EmployeeModel { Id = "b", Salary = double.NaN } };
        p.PlayerHomeAttr!.NetIncome = double.PositiveInfinity;
        // Written as a damaged or tampered file would hold them, past the save's own guard.
        storage.WriteDurable(GameSaveFile.SaveName, MessagePackSerializer.Serialize(p, SaveOptions));

        var next = earlier.Restart();

        Assert.Equal(new[] { ("1051", 5), ("1052", 2) }, next.Player.StoreInfoList!.Select(s => (s.CityCode!, s.Level)));
        Assert.Equal(new[] { ("a", 10.0), ("b", 0.0) }, next.Player.EmployeeList!.Select(e => (e.Id!, e.Salary)));
        // Infinity read from disk becomes 0, unlike infinity in a live record being saved, which
        // is capped at the largest double.
        Assert.Equal(0, next.Player.PlayerHomeAttr!.NetIncome);
        Assert.Contains(next.Log.Lines, l => l.Text.Contains("companies twice", StringComparison.Ordinal));
        Assert.Contains(next.Log.Lines, l => l.Text.Contains("employees twice", StringComparison.Ordinal));
        Assert.Contains(next.Log.Lines, l => l.Text.Contains("NetIncome", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rule_that_makes_a_figure_impossible_never_gets_it_to_the_disk()
    {
        var game = TestGame.Create();
        // Overflows to positive infinity, since 1e309 is beyond the range of a double.
        game.Player.Jb = 1e308 * 10;
        game.Player.Zs = double.NaN;
        game.Player.EmployeeList!.Add(new EmployeeModel { Id = "x", Salary = double.NegativeInfinity });

        // Saving also mends the live record, not just the bytes written, which is why game.Player
        // is checked afterwards.
        game.Context.GameSave!.SaveFile(true);

        Assert.False(RecordGuard.HasNonFinite(game.Storage.Read(GameSaveFile.SaveName)));
        // A fortune past the number range is kept as the most there can be; a NaN is no figure at all.
        Assert.Equal(double.MaxValue, game.Player.Jb);
        Assert.Equal(0, game.Player.Zs);
        Assert.Equal(double.MinValue, game.Player.EmployeeList[0].Salary);
        // One line per mended figure: Jb, Zs and the salary.
        Assert.Equal(3, game.Log.Lines.Count(l => l.Text.Contains("; set to", StringComparison.Ordinal)));
        // Gold checks work again: NaN gold compared as "enough" for every price.
        Assert.False(game.Player.Zs >= 100);
    }

    /// <summary>
    /// Calls Sanitize directly with capInfinities on: NaN becomes 0, and infinities become
    /// double.MaxValue or double.MinValue according to their sign.
    /// </summary>
    [Fact]
    public void The_mending_pass_reaches_lists_of_figures_and_names_each_mended_place()
    {
        var record = new GameFileModel
        {
            PlayerStats = new PlayerStatsModel { GoldByMonth = new() { 1, double.NaN, double.PositiveInfinity }, NetIncomeByMonth = new() { double.NegativeInfinity } },
            EmployeeList = new() { null!, new EmployeeModel { Id = "b", Salary = double.NaN } },
        };
        var lines = new List<string>();

        var mended = RecordGuard.Sanitize(record, lines.Add, capInfinities: true);

        // Two figures in GoldByMonth, one in NetIncomeByMonth and one salary make 4. The null
        // employee is passed over without being counted or removed, so the salary is still found
        // at index 1.
        Assert.Equal(4, mended);
        Assert.Equal(new[] { 1, 0, double.MaxValue }, record.PlayerStats.GoldByMonth);
        Assert.Equal(new[] { double.MinValue }, record.PlayerStats.NetIncomeByMonth);
        Assert.Equal(0, record.EmployeeList[1].Salary);
        Assert.Contains("GameFileModel.PlayerStats.GoldByMonth[1] was NaN; set to 0.", lines);
        Assert.Contains("GameFileModel.EmployeeList[1].Salary was NaN; set to 0.", lines);
    }

    /// <summary>
    /// Guards against merging too eagerly. The word "twice" is what the start test expects in merge
    /// lines; if that wording changes, change it here too, or this check would pass on whatever is
    /// logged.
    /// </summary>
    [Fact]
    public void A_record_without_duplicates_is_merged_without_a_word()
    {
        var game = TestGame.Create();
        Fixtures.Store(game, "2001");
        Fixtures.Store(game, "2002");

        RecordGuard.MergeDuplicates(game.Player, game.Log);

        Assert.DoesNotContain(game.Log.Lines, l => l.Text.Contains("twice", StringComparison.Ordinal));
    }

    /// <summary>
    /// The compiler fills in here with this source file's path, so callers leave it out. Two levels
    /// up from Reliability is the tests folder, which holds fixtures; moving the source to another
    /// depth breaks the path.
    /// </summary>
    private static string FixturePath(string fixture, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "fixtures", fixture, GameSaveFile.SaveName));

    /// <summary>
    /// Builds a new map on every call, so a test can overwrite entries without affecting another.
    /// Id, Jb, Zs, NowYear and the two employees are values that assertions above expect.
    /// </summary>
    private static Dictionary<string, object?> GoodSave() => new()
    {
        ["Id"] = "odd-field",
        ["Jb"] = 1000.0,
        ["Zs"] = 77.0,
        ["Relive"] = 1,
        ["AgeSumDays"] = 10,
        ["CurrentSeconds"] = 3,
        ["Reputation"] = 5.0,
        ["PlayerHomeAttr"] = new Dictionary<string, object?> { ["NowYear"] = 1010, ["Power"] = 50.0 },
        ["EmployeeList"] = new object[] { Employee("e1"), Employee("e2") },
    };

    /// <summary>
    /// The id is what tests use to tell which entries survived; the other values just make the
    /// entry a readable employee.
    /// </summary>
    private static Dictionary<string, object?> Employee(string id) => new() { ["Id"] = id, ["Name"] = "致远", ["Level"] = 2, ["Salary"] = 30.0 };
}
