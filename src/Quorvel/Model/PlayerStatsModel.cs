using MessagePack;

namespace Quorvel.Model;

/// <summary>
/// What the statistics pop-up shows. Absent in saves from before it existed; the rules make it
/// on first use, so such a save starts with empty figures and charts.
/// </summary>
[MessagePackObject(true)]
public sealed class PlayerStatsModel
{
    /// <summary>The counters of the life being played.</summary>
    public LifeStatsModel? ThisLife { get; set; }

    /// <summary>The finished lives added together (the current one joins at its rebirth).</summary>
    public LifeStatsModel? PastLives { get; set; }

    /// <summary>Gold at each game month end of this life, oldest first, at most <see cref="MaxMonths"/>.</summary>
    public List<double>? GoldByMonth { get; set; }

    /// <summary>Net income earned in each game month of this life, oldest first, at most <see cref="MaxMonths"/>.</summary>
    public List<double>? NetIncomeByMonth { get; set; }

    /// <summary>The net income of the days of the month under way, sampled at its end.</summary>
    public double MonthNetIncome { get; set; }

    /// <summary>Ten game years of months.</summary>
    public const int MaxMonths = 120;
}
