using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>The bag item recruiting pays with.</summary>
    public const string RecruitCardCode = "3015";

    /// <summary>Cards a recruit of this kind uses: 3 for a normal one (type 2), 10 for an advanced one (type 3).</summary>
    public static int RecruitCardCost(int type) => type switch
    {
        2 => 3,
        3 => 10,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>Recruit cards in the bag.</summary>
    public int RecruitCardCount() => P.PlayerBagList?.FirstOrDefault(b => b.Code == RecruitCardCode)?.Num ?? 0;

    /// <summary>
    /// The bonus the employee screens list: the base bonus scaled by level and star growth.
    /// Company figures use <see cref="EmployeeBonus"/>; the two agree at level and star 0.
    /// </summary>
    public static double EmployeeListBonus(EmployeeModel e) =>
        GameHelper.Round2(e.Rate * (1 + e.LevelGrow * e.Level + e.StarGrow * e.Star));

    /// <summary>Recruits one own, idle employee of the chosen recruiting industry for recruit cards.</summary>
    public ActionOutcome RecruitEmployee(int type)
    {
        var cost = RecruitCardCost(type);
        if (ZmProfession <= 0) return ActionOutcome.Refused("请先选择行业");
        var cards = P.PlayerBagList?.FirstOrDefault(b => b.Code == RecruitCardCode);
        if ((cards?.Num ?? 0) < cost) return ActionOutcome.Refused("人才卡不足");

        cards!.Num -= cost;
        var position = Random.Next(0, 100) <= 50 ? 1 : 2;
        var recruit = AddNewEmployee("", ZmProfession, "", position, type);
        CountStatEmployeeRecruited();
        AddPlayerRecord(RecordTypeEnum.AddEmployee);
        UpdateHomeAttr();
        Save();
        return ActionOutcome.Done("获得人才" + recruit.Name);
    }

    public ActionOutcome UpgradeEmployee(string? id)
    {
        var p = P;
        if (FindEmployee(id) is not { IsOwn: true } e) return ActionOutcome.Refused("不存在当前雇员");
        var cost = EmployeeUpgradeSpend(e.Level);
        if (cost > p.Jb) return ActionOutcome.Refused("当前金币不够升级");

        p.Jb -= cost;
        p.JbTotalSpend += cost;
        e.Level += 1;
        UpdateHomeAttr();
        Save();
        return ActionOutcome.Done("升级成功");
    }

    public ActionOutcome UpgradeEmployeeStar(string? id)
    {
        var p = P;
        if (FindEmployee(id) is not { IsOwn: true } e) return ActionOutcome.Refused("不存在当前雇员");
        var cost = EmployeeUpgradeStarSpend(e.Star);
        if (cost > p.Zs) return ActionOutcome.Refused("当前钻石不够升级");

        p.Zs -= cost;
        e.Star += 1;
        UpdateHomeAttr();
        Save();
        return ActionOutcome.Done("升星成功");
    }

    /// <summary>Lets an idle own employee go; nothing is refunded.</summary>
    public ActionOutcome FireEmployee(string? id)
    {
        if (FindEmployee(id) is not { IsOwn: true } e) return ActionOutcome.Refused("不存在当前雇员");
        if (e.IsOnWork) return ActionOutcome.Refused("正在工作中，不能开除，请先解除工作");

        P.EmployeeList!.Remove(e);
        UpdateHomeAttr();
        Save();
        return ActionOutcome.Done("开除成功");
    }

    /// <summary>洗髓 is announced but not in the game yet: it only says so.</summary>
    public ActionOutcome EmployeeXiSui() => ActionOutcome.Refused("执行洗髓逻辑");
}
