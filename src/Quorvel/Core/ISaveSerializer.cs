using System.Buffers;
using System.Runtime.CompilerServices;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;
using Quorvel.Model;

namespace Quorvel.Core;

public interface ISaveSerializer
{
    byte[] Serialize(GameFileModel record);

    /// <summary>
    /// As <see cref="Serialize"/>, written into <paramref name="output"/> as the bytes come (the
    /// save's file, through one small buffer). Every serializer says how, with no default: a
    /// wrapper that fell back on <see cref="Serialize"/> made each save of a late game a new
    /// array of megabytes, and the process grew by one with every save.
    /// </summary>
    void SerializeTo(IBufferWriter<byte> output, GameFileModel record);

    GameFileModel Deserialize(byte[] data);

    /// <summary>As <see cref="Deserialize(byte[])"/>, telling <paramref name="warn"/> about every field it had to mend.</summary>
    GameFileModel Deserialize(byte[] data, Action<string>? warn) => Deserialize(data);

    /// <summary>A copy of the record that serializes as the record does, for a writer on another thread.</summary>
    GameFileModel Snapshot(GameFileModel record) => RecordCloner.Clone(record);

    /// <summary>
    /// As <see cref="Snapshot(GameFileModel)"/>, written into an earlier copy that nothing else
    /// holds any more (or null) where its objects fit. No default, for the reason
    /// <see cref="SerializeTo"/> has none.
    /// </summary>
    GameFileModel Snapshot(GameFileModel record, GameFileModel? into);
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
    // Every type of the record is read and written by a formatter the build generates, and the
    // few others it holds by formatters named here, so the save needs no code made at run time
    // (which the native build cannot do). There is no resolver that builds formatters as a
    // fallback: a type of the record without a formatter fails on its first read or write
    // rather than quietly taking another path.
    internal static readonly MessagePackSerializerOptions Options = new MessagePackSerializerOptions(SaveResolver.Instance)
        .WithSecurity(MessagePackSecurity.UntrustedData);

    // After the options: static fields are set in the order they are written.
    public static readonly MessagePackSaveSerializer Instance = new();

    private readonly MessagePackSerializerOptions _options;

    public MessagePackSaveSerializer() : this(Options)
    {
    }

    /// <summary>The same reading and writing through other formatters, to hold this one against the one it replaced.</summary>
    internal MessagePackSaveSerializer(MessagePackSerializerOptions options) => _options = options;

    public GameFileModel Snapshot(GameFileModel record)
    {
        // The copy's own new records need no count (see Changes).
        var copy = Changes.Uncounting(() => RecordCloner.Clone(record));
        // The fields of a newer version travel with the copy (they are never changed, only kept).
        NewerFields.Transfer(record, copy);
        return copy;
    }

    public GameFileModel Snapshot(GameFileModel record, GameFileModel? into)
    {
        // The fields of a newer version are kept beside the copy's objects; an earlier copy that
        // holds some would write them again, and a record with some is copied anew to take them.
        if (NewerFields.Any(record) || into != null && NewerFields.Any(into)) return Snapshot(record);
        if (ReferenceEquals(into, record)) into = null;
        // Noting which long lists came through unchanged; a first copy notes them all as new, so
        // the save after it can already take them from the save this one writes.
        var pieces = into != null ? RecordPieces.For(into) : new RecordPieces();
        pieces.BeginCopy();
        var copy = Changes.Uncounting(() =>
        {
            var changed = false;
            return RecordShapes.CopyInto(record, into, pieces, ref changed);
        });
        pieces.EndCopy();
        if (!ReferenceEquals(copy, into)) RecordPieces.Attach(copy, pieces);
        return copy;
    }

    public byte[] Serialize(GameFileModel record)
    {
        var bytes = Write(record, _options);
        return NewerFields.Any(record) ? NewerFields.WriteBack(bytes, record) : bytes;
    }

    public void SerializeTo(IBufferWriter<byte> output, GameFileModel record)
    {
        // Fields of a newer version are spliced into the finished bytes, which needs them whole.
        if (NewerFields.Any(record)) output.Write(Serialize(record));
        // A writer's copy into its file: its unchanged long lists come from the last save.
        else if (output is SaveStreamWriter { Previous: not null } file && RecordPieces.Of(record) is { } pieces)
            WriteInto(output, record, new PieceOptions(_options, pieces, file));
        else WriteInto(output, record, _options);
    }

    public GameFileModel Deserialize(byte[] data) => Deserialize(data, null);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> EntrySizes = new();

