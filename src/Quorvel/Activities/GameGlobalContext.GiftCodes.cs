using System.Globalization;
using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    public const string GiftCodeUsed = "兑换码已使用";
    public const string RatingAlreadyClaimed = "已经领取过了";
    public const double RatingReward = 3000;

    /// <summary>
    /// Redeems a built-in code once per record: 1 with the reward text when it paid, 0 when the
    /// record has used it already, −1 when the code is not built in (the service decides then).
    /// </summary>
    public int RedeemBuiltInCode(string val, out string rewardText)
    {
        rewardText = "";
        var code = AwardCodeList?.FirstOrDefault(c => c.Code == val);
        var p = P;
        var used = p.AwardCodeList ??= new();
        if (used.Contains(val)) return 0;
        if (code == null) return -1;

        var shown = GameHelper.Plain(code.Value);
        switch (code.Type)
        {
            case 1:
                p.Jb += code.Value;
                rewardText = shown + "金币";
                break;
            case 2:
                p.Zs += code.Value;
                rewardText = shown + "钻石";
                break;
            case 3:
                // The newcomer pack is fixed, whatever the code's value says.
                p.Jb += 10000;
                p.Zs += 1000;
                rewardText = Settings.NewcomerGiftCode;
                break;
            default:
                return -1;
        }

        used.Add(val);
        CountStatGiftCodeRedeemed();
        Save();
        return 1;
    }

    /// <summary>Grants the items of a gift-code reply: gold and diamonds; other names are not ours to give.</summary>
    public void ApplyGiftItems(IEnumerable<TapTapGiftModel> items)
    {
        var p = P;
        foreach (var item in items)
        {
            if (item.Name == "金币") p.Jb += item.Number;
            else if (item.Name == "钻石") p.Zs += item.Number;
        }
        CountStatGiftCodeRedeemed();
        // The service has spent the code: a crash before the save would lose it for good.
        SaveNow();
    }

    /// <summary>Pays the one-time rating reward; the refusal when it was claimed before.</summary>
    public ActionOutcome ClaimRatingReward()
    {
        var p = P;
        if (p.IsGetGood) return ActionOutcome.Refused(RatingAlreadyClaimed);
        p.IsGetGood = true;
        p.Zs += RatingReward;
        Save();
        return ActionOutcome.Done();
    }
}
