using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using MessagePack;
using Quorvel.Model;
using static Quorvel.Core.PackedBytes;

namespace Quorvel.Core;

/// <summary>
/// Fields a newer version wrote into the record or any of its sub-records (a company, an
/// employee, a bag entry …), kept with the object they were read into and written back in
/// the same map. They are held beside the objects, never in them, so a sub-record the game
/// drops takes its fields with it, and the records stay plain data. Nothing here runs on the
/// common path: a save of this version's shape costs one scan for unknown names, and only a
/// record that holds such fields is walked when written or copied.
/// </summary>
internal static class NewerFields
{
    // The unknown fields of each record object, as raw key and value bytes; never changed once read.
    private static readonly ConditionalWeakTable<object, List<(byte[] Key, byte[] Value)>> Held = new();

    // Whole records with unknown fields somewhere in them.
    private static readonly ConditionalWeakTable<GameFileModel, object> Marked = new();

    private static readonly object Mark = new();

    private static readonly ConcurrentDictionary<Type, RecordShape> Shapes = new();

    // The record types nest a few levels; anything deeper is not ours and is left to the typed read.
    private const int MaxDepth = 16;

    public static bool Any(GameFileModel record) => Marked.TryGetValue(record, out _);

    /// <summary>The unknown fields kept with one record object (for tests and the log).</summary>
    public static IReadOnlyList<(byte[] Key, byte[] Value)> Of(object record) =>
        Held.TryGetValue(record, out var fields) ? fields : [];

    /// <summary>True when some map of the save, at any level the record types reach, has a name the type lacks.</summary>
    public static bool InSave(byte[] data)
    {
        // Straight over the bytes: this runs on every read, and the general reader's care for
        // buffers in pieces costs more than the look itself.
        try
        {
            var pos = 0;
            return IsMap(data[0]) && Scan(data, ref pos, ShapeOf(typeof(GameFileModel)), 0);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            // Bytes the typed read took but this look cannot follow hold nothing worth keeping.
            return false;
        }
    }

    private static bool Scan(ReadOnlySpan<byte> d, ref int pos, RecordShape shape, int depth)
    {
        var count = Header(d, ref pos);
        for (long i = 0; i < count; i++)
        {
            if (!IsString(d[pos]))
            {
                Skip(d, ref pos, 2);
                continue;
            }
            var name = Name(d, ref pos);
            if (shape.Find(name) is not { } member) return true;
            if (member.Record is { } record && depth < MaxDepth && IsMap(d[pos]))
            {
                if (Scan(d, ref pos, record, depth + 1)) return true;
            }
            else if (member.Element is { } element && depth < MaxDepth && IsArray(d[pos]))
            {
                var n = Header(d, ref pos);
                for (long j = 0; j < n; j++)
                {
                    if (!IsMap(d[pos])) Skip(d, ref pos, 1);
                    else if (Scan(d, ref pos, element, depth + 1)) return true;
                }
            }
            else Skip(d, ref pos, 1);
        }
        return false;
    }

    /// <summary>Reads the save's bytes beside the record just read from them and keeps every unknown field with its object; gives how many.</summary>
    public static int Attach(byte[] data, GameFileModel record)
    {
        int found;
        try
        {
            var reader = new MessagePackReader(data);
            if (reader.NextMessagePackType != MessagePackType.Map) return 0;
            found = Walk(ref reader, ShapeOf(typeof(GameFileModel)), record, 0);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            return 0;
        }
        if (found > 0) Marked.AddOrUpdate(record, Mark);
        return found;
    }

