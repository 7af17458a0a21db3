/*
 * Holds one boost row as plain values, keyed by property name when serialized; its setters apply
 * no range checks.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>A boost kind.</summary>
[MessagePackObject(true)]
public sealed class FlSmallModel
{
    public string? Id { get; set; }
    public string? Name { get; set; }
    public int Time { get; set; }
    public int Type { get; set; }
    public double Effect { get; set; }
    public double Limit { get; set; }
}
