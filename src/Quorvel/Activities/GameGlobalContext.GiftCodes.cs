using System.Globalization;
using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    public const string GiftCodeUsed = "兑换码已使用";
    public const string RatingAlreadyClaimed = "已经领取过了";
    public const double RatingReward = 3000;

    /// <summary>
    /// Redeems a built-in code once per record: done with the reward's text when it paid,
    /// refused when the record has used it already, and null when the code is not built in
    /// (the store platform's service decides then).
    /// </summary>
    public ActionOutcome<string>? RedeemBuiltInCode(string val)
    {
        string rewardText;
        var code = AwardCodeList?.FirstOrDefault(c => c.Code == val);
        var p = P;
        var used = p.AwardCodeList ??= new();
        if (used.Contains(val)) return ActionOutcome<string>.Refused(GiftCodeUsed);
        if (code == null) return null;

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
                return null;
        }

        used.Add(val);
        CountStatGiftCodeRedeemed();
        Save();
        return ActionOutcome<string>.Done(rewardText, "兑换成功!");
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

    /// <summary>The system page's sound switch; it lives in the record, so a save carries the choice to the next start.</summary>
    public void ToggleAudio()
    {
        P.IsAudioOn = !P.IsAudioOn;
        Save();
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
