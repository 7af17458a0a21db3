using System.Globalization;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>What a finished travel brought: the city greeting and the reward text.</summary>
public sealed record QyReward(string Greeting, string RewardText);

public sealed partial class GameGlobalContext
{
    public const string QyIntro = "玩家可以到各个城市去游历，在游历期间，会有各种神奇的收获...";
    public const string QyNoAdTravelsLeft = "次数已用完";
    public const string QyRunning = "正在奇遇中...";
    public const string QyNoGold = "当前金币不足";

    /// <summary>The gold price of the next paid travel: half as much again with every paid travel.</summary>
    public double GetQySpend() => Config.QySpend * Math.Pow(1.5, P.QyCount);

    /// <summary>Ad travels allowed per calendar day.</summary>
    public double QyAdLimit() => Config.QyAdCount + GetVipQyLimitRise();

    /// <summary>Whether an ad travel may start; the refusal to show otherwise.</summary>
    public ActionOutcome CheckAdTravel(bool countingDown)
    {
        if (QyAdLimit() <= P.QyAdCount) return ActionOutcome.Refused(QyNoAdTravelsLeft);
        return countingDown ? ActionOutcome.Refused(QyRunning) : ActionOutcome.Done();
    }

    /// <summary>Whether a gold travel may start; the gold is only taken when the travel ends.</summary>
    public ActionOutcome CheckGoldTravel(bool countingDown)
    {
        if (P.Jb < GetQySpend()) return ActionOutcome.Refused(QyNoGold);
        return countingDown ? ActionOutcome.Refused(QyRunning) : ActionOutcome.Done();
    }

    /// <summary>The ad of an ad travel has been watched: it counts as a view for the welfare targets.</summary>
    public void QyAdWatched()
    {
        AddPlayerRecord(RecordTypeEnum.AdView);
        CheckEventStatus();
        SaveNow();
    }

    /// <summary>
    /// Ends a travel: charges a paid one, draws the city and the reward, pays it (or the
    /// consolation), counts the adventure and moves the checkpoint on.
    /// </summary>
    public ActionOutcome<QyReward> DealQyResult(bool isAd)
    {
        var p = P;
        if (!isAd)
        {
            var price = GetQySpend();
            // The gold may have gone elsewhere during the countdown.
            if (p.Jb < price) return ActionOutcome<QyReward>.Refused(QyNoGold);
            p.Jb -= price;
            p.QyCount += 1;
            p.JbTotalSpend += price;
        }

        var greeting = "";
        if (CityList is { Count: > 0 } cities)
        {
            var city = cities[Random.Next(0, cities.Count)];
            greeting = "欢迎来到" + city.Name + "游历," + city.Desc;
        }

        string reward;
        var rows = QyList;
        var row = rows is { Count: > 0 } ? rows[Random.Next(0, rows.Count)] : null;
        var d = Random.Next(0, 100);
        if (row != null && row.Rate > d) reward = ApplyQyReward(row);
        else
        {
            p.Zs += 10;
            p.Reputation += 10;
            reward = "钻石:10，声望:10";
        }

        AddPlayerRecord(RecordTypeEnum.MakeQy);
        CountStatTravel();
        if (isAd) p.QyAdCount += 1;
        p.QyCheckPoint += 1;
        // The gold or the ad is spent and the draw made: kept at once, or a crash would offer the draw again.
        SaveNow();
        return ActionOutcome<QyReward>.Done(new QyReward(greeting, reward));
    }

    private static readonly string[] QyEquipmentNames = { "帽子", "上衣", "手表", "腰带", "裤子", "鞋子", "住宅", "汽车", "游艇", "飞机" };

    /// <summary>Pays one reward row and returns its toast text (the part after "获得了").</summary>
    public string ApplyQyReward(QyModel row)
    {
        var p = P;
        var v = row.Value;
        var shown = GameHelper.Plain(v);
        switch (row.AwardType)
        {
            case 1: p.AttrPoint += v; return "属性点:" + shown;
            case 2: p.Zs += v; return "钻石:" + shown;
            case 3: p.Reputation += v; return "声望:" + shown;
            case 4: p.AdCard += v; return "广告卡:" + shown;
            // A VIP reward is announced only; the VIP level comes from purchases and the welfare trial.
            case 5: return "VIP:" + shown;
            case 6: GetGoodsToBag(VoucherCode, (int)Math.Truncate(v)); return "理财券:" + shown;
            case 7: GetGoodsToBag("3012", (int)Math.Truncate(v)); return "交友券:" + shown;
            case 8: p.Jb += v; return "金币:" + shown;
            case 9: p.Jb *= v; return "资产加倍:" + shown;
            case 11: p.AttrPoint += 5; return "属性点:+5";
            case >= 12 and <= 21:
                var category = row.AwardType - 11;
                AddEquipment(category == 10 ? "3010" : "300" + category, 1);
                return QyEquipmentNames[category - 1] + ":1";
            default: return "";
        }
    }
}
