using Microsoft.Extensions.Logging;
using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>The player's record of a company in a city, or null when it was never looked at.</summary>
    public StoreInfoModel? FindStore(string? cityCode, string? code)
    {
        var list = P.StoreInfoList;
        if (list == null) return null;
        foreach (var s in list)
        {
            if (s.CityCode == cityCode && s.Code == code) return s;
        }
        return null;
    }

    public ProfessionModel? FindProfession(string? code)
    {
        var list = ProfessionList;
        if (list == null) return null;
        foreach (var c in list)
        {
            if (c.Code == code) return c;
        }
        return null;
    }

    /// <summary>The turnover factor in force for an industry; 1 when the record lacks it.</summary>
    public double IndustryFactor(int trade)
    {
        var list = P.CompanySetList;
        if (list != null)
        {
            foreach (var s in list)
            {
                if (s.Trade == trade) return s.Value;
            }
        }
        return 1;
    }

    /// <summary>
    /// A company's figures per game day. The first request for a (city, company) pair creates
    /// its record with two leaders and a staff count; later requests only compute.
    /// </summary>
    public StoreDetailModel GetStoreInfoByCode(string CityCode, string Code)
    {
        var p = P;
        var store = FindStore(CityCode, Code);
        if (store == null)
        {
            var zc = AddNewEmployee(CityCode, p.ProfessionCategory, Code, 1, 1);
            var fzc = AddNewEmployee(CityCode, p.ProfessionCategory, Code, 2, 1);
            store = new StoreInfoModel
            {
                Code = Code,
                Profession = p.ProfessionCategory,
                CityCode = CityCode,
                Level = 0,
                Star = 0,
                ZcId = zc.Id,
                FzcId = fzc.Id,
                DyNum = Random.Next(3, 8),
                IsOwn = false,
            };
            (p.StoreInfoList ??= new()).Add(store);
        }
        return ComputeStore(store);
    }

    private StoreDetailModel ComputeStore(StoreInfoModel store)
    {
        var p = P;
        var zc = FindEmployee(store.ZcId);
        var fzc = FindEmployee(store.FzcId);
        var company = FindProfession(store.Code);
        if (zc == null || fzc == null || company == null)
        {
            // A damaged or outdated record: keep the game running on what is there.
            Log.LogWarning("Company {Code} in {City} lacks its catalogue row or a leader.", store.Code, store.CityCode);
        }

        var trade = company?.Trade ?? store.Profession;
        var yye = GameHelper.Round2(Config.BaseIncome * IndustryFactor(trade) * (1 + 0.1 * store.Level) * Math.Pow(1.2, store.Star));

        var r = (company?.Sort ?? -1) % 4;
        var season = p.PlayerHomeAttr?.Season;
        var favoured = (r == 1 && season == "春") || (r == 2 && season == "夏") || (r == 3 && season == "秋") || (r == 0 && season == "冬");
        if (favoured) yye *= 1.2;

        if (store.IsOwn)
        {
            double e = 0;
            var exp = p.PlayerExpList?.FirstOrDefault(x => x.Profession == store.Profession);
            if (exp != null) e += exp.Effect;
            foreach (var slot in p.PlayerEquipmentList ?? Enumerable.Empty<PlayerEquipmentModel>())
            {
                if (slot.Category is < 8 or > 10 || string.IsNullOrEmpty(slot.Id)) continue;
                var piece = FindBagEntry(slot.Id);
                if (piece != null) e += GetEquipmentFinalEffect(piece.Effect, piece.Level, piece.Star);
            }
            yye *= 1 + e * 0.01;
        }

        var r1 = zc == null ? 0 : EmployeeBonus(zc);
        var r2 = fzc == null ? 0 : EmployeeBonus(fzc);
        var rate = r1 + r2 + store.DyNum;
        var income = GameHelper.Round2(yye * rate * 0.01);

        var pay1 = GameHelper.Round2((zc?.Salary ?? 0) + r1 * income * 0.01);
        var pay2 = GameHelper.Round2((fzc?.Salary ?? 0) + r2 * income * 0.01);
        var pay3 = GameHelper.Round2(income * 0.01 + Config.BaseSalary);
        var trueIncome = income - pay1 - pay2 - pay3 * store.DyNum;
        var price = trueIncome > 0 ? Math.Max(trueIncome * 30 * 12 * 10, 100000) : Config.BaseIncome * 30;

        return new StoreDetailModel
        {
            Code = store.Code,
            CityCode = store.CityCode,
            Profession = trade,
            Level = store.Level,
            Star = store.Star,
            Name = company?.Name ?? store.Code,
            Yye = yye,
            Rate = rate,
            Income = income,
            TrueIncome = trueIncome,
            Price = price,
            StoreEmployeeList = new List<StoreEmployeeModel>(3)
            {
                new() { Name = zc?.Name ?? "", Id = zc?.Id ?? store.ZcId, Num = 1, MaxNum = 1, ExpRequest = zc?.Exp ?? 0, Salary = pay1 },
                new() { Name = fzc?.Name ?? "", Id = fzc?.Id ?? store.FzcId, Num = 1, MaxNum = 1, ExpRequest = fzc?.Exp ?? 0, Salary = pay2 },
                new() { Name = "员工", Num = store.DyNum, MaxNum = 20, ExpRequest = 0, Salary = pay3 },
            },
        };
    }
}
