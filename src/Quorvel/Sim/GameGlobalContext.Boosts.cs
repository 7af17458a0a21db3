namespace Quorvel.Core;

/// <summary>The welfare boost kinds by their catalogue ids.</summary>
public static class BoostIds
{
    /// <summary>收入加成: raises the wage while it runs.</summary>
    public const string Income = "16001";

    /// <summary>兼职加成: raises the pay of a part-time shift.</summary>
    public const string PartTime = "16002";

    /// <summary>体力恢复: adds to the power regained each day.</summary>
    public const string Power = "16003";

    /// <summary>钻石: diamonds at once.</summary>
    public const string Diamonds = "16004";

    /// <summary>广告卡: ad cards at once.</summary>
    public const string AdCards = "16005";

    /// <summary>时间加速: shortens the game day.</summary>
    public const string Speed = "16006";
}

public sealed partial class GameGlobalContext
{
    /// <summary>What a boost adds while it runs, as a fraction (its effect is in percent); 0 otherwise.</summary>
    public double BoostBonus(string id) => IsEventRunning(id) ? (BoostKind(id)?.Effect ?? 0) * 0.01 : 0;

    /// <summary>The power one day gives back: the regeneration attribute's share, one point, and the boost.</summary>
    private double DailyPowerGain() => GetAttrFinalEffect(AttrValue(8), 7) * 0.01 + 1 + BoostBonus(BoostIds.Power);
}
