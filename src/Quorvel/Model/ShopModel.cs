/*
 * Describes one good for both shops, with a separate price and daily limit for each currency.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>A shop good.</summary>
[MessagePackObject(true)]
public sealed class ShopModel
{
    public string? Code { get; set; }
    public string? Name { get; set; }
    public int Type { get; set; }
    /// <summary>
    /// GetGoodsByCategory switches on this to pick the reward.
    /// </summary>
    public int Category { get; set; }
    public double ZsPrice { get; set; }
    public double AdPrice { get; set; }
    public int ZsLimit { get; set; }
    public int AdLimit { get; set; }
    public bool IsAdd { get; set; }
}
