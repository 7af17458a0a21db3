/*
 * Serializes a code, its Type and its Value under their property names.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>A built-in gift code.</summary>
[MessagePackObject(true)]
public sealed class AwardCodeModel
{
    public string? Code { get; set; }
    public int Type { get; set; }
    public double Value { get; set; }
}
