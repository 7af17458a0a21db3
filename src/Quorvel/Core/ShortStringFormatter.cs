using System.Text;
using MessagePack;
using MessagePack.Formatters;

namespace Quorvel.Core;

/// <summary>
/// Texts of the save as the standard formatter writes them, read back so that short ones share
/// one string: most texts of a save are a handful of codes (a city "1051", a company "2001")
/// repeated on every company and employee, and a late save would otherwise build hundreds of
/// thousands of copies of them. Up to eight bytes the bytes themselves are the key, so a text is
/// never mistaken for another; the table keeps at most a few thousand such texts per thread.
/// </summary>
internal sealed class ShortStringFormatter : IMessagePackFormatter<string?>
{
    public static readonly ShortStringFormatter Instance = new();

    private const int LongestShared = 8;
    private const int MostShared = 4096;

    [ThreadStatic]
    private static Dictionary<(int Length, ulong Bytes), string>? _shared;

    public void Serialize(ref MessagePackWriter writer, string? value, MessagePackSerializerOptions options) => writer.Write(value);

    public string? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        // A text split across buffers does not come as one span; it is read as usual.
        if (!reader.TryReadStringSpan(out var bytes)) return reader.ReadString();
        if (bytes.Length > LongestShared) return Encoding.UTF8.GetString(bytes);

        ulong packed = 0;
        for (var i = 0; i < bytes.Length; i++) packed = packed << 8 | bytes[i];
        var key = (bytes.Length, packed);
        var shared = _shared ??= new Dictionary<(int, ulong), string>();
        if (shared.TryGetValue(key, out var text)) return text;
        text = Encoding.UTF8.GetString(bytes);
        if (shared.Count < MostShared) shared.Add(key, text);
        return text;
    }
}
