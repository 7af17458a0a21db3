using MessagePack;

namespace Quorvel.Model;

/// <summary>One of the nine personal attributes.</summary>
[MessagePackObject(true)]
public sealed class PlayerAttrModel
{
    public int Sort { get; set; }
    public string? Name { get; set; }
    public int Value { get; set; }
}
