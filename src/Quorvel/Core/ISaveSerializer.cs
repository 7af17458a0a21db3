using MessagePack;
using MessagePack.Resolvers;
using Quorvel.Model;

namespace Quorvel.Core;

public interface ISaveSerializer
{
    byte[] Serialize(GameFileModel record);

    GameFileModel Deserialize(byte[] data);
}

/// <summary>
/// MessagePack maps keyed by field name, so saves of older and newer shapes read: missing keys
/// keep the constructor's defaults and unknown keys are skipped. Date-times keep their kind.
/// </summary>
public sealed class MessagePackSaveSerializer : ISaveSerializer
{
    public static readonly MessagePackSaveSerializer Instance = new();

    private static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create(
            [ShortStringFormatter.Instance],
            [NativeDateTimeResolver.Instance, ContractlessStandardResolver.Instance]))
        .WithSecurity(MessagePackSecurity.UntrustedData);

    public byte[] Serialize(GameFileModel record) => MessagePackSerializer.Serialize(record, Options);

    public GameFileModel Deserialize(byte[] data) =>
        CollectionFreeRead.Run(data.Length, () => MessagePackSerializer.Deserialize<GameFileModel>(data, Options))
        ?? throw new MessagePackSerializationException("The save holds no player record.");
}
