/*
 * Builds saves as plain maps with fields the model does not know, passes them through
 * MessagePackSaveSerializer or a running game, and compares the raw bytes of those fields before
 * and after. Save makes the sample, Places lists where its unknown fields sit, and RawAt with Find
 * walks the MessagePack bytes to cut one field out. The plain MessagePack reader with the same
 * options serves as a second opinion on the known fields. The fixture test does the reverse and
 * adds an unknown field to a real save.
 */
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// Fields a newer version wrote inside sub-records (a company, an employee, a bag entry): kept
/// with the object they belong to and written back byte for byte in its own map, through the
/// writer's copy too, and dropped with a sub-record the game removes.
/// </summary>
public class NewerSubRecordFieldsTests
{
    private static readonly MessagePackSerializerOptions SaveOptions = RawSave.Options;

    private static readonly MessagePackSaveSerializer Serializer = MessagePackSaveSerializer.Instance;

    // Where each newer field sits: the list, the entry, the field's name.
    private static readonly (string List, int Index, string Field)[] Places =
    [
        ("StoreInfoList", 1, "Franchise"),
        ("EmployeeList", 0, "Mood"),
        ("PlayerBagList", 2, "Enchant"),
    ];

    /// <summary>true: a field of the wrong kind elsewhere sends the read through the mending pass.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fields_inside_sub_records_are_kept_and_written_back_unchanged_in_their_place(bool mended)
    {
        var save = Save(mended);
        var read = Serializer.Deserialize(save);

        Assert.Equal(new[] { "2001", "2002", "2003" }, read.StoreInfoList!.Select(s => s.Code));
        Assert.Equal(new[] { "e1", "e2" }, read.EmployeeList!.Select(e => e.Id));
        Assert.Equal(new[] { "b1", "b2", "b3" }, read.PlayerBagList!.Select(b => b.UniqueCode));
        // Known fields that share a map with an unknown one must still be read, in the normal pass
        // and in the mending one.
        Assert.Equal(4, read.StoreInfoList![1].Level);
        Assert.Equal(30.0, read.EmployeeList![0].Salary);
        read.Jb += 1;
        // Changes the very employee who carries Mood, so the field has to survive an edit of its
        // owner.
        read.EmployeeList![0].Salary = 31;

        // Once straight from the record and once from a snapshot of it, since the kept fields must
        // follow the objects into the copy.
        foreach (var written in new[] { Serializer.Serialize(read), Serializer.Serialize(Serializer.Snapshot(read)) })
        {
            foreach (var (list, index, field) in Places)
                Assert.Equal(RawAt(save, list, index, field), RawAt(written, list, index, field));
            // GuildRank sits at the top level of the save, where unknown fields must be kept as
            // well.
            Assert.Equal(RawAt(save, "GuildRank"), RawAt(written, "GuildRank"));
            var plain = MessagePackSerializer.Deserialize<GameFileModel>(written, SaveOptions);
            Assert.Equal(31, plain.EmployeeList![0].Salary);
            // In the mended case Jb was text and is read as 0, so adding 1 gives 1; otherwise 1000
            // + 1 gives 1001.
            Assert.Equal(mended ? 1 : 1001, plain.Jb);
        }
        // A second round keeps each field once, in the same place.
        var again = Serializer.Serialize(Serializer.Deserialize(Serializer.Serialize(read)));
        foreach (var (list, index, field) in Places)
            Assert.Equal(RawAt(save, list, index, field), RawAt(again, list, index, field));
        // Equal bytes for the whole save also rule out a field written twice, which RawAt would
        // miss because it stops at the first match.
        Assert.Equal(Serializer.Serialize(read), again);
    }

