using MessagePack;

namespace Quorvel.Model;

/// <summary>An item or equipment row of the catalogue.</summary>
[MessagePackObject(true)]
public sealed class EquipmentModel
{
    public string? Code { get; set; }
    public string? Name { get; set; }
    public int Type { get; set; }
    public int Category { get; set; }
}
