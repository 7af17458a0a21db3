using MessagePack;

namespace Quorvel.Model;

/// <summary>One bag entry: a piece of equipment or a stack of an item.</summary>
[MessagePackObject(true)]
public sealed class PlayerBagModel
{
    public string? UniqueCode { get; set; }
    public string? Code { get; set; }
    public int Type { get; set; }
    public int Category { get; set; }
    public int Quanity { get; set; }
    public int Level { get; set; }
    public int Star { get; set; }
    public double Effect { get; set; }
    public int Num { get; set; }
    public double Lost { get; set; }
    public bool Islock { get; set; }
    public bool IsUsed { get; set; }
    public int XlCount { get; set; }
    public int UpgradeCount { get; set; }
    public int UpgradeStarCount { get; set; }
}
