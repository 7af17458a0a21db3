/*
 * Stores one industry's experience as an entry of GameFileModel.PlayerExpList, with months and
 * years as separate numbers.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>Experience in one industry.</summary>
[MessagePackObject(true)]
public sealed class PlayerExpModel
{
    public int Profession { get; set; }
    public string? Name { get; set; }
    public int Month { get; set; }
    public int Year { get; set; }
    public double Effect { get; set; }
}
