using MessagePack;

namespace Quorvel.Model;

/// <summary>What the offline pop-up offers; not saved.</summary>
[MessagePackObject(true)]
public sealed class OfflineModel
{
    public string? OfflineTime { get; set; }
    public string? SystemTime { get; set; }
    public double NormalIncome { get; set; }
    public double NormalReputation { get; set; }

    /// <summary>Paid already: an offer pays once, whichever button (or late video reward) comes first.</summary>
    public bool Claimed { get; set; }
}
