using System.Buffers;
using System.Globalization;
using System.Text;
using MessagePack;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// Rewrites a save into the shape of the record type before the typed read, so one field of
/// an unexpected kind costs that field and not the whole save.
/// </summary>
internal static class SaveShaper
{
    private const int MaxDepth = 64;

    /// <summary>
    /// The save in the record's shape. Fields the record types do not know stay where they are
    /// (the typed read passes over them), so they can be kept with the objects read.
    /// </summary>
    public static byte[] Shape(byte[] data, Action<string> warn)
    {
        var reader = new MessagePackReader(data);
        if (reader.NextMessagePackType != MessagePackType.Map) return data;
        var buffer = new ArrayBufferWriter<byte>(data.Length);
        var writer = new MessagePackWriter(buffer);
        var ok = Value(ref reader, ref writer, SlotOf(typeof(GameFileModel)), new Shaping(warn), 0);
        writer.Flush();
        // Whatever follows the record is left for the typed read to judge, as before.
        if (!ok || !reader.End) return data;
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>What a place of the record expects.</summary>
    private readonly record struct Slot(Type Target, bool Nullable, ValueKind Kind, RecordType? Record, Type? Element);

    private static Slot SlotOf(Type type)
    {
        var target = Nullable.GetUnderlyingType(type) ?? type;
        var record = RecordShapes.Find(target);
        return new Slot(target, target != type, record != null ? ValueKind.Record : RecordMember.KindOf(target), record, ElementOf(target));
    }

    private static Slot SlotOf(RecordMember member) => new(member.Target, member.IsNullable, member.Kind, member.Record, member.ElementType);

    /// <summary>
    /// The state of one shaping: where in the record it is (the path is spelled out only for a
    /// warning) and a scratch buffer or two per level, reused from one map or list to the next:
    /// a save holds hundreds of thousands of values, and each used to cost a buffer and a path.
    /// </summary>
    private sealed class Shaping(Action<string> warn)
    {
        private readonly string?[] _names = new string?[MaxDepth + 2];
        private readonly int[] _indexes = new int[MaxDepth + 2];
        private readonly ArrayBufferWriter<byte>?[] _entries = new ArrayBufferWriter<byte>?[MaxDepth + 2];
        private readonly ArrayBufferWriter<byte>?[] _values = new ArrayBufferWriter<byte>?[MaxDepth + 2];

        public void Warn(string message) => warn(message);

        public void At(int depth, string name) => _names[depth] = name;

        public void At(int depth, int index)
        {
            _names[depth] = null;
            _indexes[depth] = index;
        }

        public string Path(int depth)
        {
            var path = new StringBuilder(nameof(GameFileModel));
            for (var i = 1; i <= depth; i++)
            {
                if (_names[i] is { } name) path.Append('.').Append(name);
                else path.Append('[').Append(_indexes[i].ToString(CultureInfo.InvariantCulture)).Append(']');
            }
            return path.ToString();
        }

        /// <summary>The entries of the map or list being shaped at this level.</summary>
        public ArrayBufferWriter<byte> Entries(int depth) => Reset(ref _entries[depth]);

        /// <summary>One value of the map at this level, before it is known to fit.</summary>
        public ArrayBufferWriter<byte> Values(int depth) => Reset(ref _values[depth]);

        private static ArrayBufferWriter<byte> Reset(ref ArrayBufferWriter<byte>? buffer)
        {
            if (buffer == null) return buffer = new ArrayBufferWriter<byte>();
            buffer.ResetWrittenCount();
            return buffer;
        }
    }

    /// <summary>Copies one value, converted to the expected type; false when it does not fit (the caller leaves it out).</summary>
    private static bool Value(ref MessagePackReader reader, ref MessagePackWriter writer, in Slot slot, Shaping s, int depth)
    {
        var kind = reader.NextMessagePackType;
        var target = slot.Target;

        if (kind == MessagePackType.Nil)
        {
            if (target.IsValueType && !slot.Nullable)
            {
                reader.Skip();
                s.Warn($"{s.Path(depth)} is empty where a value is expected; it takes its default.");
                return false;
            }
            writer.WriteNil();
            reader.ReadNil();
            return true;
        }

        switch (slot.Kind)
        {
            case ValueKind.Integer:
                if (kind == MessagePackType.Integer)
                {
                    CopyRaw(ref reader, ref writer);
                    return true;
                }
                if (kind == MessagePackType.Float)
                {
                    var d = reader.ReadDouble();
                    if (double.IsFinite(d) && Math.Floor(d) == d && d >= Min(target) && d <= Max(target))
                    {
                        writer.Write((long)d);
                        return true;
                    }
                    s.Warn($"{s.Path(depth)} holds {d}, not a whole number in range; it takes its default.");
                    return false;
                }
                return Mismatch(ref reader, s, depth, "a whole number", kind);

            case ValueKind.Figure:
                if (kind == MessagePackType.Float)
                {
                    var d = reader.ReadDouble();
                    if (!double.IsFinite(d))
                    {
                        s.Warn($"{s.Path(depth)} was {d}; set to 0.");
                        d = 0;
                    }
                    writer.Write(d);
                    return true;
                }
                if (kind == MessagePackType.Integer)
                {
                    writer.Write((double)reader.ReadInt64());
                    return true;
                }
                return Mismatch(ref reader, s, depth, "a number", kind);

            case ValueKind.Flag:
                if (kind == MessagePackType.Boolean)
                {
                    CopyRaw(ref reader, ref writer);
                    return true;
                }
                return Mismatch(ref reader, s, depth, "true or false", kind);

            case ValueKind.Text:
                if (kind == MessagePackType.String)
                {
                    CopyRaw(ref reader, ref writer);
                    return true;
                }
                return Mismatch(ref reader, s, depth, "a text", kind);

            case ValueKind.Date:
                // The save's stamps are native 64-bit values; a timestamp extension (another tool's
                // way of writing a date) would fail the whole read, so it is a kind of its own here.
                if (kind is MessagePackType.Integer)
                {
                    CopyRaw(ref reader, ref writer);
                    return true;
                }
                return Mismatch(ref reader, s, depth, "a date-time", kind);

            case ValueKind.Choice:
                if (kind is MessagePackType.Integer or MessagePackType.String)
                {
                    CopyRaw(ref reader, ref writer);
                    return true;
                }
                return Mismatch(ref reader, s, depth, "a choice", kind);
        }

        if (depth >= MaxDepth)
        {
            // The record is a few levels deep; deeper data is not ours, and the typed read judges it.
            CopyRaw(ref reader, ref writer);
            return true;
        }

        if (slot.Kind == ValueKind.List && slot.Element is { } elementType)
        {
            if (kind != MessagePackType.Array) return Mismatch(ref reader, s, depth, "a list", kind);
            var element = SlotOf(elementType);
            var count = reader.ReadArrayHeader();
            var items = s.Entries(depth);
            var inner = new MessagePackWriter(items);
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                s.At(depth + 1, i);
                // An empty entry in a list of records is no record; every rule expects real ones.
                if (reader.NextMessagePackType == MessagePackType.Nil && element.Kind == ValueKind.Record)
                {
                    reader.ReadNil();
                    s.Warn($"{s.Path(depth + 1)} is empty; it is left out.");
                    continue;
                }
                // An entry that does not fit is left out; the rest of the list is kept.
                if (Value(ref reader, ref inner, element, s, depth + 1)) kept++;
            }
            inner.Flush();
            writer.WriteArrayHeader(kept);
            writer.WriteRaw(items.WrittenSpan);
            return true;
        }

        if (slot.Record is { } shape)
        {
            if (kind != MessagePackType.Map) return Mismatch(ref reader, s, depth, "a record", kind);
            var count = reader.ReadMapHeader();
            var entries = s.Entries(depth);
            var inner = new MessagePackWriter(entries);
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                if (reader.NextMessagePackType != MessagePackType.String)
                {
                    reader.Skip();
                    reader.Skip();
                    s.Warn($"{s.Path(depth)} holds a field without a name; it is left out.");
                    continue;
                }
                var keyStart = reader.Position;
                var member = reader.TryReadStringSpan(out var key) ? shape.Find(key) : shape.Find(reader.ReadString()!);
                if (member == null)
                {
                    foreach (var segment in reader.Sequence.Slice(keyStart, reader.Position)) inner.WriteRaw(segment.Span);
                    CopyRaw(ref reader, ref inner);
                    kept++;
                    continue;
                }
                // Written into a scratch writer first: a value that does not fit leaves its key out too.
                var valueBuffer = s.Values(depth);
                var valueWriter = new MessagePackWriter(valueBuffer);
                s.At(depth + 1, member.Name);
                if (!Value(ref reader, ref valueWriter, SlotOf(member), s, depth + 1)) continue;
                valueWriter.Flush();
                inner.WriteString(member.Utf8);
                inner.WriteRaw(valueBuffer.WrittenSpan);
                kept++;
            }
            inner.Flush();
            writer.WriteMapHeader(kept);
            writer.WriteRaw(entries.WrittenSpan);
            return true;
        }

