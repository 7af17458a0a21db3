/*
 * Runs the save format's copies, repairs and refusals as named checks. Run hands each check to
 * AotChecks as a lambda that returns null when it holds and a sentence on what went wrong when it
 * does not. The checks start from fixture saves, from a filled StandInRecord, or from bytes made
 * by Map, which gathers steps in a Box and replays them into a MessagePackWriter. SameSave
 * compares two records by the bytes they serialize to, while Keys flattens written bytes into text
 * so that a check can look for single fields.
 */
using System.Buffers;
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;

/// <summary>
/// The walks over the record's shape (the writer's copy, the shaper of a damaged save, the guard
/// against impossible figures, the keeper of a newer version's fields) as the native build runs
/// them, on the fixtures' saves and on saves written here byte by byte.
/// </summary>
internal static class ShapeChecks
{
    private static readonly MessagePackSaveSerializer Serializer = MessagePackSaveSerializer.Instance;

    public static void Run(AotChecks checks)
    {
        foreach (var name in new[] { "acts-play", "career-rich", "items-play" })
        {
            checks.Check($"shape: the {name} save copies to a record that writes the same save", () =>
            {
                var record = Serializer.Deserialize(File.ReadAllBytes(Path.Combine(checks.Fixtures, name, GameSaveFile.SaveName)));
                return SameSave(record, Serializer.Snapshot(record));
            });
        }

        checks.Check("shape: a record with every list filled copies whole and shares nothing", () =>
        {
            var record = StandInRecord.Build("检", 3);
            // Values are planted at three depths (the record, a sub-record's sub-record, the last
            // list entry) before the copy is taken, so a copy that stops short shows up as a lost
            // or shared value.
            record.Jb = 12.5;
            record.PlayerStats!.ThisLife!.Rebirths = 4;
            record.EmployeeList![2].Salary = 880;
            var copy = Serializer.Snapshot(record);
            if (record.EmployeeList is not { Count: 3 } || copy.EmployeeList is not { Count: 3 }) return "the lists were not filled";
            if (copy.Jb != 12.5 || copy.PlayerStats?.ThisLife?.Rebirths != 4 || copy.EmployeeList[2].Salary != 880 || copy.PlayerBagList?[1].Code != "检")
                return "the copy lost a value";
            if (ReferenceEquals(record.EmployeeList, copy.EmployeeList) || ReferenceEquals(record.EmployeeList[0], copy.EmployeeList[0]) || ReferenceEquals(record.PlayerStats, copy.PlayerStats))
                return "the copy shares a list or a sub-record";
            copy.EmployeeList[0].Name = "改";
            return record.EmployeeList[0].Name == "检" ? null : "a change to the copy reached the record";
        });

        checks.Check("shape: the guard mends every impossible figure of a live record", () =>
        {
            var record = StandInRecord.Build("检", 2);
            // Positive infinity has to become double.MaxValue, negative infinity double.MinValue,
            // and NaN, which has no nearest figure, 0. The four sit in the record, a list entry, a
            // list of numbers and a nested sub-record, so the guard's walk must reach each of
            // those places.
            record.Jb = double.PositiveInfinity;
            record.EmployeeList![1].Salary = double.NaN;
            record.PlayerStats!.GoldByMonth = [1, double.NegativeInfinity];
            record.PlayerStats.ThisLife!.HighestGold = double.NaN;
            var lines = new List<string>();
            var mended = RecordGuard.Sanitize(record, lines.Add, capInfinities: true);
            if (mended != 4 || lines.Count != 4) return $"{mended} mended: {string.Join(" / ", lines)}";
            return record.Jb == double.MaxValue && record.EmployeeList[1].Salary == 0 && record.PlayerStats.GoldByMonth[1] == double.MinValue && record.PlayerStats.ThisLife.HighestGold == 0
                ? null : "a figure was mended wrong";
        });

        checks.Check("shape: a copied record writes the same save", () =>
        {
            var record = StandInRecord.Build("检", 3);
            return SameSave(record, Serializer.Snapshot(record));
        });

        checks.Check("shape: fields of the wrong kind cost only themselves", () =>
        {
            // Three values are of the wrong kind: text for Jb, text for Level and a bool for
            // Travels. Each falls back to 0 with one warning, which makes the 3 expected below.
            // Rebirths arrives as the double 2.0, a whole number, and is taken as 2 without a
            // warning.
            var save = Map(w =>
            {
                w.WriteMapHeader(4);
                w.Write("Jb");
                w.Write("很多");
                w.Write("Name");
                w.Write("甲");
                w.Write("EmployeeList");
                w.WriteArrayHeader(1);
                w.WriteMapHeader(2);
                w.Write("Level");
                w.Write("七");
                w.Write("Id");
                w.Write("e1");
                w.Write("PlayerStats");
                w.WriteMapHeader(1);
                w.Write("ThisLife");
                w.WriteMapHeader(2);
                w.Write("Rebirths");
                w.Write(2.0);
                w.Write("Travels");
                w.Write(true);
            });
            var warnings = new List<string>();
            var read = Serializer.Deserialize(save, warnings.Add);
            if (read.Jb != 0 || read.Name != "甲") return $"the record read as Jb {read.Jb}, Name {read.Name}";
            if (read.EmployeeList is not [{ Id: "e1", Level: 0 }]) return "the employee was not kept beside its wrong level";
            if (read.PlayerStats?.ThisLife is not { Rebirths: 2, Travels: 0 }) return "the life's counters were not shaped";
            return warnings.Count == 3 ? null : $"{warnings.Count} warnings: {string.Join(" / ", warnings)}";
        });

        checks.Check("shape: NaN and infinities are mended on read and capped in a live record", () =>
        {
            // On read, NaN and both infinities become 0, unlike the capped values a live record
            // gets from capInfinities. GoldByMonth keeps its length: 1.5 and positive infinity
            // read as 1.5 and 0, so no month moves to another place.
            var save = Map(w =>
            {
                w.WriteMapHeader(3);
                w.Write("Jb");
                w.Write(double.NaN);
                w.Write("EmployeeList");
                w.WriteArrayHeader(1);
                w.WriteMapHeader(1);
                w.Write("Salary");
                w.Write(double.NegativeInfinity);
                w.Write("PlayerStats");
                w.WriteMapHeader(1);
                w.Write("GoldByMonth");
                w.WriteArrayHeader(2);
                w.Write(1.5);
                w.Write(double.PositiveInfinity);
            });
            var read = Serializer.Deserialize(save);
            if (read.Jb != 0 || read.EmployeeList![0].Salary != 0 || read.PlayerStats!.GoldByMonth is not [1.5, 0]) return "a figure read as NaN or infinity";
            // The read has already replaced its own three figures, so a count above 2 would mean
            // that one of them got through.
            read.Zs = double.PositiveInfinity;
            read.PlayerStats.GoldByMonth[0] = double.NaN;
            var mended = RecordGuard.Sanitize(read, _ => { }, capInfinities: true);
            if (mended != 2 || read.Zs != double.MaxValue || read.PlayerStats.GoldByMonth[0] != 0) return $"{mended} mended, Zs {read.Zs}";
            var imported = SaveTransfer.ImportFile(Path.Combine(checks.Fixtures, "hostile", "impossible-figures.txt"));
            // A refused import passes as well; only one that succeeds must have finite figures
            // here.
            if (imported.Ok && imported.Record is { } r && !(double.IsFinite(r.Jb) && double.IsFinite(r.Zs) && r.EmployeeList!.All(e => double.IsFinite(e.Salary))))
                return "the imported record keeps an impossible figure";
            return null;
        });

        checks.Check("shape: fields of a newer version survive a read, a copy and a write", () =>
        {
            // Guild stands at the top level and Franchise inside a list entry with a mixed list as
            // its value, so unknown fields must be kept per object and with their whole value.
            var save = Map(w =>
            {
                w.WriteMapHeader(3);
                w.Write("Guild");
                w.Write("星辰");
                w.Write("Name");
                w.Write("乙");
                w.Write("StoreInfoList");
                w.WriteArrayHeader(1);
                w.WriteMapHeader(2);
                w.Write("Code");
                w.Write("2001");
                w.Write("Franchise");
                w.WriteArrayHeader(2);
                w.Write(3);
                w.Write("连锁");
            });
            var read = Serializer.Deserialize(save);
            // Written both directly and through Snapshot, because a copy could drop the kept
            // fields even where the serializer writes them.
            foreach (var written in new[] { Serializer.Serialize(read), Serializer.Serialize(Serializer.Snapshot(read)) })
            {
                var text = Keys(written);
                if (!text.Contains("Guild=星辰") || !text.Contains("Franchise=[3,连锁]")) return "lost: " + string.Join(", ", text);
            }
            return null;
        });

        checks.Check("shape: every kept hostile save reads or is refused, never crashes", () =>
        {
            // Ordinal order gives the same sequence on every machine. Text files go through
            // SaveTransfer, whose refusal must come back as a result because no catch surrounds
            // that call; the others go straight to the serializer, which may refuse with either of
            // the two exceptions caught below.
            foreach (var file in Directory.GetFiles(Path.Combine(checks.Fixtures, "hostile")).Order(StringComparer.Ordinal))
            {
                if (file.EndsWith(".txt", StringComparison.Ordinal))
                {
                    SaveTransfer.ImportFile(file);
                    continue;
                }
                try
                {
                    Serializer.Deserialize(File.ReadAllBytes(file), _ => { });
                }
                catch (Exception e) when (e is MessagePackSerializationException or SaveOutOfBoundsException)
                {
                    // A clean refusal.
                }
            }
            return null;
        });
    }

