using System.Buffers;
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
        var ok = Value(ref reader, ref writer, typeof(GameFileModel), nameof(GameFileModel), warn, 0);
        writer.Flush();
        // Whatever follows the record is left for the typed read to judge, as before.
        if (!ok || !reader.End) return data;
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Copies one value, converted to the expected type; false when it does not fit (the caller leaves it out).</summary>
    private static bool Value(ref MessagePackReader reader, ref MessagePackWriter writer, Type type, string path, Action<string> warn, int depth)
    {
        var kind = reader.NextMessagePackType;
        var nullable = Nullable.GetUnderlyingType(type);
        var target = nullable ?? type;

        if (kind == MessagePackType.Nil)
        {
            if (target.IsValueType && nullable == null)
            {
                reader.Skip();
                warn($"{path} is empty where a value is expected; it takes its default.");
                return false;
            }
            writer.WriteNil();
            reader.ReadNil();
            return true;
        }

        if (IsInteger(target))
        {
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
                warn($"{path} holds {d}, not a whole number in range; it takes its default.");
                return false;
            }
            return Mismatch(ref reader, path, "a whole number", kind, warn);
        }

        if (target == typeof(double) || target == typeof(float) || target == typeof(decimal))
        {
            if (kind == MessagePackType.Float)
            {
                var d = reader.ReadDouble();
                if (!double.IsFinite(d))
                {
                    warn($"{path} was {d}; set to 0.");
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
            return Mismatch(ref reader, path, "a number", kind, warn);
        }

        if (target == typeof(bool))
        {
            if (kind == MessagePackType.Boolean)
            {
                CopyRaw(ref reader, ref writer);
                return true;
            }
            return Mismatch(ref reader, path, "true or false", kind, warn);
        }

        if (target == typeof(string))
        {
            if (kind == MessagePackType.String)
            {
                CopyRaw(ref reader, ref writer);
                return true;
            }
            return Mismatch(ref reader, path, "a text", kind, warn);
        }

        if (target == typeof(DateTime))
        {
            // The save's stamps are native 64-bit values; a timestamp extension (another tool's
            // way of writing a date) would fail the whole read, so it is a kind of its own here.
            if (kind is MessagePackType.Integer)
            {
                CopyRaw(ref reader, ref writer);
                return true;
            }
            return Mismatch(ref reader, path, "a date-time", kind, warn);
        }

        if (target.IsEnum)
        {
            if (kind is MessagePackType.Integer or MessagePackType.String)
            {
                CopyRaw(ref reader, ref writer);
                return true;
            }
            return Mismatch(ref reader, path, "a choice", kind, warn);
        }

        if (depth >= MaxDepth)
        {
            // The record is a few levels deep; deeper data is not ours, and the typed read judges it.
            CopyRaw(ref reader, ref writer);
            return true;
        }

        if (ElementOf(target) is { } element)
        {
            if (kind != MessagePackType.Array) return Mismatch(ref reader, path, "a list", kind, warn);
            var count = reader.ReadArrayHeader();
            var items = new ArrayBufferWriter<byte>();
            var inner = new MessagePackWriter(items);
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                // An empty entry in a list of records is no record; every rule expects real ones.
                if (reader.NextMessagePackType == MessagePackType.Nil && IsRecord(element))
                {
                    reader.ReadNil();
                    warn($"{path}[{i}] is empty; it is left out.");
                    continue;
                }
                // An entry that does not fit is left out; the rest of the list is kept.
                if (Value(ref reader, ref inner, element, $"{path}[{i}]", warn, depth + 1)) kept++;
            }
            inner.Flush();
            writer.WriteArrayHeader(kept);
            writer.WriteRaw(items.WrittenSpan);
            return true;
        }

        if (IsRecord(target))
        {
            if (kind != MessagePackType.Map) return Mismatch(ref reader, path, "a record", kind, warn);
            var shape = RecordShapes.Of(target);
            var count = reader.ReadMapHeader();
            var entries = new ArrayBufferWriter<byte>();
            var inner = new MessagePackWriter(entries);
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                if (reader.NextMessagePackType != MessagePackType.String)
                {
                    reader.Skip();
                    reader.Skip();
                    warn($"{path} holds a field without a name; it is left out.");
                    continue;
                }
                var keyStart = reader.Position;
                var name = reader.ReadString()!;
                if (shape.Find(name) is not { } member)
                {
                    foreach (var segment in reader.Sequence.Slice(keyStart, reader.Position)) inner.WriteRaw(segment.Span);
                    CopyRaw(ref reader, ref inner);
                    kept++;
                    continue;
                }
                // Written into a scratch writer first: a value that does not fit leaves its key out too.
                var valueBuffer = new ArrayBufferWriter<byte>();
                var valueWriter = new MessagePackWriter(valueBuffer);
                if (!Value(ref reader, ref valueWriter, member.Type, path + "." + name, warn, depth + 1)) continue;
                valueWriter.Flush();
                inner.Write(name);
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

    private static bool Mismatch(ref MessagePackReader reader, string path, string expected, MessagePackType kind, Action<string> warn)
    {
        reader.Skip();
        warn($"{path} holds {Describe(kind)} where {expected} is expected; it takes its default.");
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

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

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
