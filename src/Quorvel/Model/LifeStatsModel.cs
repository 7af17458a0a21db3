using MessagePack;

namespace Quorvel.Model;

/// <summary>The counters of one life, or of several added together.</summary>
[MessagePackObject(true)]
public sealed class LifeStatsModel
{
    /// <summary>Real seconds the day clock ran.</summary>
    public double PlayedSeconds { get; set; }

    /// <summary>Game days lived; for the current life the record's age is the truth, so it is filled at its rebirth.</summary>
    public int GameDays { get; set; }

    public int Rebirths { get; set; }
    public double HighestGold { get; set; }
    public int CompaniesBought { get; set; }
    public int CompaniesSold { get; set; }
    public int EmployeesRecruited { get; set; }
    public int AdsWatched { get; set; }
    public int GiftCodesRedeemed { get; set; }
    public int Travels { get; set; }
}