    /// <summary>How many bytes an entry of its kind takes in a save, all fields at their defaults.</summary>
    internal static int EntrySize(object entry) =>
        EntrySizes.GetOrAdd(entry.GetType(), static (_, e) => Written(e), entry);

    // Each kind by name, so its formatter is known when the game is built.
    private static int Written(object entry) => entry switch
    {
        EmployeeModel e => Written(e),
        StoreInfoModel e => Written(e),
        PlayerBagModel e => Written(e),
        PlayerAttrModel e => Written(e),
        PlayerEquipmentModel e => Written(e),
        PlayerExpModel e => Written(e),
        CompanySetModel e => Written(e),
        ShopBuyHistoryModel e => Written(e),
        LcModel e => Written(e),
        EventsModel e => Written(e),
        FlBigModel e => Written(e),
        TaskModel e => Written(e),
        PlayerRecordModel e => Written(e),
        _ => throw new ArgumentException($"{entry.GetType().Name} is not an entry of any list of the save.", nameof(entry)),
    };

    private static int Written<T>(T entry) => Write(entry, Options).Length;

    // The formatters are called directly rather than through MessagePackSerializer: that class
    // brings the library's run-time resolvers into the native build, and with them code it
    // cannot run. Failures are wrapped as it wraps them, so callers see the same exceptions.
    private static byte[] Write<T>(T value, MessagePackSerializerOptions options)
    {
        using var buffer = new PooledBytes();
        WriteInto(buffer, value, options);
        return buffer.ToArray();
    }

    private static void WriteInto<T>(IBufferWriter<byte> buffer, T value, MessagePackSerializerOptions options)
    {
        try
        {
            var writer = new MessagePackWriter(buffer);
            options.Resolver.GetFormatterWithVerify<T>().Serialize(ref writer, value, options);
            writer.Flush();
        }
        catch (Exception e)
        {
            throw new MessagePackSerializationException($"Failed to serialize {typeof(T).FullName} value.", e);
        }
    }

    /// <summary>
    /// Bytes written into pieces borrowed from the shared pool and handed back once copied out,
    /// so only the finished bytes are a new array (as in MessagePack's own serializer).
    /// </summary>
    private sealed class PooledBytes : IBufferWriter<byte>, IDisposable
    {
        private const int Piece = 64 << 10;
        private readonly List<(byte[] Array, int Used)> _full = new();
        private byte[] _current = ArrayPool<byte>.Shared.Rent(Piece);
        private int _used;
        private long _total;

        public void Advance(int count)
        {
            if (count < 0 || _used + count > _current.Length) throw new ArgumentOutOfRangeException(nameof(count));
            _used += count;
            _total += count;
        }

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            MakeRoom(sizeHint);
            return _current.AsMemory(_used);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            MakeRoom(sizeHint);
            return _current.AsSpan(_used);
        }

        private void MakeRoom(int sizeHint)
        {
            if (_current.Length - _used >= Math.Max(sizeHint, 1)) return;
            _full.Add((_current, _used));
            _current = ArrayPool<byte>.Shared.Rent(Math.Max(sizeHint, Piece));
            _used = 0;
        }

        public byte[] ToArray()
        {
            var bytes = GC.AllocateUninitializedArray<byte>(checked((int)_total));
            var at = 0;
            foreach (var (array, used) in _full)
            {
                array.AsSpan(0, used).CopyTo(bytes.AsSpan(at));
                at += used;
            }
            _current.AsSpan(0, _used).CopyTo(bytes.AsSpan(at));
            return bytes;
        }

        public void Dispose()
        {
            foreach (var (array, _) in _full) ArrayPool<byte>.Shared.Return(array);
            _full.Clear();
            ArrayPool<byte>.Shared.Return(_current);
            _current = [];
            _used = 0;
        }
    }

    private static T Read<T>(byte[] data, MessagePackSerializerOptions options)
    {
        try
        {
            var reader = new MessagePackReader(data);
            return options.Resolver.GetFormatterWithVerify<T>().Deserialize(ref reader, options);
        }
        catch (Exception e)
        {
            throw new MessagePackSerializationException($"Failed to deserialize {typeof(T).FullName} value.", e);
        }
    }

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
            // New records, in no list of the game's yet: their sets need no count.
            record = CollectionFreeRead.Run(data.Length, () => Changes.Uncounting(() => Read<GameFileModel>(data, _options)));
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
            record = Read<GameFileModel>(shaped, _options);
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

/// <summary>The formatters generated at build time for the types of the record.</summary>
[GeneratedMessagePackResolver]
internal sealed partial class SaveRecordResolver
{
}