    /// <summary>
    /// The reference test comes first because a record compared with itself would pass the byte
    /// comparison without proving anything. Only what the serializer writes is compared.
    /// </summary>
    private static string? SameSave(GameFileModel record, GameFileModel copy)
    {
        if (ReferenceEquals(record, copy)) return "the copy is the record itself";
        var a = Serializer.Serialize(record);
        var b = Serializer.Serialize(copy);
        return a.AsSpan().SequenceEqual(b) ? null : $"the copy writes {b.Length} bytes where the record writes {a.Length}, or other bytes";
    }

    /// <summary>
    /// The callback must write one whole value. Nothing here checks the header counts: a map header
    /// of 2 needs two keys and two values after it.
    /// </summary>
    private static byte[] Map(Action<Box> write)
    {
        var box = new Box();
        write(box);
        return box.Done();
    }

    /// <summary>Every key of every map with its value, as "key=value" (lists as [a,b]).</summary>
    private static List<string> Keys(byte[] save)
    {
        var found = new List<string>();
        var reader = new MessagePackReader(save);
        Value(ref reader, found);
        return found;
    }

    /// <summary>
    /// Reads exactly one value and returns its text; the ref lets each call resume where the last
    /// one stopped. A map returns only a mark, as its pairs go to found at any depth, inner ones
    /// first: a StoreInfoList holding one map with Code 2001 adds Code=2001 and then
    /// StoreInfoList=[{…}].
    /// </summary>
    private static string Value(ref MessagePackReader reader, List<string> found)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Map:
                var n = reader.ReadMapHeader();
                for (var i = 0; i < n; i++)
                {
                    var key = Value(ref reader, found);
                    found.Add(key + "=" + Value(ref reader, found));
                }
                return "{…}";
            case MessagePackType.Array:
                var m = reader.ReadArrayHeader();
                var items = new List<string>();
                for (var i = 0; i < m; i++) items.Add(Value(ref reader, found));
                return "[" + string.Join(",", items) + "]";
            case MessagePackType.String:
                return reader.ReadString() ?? "";
            case MessagePackType.Integer:
                return reader.ReadInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);
            default:
                // Moves past a bool, a double or nil. Without it the reader would stay there and
                // the next key or item would be read from the wrong place.
                reader.Skip();
                return "?";
        }
    }

    /// <summary>A save's bytes written step by step; a MessagePackWriter is a ref struct the checks' lambdas cannot hold.</summary>
    private sealed class Box
    {
        /// <summary>
        /// Action cannot take its argument by ref, and each step has to advance the one writer that
        /// Done holds.
        /// </summary>
        private delegate void Step(ref MessagePackWriter writer);

        private readonly List<Step> _steps = [];

        public void WriteMapHeader(int count) => _steps.Add((ref MessagePackWriter w) => w.WriteMapHeader(count));
        public void WriteArrayHeader(int count) => _steps.Add((ref MessagePackWriter w) => w.WriteArrayHeader(count));
        public void Write(string value) => _steps.Add((ref MessagePackWriter w) => w.Write(value));
        public void Write(double value) => _steps.Add((ref MessagePackWriter w) => w.Write(value));
        /// <summary>
        /// An int literal such as 3 binds here rather than to the double overload and is encoded as
        /// an integer, while 2.0 stays a floating value, which the Rebirths check relies on.
        /// </summary>
        public void Write(long value) => _steps.Add((ref MessagePackWriter w) => w.Write(value));
        public void Write(bool value) => _steps.Add((ref MessagePackWriter w) => w.Write(value));

        public byte[] Done()
        {
            var buffer = new ArrayBufferWriter<byte>();
            var writer = new MessagePackWriter(buffer);
            foreach (var step in _steps) step(ref writer);
            // Encoded bytes stay pending in the writer until Flush commits them, so WrittenSpan
            // would lack them without this call.
            writer.Flush();
            return buffer.WrittenSpan.ToArray();
        }
    }
}