    [Fact]
    public void A_start_of_the_game_and_its_next_save_through_the_background_writer_keep_every_field()
    {
        var save = Save(mended: false);
        var storage = new MemorySaveStorage();
        storage.WriteDurable(GameSaveFile.SaveName, save);
        var game = TestGame.Create(storage: storage, initialize: false, saveInBackground: true);
        game.Context.Initialize(null, null);

        Assert.Equal(3, game.Player.StoreInfoList!.Count);
        Assert.Equal("致远", game.Player.EmployeeList![0].Name);
        game.Player.Jb += 5;
        game.Context.GameSave!.SaveFile(true);
        // The save is written in the background, so it must be flushed before the storage is read.
        game.Context.GameSave.Flush();

        var written = storage.Read(GameSaveFile.SaveName);
        foreach (var (list, index, field) in Places)
            Assert.Equal(RawAt(save, list, index, field), RawAt(written, list, index, field));
        Assert.Equal(RawAt(save, "GuildRank"), RawAt(written, "GuildRank"));
        // The 1000 from the sample plus the 5 added above, which shows that this is the new save
        // and not the bytes put there at first.
        Assert.Equal(1005, MessagePackSerializer.Deserialize<GameFileModel>(written, SaveOptions).Jb);
    }

    [Fact]
    public void A_sub_record_the_game_removes_takes_its_newer_fields_with_it()
    {
        var read = Serializer.Deserialize(Save(mended: false));

        // Removing e1 moves e2 to index 0. Fields kept by position instead of by object would now
        // give e2 the Mood of e1.
        read.EmployeeList!.RemoveAt(0);
        read.PlayerBagList!.RemoveAt(2);
        var written = Serializer.Serialize(Serializer.Snapshot(read));

        Assert.Null(RawAt(written, "EmployeeList", 0, "Mood"));
        // Searches the whole save for the name, so a field that ended up in some other place is
        // found too.
        Assert.False(Holds(written, "Enchant"u8));
        Assert.False(Holds(written, "Mood"u8));
        // The company was not removed, so its field has to stay.
        Assert.NotNull(RawAt(written, "StoreInfoList", 1, "Franchise"));
        Assert.Equal(new[] { "e2" }, MessagePackSerializer.Deserialize<GameFileModel>(written, SaveOptions).EmployeeList!.Select(e => e.Id));
    }

    /// <summary>The look for unknown names goes straight over the bytes; it must agree with the reader on real saves.</summary>
    [Theory]
    [InlineData("career-rich")]
    [InlineData("acts-play")]
    [InlineData("items-play")]
    public void The_shipped_fixtures_hold_no_field_of_a_newer_version_and_gain_one_where_it_is_put(string fixture)
    {
        var bytes = File.ReadAllBytes(FixturePath(fixture));
        Assert.False(NewerFields.InSave(bytes));

        // The same save with one field more in the last entry of its last list of records, past
        // every other kind of value the save holds.
        var map = MessagePackSerializer.Deserialize<Dictionary<string, object?>>(bytes, SaveOptions);
        // Picks a non-empty list whose last entry is a map. Nested maps are read with object keys
        // because their type is not declared, unlike the top level. Last throws if a fixture has
        // no such list.
        var (list, entries) = map.Where(f => f.Value is object?[] { Length: > 0 } a && a[^1] is Dictionary<object, object?>)
            .Select(f => (f.Key, (object?[])f.Value!)).Last();
        ((Dictionary<object, object?>)entries[^1]!)["Mood"] = "开心";
        var grown = MessagePackSerializer.Serialize(map, SaveOptions);
        Assert.True(NewerFields.InSave(grown));
        var read = Serializer.Deserialize(grown);
        // RawAt gives null for a missing field, and two nulls would pass as equal below, so the
        // field's presence is checked first.
        Assert.NotNull(RawAt(grown, list, entries.Length - 1, "Mood"));
        Assert.Equal(RawAt(grown, list, entries.Length - 1, "Mood"), RawAt(Serializer.Serialize(read), list, entries.Length - 1, "Mood"));
    }

    [Fact]
    public void A_save_of_this_version_keeps_nothing_and_writes_back_what_the_plain_writer_writes()
    {
        var map = Save(mended: false);
        // Reading into the model with the plain serializer drops the unknown fields, so writing it
        // again gives a save with known ones only.
        var plain = MessagePackSerializer.Deserialize<GameFileModel>(map, SaveOptions);
        var clean = MessagePackSerializer.Serialize(plain, SaveOptions);

        var read = Serializer.Deserialize(clean);

        Assert.False(NewerFields.Any(read));
        // With nothing to keep, the serializer must add nothing of its own: its bytes are those of
        // the plain writer.
        Assert.Equal(clean, Serializer.Serialize(read));
    }

