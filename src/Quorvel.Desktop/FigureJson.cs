using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Json;

namespace Quorvel.Desktop;

/// <summary>
/// The benchmark's figures as one JSON line, written value by value: the serializer would look
/// the values' types up by reflection, which the native build does not have. The output is the
/// serializer's own for the same values (numbers, texts, flags, nulls, lists and nested maps).
/// </summary>
internal static class FigureJson
{
    public static string Write(IReadOnlyDictionary<string, object?> figures)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteValue(writer, figures);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case double d: writer.WriteNumberValue(d); break;
            case float f: writer.WriteNumberValue(f); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, item);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list) WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default:
                throw new NotSupportedException($"A benchmark figure of type {value.GetType().Name} has no JSON form here; write it as a number, text, flag, list or map.");
        }
    }
}
