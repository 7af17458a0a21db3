using MessagePack;

namespace Quorvel.Model;

/// <summary>Today's purchases of one good in one currency.</summary>
[MessagePackObject(true)]
public sealed class ShopBuyHistoryModel
{
    public string? Code { get; set; }
    public int Type { get; set; }
    public int Num { get; set; }
}
