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
/// takes its default, and the rest of the record is kept. Fields this version does not know, at
/// any level of the record, are kept with the object they belong to and written back unchanged
/// in its place, so a newer version's progress survives a run of this one. A NaN or an infinity
/// reads as 0.
/// </summary>
public sealed class MessagePackSaveSerializer : ISaveSerializer
{
    public static readonly MessagePackSaveSerializer Instance = new();

    private static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create(
            [ShortStringFormatter.Instance],
            [NativeDateTimeResolver.Instance, ContractlessStandardResolver.Instance]))
        .WithSecurity(MessagePackSecurity.UntrustedData);

    public GameFileModel Snapshot(GameFileModel record)
    {
        var copy = RecordCloner.Clone(record);
        // The fields of a newer version travel with the copy (they are never changed, only kept).
        NewerFields.Transfer(record, copy);
        return copy;
    }

    public byte[] Serialize(GameFileModel record)
    {
        var bytes = MessagePackSerializer.Serialize(record, Options);
        return NewerFields.Any(record) ? NewerFields.WriteBack(bytes, record) : bytes;
    }

    public GameFileModel Deserialize(byte[] data) => Deserialize(data, null);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> EntrySizes = new();

    /// <summary>How many bytes an entry of its kind takes in a save, all fields at their defaults.</summary>
    internal static int EntrySize(object entry) =>
        EntrySizes.GetOrAdd(entry.GetType(), (_, e) => MessagePackSerializer.Serialize(e.GetType(), e, Options).Length, entry);

    // Below this a save is looked at for unknown names after the read; a thread costs more than the look.
    private const int BesideFrom = 64 << 10;

    public GameFileModel Deserialize(byte[] data, Action<string>? warn)
    {
        // Refused before anything is built: a few kilobytes must not read to gigabytes.
        if (SaveBounds.Check(data, data.Length, SaveBounds.GrowthOverSave, EntrySize) is { } refusal) throw new SaveOutOfBoundsException(refusal);
        GameFileModel? record;
        var read = data;
        try
        {
            // Nearly every save is of this version's shape: read it directly. Whether some map
            // holds a name this version does not know is looked at beside the read, on another
            // core, so it costs the read nothing.
            var unknown = data.Length >= BesideFrom ? Task.Run(() => NewerFields.InSave(data)) : null;
            record = CollectionFreeRead.Run(data.Length, () => MessagePackSerializer.Deserialize<GameFileModel>(data, Options));
            if (!(unknown?.Result ?? NewerFields.InSave(data))) read = null;
            if (record != null && RecordGuard.HasNonFinite(data)) RecordGuard.Sanitize(record, warn ?? (_ => { }));
        }
        catch (MessagePackSerializationException first)
        {
            // Something did not fit its field: bring the save into shape and read again. When
            // the bytes are no record at all, the first error is the one worth reporting.
            byte[] shaped;
            try
            {
                shaped = SaveShaper.Shape(data, warn ?? (_ => { }));
            }
            catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
            {
                throw first;
            }
            if (ReferenceEquals(shaped, data)) throw;
            record = MessagePackSerializer.Deserialize<GameFileModel>(shaped, Options);
            read = shaped;
        }
        if (record == null) throw new MessagePackSerializationException("The save holds no player record.");
        // The shaped bytes keep the unknown fields where they were and match the record read
        // from them entry for entry, so either way they are laid beside the objects they belong to.
        if (read != null && NewerFields.Attach(read, record) is var kept and > 0)
            warn?.Invoke($"The save holds {kept} field(s) this version does not know; they are kept and written back.");
        return record;
    }
}
