/*
 * Records one purchase in GameFileModel.PlayerLcList, so its property names are also keys in the
 * save.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>One wealth-management purchase, running or settled.</summary>
[MessagePackObject(true)]
public sealed class LcModel
{
    public string? Code { get; set; }
    public int Num { get; set; }
    public double FinalTime { get; set; }
    public double TotalTime { get; set; }
    public bool PreResult { get; set; }
}
