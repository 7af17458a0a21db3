using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Reflection;
using CsCheck;
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// The save's readers against inputs nobody wrote by hand: records generated field by field
/// (lists of any length up to the bounds, fields of any kind, any number including NaN and the
/// extremes, any stamp) and real saves mutated byte by byte. Whatever comes in, nothing throws
/// past the reader, a refused input changes nothing on disk, an accepted record keeps every
/// bound and range, a valid record comes back byte for byte, and memory stays within a
/// bound of the input's size. Every input comes from a fixed seed, so a failure repeats; the
/// inputs that once failed are kept in tests/fixtures/hostile/ and replayed first.
/// </summary>
public sealed class ReaderPropertyTests
{
    private const uint Stream = 19;

    private static readonly MessagePackSaveSerializer Serializer = MessagePackSaveSerializer.Instance;

    /// <summary>What a read may allocate: a fixed part (a start loads its catalogues) and a share per byte given.</summary>
    private const long FixedAllocation = 24L << 20;

    private const long AllocationPerByte = 64;

    // ---- the generated values ------------------------------------------------------------

    /// <summary>A MessagePack value to write: plain values, lists, maps, and a list of one entry repeated.</summary>
    private abstract record V;

    private sealed record VInt(long X) : V;

    private sealed record VUInt(ulong X) : V;

    private sealed record VDouble(double X) : V;

    private sealed record VStr(string X) : V;

    private sealed record VBool(bool X) : V;

    private sealed record VNil : V;

    private sealed record VBin(byte[] X) : V;

    private sealed record VDate(DateTime X) : V;

    private sealed record VArr(V[] Items) : V;

    private sealed record VRepeat(int Count, V Item) : V;

    private sealed record VMap((string Key, V Value)[] Fields) : V;

    private static readonly Gen<double> AnyDouble = Gen.Frequency(
        (6, Gen.Double[-1e6, 1e6]),
        (2, Gen.Double),
        (1, Gen.OneOf(double.NaN, double.PositiveInfinity, double.NegativeInfinity, double.MaxValue, double.MinValue,
            double.Epsilon, -0.0, 1.8e17, 9.3e18, 1e308, -1e308)));

    private static readonly Gen<long> AnyInt = Gen.Frequency(
        (6, Gen.Long[-100, 5000]),
        (2, Gen.Long),
        (1, Gen.OneOf(0L, -1L, int.MaxValue, int.MinValue, (long)int.MaxValue + 1, long.MaxValue, long.MinValue)));

    private static readonly Gen<string> AnyText = Gen.Frequency(
        (4, Gen.String[Gen.Char.AlphaNumeric, 0, 12]),
        (2, Gen.String[Gen.Char['\u4e00', '\u4e80'], 1, 6]),
        (1, Gen.String[Gen.Char, 0, 40]),
        (1, Gen.String[Gen.Char.AlphaNumeric, 200, 3000]));

    private static readonly Gen<DateTime> AnyStamp = Gen.Frequency(
        (4, Gen.DateTime[new DateTime(2000, 1, 1), new DateTime(2040, 1, 1)]),
        (1, Gen.OneOf(DateTime.MinValue, DateTime.MaxValue, new DateTime(2099, 12, 31), new DateTime(1970, 1, 1))),
        (1, Gen.DateTime));

    private static Gen<V> AnyScalar => Gen.OneOf<V>(
        AnyInt.Select(x => (V)new VInt(x)),
        Gen.ULong.Select(x => (V)new VUInt(x)),
        AnyDouble.Select(x => (V)new VDouble(x)),
        AnyText.Select(x => (V)new VStr(x)),
        Gen.Bool.Select(x => (V)new VBool(x)),
        Gen.Const<V>(new VNil()),
        Gen.Byte.Array[0, 16].Select(x => (V)new VBin(x)),
        AnyStamp.Select(x => (V)new VDate(x)));

    /// <summary>Any value at all, nested a few levels.</summary>
    private static Gen<V> AnyValue(int depth) => depth <= 0
        ? AnyScalar
        : Gen.Frequency(
            (6, AnyScalar),
            (1, AnyValue(depth - 1).Array[0, 4].Select(x => (V)new VArr(x))),
            (1, Gen.Select(AnyText, AnyValue(depth - 1)).Array[0, 4].Select(x => (V)new VMap(x))));

