/*
 * Holds a bag entry whose setters each count in Changes<PlayerBagModel>, which is how the save
 * writer's copy learns that an entry was edited in place. Adding an entry needs no such signal,
 * since the list then holds different records.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>One bag entry: a piece of equipment or a stack of an item.</summary>
[MessagePackObject(true)]
public sealed class PlayerBagModel : ICountsChanges
{
    public string? UniqueCode { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public string? Code { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public int Type { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public int Category { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public int Quanity { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public int Level { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public int Star { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public double Effect { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    /// <summary>
    /// Size of a stack: the shop finds the entry by Code and adds here. With Relive 3, a good of
    /// category 11 gives 2 * 3 + 1 = 7 pieces of code "3011".
    /// </summary>
    public int Num { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public double Lost { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public bool Islock { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public bool IsUsed { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public int XlCount { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public int UpgradeCount { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
    public int UpgradeStarCount { get; set { field = value; Changes<PlayerBagModel>.Count(); } }
}
