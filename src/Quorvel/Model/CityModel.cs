/*
 * Maps one city row to MessagePack by property name, so reordering properties is harmless but
 * renaming changes the stored keys.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>A city of the catalogue.</summary>
[MessagePackObject(true)]
public sealed class CityModel
{
    public string? Code { get; set; }
    public string? Name { get; set; }
    public string? Desc { get; set; }
    public int Sort { get; set; }
    public int Quality { get; set; }
}
