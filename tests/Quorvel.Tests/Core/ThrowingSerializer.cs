/*
 * Passes each call on to MessagePackSaveSerializer, but makes both ways of writing throw while
 * FailWrites is true. Snapshot and Deserialize keep working, so a test can break the write alone
 * and still copy and load records.
 */
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.Core;

/// <summary>The game's serializer, which fails to write while the test says so.</summary>
internal sealed class ThrowingSerializer : ISaveSerializer
{
    public bool FailWrites { get; set; }

    public byte[] Serialize(GameFileModel record) =>
        FailWrites ? throw new InvalidOperationException("serializer broke") : MessagePackSaveSerializer.Instance.Serialize(record);

    public void SerializeTo(System.Buffers.IBufferWriter<byte> output, GameFileModel record)
    {
        // Thrown before the output is touched, so a failed write leaves no partial bytes there.
        if (FailWrites) throw new InvalidOperationException("serializer broke");
        MessagePackSaveSerializer.Instance.SerializeTo(output, record);
    }

    public GameFileModel Snapshot(GameFileModel record, GameFileModel? into) => MessagePackSaveSerializer.Instance.Snapshot(record, into);

    public GameFileModel Deserialize(byte[] data) => MessagePackSaveSerializer.Instance.Deserialize(data);
}
