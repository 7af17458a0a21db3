using MessagePack;

namespace Quorvel.Model;

/// <summary>One worn slot; Id is the UniqueCode of the worn bag entry or empty.</summary>
[MessagePackObject(true)]
public sealed class PlayerEquipmentModel
{
    public int Category { get; set; }
    public string? Id { get; set; }
    public string? Name { get; set; }
}