    /// <summary>A value meant for a member of this type: mostly of its own kind, sometimes of any kind.</summary>
    private static Gen<V> ValueFor(Type type, int depth)
    {
        var own = OwnKind(Nullable.GetUnderlyingType(type) ?? type, depth);
        return own == null ? AnyValue(1) : Gen.Frequency((8, own), (1, AnyValue(1)));
    }

    private static Gen<V>? OwnKind(Type type, int depth)
    {
        if (type == typeof(int) || type.IsEnum) return AnyInt.Select(x => (V)new VInt(x));
        if (type == typeof(double)) return AnyDouble.Select(x => (V)new VDouble(x));
        if (type == typeof(string)) return AnyText.Select(x => (V)new VStr(x));
        if (type == typeof(bool)) return Gen.Bool.Select(x => (V)new VBool(x));
        if (type == typeof(DateTime)) return AnyStamp.Select(x => (V)new VDate(x));
        if (SaveShaper.ElementType(type) is { } element)
        {
            if (depth <= 0) return Gen.Const<V>(new VArr([]));
            var entry = ValueFor(element, depth - 1);
            return Gen.Frequency(
                (8, entry.Array[0, 6].Select(x => (V)new VArr(x))),
                // Long lists are one entry repeated, so a million entries cost a megabyte, not a minute.
                (1, Gen.Select(Gen.Int[0, 3], entry, (n, e) => (V)new VRepeat(LongCount(type, n), e))));
        }
        if (SaveShaper.IsRecordType(type) && depth > 0) return RecordOf(type, depth - 1);
        return null;
    }

    /// <summary>Lengths at and around the bound of a list: below, at, one past, and well past it.</summary>
    private static int LongCount(Type listType, int which)
    {
        var most = SaveBounds.Lists.Concat(SaveBounds.StatsLists).Where(b => ListTypes.TryGetValue(b.Name, out var t) && t == listType).Select(b => b.Most).DefaultIfEmpty(2000).Min();
        return which switch { 0 => Math.Min(most, 300), 1 => most, 2 => most + 1, _ => Math.Min(most * 5, 5_000_000) };
    }

    private static readonly Dictionary<string, Type> ListTypes = typeof(GameFileModel).GetProperties().Concat(typeof(PlayerStatsModel).GetProperties())
        .Where(p => SaveShaper.ElementType(p.PropertyType) != null).ToDictionary(p => p.Name, p => p.PropertyType);

