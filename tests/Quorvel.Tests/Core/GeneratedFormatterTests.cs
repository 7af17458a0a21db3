/*
 * Holds the formatters generated at build time against formatters built at run time, which serve
 * as the reference. Both sit inside the same MessagePackSaveSerializer class, so a difference in
 * outcome comes from the formatters and not from the path around them. Outcome turns a read and
 * the write that follows into bytes, a failure name and warnings that can be compared. The inputs
 * are committed saves, hand-made records, saves that do not fit the record, and seeded random
 * records and saves. RecordGraph supplies the properties that count as data and compares whole
 * records.
 */
using System.Buffers;
using System.Collections;
using System.IO.Compression;
using System.Reflection;
using System.Text;
using CsCheck;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.Core;

/// <summary>
/// The save's formatters are generated when the game is built. Until then they were built at run
/// time from the record types; those run-time formatters, which wrote every save a player has,
/// are the reference here: the same reading path around either, the same saves in, and what
/// comes out must not tell them apart, byte for byte.
/// </summary>
public sealed class GeneratedFormatterTests
{
    /// <summary>
    /// The formatters of the earlier save, made at run time. The library's contractless resolver
    /// would now find the generated formatters through the assembly's own resolver first, so the
    /// run-time object resolver is named before anything that could.
    /// </summary>
    private static readonly MessagePackSerializerOptions RuntimeOptions = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create(
            [ShortStringFormatter.Instance],
            [NativeDateTimeResolver.Instance, BuiltinResolver.Instance, DynamicEnumResolver.Instance, DynamicGenericResolver.Instance, DynamicContractlessObjectResolver.Instance]))
        .WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>
    /// The serializer as the game offers it, with its own options.
    /// </summary>
    private static readonly MessagePackSaveSerializer Generated = MessagePackSaveSerializer.Instance;
    /// <summary>
    /// Reads RuntimeOptions while the class is being initialised. Static fields are set in the
    /// order they are written, so the options must stay above this line.
    /// </summary>
    private static readonly MessagePackSaveSerializer Runtime = new(RuntimeOptions);

    /// <summary>Every type a save holds, found from the record down.</summary>
    private static readonly Type[] RecordTypes = ReachedFrom(typeof(GameFileModel));

    // ---- which formatters run ------------------------------------------------------------

    [Fact]
    public void Every_type_of_the_save_has_a_generated_formatter_and_the_reference_builds_its_own()
    {
        foreach (var type in RecordTypes)
        {
            // Formatters nested inside SaveRecordResolver have a full name that starts with the
            // resolver's and a plus sign, which is how reflection writes nesting.
            var generated = FormatterOf(type, MessagePackSaveSerializer.Options);
            Assert.True(generated.GetType().FullName!.StartsWith(typeof(SaveRecordResolver).FullName + "+", StringComparison.Ordinal), $"{type.Name} is written by {generated.GetType()}");
            // Otherwise this class would hold the generated formatters against themselves.
            Assert.True(FormatterOf(type, RuntimeOptions).GetType().Assembly.IsDynamic, $"the reference writes {type.Name} with {FormatterOf(type, RuntimeOptions).GetType()}");
        }
        // The loop above would pass over a list that is too short, so three types are named that
        // the walk must find by different ways: a list entry, a record inside a sub-record, and an
        // enum.
        Assert.Contains(typeof(EmployeeModel), RecordTypes);
        Assert.Contains(typeof(LifeStatsModel), RecordTypes);
        Assert.Contains(typeof(RecordTypeEnum), RecordTypes);
    }

    [Fact]
    public void Every_record_type_of_the_model_has_a_generated_formatter()
    {
        // Takes the classes from the assembly and not from the walk down the record, so a model
        // class that GameFileModel does not lead to is checked as well.
        var models = typeof(GameFileModel).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(GameFileModel).Namespace && t.IsPublic && t.IsClass && !t.IsAbstract)
            .ToList();
        Assert.NotEmpty(models);
        foreach (var type in models)
            Assert.True(FormatterOf(type, MessagePackSaveSerializer.Options).GetType().FullName!.StartsWith(typeof(SaveRecordResolver).FullName + "+", StringComparison.Ordinal), type.Name);
    }

    private sealed class NotOfTheSave
    {
        public int Count { get; set; }
    }

    [Fact]
    public void A_type_without_a_generated_formatter_fails_instead_of_being_built_at_run_time()
    {
        // GetFormatter answers null for a type it does not know, and GetFormatterWithVerify turns
        // that null into the exception. The library's usual resolvers would serve the dictionary
        // and the plain object, so null here shows that none of them stands behind the game's
        // resolver.
        Assert.Null(MessagePackSaveSerializer.Options.Resolver.GetFormatter<NotOfTheSave>());
        Assert.Null(MessagePackSaveSerializer.Options.Resolver.GetFormatter<Dictionary<string, int>>());
        Assert.Null(MessagePackSaveSerializer.Options.Resolver.GetFormatter<object>());
        Assert.Throws<FormatterNotRegisteredException>(() => MessagePackSaveSerializer.Options.Resolver.GetFormatterWithVerify<NotOfTheSave>());
        // And the bounds ask for the size of a list entry only of the kinds the save has.
        Assert.Throws<ArgumentException>(() => MessagePackSaveSerializer.EntrySize(new NotOfTheSave()));
    }

    // ---- the committed saves -------------------------------------------------------------

    public static TheoryData<string> FixtureSaves()
    {
        var data = new TheoryData<string>();
        // Forward slashes and ordinal order give the same test names in the same order on each
        // system. The names are also compared as text further down.
        foreach (var path in Directory.EnumerateFiles(FixturesFolder(), "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(FixturesFolder(), path).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(FixtureSaves))]
    public void Every_committed_save_reads_and_writes_as_the_runtime_formatters_read_and_wrote_it(string fixture)
    {
        var bytes = File.ReadAllBytes(Path.Combine(FixturesFolder(), fixture));
        // A fixture is either the raw save or an exported text line. The line is unpacked first,
        // so both kinds go through the same comparison.
        var save = IsLine(bytes) ? LineSave(Encoding.ASCII.GetString(bytes)) : bytes;

        var generated = Outcome(Generated, save);
        var runtime = Outcome(Runtime, save);

        Assert.Equal(runtime, generated);
        // Each build reads what the other wrote to the same record.
        if (generated.Written is { } written)
            Assert.Equal(Convert.FromHexString(written), Runtime.Serialize(Generated.Deserialize(Convert.FromHexString(written))));
        if (IsLine(bytes))
        {
            var line = Encoding.ASCII.GetString(bytes);
            // Here the whole line goes through the real import, including what LineSave passes
            // over. A refused line gives a null record, and null must then stand on both sides
            // with the same message.
            var importedNow = SaveTransfer.ImportLine(line, Generated);
            var importedThen = SaveTransfer.ImportLine(line, Runtime);
            Assert.Equal(importedThen.Message, importedNow.Message);
            Assert.Equal(importedThen.Record is { } then ? Runtime.Serialize(then) : null, importedNow.Record is { } now ? Generated.Serialize(now) : null);
        }
    }

    [Fact]
    public void The_committed_saves_are_found_and_most_read_to_a_record()
    {
        // A folder moved away must not leave the theory above with nothing to hold.
        var saves = FixtureSaves().Cast<object[]>().Select(row => (string)row[0]).ToList();
        Assert.Contains("career-rich/gmrk_1.txt", saves);
        Assert.Contains("options-play/stats-save.txt", saves);
        Assert.Contains(saves, s => s.StartsWith("hostile/", StringComparison.Ordinal));
        // Fixtures outside the hostile folder must give a record. Without this, two equal failures
        // would satisfy the theory above.
        Assert.All(saves.Where(s => !s.StartsWith("hostile/", StringComparison.Ordinal)), s =>
        {
            var bytes = File.ReadAllBytes(Path.Combine(FixturesFolder(), s));
            Assert.NotNull(Outcome(Generated, IsLine(bytes) ? LineSave(Encoding.ASCII.GetString(bytes)) : bytes).Written);
        });
    }

    // ---- records written -----------------------------------------------------------------

    public static TheoryData<string> Records() => new(RecordCases.Keys.Order(StringComparer.Ordinal));

    /// <summary>
    /// Holds functions and not records, so each test builds a graph of its own and changes to one
    /// cannot reach another. The keys serve as the test names.
    /// </summary>
    private static readonly Dictionary<string, Func<GameFileModel>> RecordCases = new()
    {
        ["fresh"] = () => new GameFileModel(),
        ["every field set"] = RecordGraph.Populated<GameFileModel>,
        ["every field absent"] = () =>
        {
            var record = RecordGraph.Populated<GameFileModel>();
            // Clears texts, lists, sub-records and nullable values. Plain numbers and flags cannot
            // be null and keep the values Populated gave them.
            foreach (var property in RecordGraph.DataProperties(typeof(GameFileModel)))
                if (!property.PropertyType.IsValueType || Nullable.GetUnderlyingType(property.PropertyType) != null) property.SetValue(record, null);
            return record;
        },
        ["extreme figures and texts"] = () =>
        {
            var record = RecordGraph.Populated<GameFileModel>();
            record.Jb = double.MaxValue;
            // Equal to 0.0 in a comparison, yet its sign bit is set, so the byte check notices a
            // formatter that loses it.
            record.Zs = -0.0;
            record.AdCard = double.Epsilon;
            record.Relive = int.MinValue;
            record.MaxAge = int.MaxValue;
            record.IsUpload = int.MinValue;
            record.Name = "";
            // Each of these characters takes three bytes in UTF-8, 210,000 in all. That is past
            // the 65,535 a two-byte length can hold, so the longest text header is needed.
            record.Avatar = new string('长', 70_000);
            record.CityCode = "12345678";
            record.ProfessionCode = "123456789";
            record.LastModifyTime = DateTime.MinValue;
            record.DataTime = DateTime.MaxValue;
            // A zero character, a three-byte character and a surrogate pair, which becomes a
            // single four-byte character in UTF-8.
            record.EmployeeList![0].Name = "\0\uffff\ud83d\ude00";
            record.PlayerRecordList![0].Type = (RecordTypeEnum)999;
            record.PlayerStats!.GoldByMonth = Enumerable.Range(0, 120).Select(i => i * 1e15).ToList();
            return record;
        },
        // Megabytes, written in many pieces, as a late save is.
        ["thousands of entries"] = () =>
        {
            var record = RecordGraph.Populated<GameFileModel>();
            record.EmployeeList = Enumerable.Range(0, 6_000).Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i, City = "1051", Salary = i * 1.5, IsOnWork = i % 3 != 0 }).ToList();
            record.StoreInfoList = Enumerable.Range(0, 4_000).Select(i => new StoreInfoModel { Code = (2001 + i % 54).ToString(), CityCode = "10" + i % 38, Level = i % 6 }).ToList();
            return record;
        },
        ["entries that are absent"] = () =>
        {
            var record = RecordGraph.Populated<GameFileModel>();
            // An absent entry must keep its place as a nil; dropping it would shift the entries
            // behind it.
            record.EmployeeList![1] = null!;
            record.AwardCodeList![0] = null!;
            record.PlayerStats!.ThisLife = null;
            return record;
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_is_written_byte_for_byte_as_before_and_each_build_reads_the_others(string name)
    {
        var record = RecordCases[name]();

        var now = Generated.Serialize(record);
        var then = Runtime.Serialize(record);

        // Equal bytes prove the writing alone. The two graph comparisons after it prove the
        // reading, where a field put into the wrong property would show.
        Assert.Equal(then, now);
        RecordGraph.AssertEqual(Runtime.Deserialize(then), Generated.Deserialize(then));
        RecordGraph.AssertEqual(Runtime.Deserialize(now), Generated.Deserialize(now));
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void Date_times_keep_their_kind_in_the_record_and_in_its_entries(DateTimeKind kind)
    {
        // Seven ticks are 700 nanoseconds, so a form that keeps only milli- or microseconds would
        // fail. MessagePack's standard timestamp is in UTC and does not carry the kind, which is
        // why the kind is checked as well.
        var stamp = DateTime.SpecifyKind(new DateTime(2026, 4, 1, 9, 30, 15).AddTicks(7), kind);
        var record = new GameFileModel { Id = "dates", LastModifyTime = stamp, DataTime = stamp, UploadFileTime = stamp, LoadFileTime = null };
        var friend = new FriendModel { Login = stamp };

        var read = Generated.Deserialize(Generated.Serialize(record));
        // The save serializer takes a whole GameFileModel, so a single FriendModel goes through
        // the library directly, with the same options.
        var readFriend = MessagePackSerializer.Deserialize<FriendModel>(MessagePackSerializer.Serialize(friend, MessagePackSaveSerializer.Options), MessagePackSaveSerializer.Options);

        foreach (var value in new[] { read.LastModifyTime, read.DataTime, read.UploadFileTime, readFriend.Login })
        {
            Assert.Equal(stamp.Ticks, value!.Value.Ticks);
            Assert.Equal(kind, value.Value.Kind);
        }
        Assert.Null(read.LoadFileTime);
        Assert.Equal(MessagePackSerializer.Serialize(friend, RuntimeOptions), MessagePackSerializer.Serialize(friend, MessagePackSaveSerializer.Options));
    }

    [Fact]
    public void Every_list_entry_is_as_large_as_before_for_the_bounds()
    {
        // Bounds without a Make have no sample entry to measure and are passed over.
        foreach (var bound in SaveBounds.Lists.Where(b => b.Make != null))
        {
            var entry = bound.Make!();
            // The type is known only at run time, so it is handed over explicitly. EntrySize must
            // agree with the reference's byte count, or the bounds would be figured from a wrong
            // entry size.
            Assert.Equal(MessagePackSerializer.Serialize(entry.GetType(), entry, RuntimeOptions).Length, MessagePackSaveSerializer.EntrySize(entry));
        }
    }

    // ---- saves of other shapes -----------------------------------------------------------

    public static TheoryData<string> EmptyMaps() => new(RecordTypes.Where(t => t.IsClass).Select(t => t.Name).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(EmptyMaps))]
    public void A_map_missing_every_key_keeps_every_default_of_the_constructor(string typeName)
    {
        var type = RecordTypes.Single(t => t.Name == typeName);
        // The byte 0x80 is a MessagePack map with no entries. What the object holds afterwards
        // must come from its constructor and initialisers, so a formatter that assigned null or
        // zero to fields it had not read would be caught.
        var empty = new byte[] { 0x80 };

        var read = MessagePackSerializer.Deserialize(type, empty, MessagePackSaveSerializer.Options);

        RecordGraph.AssertEqual(Activator.CreateInstance(type), read, typeName);
    }

    [Fact]
    public void A_save_of_an_older_shape_keeps_the_defaults_of_what_it_lacks_down_the_record()
    {
        // The headers announce how many pairs or entries follow, so a field added here needs its
        // count raised too. The employee carries an Id and the task a Code, nothing more, which
        // makes the nested records incomplete as well.
        var save = Raw((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            w.Write("Id");
            w.Write("older");
            w.Write("EmployeeList");
            w.WriteArrayHeader(1);
            w.WriteMapHeader(1);
            w.Write("Id");
            w.Write("e1");
            w.Write("PlayerTaskList");
            w.WriteArrayHeader(1);
            w.WriteMapHeader(1);
            w.Write("Code");
            w.Write("t1");
        });

        var read = Generated.Deserialize(save);

        // These defaults differ from what an empty field of the type would hold: 1, true, and 0
        // where null is possible.
        Assert.Equal((1, true, (int?)0), (read.TextVersion, read.IsAudioOn, read.IsUpload));
        Assert.True(read.EmployeeList!.Single().IsOnWork);
        Assert.Equal(1, read.PlayerTaskList!.Single().Status);
        Assert.Equal(Runtime.Serialize(Runtime.Deserialize(save)), Generated.Serialize(read));
    }

    /// <summary>Saves that do not fit the record: each takes the same path, with the same words, as before.</summary>
    public static TheoryData<string> OddSaves() => new(OddSaveCases.Keys.Order(StringComparer.Ordinal));

    /// <summary>
    /// The table does not say which cases fail; the test asks that both builds do the same. In "a
    /// map cut off" the last value, 5.0, takes nine bytes, one for the type and eight for the
    /// number, so dropping four ends the save in the middle of it. "Another tool's timestamp" is
    /// MessagePack's own date form, where the save's formatters use a plain integer.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> OddSaveCases = new()
    {
        ["a text where a figure is"] = () => Fields(("Id", "x"), ("Jb", "lots"), ("Relive", 3)),
        ["a figure where a count is"] = () => Fields(("Id", "x"), ("Relive", 2.0), ("TextVersion", 7.5)),
        ["a count where a figure is"] = () => Fields(("Id", "x"), ("Jb", 12L), ("Zs", ulong.MaxValue)),
        ["a number where a flag is"] = () => Fields(("Id", "x"), ("IsAudioOn", 0)),
        ["a text where a list is"] = () => Fields(("Id", "x"), ("EmployeeList", "none")),
        ["a list where a sub-record is"] = () => Fields(("Id", "x"), ("PlayerHomeAttr", new object[] { 1, 2 })),
        ["a nil where a count is"] = () => Fields(("Id", "x"), ("Relive", null)),
        ["a text where a date is"] = () => Fields(("Id", "x"), ("LastModifyTime", "2026-01-01")),
        ["another tool's timestamp where a date is"] = () => Fields(("Id", "x"), ("LastModifyTime", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))),
        ["a list of mixed kinds"] = () => Fields(("Id", "x"), ("AwardCodeList", new object?[] { "a", 1, null }), ("PlayerStats", new Dictionary<string, object?> { ["GoldByMonth"] = new object[] { 1, 2.5, "x" } })),
        ["an entry of the wrong kind in its list"] = () => Fields(("Id", "x"), ("EmployeeList", new object?[] { new Dictionary<string, object?> { ["Id"] = "e", ["Age"] = "old" }, 5, null })),
        ["a counter of a kind the game never had"] = () => Fields(("Id", "x"), ("PlayerRecordList", new object[] { new Dictionary<string, object?> { ["Type"] = 77, ["Value"] = 1 }, new Dictionary<string, object?> { ["Type"] = "x" } })),
        ["a key that is no text"] = () => Raw((ref MessagePackWriter w) =>
        {
            // Written by hand because Fields accepts text keys alone. The first pair is the number
            // 5 with a text, the second is a normal Id.
            w.WriteMapHeader(2);
            w.Write(5);
            w.Write("five");
            w.Write("Id");
            w.Write("x");
        }),
        ["a key twice"] = () => Fields(("Id", "first"), ("Jb", 1.0), ("Id", "second"), ("Jb", 2.0)),
        ["fields of a newer version, down the record"] = () => Fields(("Id", "x"), ("GuildRank", 7),
            ("EmployeeList", new object[] { new Dictionary<string, object?> { ["Id"] = "e", ["Mood"] = "开心" } }),
            ("PlayerStats", new Dictionary<string, object?> { ["ThisLife"] = new Dictionary<string, object?> { ["Pets"] = 3, ["Travels"] = 2 } }),
            ("PlayerHomeAttr", new Dictionary<string, object?> { ["Weather"] = "晴", ["NowDay"] = 4 })),
        ["fields of a newer version beside a field that does not fit"] = () => Fields(("Id", "x"), ("GuildRank", 7), ("Jb", "lots"),
            ("StoreInfoList", new object[] { new Dictionary<string, object?> { ["Code"] = "2001", ["Franchise"] = new object[] { 1, "a" } } })),
        ["no map at all"] = () => Raw((ref MessagePackWriter w) => w.Write("not a save")),
        ["a map cut off"] = () => Fields(("Id", "x"), ("Name", "名字"), ("Jb", 5.0))[..^4],
        ["a NaN and an infinity"] = () => Fields(("Id", "x"), ("Jb", double.NaN), ("PlayerHomeAttr", new Dictionary<string, object?> { ["Power"] = double.PositiveInfinity })),
    };

    [Theory]
    [MemberData(nameof(OddSaves))]
    public void A_save_that_does_not_fit_is_read_and_written_back_as_before(string name)
    {
        var save = OddSaveCases[name]();

        Assert.Equal(Outcome(Runtime, save), Outcome(Generated, save));
    }

    [Fact]
    public void A_field_with_an_empty_name_is_kept_as_a_newer_field_where_the_runtime_formatters_lost_the_save()
    {
        // One empty name sits in the record and one in the employee, which makes the two fields
        // the warning counts.
        var save = Fields(("Id", "x"), ("", 1), ("Jb", 5.0),
            ("EmployeeList", new object[] { new Dictionary<string, object?> { [""] = "?", ["Id"] = "e1", ["Age"] = 30 } }));

        // The run-time formatters could not look up an empty name and refused the whole save.
        Assert.Equal("MessagePackSerializationException", Outcome(Runtime, save).Failure);
        var warnings = new List<string>();
        var read = Generated.Deserialize(save, warnings.Add);

        Assert.Equal(("x", 5.0), (read.Id, read.Jb));
        Assert.Equal(("e1", 30), (read.EmployeeList!.Single().Id, read.EmployeeList![0].Age));
        Assert.Contains(warnings, w => w.Contains("2 field(s)", StringComparison.Ordinal));
        // Read back as a plain dictionary, since GameFileModel has no property that could show an
        // unknown field. Inner maps arrive keyed by object, hence the cast below, and Convert
        // accepts whichever integer type the number comes back as.
        var written = MessagePackSerializer.Deserialize<Dictionary<string, object?>>(Generated.Serialize(read), RuntimeOptions.WithResolver(ContractlessStandardResolver.Instance));
        Assert.Equal(1, Convert.ToInt32(written[""]));
        Assert.Equal("?", ((Dictionary<object, object?>)((object?[])written["EmployeeList"]!)[0]!)[""]);
    }

    [Fact]
    public void A_large_save_with_newer_fields_is_looked_at_beside_the_read_and_keeps_them_as_before()
    {
        // Past the size from which the look for unknown names runs on another core.
        var employees = Enumerable.Range(0, 2_000)
            .Select(i => (object)new Dictionary<string, object?> { ["Id"] = "e" + i, ["Name"] = "员工" + i, ["Salary"] = 100.5 + i, ["Mood"] = i % 7 == 0 ? "开心" : null })
            .ToArray();
        var save = Fields(("Id", "x"), ("EmployeeList", employees), ("GuildRank", 7));
        // 64 << 10 is 65,536 bytes. The check keeps the test honest: with fewer employees it would
        // still pass, but without reaching the path meant for large saves.
        Assert.True(save.Length > 64 << 10);

        var generated = Outcome(Generated, save);

        Assert.Equal(Outcome(Runtime, save), generated);
        Assert.Contains(generated.Warnings, w => w.Contains("kept and written back", StringComparison.Ordinal));
    }

    // ---- saves nobody wrote by hand ------------------------------------------------------

    [Fact]
    public void Generated_records_are_written_alike_and_read_back_alike()
    {
        // At depth 3 the record is filled, its lists stand at 2, their entries at 1 and the fields
        // of those at 0, where further lists and records are absent but plain values are still
        // drawn.
        var gen = RecordGen(typeof(GameFileModel), 3).Select(r => (GameFileModel)r!);
        ForEach(gen, seed: 1, count: 300, record =>
        {
            var then = Runtime.Serialize(record);
            Assert.Equal(then, Generated.Serialize(record));
            // The bytes checked above are read by each build and written again, so a field lost or
            // altered in reading shows as a difference.
            Assert.Equal(Runtime.Serialize(Runtime.Deserialize(then)), Generated.Serialize(Generated.Deserialize(then)));
        });
    }

    [Fact]
    public void Generated_saves_of_any_shape_take_the_same_path_with_the_same_outcome()
    {
        // A save that cannot be read counts too: Outcome catches the failure, and both builds must
        // then fail with the same exception type and the same warnings.
        ForEach(SaveBytesGen, seed: 2, count: 400, save => Assert.Equal(Outcome(Runtime, save), Outcome(Generated, save)));
    }

    /// <summary>Each input from a fixed seed, so a failure repeats; it names the input that failed.</summary>
    private static void ForEach<T>(Gen<T> gen, uint seed, int count, Action<T> property)
    {
        for (var i = 0; i < count; i++)
        {
            // Each input has its own generator state, so a failing one can be made again without
            // those before it. Seed 1 with input 5 starts from 1,000,008; seed 2 begins at
            // 2,000,006, which the 300 inputs of seed 1 do not reach.
            var input = gen.Generate(new PCG(23, seed * 1_000_003UL + (ulong)i), null, out _);
            try
            {
                property(input);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"input {i} of seed {seed} failed: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// The drawn flag is thrown away; mapping it to null gives a generator that can stand in a
    /// Frequency beside the others.
    /// </summary>
    private static readonly Gen<object?> Absent = Gen.Bool.Select(_ => (object?)null);

    /// <summary>A record with each field at a value of its kind, extremes included, or absent.</summary>
    private static Gen<object?> RecordGen(Type type, int depth)
    {
        // Plain kinds are settled before any look at the depth, so they are drawn even at depth 0.
        // The weights make a text null once in six and a nullable number once in four.
        if (type == typeof(string)) return Gen.Frequency((1, Absent), (5, Text.Select(s => (object?)s)));
        if (type == typeof(int)) return Count.Select(i => (object?)i);
        if (type == typeof(int?)) return Gen.Frequency((1, Absent), (3, Count.Select(i => (object?)i)));
        if (type == typeof(double)) return Figure.Select(d => (object?)d);
        if (type == typeof(bool)) return Gen.Bool.Select(b => (object?)b);
        if (type == typeof(RecordTypeEnum)) return Gen.Int[-2, 20].Select(i => (object?)(RecordTypeEnum)i);
        if (type == typeof(DateTime)) return Stamp.Select(d => (object?)d);
        if (type == typeof(DateTime?)) return Gen.Frequency((1, Absent), (3, Stamp.Select(d => (object?)d)));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The limit is what ends the recursion. A list at depth 1 still has entries, but
            // entries that are records are asked for at depth 0 and come out null, so such lists
            // hold nothing but nulls.
            if (depth <= 0) return Absent;
            var element = type.GetGenericArguments()[0];
            return Gen.Frequency((1, Absent), (4, RecordGen(element, depth - 1).Array[0, 5].Select(items =>
            {
                // The element type is known only at run time, so the list is filled through the
                // non-generic interface.
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in items) list.Add(item);
                return (object?)list;
            })));
        }
        if (depth <= 0) return Absent;
        var properties = RecordGraph.DataProperties(type).ToArray();
        var values = properties.Select(p => RecordGen(p.PropertyType, depth - 1)).ToArray();
        // The number of fields varies, so each value is wrapped in an array of one and the arrays
        // are joined pair by pair. Joining keeps the order, so fields[i] belongs to properties[i]
        // below.
        return Gen.Select(values.Select(v => v.Select(x => new[] { x })).Aggregate((a, b) => Gen.Select(a, b, (x, y) => x.Concat(y).ToArray())), fields =>
        {
            var record = Activator.CreateInstance(type)!;
            for (var i = 0; i < properties.Length; i++) properties[i].SetValue(record, fields[i]);
            return (object?)record;
        });
    }

    /// <summary>
    /// SaveBytesGen calls ValueGen while the class is initialised, and that uses Text, Count,
    /// Figure and Stamp. Static fields are set in written order, so these four must stay above it,
    /// or it would find them null.
    /// </summary>
    private static readonly Gen<string> Text = Gen.Frequency(
        (4, Gen.String[Gen.Char.AlphaNumeric, 0, 10]),
        (2, Gen.String[Gen.Char['\u4e00', '\u4e80'], 1, 5]),
        (1, Gen.String[Gen.Char, 0, 40]));

    /// <summary>
    /// The common range crosses several MessagePack widths: -10 takes one byte, 200 two and 5000
    /// three. The rarer choices add the full range and its two ends.
    /// </summary>
    private static readonly Gen<int> Count = Gen.Frequency((5, Gen.Int[-10, 5000]), (1, Gen.Int), (1, Gen.OneOf(Gen.Const(int.MinValue), Gen.Const(int.MaxValue))));

    /// <summary>
    /// Besides ordinary amounts it draws the ends of the range, negative zero, the smallest
    /// positive double, and 9.3e18, which lies just past the largest long.
    /// </summary>
    private static readonly Gen<double> Figure = Gen.Frequency(
        (5, Gen.Double[-1e6, 1e6]),
        (1, Gen.Double),
        (1, Gen.OneOf(Gen.Const(double.MaxValue), Gen.Const(double.MinValue), Gen.Const(-0.0), Gen.Const(double.Epsilon), Gen.Const(9.3e18))));

    /// <summary>
    /// Kinds 0 to 2 are Unspecified, Utc and Local, over the whole span of ticks a DateTime can
    /// hold.
    /// </summary>
    private static readonly Gen<DateTime> Stamp = Gen.Select(Gen.Long[DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks], Gen.Int[0, 2],
        (ticks, kind) => new DateTime(ticks, (DateTimeKind)kind));

    /// <summary>
    /// Map bytes with the record's own names and a few it does not have, each holding a value of
    /// its kind or of any other: numbers of every width, texts, nils, lists and maps.
    /// </summary>
    private static readonly Gen<byte[]> SaveBytesGen = ValueGen(typeof(GameFileModel), 3).Select(value => Raw((ref MessagePackWriter w) => Write(ref w, value)));

    /// <summary>
    /// A save as a tree of values, built first and turned into bytes by Write. A generator can thus
    /// combine shapes that no record type could hold.
    /// </summary>
    private abstract record Value;

    private sealed record Scalar(object? X) : Value;

    private sealed record Many(Value[] Items) : Value;

    /// <summary>
    /// Pairs in an array and not a dictionary, so the order is kept and a name may occur twice, as
    /// it may in a real map.
    /// </summary>
    private sealed record MapOf((string Key, Value Value)[] Items) : Value;

    private static Gen<Value> AnyScalar => Gen.OneOf<Value>(
        Gen.Long.Select(x => (Value)new Scalar(x)),
        Gen.ULong.Select(x => (Value)new Scalar(x)),
        Figure.Select(x => (Value)new Scalar(x)),
        Gen.Float.Select(x => (Value)new Scalar(x)),
        Text.Select(x => (Value)new Scalar(x)),
        Gen.Bool.Select(x => (Value)new Scalar(x)),
        Gen.Const<Value>(new Scalar(null)),
        Gen.Byte.Array[0, 6].Select(x => (Value)new Scalar(x)),
        Stamp.Select(x => (Value)new Scalar(x)));

    /// <summary>
    /// Draws a value that usually suits the type and now and then one that does not. A date becomes
    /// an arbitrary long, the form the save uses; some longs are no valid date, and both builds
    /// must treat those alike.
    /// </summary>
    private static Gen<Value> ValueGen(Type type, int depth)
    {
        // A nullable number is treated as its plain kind; nils come in through AnyScalar.
        type = Nullable.GetUnderlyingType(type) ?? type;
        Gen<Value>? own = null;
        // Widened to long because WriteScalar chooses by type and knows no enum. The writer picks
        // the shortest form by value, so the bytes are the same as for an int.
        if (type == typeof(int) || type == typeof(RecordTypeEnum)) own = Count.Select(x => (Value)new Scalar((long)x));
        else if (type == typeof(double)) own = Figure.Select(x => (Value)new Scalar(x));
        else if (type == typeof(string)) own = Text.Select(x => (Value)new Scalar(x));
        else if (type == typeof(bool)) own = Gen.Bool.Select(x => (Value)new Scalar(x));
        else if (type == typeof(DateTime)) own = Gen.Long.Select(x => (Value)new Scalar(x));
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            own = depth <= 0 ? Gen.Const<Value>(new Many([])) : ValueGen(type.GetGenericArguments()[0], depth - 1).Array[0, 4].Select(x => (Value)new Many(x));
        else if (type.IsClass && depth > 0)
        {
            var members = RecordGraph.DataProperties(type).Select(p => (p.Name, Gen: ValueGen(p.PropertyType, depth - 1))).ToArray();
            // Each entry picks its member independently, so a map may name the same field twice
            // and leave others out.
            var member = Gen.Int[0, members.Length - 1].SelectMany(i => members[i].Gen.Select(v => (members[i].Name, v)));
            // Never an empty name: the run-time formatters failed on one (see the test of it above).
            var stranger = Gen.Select(Gen.OneOf(Gen.Const("GuildRank"), Gen.Const("Mood"), Text.Where(t => t.Length > 0)), AnyScalar, (k, v) => (k, v));
            // About one entry in seven has a name that is usually unknown to the record. There are
            // at most eight entries, so fields without one fall back to their defaults.
            own = Gen.Frequency((6, member), (1, stranger)).Array[0, 8].Select(x => (Value)new MapOf(x));
        }
        // A class at depth 0 has no generator of its own and gets some scalar. Otherwise one value
        // in eleven is of an arbitrary kind; this holds for the top as well, so some saves are no
        // map at all.
        return own == null ? AnyScalar : Gen.Frequency((10, own), (1, AnyScalar));
    }

    /// <summary>
    /// The writer is a struct that tracks its place in the buffer, so it is passed by reference; a
    /// copy would advance alone and leave the caller's behind.
    /// </summary>
    private static void Write(ref MessagePackWriter w, Value value)
    {
        switch (value)
        {
            case Many many:
                w.WriteArrayHeader(many.Items.Length);
                foreach (var item in many.Items) Write(ref w, item);
                break;
            case MapOf fields:
                w.WriteMapHeader(fields.Items.Length);
                foreach (var (key, item) in fields.Items)
                {
                    w.Write(key);
                    Write(ref w, item);
                }
                break;
            // The var pattern also matches null, so a nil scalar reaches WriteScalar and is not
            // skipped. Skipping it would leave the map or list one entry short of its header.
            case Scalar { X: var x }:
                WriteScalar(ref w, x);
                break;
        }
    }

    // ---- the reading path, compared ------------------------------------------------------

    /// <summary>What a read gives: the bytes written back from the record (hex) or the failure, and the words said on the way.</summary>
    private sealed record ReadOutcome(string? Written, string? Failure, string[] Warnings)
    {
        /// <summary>
        /// The equality a record gets by default compares arrays by reference, so two reads with
        /// the same warnings would count as different. The hash leaves the warnings out, which is
        /// allowed: equal outcomes still have equal hashes.
        /// </summary>
        public bool Equals(ReadOutcome? other) => other != null && Written == other.Written && Failure == other.Failure && Warnings.SequenceEqual(other.Warnings);

        public override int GetHashCode() => HashCode.Combine(Written, Failure);
    }

    private static ReadOutcome Outcome(MessagePackSaveSerializer serializer, byte[] save)
    {
        var warnings = new List<string>();
        try
        {
            // Works on a copy because callers pass the same array to both serializers; neither can
            // then affect what the other reads.
            var record = serializer.Deserialize((byte[])save.Clone(), warnings.Add);
            // Writing happens inside the try as well, so a record that can be read but not written
            // also counts as a failure. Hex makes the bytes a string, which compares by value.
            return new ReadOutcome(Convert.ToHexString(serializer.Serialize(record)), null, warnings.ToArray());
        }
        catch (Exception e)
        {
            // The words of a failure name the formatter that failed, which is not the point here.
            return new ReadOutcome(null, e.GetType().Name, warnings.ToArray());
        }
    }

    /// <summary>
    /// GetFormatter is generic and the type is known only at run time, so it is called through
    /// reflection. A null answer becomes a failure that names the type.
    /// </summary>
    private static IMessagePackFormatter FormatterOf(Type type, MessagePackSerializerOptions options) =>
        (IMessagePackFormatter)typeof(IFormatterResolver).GetMethod(nameof(IFormatterResolver.GetFormatter))!.MakeGenericMethod(type).Invoke(options.Resolver, null)!
        ?? throw new Xunit.Sdk.XunitException($"no formatter for {type}");

    private static Type[] ReachedFrom(Type root)
    {
        var found = new List<Type>();
        var pending = new Queue<Type>([root]);
        while (pending.TryDequeue(out var type))
        {
            // The result list doubles as the record of types already seen, so types that refer to
            // each other do not keep the walk going.
            if (found.Contains(type)) continue;
            found.Add(type);
            foreach (var property in RecordGraph.DataProperties(type))
            {
                // Looks through a nullable and then through one level of list to the type inside.
                // Only types in the root's namespace are followed, which takes in the model's
                // enums and leaves out texts, numbers and dates.
                var member = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
                if (member.IsGenericType && member.GetGenericTypeDefinition() == typeof(List<>)) member = member.GetGenericArguments()[0];
                if (member.Namespace == root.Namespace) pending.Enqueue(member);
            }
        }
        return found.ToArray();
    }

    /// <summary>
    /// The fields come as pairs, so a case can repeat a key and fix the order, which a dictionary
    /// could not do.
    /// </summary>
    private static byte[] Fields(params (string Key, object? Value)[] fields) => Raw((ref MessagePackWriter w) =>
    {
        w.WriteMapHeader(fields.Length);
        foreach (var (key, value) in fields)
        {
            w.Write(key);
            WriteScalar(ref w, value);
        }
    });

    private static void WriteScalar(ref MessagePackWriter w, object? value)
    {
        // Chosen by the run-time type of the value, which decides the form on the wire: 2.0 is
        // written as a double and 2 as an integer, and the odd saves depend on that difference.
        switch (value)
        {
            case null: w.WriteNil(); break;
            case string s: w.Write(s); break;
            case int i: w.Write(i); break;
            case long l: w.Write(l); break;
            case ulong u: w.Write(u); break;
            case double d: w.Write(d); break;
            case float f: w.Write(f); break;
            case bool b: w.Write(b); break;
            case byte[] bin: w.Write(bin); break;
            // Another tool's timestamp, as the standard resolver writes one.
            case DateTime t: w.Write(t); break;
            case object[] items:
                w.WriteArrayHeader(items.Length);
                foreach (var item in items) WriteScalar(ref w, item);
                break;
            case Dictionary<string, object?> map:
                w.WriteMapHeader(map.Count);
                foreach (var (key, item) in map)
                {
                    w.Write(key);
                    WriteScalar(ref w, item);
                }
                break;
            // Throwing matters because the header has already promised this entry; passing over it
            // would quietly make a broken save and test something else.
            default: throw new ArgumentException($"no way to write a {value.GetType()}");
        }
    }

    /// <summary>
    /// Action cannot take its argument by reference, which the writer needs, hence a delegate of
    /// its own.
    /// </summary>
    private delegate void Writes(ref MessagePackWriter writer);

    private static byte[] Raw(Writes write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        write(ref writer);
        // The writer holds its latest bytes back until it is flushed; without this the end of the
        // save would be missing from the buffer.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static bool IsLine(byte[] bytes) => bytes.AsSpan().StartsWith(Encoding.ASCII.GetBytes(SaveTransfer.Prefix));

    /// <summary>The save inside an exported line, its checksum not looked at: the bytes are what matter here.</summary>
    private static byte[] LineSave(string line)
    {
        // What follows the prefix is a part up to the first colon, then Base64 of
        // Brotli-compressed bytes. Without a colon IndexOf gives -1, and adding 1 makes the
        // decoding start at the beginning of the body.
        var body = line.Trim()[SaveTransfer.Prefix.Length..];
        using var inflated = new MemoryStream();
        using (var brotli = new BrotliStream(new MemoryStream(Convert.FromBase64String(body[(body.IndexOf(':') + 1)..])), CompressionMode.Decompress))
        {
            var chunk = new byte[1 << 16];
            int n;
            // Read returns 0 at the end of the stream. The limit is checked after a chunk is
            // written, so the result may pass MaxSaveBytes by up to one chunk of 65,536 bytes,
            // which still leaves it too large for an import.
            while ((n = brotli.Read(chunk)) > 0)
            {
                inflated.Write(chunk, 0, n);
                // The hostile lines inflate far; past what an import allows, the rest does not matter.
                if (inflated.Length > SaveTransfer.MaxSaveBytes) break;
            }
        }
        return inflated.ToArray();
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so callers pass nothing. Two steps up
    /// from its folder lead to tests, and from there to fixtures; moving the file to another depth
    /// would break the path, and the tests need the source tree present when they run.
    /// </summary>
    private static string FixturesFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "fixtures"));
}