    /// <summary>The bytes of a record as serialized, with every kept field written back into its own map.</summary>
    public static byte[] WriteBack(byte[] bytes, GameFileModel record)
    {
        var reader = new MessagePackReader(bytes);
        var buffer = new ArrayBufferWriter<byte>(bytes.Length + 256);
        var writer = new MessagePackWriter(buffer);
        CopyRecord(ref reader, ref writer, ShapeOf(typeof(GameFileModel)), record, 0);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Hands the kept fields of a record to its copy, object by object.</summary>
    public static void Transfer(GameFileModel from, GameFileModel to)
    {
        if (!Any(from)) return;
        TransferRecord(ShapeOf(typeof(GameFileModel)), from, to, 0);
        Marked.AddOrUpdate(to, Mark);
    }

    private static int Walk(ref MessagePackReader reader, RecordShape shape, object? target, int depth)
    {
        var found = 0;
        var count = reader.ReadMapHeader();
        List<(byte[] Key, byte[] Value)>? kept = null;
        for (var i = 0; i < count; i++)
        {
            var keyStart = reader.Position;
            if (reader.NextMessagePackType != MessagePackType.String)
            {
                reader.Skip();
                reader.Skip();
                continue;
            }
            var member = shape.Find(ref reader);
            if (member == null)
            {
                found++;
                if (target != null)
                {
                    var key = reader.Sequence.Slice(keyStart, reader.Position).ToArray();
                    (kept ??= new()).Add((key, reader.ReadRaw().ToArray()));
                }
                else reader.Skip();
                continue;
            }
            found += Member(ref reader, member, target, depth);
        }
        if (kept != null) Held.AddOrUpdate(target!, kept);
        return found;
    }

    private static int Member(ref MessagePackReader reader, MemberShape member, object? owner, int depth)
    {
        if (member.Record is { } record && depth < MaxDepth && reader.NextMessagePackType == MessagePackType.Map)
            return Walk(ref reader, record, owner == null ? null : member.Get(owner), depth + 1);
        if (member.Element is { } element && depth < MaxDepth && reader.NextMessagePackType == MessagePackType.Array)
        {
            var list = owner == null ? null : member.Get(owner) as IList;
            var count = reader.ReadArrayHeader();
            var found = 0;
            for (var i = 0; i < count; i++)
            {
                if (reader.NextMessagePackType != MessagePackType.Map)
                {
                    reader.Skip();
                    continue;
                }
                found += Walk(ref reader, element, list != null && i < list.Count ? list[i] : null, depth + 1);
            }
            return found;
        }
        reader.Skip();
        return 0;
    }

    private static void CopyRecord(ref MessagePackReader reader, ref MessagePackWriter writer, RecordShape shape, object? source, int depth)
    {
        var count = reader.ReadMapHeader();
        List<(byte[] Key, byte[] Value)>? extra = null;
        if (source != null) Held.TryGetValue(source, out extra);
        writer.WriteMapHeader(count + (extra?.Count ?? 0));
        for (var i = 0; i < count; i++)
        {
            var keyStart = reader.Position;
            if (reader.NextMessagePackType != MessagePackType.String)
            {
                CopyRaw(ref reader, ref writer);
                CopyRaw(ref reader, ref writer);
                continue;
            }
            var member = shape.Find(ref reader);
            foreach (var segment in reader.Sequence.Slice(keyStart, reader.Position)) writer.WriteRaw(segment.Span);
            if (member == null || source == null || depth >= MaxDepth)
            {
                CopyRaw(ref reader, ref writer);
                continue;
            }
            if (member.Record is { } record && reader.NextMessagePackType == MessagePackType.Map)
            {
                CopyRecord(ref reader, ref writer, record, member.Get(source), depth + 1);
                continue;
            }
            if (member.Element is { } element && reader.NextMessagePackType == MessagePackType.Array)
            {
                var list = member.Get(source) as IList;
                var n = reader.ReadArrayHeader();
                writer.WriteArrayHeader(n);
                for (var j = 0; j < n; j++)
                {
                    if (reader.NextMessagePackType == MessagePackType.Map) CopyRecord(ref reader, ref writer, element, list != null && j < list.Count ? list[j] : null, depth + 1);
                    else CopyRaw(ref reader, ref writer);
                }
                continue;
            }
            CopyRaw(ref reader, ref writer);
        }
        if (extra == null) return;
        foreach (var (key, value) in extra)
        {
            writer.WriteRaw(key);
            writer.WriteRaw(value);
        }
    }

    private static void TransferRecord(RecordShape shape, object from, object to, int depth)
    {
        if (Held.TryGetValue(from, out var extra)) Held.AddOrUpdate(to, extra);
        if (depth >= MaxDepth) return;
        foreach (var member in shape.Members)
        {
            if (member.Record is { } record)
            {
                if (member.Get(from) is { } a && member.Get(to) is { } b) TransferRecord(record, a, b, depth + 1);
            }
            else if (member.Element is { } element && member.Get(from) is IList left && member.Get(to) is IList right)
            {
                for (var i = 0; i < left.Count && i < right.Count; i++)
                    if (left[i] is { } a && right[i] is { } b) TransferRecord(element, a, b, depth + 1);
            }
        }
    }

    private static void CopyRaw(ref MessagePackReader reader, ref MessagePackWriter writer)
    {
        foreach (var segment in reader.ReadRaw()) writer.WriteRaw(segment.Span);
    }

    private static RecordShape ShapeOf(Type type) => Shapes.GetOrAdd(type, t => new RecordShape(t));

    private sealed class RecordShape
    {
        private readonly Dictionary<string, MemberShape> _byName = new(StringComparer.Ordinal);
        // By a few of the name's bytes and its length, so a key is looked up without making a string.
        private readonly Dictionary<ulong, MemberShape[]> _byBytes = new();

        public RecordShape(Type type)
        {
            foreach (var member in RecordShapes.Of(type).Saved) _byName[member.Name] = new MemberShape(member);
            Members = _byName.Values.ToArray();
            foreach (var member in Members)
            {
                var key = Pack(member.Utf8);
                _byBytes[key] = _byBytes.TryGetValue(key, out var same) ? [.. same, member] : [member];
            }
        }

        public MemberShape[] Members { get; }

        /// <summary>The member of that name, or null when the type has none.</summary>
        public MemberShape? Find(ReadOnlySpan<byte> name)
        {
            if (!_byBytes.TryGetValue(Pack(name), out var candidates)) return null;
            foreach (var member in candidates)
                if (name.SequenceEqual(member.Utf8)) return member;
            return null;
        }

        /// <summary>Reads a key and gives its member, or null when the type has none of that name.</summary>
        public MemberShape? Find(ref MessagePackReader reader)
        {
            if (!reader.TryReadStringSpan(out var bytes))
            {
                var name = reader.ReadString();
                return name != null && _byName.TryGetValue(name, out var named) ? named : null;
            }
            return Find(bytes);
        }

        private static ulong Pack(ReadOnlySpan<byte> name)
        {
            ulong head = 0;
            for (var i = 0; i < name.Length && i < 8; i++) head = head << 8 | name[i];
            var tail = name.Length > 8 ? BinaryPrimitives.ReadUInt64LittleEndian(name[^8..]) : 0;
            return head ^ BitOperations.RotateLeft(tail, 17) ^ (ulong)name.Length << 58;
        }
    }

    private sealed class MemberShape
    {
        public MemberShape(RecordMember member)
        {
            Utf8 = member.Utf8;
            if (member.Record is { } record) Record = ShapeOf(record.Type);
            else if (member.Element is { } element) Element = ShapeOf(element.Type);
            if ((Record != null || Element != null) && member.Get != null) Get = member.Get;
        }

        public byte[] Utf8 { get; }

        public RecordShape? Record { get; }

        public RecordShape? Element { get; }

        public Func<object, object?> Get { get; } = _ => null;
    }
}
