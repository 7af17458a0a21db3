using Quorvel.Model;

namespace Quorvel.Core;

// Spending attribute and experience points, and taking back the attribute points after an ad.
public sealed partial class GameGlobalContext
{
    // The effect category each place of the attribute list feeds; the ninth and any later place feed 9.
    private static readonly int[] AttrCategoryByPosition = { 1, 2, 3, 8, 4, 5, 6, 7, 9 };

    /// <summary>The effect category of the attribute at this list position.</summary>
    public static int AttrCategoryOf(int position) =>
        AttrCategoryByPosition[Math.Clamp(position, 0, AttrCategoryByPosition.Length - 1)];

    /// <summary>Whether the bonus of the attribute at this position reads as a percentage.</summary>
    public static bool AttrBonusIsPercent(int position) => AttrCategoryOf(position) is not (1 or 2 or 6);

    /// <summary>Puts one attribute point into an attribute.</summary>
    public ActionOutcome SpendAttrPoint(PlayerAttrModel attr)
    {
        // Points are shown rounded down, so a fraction of a point is not yet a point to spend.
        if (P.AttrPoint < 1) return ActionOutcome.Refused("属性点不足");

        P.AttrPoint -= 1;
        attr.Value += 1;
        AddPlayerRecord(RecordTypeEnum.ManagerAttr);
        Save();
        return ActionOutcome.Done();
    }

    /// <summary>The check before the reset's ad is shown: at most three resets a calendar day.</summary>
    public ActionOutcome CanResetAttr() =>
        P.AttrAdCount >= Config.AttrAdCount ? ActionOutcome.Refused("今日次数已用完") : ActionOutcome.Done();

    /// <summary>
    /// The reward of the reset ad: every attribute back to 0 and its points back to spend. The
    /// limit is checked again, since a reward may arrive after the day's resets were used up.
    /// </summary>
    public ActionOutcome ResetAttrPoints()
    {
        var p = P;
        var check = CanResetAttr();
        if (!check.Ok) return check;

        double sum = 0;
        foreach (var attr in p.PlayerAttrList ?? Enumerable.Empty<PlayerAttrModel>())
        {
            sum += attr.Value;
            attr.Value = 0;
        }
        p.AttrPoint += sum;
        p.AttrAdCount += 1;
        AddPlayerRecord(RecordTypeEnum.AdView);
        CheckEventStatus();
        SaveNow();
        return ActionOutcome.Done();
    }

    /// <summary>One experience point buys one month of experience in an industry.</summary>
    public ActionOutcome SpendExpPoint(PlayerExpModel exp) => SpendExpPoint(exp, Math.Floor(P.ExpPoint));

    /// <summary>
    /// Spends a point by the whole points the list showed when it was built; the monthly grant
    /// may add to them meanwhile, and the player is held to what the page said.
    /// </summary>
    public ActionOutcome SpendExpPoint(PlayerExpModel exp, double shownPoints)
    {
        if (shownPoints <= 0) return ActionOutcome.Refused("当前经验点不够");

        P.ExpPoint -= 1;
        exp.Month += 1;
        if (exp.Month > 11)
        {
            exp.Month = 0;
            exp.Year += 1;
        }
        exp.Effect = Config.ProfessionExpRiseRate * exp.Year;
        AddPlayerRecord(RecordTypeEnum.UpgradeExp);
        Save();
        return ActionOutcome.Done((exp.Name ?? "") + "行业经验获得提升");
    }
}
