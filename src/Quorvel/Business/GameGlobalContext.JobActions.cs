using System.Globalization;
using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>Years of experience above which every post turns the player away, whatever their own.</summary>
    public const int MaxPostExpRequest = 10;

    /// <summary>How many companies the player may own now.</summary>
    public double CompanyOwnLimit() => GetVipCompanyLimitRise() + Config.CompanyBuyLimit;

    /// <summary>Whether the player's job is this post of this company in this city.</summary>
    public bool IsCurrentJob(string? cityCode, string? code, int position)
    {
        var work = P.PlayerWorkInfo;
        return work is { IsWork: true } && work.CityCode == cityCode && work.Code == code && work.Position == position;
    }

    /// <summary>The wage owed on resigning now: the daily wage times the days worked this month.</summary>
    public double ResignWage()
    {
        var work = P.PlayerWorkInfo;
        return work is { IsWork: true } ? GameHelper.Round2(work.Income * P.CurrentWorkDays) : 0;
    }

    /// <summary>Takes post number <paramref name="position"/> (1 总裁, 2 副总裁, 3 员工) of a company in the current city.</summary>
    public ActionOutcome ApplyForPost(string code, int position)
    {
        var p = P;
        var d = GetStoreInfoByCode(p.CityCode ?? "", code);
        if (position < 1 || position > d.StoreEmployeeList.Count) throw new ArgumentOutOfRangeException(nameof(position));
        var line = d.StoreEmployeeList[position - 1];
        if (line.ExpRequest > MaxPostExpRequest) return ActionOutcome.Refused("工作经验不满足，请查看其他岗位");
        if (p.PlayerWorkInfo is { IsWork: true }) return ActionOutcome.Refused("已有一份工作，请先离职再就业");

        p.PlayerWorkInfo = new PlayerWorkInfoModel
        {
            IsWork = true,
            CityCode = p.CityCode,
            Profession = d.Profession,
            Code = code,
            Position = position,
            Income = line.Salary,
        };
        UpdateHomeAttr();
        Save();
        return ActionOutcome.Done("恭喜，应聘成功");
    }

    /// <summary>Ends the job and pays the wage of the days worked this month.</summary>
    public ActionOutcome Resign()
    {
        var p = P;
        var work = p.PlayerWorkInfo;
        // Only the job's own row offers resigning; without a job there is nothing to pay or end.
        if (work is not { IsWork: true }) return ActionOutcome.Refused("");

        var wage = ResignWage();
        p.CurrentWorkDays = 0;
        p.Jb += wage;
        work.IsWork = false;
        work.Income = 0;
        (p.PlayerHomeAttr ??= new PlayerHomeAttrModel()).TotalIncome = 0;
        Save();
        UpdateHomeAttr();
        return ActionOutcome.Done("恭喜获得：" + PlainDecimal(wage) + "金币，并离职成功");
    }

    /// <summary>A shift of part-time work: two power for a share of the day's gross income.</summary>
    public ActionOutcome PartTimeWork(string code)
    {
        var p = P;
        var home = p.PlayerHomeAttr ??= new PlayerHomeAttrModel();
        if (home.Power < 2) return ActionOutcome.Refused("当前精力不够兼职,请先修养足够");

        // Only makes sure the company's record exists, as every company looked at has one.
        GetStoreInfoByCode(p.CityCode ?? "", code);
        var pay = home.TotalIncome * PartTimeRate();
        pay *= 1 + BoostBonus(BoostIds.PartTime);
        pay = GameHelper.Round2(pay);

        p.Jb += pay;
        home.Power -= 2;
        p.CurrentPowerTotalSpend += 2;
        AddPlayerRecord(RecordTypeEnum.SingleWork);
        Save();
        return ActionOutcome.Done("兼职获得收益:" + PlainDecimal(pay));
    }

    /// <summary>The share of the day's gross income a shift pays at the present power.</summary>
    public double PartTimeRate()
    {
        var power = P.PlayerHomeAttr?.Power ?? 0;
        var max = CurrentMaxPower();
        var rate = power >= 0.6 * max ? 0.1 : 0.05;
        if (power < 0.3 * max) rate *= 0.5;
        return rate;
    }

    /// <summary>Buys a company of the current city at its price; its two leaders come with it.</summary>
    public ActionOutcome AcquireCompany(string code)
    {
        var p = P;
        var home = p.PlayerHomeAttr ??= new PlayerHomeAttrModel();
        if (CompanyOwnLimit() <= home.CompanyNum) return ActionOutcome.Refused("已超过拥有数量上限，不能收购");
        var d = GetStoreInfoByCode(p.CityCode ?? "", code);
        var price = d.Price;
        if (p.Jb < price) return ActionOutcome.Refused("金币不足");
        var store = FindStore(p.CityCode, code);
        if (store == null || store.IsOwn) return ActionOutcome.Refused("已拥有当前公司，不能重复收购");

        p.Jb -= price;
        p.JbTotalSpend += price;
        SetOwned(store, true);
        CountStatCompanyBought();
        if (FindEmployee(store.ZcId) is { } zc) SetOwned(zc, true);
        if (FindEmployee(store.FzcId) is { } fzc) SetOwned(fzc, true);
        UpdateHomeAttr();
        Save();
        return ActionOutcome.Done();
    }

    /// <summary>A number in plain decimal form, as the game's messages write them.</summary>
    internal static string PlainDecimal(double value) => GameHelper.Plain(value);
}
