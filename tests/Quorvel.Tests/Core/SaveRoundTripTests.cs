/*
 * Checks that a player record survives MessagePack serialization, and that records of other shapes
 * still load. Reflection-based helpers fill, list and compare the record's properties, so the
 * round-trip tests cover new fields without being edited. Older and newer shapes are written by
 * hand as string-keyed dictionaries with the save's own options, then read through the real
 * serializer. Two tests go through a test game instead, to cover saving, reading and the repair
 * made at start.
 */
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public class SaveRoundTripTests
{
    // The save's own settings, to write records of older and newer shapes by hand.
    private static readonly MessagePackSerializerOptions SaveOptions = RawSave.Options;

    private static readonly MessagePackSaveSerializer Serializer = MessagePackSaveSerializer.Instance;

    /// <summary>
    /// Pins the values the older-shape tests rely on: a key missing from a save leaves its property
    /// as the constructor set it, so changing a default here also changes how old saves load.
    /// </summary>
    [Fact]
    public void A_fresh_record_has_the_constructor_defaults()
    {
        var record = new GameFileModel();

        Assert.Equal(1, record.TextVersion);
        Assert.True(record.IsAudioOn);
        Assert.Equal(0, record.IsUpload);
        Assert.Null(record.VType);
        // Selects the List<> properties by reflection, so a list added later must also start as
        // null.
        Assert.All(
            RecordGraph.DataProperties(typeof(GameFileModel)).Where(p => p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(List<>)),
            p => Assert.Null(p.GetValue(record)));
        Assert.True(new EmployeeModel().IsOnWork);
        Assert.Equal(1, new TaskModel().Status);
    }

    [Fact]
    public void A_fully_populated_record_reads_back_equal_in_every_field()
    {
        var record = RecordGraph.Populated<GameFileModel>();
        var fresh = new GameFileModel();
        // Guards the fixture: a property still at its default would compare equal after the round
        // trip even if the serializer had dropped it.
        foreach (var property in RecordGraph.DataProperties(typeof(GameFileModel)))
        {
            Assert.False(Equals(property.GetValue(fresh), property.GetValue(record)), $"{property.Name} is left at its default by the fixture");
        }

        var read = Serializer.Deserialize(Serializer.Serialize(record));

        RecordGraph.AssertEqual(record, read);
    }

    [Fact]
    public void Absent_values_read_back_absent()
    {
        var record = RecordGraph.Populated<GameFileModel>();
        foreach (var property in RecordGraph.DataProperties(typeof(GameFileModel)))
        {
            var type = property.PropertyType;
            // Nulls reference types and nullable value types; other value types keep their
            // populated values, so the comparison still has real data in them.
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) property.SetValue(record, null);
        }

        var read = Serializer.Deserialize(Serializer.Serialize(record));

        RecordGraph.AssertEqual(record, read);
        // The constructor makes IsUpload 0; an absent one must not come back as that.
        Assert.Null(read.IsUpload);
        Assert.Null(read.PlayerTaskList);
    }

    [Fact]
    public void A_record_saved_by_the_game_reads_back_equal()
    {
        var game = TestGame.Create();
        var record = RecordGraph.Populated<GameFileModel>();
        game.Context.Player = record;

        game.Context.GameSave!.SaveFile(false);

        RecordGraph.AssertEqual(record, game.Context.GameSave.ReadFile());
    }

    [Fact]
    public void A_record_of_an_older_shape_reads_with_the_constructor_defaults()
    {
        var dataTime = new DateTime(2026, 12, 23, 8, 0, 0);
        // The date here has an unspecified kind, and ToBinary and its reverse keep the ticks, so
        // the equality below is exact.
        var read = Serializer.Deserialize(OlderShape(dataTime));

        Assert.Equal("old-player", read.Id);
        Assert.Equal(12345, read.Jb);
        Assert.Equal(1003, read.PlayerHomeAttr!.NowYear);
        Assert.Equal("夏", read.PlayerHomeAttr.Season);
        Assert.Equal(1, read.TextVersion);
        Assert.True(read.IsAudioOn);
        Assert.Equal(0, read.IsUpload);
        Assert.Equal(dataTime, read.DataTime);
        Assert.Null(read.LastModifyTime);
        Assert.Null(read.PlayerAttrList);
        Assert.Null(read.StoreInfoList);
        var task = Assert.Single(read.PlayerTaskList!);
        // The saved task has no Status key, so the 1 comes from the TaskModel constructor:
        // defaults must hold in nested objects as well as at the top level.
        Assert.Equal(1, task.Status);
        Assert.Equal(0, task.ProcessValue);
    }

    [Fact]
    public void A_record_of_an_older_shape_is_repaired_at_start()
    {
        var clock = new ManualClock();
        var storage = new MemorySaveStorage();
        // The old save must be in storage before Initialize runs, hence initialize: false on the
        // next line. Its DataTime is the same manual clock's present, so no time lies between save
        // and start.
        storage.WriteDurable(GameSaveFile.SaveName, OlderShape(clock.Now));
        var game = TestGame.Create(storage: storage, clock: clock, initialize: false);

        game.Context.Initialize(null, null);

        var p = game.Player;
        Assert.Equal("old-player", p.Id);
        Assert.Equal(12345, p.Jb);
        // Still the 720 written in the save: repair fills gaps without altering what was there.
        Assert.Equal(720, p.AgeSumDays);
        Assert.NotNull(p.StoreInfoList);
        Assert.NotNull(p.EmployeeList);
        Assert.NotNull(p.PlayerExpList);
        Assert.NotNull(p.PlayerBagList);
        Assert.NotNull(p.PlayerShopZsBuyHistoryList);
        Assert.NotNull(p.PlayerShopAdBuyHistoryList);
        Assert.NotNull(p.PlayerLcList);
        Assert.NotNull(p.PlayerEventsList);
        Assert.NotNull(p.PlayerRecordList);
        // Sequence equality checks count and order too: exactly the entries 1 to 9, ascending. The
        // second argument of Range is a count, so the equipment check below expects 1 to 10.
        Assert.Equal(Enumerable.Range(1, 9), p.PlayerAttrList!.Select(a => a.Sort));
        Assert.Equal(Enumerable.Range(1, 10), p.PlayerEquipmentList!.Select(s => s.Category));
        Assert.Equal(Enumerable.Range(1, 9), p.CompanySetList!.Select(c => c.Trade));
        // Identity, not equality: the record must hold the context's own list, so that a change
        // through either is seen by both.
        Assert.Same(game.Context.FlBigList, p.PlayerFlBigList);
        Assert.Single(p.PlayerTaskList!);
    }

    [Fact]
    public void A_record_with_keys_this_version_does_not_know_reads()
    {
        // Unknown keys appear at the top level, inside a known object, and with a null value.
        // PetList stands before PlayerHomeAttr, so reading 1010 below also shows that its whole
        // nested value was skipped and the reader stayed in step.
        var newer = new Dictionary<string, object?>
        {
            ["Id"] = "newer-player",
            ["Zs"] = 42.0,
            ["PetList"] = new object[] { new Dictionary<string, object?> { ["Name"] = "旺财", ["Level"] = 3 } },
            ["PlayerHomeAttr"] = new Dictionary<string, object?> { ["NowYear"] = 1010, ["Weather"] = "晴" },
            ["Guild"] = null,
        };

        var read = Serializer.Deserialize(MessagePackSerializer.Serialize(newer, SaveOptions));

        Assert.Equal("newer-player", read.Id);
        Assert.Equal(42, read.Zs);
        Assert.Equal(1010, read.PlayerHomeAttr!.NowYear);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xC0 })]
    [InlineData(new byte[] { 0x85, 0xA2, 0x49, 0x64 })]
    [InlineData(new byte[] { 0x68, 0x65, 0x6C, 0x6C, 0x6F })]
    public void Bytes_that_hold_no_record_do_not_read(byte[] bytes)
    {
        // Accepts an exception of whatever type; what matters is that no record, not even null, is
        // returned as if the read had worked.
        Assert.ThrowsAny<Exception>(() => Serializer.Deserialize(bytes));
    }

    /// <summary>A save written before most lists and several fields existed.</summary>
    private static byte[] OlderShape(DateTime dataTime)
    {
        // Keys are matched to properties by name, and each value is encoded by its runtime type,
        // hence 12345.0 for a double and 720 for an int. Tests depend on what is left out, such as
        // TextVersion, IsUpload, StoreInfoList and the task's Status, so adding one of those keys
        // would defeat their checks.
        var old = new Dictionary<string, object?>
        {
            ["Id"] = "old-player",
            ["Jb"] = 12345.0,
            ["Zs"] = 66.0,
            ["AgeSumDays"] = 720,
            ["CityCode"] = "1052",
            ["ProfessionCategory"] = 2,
            ["PlayerHomeAttr"] = new Dictionary<string, object?>
            {
                ["Power"] = 80.0,
                ["MaxPower"] = 100.0,
                ["NowYear"] = 1003,
                ["NowMonth"] = 4,
                ["NowDay"] = 9,
                ["Season"] = "夏",
            },
            ["PlayerTaskList"] = new object[]
            {
                new Dictionary<string, object?> { ["Code"] = "5101", ["ShowType"] = 2, ["TaskType"] = 10, ["Value"] = 10.0 },
            },
            // The save keeps date-times in their native binary form, kind included.
            ["DataTime"] = dataTime.ToBinary(),
        };
        return MessagePackSerializer.Serialize(old, SaveOptions);
    }
}
