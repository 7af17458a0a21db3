/*
 * Carries one reward row as plain settable values, which MessagePack writes as a map keyed by
 * property name.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>An adventure reward row.</summary>
[MessagePackObject(true)]
public sealed class QyModel
{
    public string? Code { get; set; }
    public string? Name { get; set; }
    public int AwardType { get; set; }
    public double Value { get; set; }
    public double Rate { get; set; }
}
