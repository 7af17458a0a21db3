/*
 * Describes the job held in GameFileModel.PlayerWorkInfo, a single nullable reference, so the
 * record has room for one job only.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>The player's one job.</summary>
[MessagePackObject(true)]
public sealed class PlayerWorkInfoModel
{
    public bool IsWork { get; set; }
    public string? CityCode { get; set; }
    public int Profession { get; set; }
    public string? Code { get; set; }
    public int Position { get; set; }
    public double Income { get; set; }
}
