using MessagePack;

namespace Quorvel.Model;

/// <summary>The store-platform account that logged in at start; not saved.</summary>
[MessagePackObject(true)]
public sealed class TapTapModel
{
    public string? ObjectId { get; set; }
    public string? Name { get; set; }
    public string? Avatar { get; set; }
    public string? OpenId { get; set; }
    public string? UnionId { get; set; }
    public string? AccessToken { get; set; }
}
