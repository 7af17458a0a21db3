using Microsoft.Extensions.Logging;
using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>The player's record of a company in a city, or null when it was never looked at.</summary>
    public StoreInfoModel? FindStore(string? cityCode, string? code)
    {
        var list = P.StoreInfoList;
        return list == null ? null : _storeIndex.Find(list, (cityCode, code));
    }

    public ProfessionModel? FindProfession(string? code)
    {
        var list = ProfessionList;
        if (list == null) return null;
        if (code != null) return _professionIndex.Find(list, code);
        foreach (var c in list)
        {
            if (c.Code == null) return c;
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

    /// <summary>
    /// A company's gross and net profit per day, as <see cref="GetStoreInfoByCode"/> gives them,
    /// without building the view: the daily figures need only these two.
    /// </summary>
    internal (double Income, double TrueIncome) StoreIncomeByCode(string CityCode, string Code)
    {
        var store = FindStore(CityCode, Code);
        if (store == null)
        {
            var d = GetStoreInfoByCode(CityCode, Code);
            return (d.Income, d.TrueIncome);
        }
        var f = ComputeFigures(store, out _, out _, out _);
        return (f.Income, f.TrueIncome);
    }

    private readonly record struct StoreFigures(int Trade, double Yye, double Rate, double Income, double TrueIncome, double Price, double Pay1, double Pay2, double Pay3);

    private StoreDetailModel ComputeStore(StoreInfoModel store)
    {
        var f = ComputeFigures(store, out var zc, out var fzc, out var company);
        return new StoreDetailModel
        {
            Code = store.Code,
            CityCode = store.CityCode,
            Profession = f.Trade,
            Level = store.Level,
            Star = store.Star,
            Name = company?.Name ?? store.Code,
            Yye = f.Yye,
            Rate = f.Rate,
            Income = f.Income,
            TrueIncome = f.TrueIncome,
            Price = f.Price,
            StoreEmployeeList = new List<StoreEmployeeModel>(3)
            {
                new() { Name = zc?.Name ?? "", Id = zc?.Id ?? store.ZcId, Num = 1, MaxNum = 1, ExpRequest = zc?.Exp ?? 0, Salary = f.Pay1 },
                new() { Name = fzc?.Name ?? "", Id = fzc?.Id ?? store.FzcId, Num = 1, MaxNum = 1, ExpRequest = fzc?.Exp ?? 0, Salary = f.Pay2 },
                new() { Name = "员工", Num = store.DyNum, MaxNum = 20, ExpRequest = 0, Salary = f.Pay3 },
            },
        };
    }

    private StoreFigures ComputeFigures(StoreInfoModel store, out EmployeeModel? zc, out EmployeeModel? fzc, out ProfessionModel? company)
    {
        var p = P;
        zc = FindEmployee(store.ZcId);
        fzc = FindEmployee(store.FzcId);
        company = FindProfession(store.Code);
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
            var exp = FindExp(store.Profession);
            if (exp != null) e += exp.Effect;
            var slots = p.PlayerEquipmentList;
            if (slots != null)
            {
                for (var i = 0; i < slots.Count; i++)
                {
                    var slot = slots[i];
                    if (slot.Category is < 8 or > 10 || string.IsNullOrEmpty(slot.Id)) continue;
                    var piece = FindBagEntry(slot.Id);
                    if (piece != null) e += GetEquipmentFinalEffect(piece.Effect, piece.Level, piece.Star);
                }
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

        return new StoreFigures(trade, yye, rate, income, trueIncome, price, pay1, pay2, pay3);
    }

    /// <summary>The player's experience in an industry, the first entry for it; null when there is none.</summary>
    private PlayerExpModel? FindExp(int? profession)
    {
        var list = P.PlayerExpList;
        if (list == null || profession == null) return null;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Profession == profession) return list[i];
        }
        return null;
    }
}
