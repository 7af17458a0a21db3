using MessagePack;

namespace Quorvel.Model;

/// <summary>One item of a gift-code reply; not saved.</summary>
[MessagePackObject(true)]
public sealed class TapTapGiftModel
{
    public string? Name { get; set; }
    public int Number { get; set; }
}
