using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// The readers and writers of the game's JSON files, generated at build time: the native build
/// has no reflection to find a record's properties at run time, so every type read or written
/// is named here. A catalogue added to the game needs its list here as well.
/// </summary>
internal static class GameJson
{
    /// <summary>The catalogues: names matched exactly, comments and trailing commas allowed (the files are edited by hand).</summary>
    public static readonly CatalogueJsonContext Catalogues = new(new JsonSerializerOptions
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    });

    /// <summary>
    /// settings.json: indented, and Chinese texts written as they are so the player can read and
    /// edit them. A figure too large for a number (1e400) is an error of the file like a typo.
    /// </summary>
    public static readonly SettingsJsonContext Settings = new(new JsonSerializerOptions
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Converters = { new FiniteFigure() },
    });

    /// <summary>The reader of one catalogue's rows; a record type with no catalogue is a fault of the caller.</summary>
    public static JsonTypeInfo<List<T>> CatalogueRows<T>() =>
        Catalogues.GetTypeInfo(typeof(List<T>)) as JsonTypeInfo<List<T>>
        ?? throw new NotSupportedException($"{typeof(T).Name} is not a catalogue record; its list must be named in {nameof(CatalogueJsonContext)}.");
}

/// <summary>
/// A figure that fits a double. The reader turns 1e400 into infinity, which no writer can write
/// back: the settings would read, and then fail at the first change the player saves.
/// </summary>
internal sealed class FiniteFigure : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A message-less error is completed by the serializer with the property's path and place.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var value) || !double.IsFinite(value)) throw new JsonException();
        return value;
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

[JsonSerializable(typeof(List<CityModel>))]
[JsonSerializable(typeof(List<ProfessionModel>))]
[JsonSerializable(typeof(List<EquipmentModel>))]
[JsonSerializable(typeof(List<ShopModel>))]
[JsonSerializable(typeof(List<TaskModel>))]
[JsonSerializable(typeof(List<TzModel>))]
[JsonSerializable(typeof(List<QyModel>))]
[JsonSerializable(typeof(List<FriendModel>))]
[JsonSerializable(typeof(List<FlBigModel>))]
[JsonSerializable(typeof(List<FlSmallModel>))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext;

[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
