/*
 * Holds product data that MessagePack keys by property name, not position, so members can be
 * reordered, but a renamed one misses stored values.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>A wealth-management product.</summary>
[MessagePackObject(true)]
public sealed class TzModel
{
    public string? Code { get; set; }
    public string? Name { get; set; }
    public string? Desc { get; set; }
    public int Type { get; set; }
    public double Value { get; set; }
    public double Year { get; set; }
    public int AwardRate { get; set; }
    public int RiskRate { get; set; }
}
