using MessagePack;
using MessagePack.Resolvers;

namespace Quorvel.Tests.Support;

/// <summary>
/// MessagePack as a save is laid out, without the game's reader around it: for tests that
/// craft a save's bytes by hand or look at what was written, field by field.
/// </summary>
public static class RawSave
{
    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create(NativeDateTimeResolver.Instance, ContractlessStandardResolver.Instance));
}