        // Any other type (a dictionary, an object) goes to the typed read as it was.
        CopyRaw(ref reader, ref writer);
        return true;
    }

    private static bool Mismatch(ref MessagePackReader reader, Shaping s, int depth, string expected, MessagePackType kind)
    {
        reader.Skip();
        s.Warn($"{s.Path(depth)} holds {Describe(kind)} where {expected} is expected; it takes its default.");
        return false;
    }

    private static string Describe(MessagePackType kind) => kind switch
    {
        MessagePackType.Integer => "a whole number",
        MessagePackType.Float => "a number",
        MessagePackType.String => "a text",
        MessagePackType.Boolean => "true or false",
        MessagePackType.Array => "a list",
        MessagePackType.Map => "a map",
        MessagePackType.Binary => "binary data",
        _ => "a value of another kind",
    };

    private static void CopyRaw(ref MessagePackReader reader, ref MessagePackWriter writer)
    {
        var raw = reader.ReadRaw();
        foreach (var segment in raw) writer.WriteRaw(segment.Span);
    }

    private static double Min(Type t) =>
        t == typeof(int) ? int.MinValue : t == typeof(long) ? long.MinValue : t == typeof(short) ? short.MinValue
        : t == typeof(sbyte) ? sbyte.MinValue : 0;

    private static double Max(Type t) =>
        t == typeof(int) ? int.MaxValue : t == typeof(long) ? long.MaxValue : t == typeof(short) ? short.MaxValue
        : t == typeof(sbyte) ? sbyte.MaxValue : t == typeof(byte) ? byte.MaxValue : t == typeof(ushort) ? ushort.MaxValue
        : t == typeof(uint) ? uint.MaxValue : ulong.MaxValue;

    private static Type? ElementOf(Type t) => RecordShapes.ElementOf(t);

    private static bool IsRecord(Type t) => RecordShapes.Find(t) != null;

    internal static bool IsRecordType(Type t) => IsRecord(t);

    internal static Type? ElementType(Type t) => ElementOf(t);
}
