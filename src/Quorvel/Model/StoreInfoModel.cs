/*
 * Keeps a company's stored values and counts every assignment in Changes<StoreInfoModel>, so the
 * save writer's copy can skip a long, untouched company list. The computed daily figures live in
 * StoreDetailModel instead.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>One company as the player knows it.</summary>
[MessagePackObject(true)]
public sealed class StoreInfoModel : ICountsChanges
{
    public string? Code { get; set { field = value; Changes<StoreInfoModel>.Count(); } }
    public int Profession { get; set { field = value; Changes<StoreInfoModel>.Count(); } }
    public string? CityCode { get; set { field = value; Changes<StoreInfoModel>.Count(); } }
    public int Level { get; set { field = value; Changes<StoreInfoModel>.Count(); } }
    public int Star { get; set { field = value; Changes<StoreInfoModel>.Count(); } }
    public string? ZcId { get; set { field = value; Changes<StoreInfoModel>.Count(); } }
    public string? FzcId { get; set { field = value; Changes<StoreInfoModel>.Count(); } }
    public int DyNum { get; set { field = value; Changes<StoreInfoModel>.Count(); } }
    /// <summary>
    /// Setting this counts like any other value, even when ownership stays the same.
    /// </summary>
    public bool IsOwn { get; set { field = value; Changes<StoreInfoModel>.Count(); } }
}