    private static byte[] Save(bool mended)
    {
        // A dictionary stands for the save because the model has no properties for these fields.
        // With mended set, Jb holds text where a number belongs, which the normal read cannot
        // take.
        var map = new Dictionary<string, object?>
        {
            ["Id"] = "newer-sub",
            ["Jb"] = mended ? "not a figure" : 1000.0,
            ["GuildRank"] = 7,
            ["StoreInfoList"] = new object[]
            {
                Company("2001", 1, null),
                Company("2002", 4, new Dictionary<string, object?> { ["Owner"] = "旺财", ["Terms"] = new object[] { 1, 2.5, "三年" } }),
                Company("2003", 2, null),
            },
            ["EmployeeList"] = new object[]
            {
                new Dictionary<string, object?> { ["Id"] = "e1", ["Name"] = "致远", ["Salary"] = 30.0, ["Mood"] = "开心" },
                new Dictionary<string, object?> { ["Id"] = "e2", ["Name"] = "思齐", ["Salary"] = 20.0 },
            },
            ["PlayerBagList"] = new object[]
            {
                new Dictionary<string, object?> { ["UniqueCode"] = "b1", ["Code"] = "301" },
                new Dictionary<string, object?> { ["UniqueCode"] = "b2", ["Code"] = "302" },
                new Dictionary<string, object?> { ["UniqueCode"] = "b3", ["Code"] = "303", ["Enchant"] = new Dictionary<string, object?> { ["Fire"] = 3, ["Rate"] = 0.125 } },
            },
        };
        return MessagePackSerializer.Serialize(map, SaveOptions);
    }

    private static Dictionary<string, object?> Company(string code, int level, object? franchise)
    {
        var company = new Dictionary<string, object?> { ["Code"] = code, ["CityCode"] = "1051", ["Level"] = level };
        // Without a franchise the key is left out altogether; a null value would still count as a
        // field.
        if (franchise != null) company["Franchise"] = franchise;
        return company;
    }

    /// <summary>
    /// The compiler fills in the path of this source file. From tests/Quorvel.Tests/Reliability two
    /// steps up lead to tests, so the fixtures are looked for in tests/fixtures.
    /// </summary>
    private static string FixturePath(string fixture, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "fixtures", fixture, GameSaveFile.SaveName));

    private static bool Holds(byte[] data, ReadOnlySpan<byte> text) => data.AsSpan().IndexOf(text) >= 0;

    /// <summary>The raw bytes of a top-level field, or null.</summary>
    private static byte[]? RawAt(byte[] save, string field)
    {
        var reader = new MessagePackReader(save);
        // Find leaves the reader just before the value, and ReadRaw takes that value whole,
        // however deeply it is nested.
        return Find(ref reader, field) ? System.Buffers.BuffersExtensions.ToArray(reader.ReadRaw()) : null;
    }

    /// <summary>The raw bytes of a field of one entry of a top-level list, or null.</summary>
    private static byte[]? RawAt(byte[] save, string list, int index, string field)
    {
        var reader = new MessagePackReader(save);
        if (!Find(ref reader, list)) return null;
        var count = reader.ReadArrayHeader();
        // A list that has become shorter gives null instead of an error, as does a missing list or
        // field.
        if (index >= count) return null;
        // Entries have no fixed length, so the ones before the index must be skipped one by one.
        for (var i = 0; i < index; i++) reader.Skip();
        return Find(ref reader, field) ? System.Buffers.BuffersExtensions.ToArray(reader.ReadRaw()) : null;
    }

    /// <summary>
    /// The reader is a struct and is passed by reference; a copy would move on while the caller's
    /// reader stayed at the start of the map.
    /// </summary>
    private static bool Find(ref MessagePackReader reader, string field)
    {
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            if (reader.ReadString() == field) return true;
            // Steps over the value of a key that did not match, so that the next read starts at a
            // key again.
            reader.Skip();
        }
        return false;
    }
}
