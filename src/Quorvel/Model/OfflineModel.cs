namespace Quorvel.Model;

/// <summary>What the offline pop-up offers; not saved.</summary>
public sealed class OfflineModel
{
    public string? OfflineTime { get; set; }
    public string? SystemTime { get; set; }
    public double NormalIncome { get; set; }
    public double NormalReputation { get; set; }
}