    /// <summary>A map with some of the record's members (each perhaps of the wrong kind) and perhaps one it does not know.</summary>
    private static Gen<V> RecordOf(Type type, int depth)
    {
        var members = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.GetCustomAttribute<IgnoreMemberAttribute>() == null).ToArray();
        var fields = members.Select(m => ValueFor(m.PropertyType, depth).Select(v => (m.Name, v))).ToArray();
        return Gen.Select(Gen.Bool.Array[members.Length], Gen.Int[0, 9], AnyValue(1), All(fields), (keep, extra, unknown, all) =>
        {
            var chosen = all.Where((_, i) => keep[i]).ToList();
            if (extra == 0) chosen.Add(("NewerField" + depth, unknown));
            return (V)new VMap(chosen.ToArray());
        });
    }

    /// <summary>One value from each generator, in order.</summary>
    private static Gen<(string, V)[]> All(Gen<(string, V)>[] fields)
    {
        Gen<List<(string, V)>> acc = Gen.Const(() => new List<(string, V)>());
        foreach (var f in fields) acc = Gen.Select(acc, f, (l, x) => new List<(string, V)>(l) { x });
        return acc.Select(l => l.ToArray());
    }

    private static readonly Gen<V> GeneratedRecord = Gen.Frequency(
        (12, RecordOf(typeof(GameFileModel), 3)),
        (1, AnyValue(3)));

    private static byte[] Write(V value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        Write(ref writer, value);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static void Write(ref MessagePackWriter w, V value)
    {
        switch (value)
        {
            case VInt i: w.Write(i.X); break;
            case VUInt u: w.Write(u.X); break;
            case VDouble d: w.Write(d.X); break;
            case VStr s: w.Write(s.X); break;
            case VBool b: w.Write(b.X); break;
            case VNil: w.WriteNil(); break;
            case VBin b: w.Write(b.X); break;
            case VDate d: MessagePack.Formatters.NativeDateTimeFormatter.Instance.Serialize(ref w, d.X, RawSave.Options); break;
            case VArr a:
                w.WriteArrayHeader(a.Items.Length);
                foreach (var item in a.Items) Write(ref w, item);
                break;
            case VRepeat r:
                var one = Write(r.Item);
                // Long lists of large entries are cut to 16 MB: past that they only cost time.
                var count = (int)Math.Min(r.Count, Math.Max(1, (16 << 20) / one.Length));
                w.WriteArrayHeader(count);
                for (var i = 0; i < count; i++) w.WriteRaw(one);
                break;
            case VMap m:
                w.WriteMapHeader(m.Fields.Length);
                foreach (var (key, v) in m.Fields)
                {
                    w.Write(key);
                    Write(ref w, v);
                }
                break;
        }
    }

    // ---- byte-level mutations of real saves ------------------------------------------------

    private static readonly byte[][] RealSaves = LoadRealSaves();

    private static byte[][] LoadRealSaves()
    {
        var game = TestGame.Create();
        var populated = RecordGraph.Populated<GameFileModel>();
        RecordRanges.Mend(populated, _ => { });
        return new[] { "career-rich", "acts-play", "items-play" }
            .Select(name => File.ReadAllBytes(Path.Combine(FixturesFolder(), name, GameSaveFile.SaveName)))
            .Append(Serializer.Serialize(game.Player))
            .Append(Serializer.Serialize(populated))
            .ToArray();
    }

    /// <summary>One to eight changes to one of the real saves: bits flipped, bytes overwritten, inserted, cut or repeated, a length claimed.</summary>
    private static readonly Gen<byte[]> MutatedSave =
        Gen.Select(Gen.Int[0, RealSaves.Length - 1], Gen.Select(Gen.Int[0, 6], Gen.Double[0, 1], Gen.Int[1, 64], Gen.Byte, (k, w, n, b) => (k, w, n, b)).Array[1, 8])
            .Select((which, edits) =>
            {
                var bytes = new List<byte>(RealSaves[which]);
                foreach (var (kind, where, size, b) in edits)
                {
                    if (bytes.Count == 0) break;
                    var at = (int)(where * (bytes.Count - 1));
                    var n = Math.Min(size, bytes.Count - at);
                    switch (kind)
                    {
                        case 0: bytes[at] ^= (byte)(1 << (b % 8)); break;
                        case 1: for (var i = 0; i < n; i++) bytes[at + i] = (byte)(b + i * 31); break;
                        case 2: bytes.InsertRange(at, Enumerable.Repeat(b, size)); break;
                        case 3: bytes.RemoveRange(at, n); break;
                        case 4: bytes.InsertRange(at, bytes.GetRange(at, n)); break;
                        // A list or map head claiming far more entries than follow.
                        case 5: bytes.InsertRange(at, b % 2 == 0 ? [0xdd, 0x00, 0x4c, 0x4b, 0x40] : [0xdf, 0x7f, 0xff, 0xff, 0xff]); break;
                        default: bytes.RemoveRange(at, bytes.Count - at); break;
                    }
                }
                return bytes.ToArray();
            });

    // ---- the properties -------------------------------------------------------------------

    /// <summary>The inputs that once broke a property, replayed before anything generated.</summary>
    public static TheoryData<string> KeptInputs()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(HostileFolder()).Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(KeptInputs))]
    public void A_kept_hostile_input_is_read_safely(string name) => EveryReaderHolds(KeptInput(name));

    /// <summary>A kept input: raw save bytes (.bin), or an exported line holding them (.txt), which keeps a long list small.</summary>
    private static byte[] KeptInput(string name)
    {
        var path = Path.Combine(HostileFolder(), name);
        if (!name.EndsWith(".txt", StringComparison.Ordinal)) return File.ReadAllBytes(path);
        var line = File.ReadAllText(path).Trim();
        var payload = Convert.FromBase64String(line[(SaveTransfer.Prefix.Length + 17)..]);
        using var brotli = new System.IO.Compression.BrotliStream(new MemoryStream(payload), System.IO.Compression.CompressionMode.Decompress);
        using var bytes = new MemoryStream();
        brotli.CopyTo(bytes);
        return bytes.ToArray();
    }

    [Theory]
    [InlineData(1u, 150)]
    [InlineData(2u, 150)]
    public void Generated_records_are_read_safely_by_the_start_and_the_import(uint seed, int count) =>
        ForEach(GeneratedRecord.Select(Write), seed, count, EveryReaderHolds);

    [Theory]
    [InlineData(11u, 200)]
    [InlineData(12u, 200)]
    public void Real_saves_changed_byte_by_byte_are_read_safely_by_the_start_and_the_import(uint seed, int count) =>
        ForEach(MutatedSave, seed, count, EveryReaderHolds);

    /// <summary>Valid records: every field of the record in its range, filled from the generators.</summary>
    private static readonly Gen<GameFileModel> ValidRecord = Gen.Select(Gen.Int[0, 1_000_000], AnyDouble, AnyStamp, AnyText, Gen.Int[0, 40],
        (seedOfFill, money, stamp, name, staff) =>
        {
            var record = RecordGraph.Populated<GameFileModel>();
            var random = new Random(seedOfFill);
            record.Jb = double.IsFinite(money) ? money : 0;
            record.Name = name;
            record.LastModifyTime = stamp;
            record.DataTime = stamp;
            record.EmployeeList = Enumerable.Range(0, staff).Select(i => new EmployeeModel
            {
                Id = "e" + i.ToString(CultureInfo.InvariantCulture), Name = name, Quality = random.Next(1, 5), Level = random.Next(0, 100),
                Salary = random.NextDouble() * 1e6, IsOwn = random.Next(2) == 0, IsOnWork = random.Next(2) == 0, Profession = random.Next(1, 10),
            }).ToList();
            RecordRanges.Mend(record, _ => { });
            return record;
        });

    [Theory]
    [InlineData(21u, 100)]
    public void A_valid_record_comes_back_byte_for_byte_from_the_save_and_from_a_line(uint seed, int count) =>
        ForEach(ValidRecord, seed, count, record =>
        {
            var bytes = Serializer.Serialize(record);
            Assert.Equal(bytes, Serializer.Serialize(Serializer.Deserialize(bytes)));
            var import = SaveTransfer.Import(SaveTransfer.ExportBytes(bytes));
            Assert.True(import.Ok, import.Message);
            Assert.Equal(bytes, import.SaveBytes);
        });

    private static readonly string RealLine = SaveTransfer.ExportBytes(RealSaves[0]);

    /// <summary>An exported line changed as a paste goes wrong: characters changed, cut, doubled, spaced, or the end lost.</summary>
    private static readonly Gen<string> MutatedLine =
        Gen.Select(Gen.Int[0, 5], Gen.Double[0, 1], Gen.Int[1, 40], Gen.Char, (k, w, n, c) => (k, w, n, c)).Array[1, 4]
            .Select(edits =>
            {
                var text = RealLine;
                foreach (var (kind, where, size, c) in edits)
                {
                    var at = (int)(where * (text.Length - 1));
                    var n = Math.Min(size, text.Length - at);
                    text = kind switch
                    {
                        0 => text[..at] + c + text[(at + 1)..],
                        1 => text[..at] + text[(at + n)..],
                        2 => text[..at] + text.Substring(at, n) + text[at..],
                        3 => text[..at] + " \r\n\t"[size % 4] + text[at..],
                        4 => text[..at],
                        _ => text[..at] + new string(c, size) + text[at..],
                    };
                    if (text.Length == 0) break;
                }
                return text;
            });

    private static readonly string[] Refusals =
    [
        SaveTransfer.EmptyInput, SaveTransfer.BadFormat, SaveTransfer.Incomplete, SaveTransfer.BadChecksum, SaveTransfer.TooLarge,
        SaveTransfer.Unreadable, SaveTransfer.OutOfBounds, SaveTransfer.FileMissing, SaveTransfer.NotAFile, SaveTransfer.FileUnreadable,
    ];

    [Theory]
    [InlineData(31u, 300)]
    public void A_line_changed_in_any_way_is_refused_with_one_of_the_refusals_unless_only_its_spacing_changed(uint seed, int count) =>
        ForEach(MutatedLine, seed, count, line =>
        {
            var import = SaveTransfer.Import(line);
            // Spacing is ignored, and the checksum's hex digits read in either case.
            var compact = string.Concat(line.Where(c => !char.IsWhiteSpace(c)));
            var head = SaveTransfer.Prefix.Length + 16;
            var sameLine = compact.Length == RealLine.Length
                && string.Equals(compact[..head], RealLine[..head], StringComparison.OrdinalIgnoreCase) && compact[head..] == RealLine[head..]
                && compact.StartsWith(SaveTransfer.Prefix, StringComparison.Ordinal);
            Assert.Equal(sameLine, import.Ok);
            if (!import.Ok) Assert.Contains(import.Message, Refusals);
        });

    /// <summary>Every input goes through a start (beside a good backup) and through the import, and every property is asked.</summary>
    private static void EveryReaderHolds(byte[] input)
    {
        // The start: the save is the input, the backup a good save.
        var storage = new MemorySaveStorage();
        var game = TestGame.Create(storage: storage);
        game.Player.Jb = 4242;
        game.Context.GameSave!.SaveFile(true);
        var goodBackup = storage.Read(GameSaveFile.SaveName);
        storage.WriteDurable(GameSaveFile.SaveName + GameSaveFile.BackupSuffix, goodBackup);
        storage.WriteDurable(GameSaveFile.SaveName, input);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var next = game.Restart();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < FixedAllocation + AllocationPerByte * input.Length, $"the start allocated {allocated:N0} bytes for {input.Length:N0}");
        KeepsEveryBound(next.Player);
        // Refused: the input is kept aside byte for byte, never written over, and the backup carries on.
        var aside = storage.Names.Where(n => n.StartsWith(GameSaveFile.SaveName + ".damaged-", StringComparison.Ordinal)).ToList();
        if (aside.Count > 0)
        {
            Assert.Equal(input, storage.Read(Assert.Single(aside)));
            Assert.Equal((4242.0, "test-player"), (next.Player.Jb, next.Player.Id));
        }

        // The import, over a live game: a refusal leaves its save as it was.
        var live = TestGame.Create();
        live.Context.GameSave!.SaveFile(true);
        var liveSave = live.Storage.Read(GameSaveFile.SaveName);
        var line = SaveTransfer.ExportBytes(input);

        before = GC.GetAllocatedBytesForCurrentThread();
        var import = SaveTransfer.Import(line);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < FixedAllocation + AllocationPerByte * input.Length, $"the import allocated {allocated:N0} bytes for {input.Length:N0}");
        if (import.Ok)
        {
            KeepsEveryBound(import.Record!);
            Assert.True(Serializer.Serialize(import.Record!).Length <= Math.Max(SaveBounds.SmallRecord, (long)line.Length * SaveBounds.GrowthOverLine));
        }
        else
        {
            Assert.Null(import.Record);
            Assert.EndsWith("当前进度没有改变", import.Message, StringComparison.Ordinal);
            Assert.Equal(ActionOutcome.Refused(import.Message), live.Context.LoadImportedSave(import));
            Assert.Equal(liveSave, live.Storage.Read(GameSaveFile.SaveName));
        }
    }

    /// <summary>Every list within its bound, every figure finite and in its range, and nothing left for a second repair.</summary>
    private static void KeepsEveryBound(GameFileModel record)
    {
        var bytes = Serializer.Serialize(record);
        Assert.Null(SaveBounds.Check(bytes, bytes.Length, SaveBounds.GrowthOverSave, MessagePackSaveSerializer.EntrySize));
        Assert.False(RecordGuard.HasNonFinite(bytes));
        var outOfRange = new List<string>();
        RecordRanges.Mend(Serializer.Deserialize(bytes), outOfRange.Add);
        Assert.Empty(outOfRange);
    }

    /// <summary>
    /// Runs the property over <paramref name="count"/> inputs, each generated from its own fixed
    /// seed. A failure names the seed; with it, CsCheck's own Sample shrinks the input to keep.
    /// </summary>
    private static void ForEach<T>(Gen<T> gen, uint seed, int count, Action<T> property)
    {
        for (var i = 0; i < count; i++)
        {
            var pcg = new PCG(Stream, seed * 1_000_003UL + (ulong)i);
            var start = pcg.ToString();
            var input = gen.Generate(pcg, null, out _);
            try
            {
                property(input);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"input {i} of seed {seed} (CsCheck seed {start}) failed: {e.Message}", e);
            }
        }
    }

    private static string HostileFolder() => Path.Combine(FixturesFolder(), "hostile");

    private static string FixturesFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "fixtures"));
}
