using System.Buffers;
using System.Runtime.CompilerServices;
using MessagePack;
using MessagePack.Resolvers;
using Quorvel.Model;

namespace Quorvel.Core;

public interface ISaveSerializer
{
    byte[] Serialize(GameFileModel record);

    GameFileModel Deserialize(byte[] data);

    /// <summary>As <see cref="Deserialize(byte[])"/>, telling <paramref name="warn"/> about every field it had to mend.</summary>
    GameFileModel Deserialize(byte[] data, Action<string>? warn) => Deserialize(data);

    /// <summary>A copy of the record that serializes as the record does, for a writer on another thread.</summary>
    GameFileModel Snapshot(GameFileModel record) => RecordCloner.Clone(record);
}

/// <summary>
/// MessagePack maps keyed by field name, so saves of older and newer shapes read: missing keys
/// keep the constructor's defaults. Date-times keep their kind.
/// When a field does not fit, the save is brought into the record's shape and read again: a
/// number stored as another number kind is converted (2.0 for a count reads as 2, an integer
/// where a figure is expected reads as that figure), a field of the wrong kind is left out so it
/// takes its default, and the rest of the record is kept. Top-level fields this version does not
/// know are kept with the record and written back unchanged, so a newer version's progress
/// survives a run of this one. A NaN or an infinity reads as 0.
/// </summary>
public sealed class MessagePackSaveSerializer : ISaveSerializer
{
    public static readonly MessagePackSaveSerializer Instance = new();

    private static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create(
            [ShortStringFormatter.Instance],
            [NativeDateTimeResolver.Instance, ContractlessStandardResolver.Instance]))
        .WithSecurity(MessagePackSecurity.UntrustedData);

    // Unknown top-level fields of each record read, as raw key and value bytes.
    private static readonly ConditionalWeakTable<GameFileModel, List<(byte[] Key, byte[] Value)>> Unknown = new();

    /// <summary>
    /// Builds the formatters of every record type once, by a round trip of a record holding one
    /// entry of each list. MessagePack makes them on first use, which otherwise lands as a
    /// frame of about 100 ms on the first save after start; run it off the frame thread.
    /// </summary>
    public static void WarmUp()
    {
        var record = new GameFileModel { LastModifyTime = DateTime.Now, DataTime = DateTime.Now };
        foreach (var property in typeof(GameFileModel).GetProperties())
        {
            var type = property.PropertyType;
            if (!property.CanWrite || !type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>)) continue;
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            var element = type.GetGenericArguments()[0];
            list.Add(element == typeof(string) ? "" : Activator.CreateInstance(element));
            property.SetValue(record, list);
        }
        record.PlayerHomeAttr = new();
        record.PlayerWorkInfo = new();
        Instance.Deserialize(Instance.Serialize(record));
    }

    public GameFileModel Snapshot(GameFileModel record)
    {
        var copy = RecordCloner.Clone(record);
        // The fields of a newer version travel with the copy (they are never changed, only kept).
        if (Unknown.TryGetValue(record, out var extra)) Unknown.AddOrUpdate(copy, extra);
        return copy;
    }

    public byte[] Serialize(GameFileModel record)
    {
        var bytes = MessagePackSerializer.Serialize(record, Options);
        return Unknown.TryGetValue(record, out var extra) && extra.Count > 0 ? AppendFields(bytes, extra) : bytes;
    }

    public GameFileModel Deserialize(byte[] data) => Deserialize(data, null);

    public GameFileModel Deserialize(byte[] data, Action<string>? warn)
    {
        var extra = new List<(byte[] Key, byte[] Value)>();
        GameFileModel? record;
        try
        {
            // Nearly every save is of this version's shape: read it directly, and only note the
            // top-level fields this version does not know.
            record = CollectionFreeRead.Run(data.Length, () => MessagePackSerializer.Deserialize<GameFileModel>(data, Options));
            if (record != null)
            {
                SaveShaper.UnknownTopLevel(data, extra);
                // A NaN passes every "enough money?" check; at read it becomes 0.
                if (RecordGuard.HasNonFinite(data)) RecordGuard.Sanitize(record, warn ?? (_ => { }));
            }
        }
        catch (MessagePackSerializationException first)
        {
            // Something did not fit its field: bring the save into shape and read again. When
            // the bytes are no record at all, the first error is the one worth reporting.
            extra.Clear();
            byte[] shaped;
            try
            {
                shaped = SaveShaper.Shape(data, warn ?? (_ => { }), extra);
            }
            catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
            {
                throw first;
            }
            if (ReferenceEquals(shaped, data)) throw;
            record = MessagePackSerializer.Deserialize<GameFileModel>(shaped, Options);
        }
        if (record == null) throw new MessagePackSerializationException("The save holds no player record.");
        if (extra.Count > 0)
        {
            Unknown.AddOrUpdate(record, extra);
            warn?.Invoke($"The save holds {extra.Count} field(s) this version does not know; they are kept and written back.");
        }
        return record;
    }

    private static byte[] AppendFields(byte[] bytes, List<(byte[] Key, byte[] Value)> extra)
    {
        var reader = new MessagePackReader(bytes);
        var count = reader.ReadMapHeader();
        var rest = bytes.AsMemory((int)reader.Consumed);
        var buffer = new ArrayBufferWriter<byte>(bytes.Length + 64);
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(count + extra.Count);
        writer.WriteRaw(rest.Span);
        foreach (var (key, value) in extra)
        {
            writer.WriteRaw(key);
            writer.WriteRaw(value);
        }
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
