using MessagePack;

namespace Quorvel.Model;

/// <summary>One company as the player knows it.</summary>
[MessagePackObject(true)]
public sealed class StoreInfoModel
{
    public string? Code { get; set; }
    public int Profession { get; set; }
    public string? CityCode { get; set; }
    public int Level { get; set; }
    public int Star { get; set; }
    public string? ZcId { get; set; }
    public string? FzcId { get; set; }
    public int DyNum { get; set; }
    public bool IsOwn { get; set; }
}
