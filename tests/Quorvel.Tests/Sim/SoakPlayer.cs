using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

/// <summary>
/// A headless player for long runs: it does what a player does on the pages (take a job, buy,
/// upgrade and staff companies, recruit and appoint leaders, wear and upgrade equipment, buy
/// wealth products, watch boost ads) by changing the record as those actions do, and lets the
/// context's own rules do everything else.
/// </summary>
internal sealed class SoakPlayer
{
    public const string City = "1051";

    // The five trade-1 companies of the test catalogue, bought in this order.
    private static readonly string[] Companies = { "2001", "2002", "2003", "2004", "2005" };

    private static readonly string[] WornCodes = { "3001", "3002", "3003", "3005", "3006" };

    private static readonly string[] Boosts = { "16001", "16003", "16006", "16004", "16005" };

    public SoakPlayer(GameGlobalContext context) => Context = context;

    public GameGlobalContext Context { get; set; }

    private GameFileModel P => Context.Player!;

    public int CompaniesBought { get; private set; }
    public int CompanyUpgrades { get; private set; }
    public int Appointments { get; private set; }
    public int JobsTaken { get; private set; }
    public int LcBought { get; private set; }
    public int BoostViews { get; private set; }
    public int PieceUpgrades { get; private set; }

    /// <summary>The monthly round of decisions.</summary>
    public void Decide()
    {
        TakeJobIfIdle();
        BuyCompanies();
        UpgradeAndStaff();
        EquipAndUpgrade();
        BuyWealthProducts();
    }

    public void TakeJobIfIdle()
    {
        if (P.PlayerWorkInfo is { IsWork: true }) return;
        var d = Context.GetStoreInfoByCode(City, Companies[0]);
        var line = 0;
        for (var i = 1; i < d.StoreEmployeeList.Count; i++)
        {
            if (d.StoreEmployeeList[i].Salary > d.StoreEmployeeList[line].Salary) line = i;
        }
        P.PlayerWorkInfo = new PlayerWorkInfoModel
        {
            IsWork = true,
            CityCode = City,
            Profession = d.Profession,
            Code = Companies[0],
            Position = line + 1,
            Income = d.StoreEmployeeList[line].Salary,
        };
        JobsTaken++;
        Context.UpdateHomeAttr();
    }

    private void BuyCompanies()
    {
        foreach (var code in Companies)
        {
            var d = Context.GetStoreInfoByCode(City, code);
            var store = Context.FindStore(City, code)!;
            if (store.IsOwn || P.Jb < d.Price) continue;
            P.Jb -= d.Price;
            P.JbTotalSpend += d.Price;
            store.IsOwn = true;
            foreach (var e in P.EmployeeList!)
            {
                if (e.Id == store.ZcId || e.Id == store.FzcId) e.IsOwn = true;
            }
            CompaniesBought++;
            Context.UpdateHomeAttr();
        }
    }

    private void UpgradeAndStaff()
    {
        foreach (var store in P.StoreInfoList!.Where(s => s.IsOwn).ToList())
        {
            var d = Context.GetStoreInfoByCode(store.CityCode!, store.Code!);
            var sale = Math.Floor(d.Price * 0.5);
            var cost = Math.Floor(sale * 0.1 * (store.Level + 1));
            // Keep a reserve: the estate tax at the next death comes out of the gold.
            if (P.Jb > 3 * cost + d.Price)
            {
                P.Jb -= cost;
                P.JbTotalSpend += cost;
                store.Level += 1;
                CompanyUpgrades++;
            }
            var starCost = Math.Floor((store.Star + 1) * 10000.0);
            if (P.Zs >= starCost)
            {
                P.Zs -= starCost;
                store.Star += 1;
            }
            if (store.DyNum < 12) store.DyNum += 1;
            Context.UpdateHomeAttr();
        }
    }

    /// <summary>Recruits one employee and appoints it in place of the 总裁 of an owned company; the old one is fired.</summary>
    public void RecruitAndAppoint()
    {
        var store = P.StoreInfoList!.FirstOrDefault(s => s.IsOwn);
        if (store == null) return;
        var old = Context.FindEmployee(store.ZcId);
        if (old == null) return;
        var recruit = Context.AddNewEmployee("", old.Profession, "", 1, 2);
        recruit.IsOnWork = true;
        recruit.Position = old.Position;
        recruit.City = old.City;
        recruit.ProfessionCode = old.ProfessionCode;
        store.ZcId = recruit.Id;
        old.IsOnWork = false;
        old.City = "";
        old.ProfessionCode = "";
        old.IsOwn = true;
        Context.UpdateHomeAttr();
        Appointments++;

        // Train the new leader with spare gold, then let the idle one go.
        var spend = Context.EmployeeUpgradeSpend(recruit.Level);
        if (P.Jb > spend * 10)
        {
            P.Jb -= spend;
            P.JbTotalSpend += spend;
            recruit.Level += 1;
        }
        P.EmployeeList!.Remove(old);
        Context.UpdateHomeAttr();
    }

    private void EquipAndUpgrade()
    {
        foreach (var code in WornCodes)
        {
            var category = int.Parse(code[^1..]);
            var slot = P.PlayerEquipmentList!.First(s => s.Category == category);
            var worn = string.IsNullOrEmpty(slot.Id) ? null : Context.FindBagEntry(slot.Id);
            if (worn == null)
            {
                Context.AddEquipment(code, 3);
                var piece = P.PlayerBagList![^1];
                piece.IsUsed = true;
                slot.Id = piece.UniqueCode;
                Context.UpdateHomeAttr();
            }
            else if (worn.Level < 5 && P.Jb > 1_000_000)
            {
                worn.Level += 1;
                worn.UpgradeCount += 1;
                PieceUpgrades++;
                Context.UpdateHomeAttr();
            }
        }
    }

    private void BuyWealthProducts()
    {
        foreach (var product in Context.TzList!)
        {
            var lc = P.PlayerLcList!.FirstOrDefault(x => x.Code == product.Code);
            if (lc is { FinalTime: > 0 }) continue;
            const int m = 2;
            var stake = product.Value * m;
            if (P.Jb < stake) continue;
            var vouchers = P.PlayerBagList!.FirstOrDefault(b => b.Code == "3011");
            if (vouchers == null || vouchers.Num < m)
            {
                Context.GetGoodsToBag("3011", 10);
                vouchers = P.PlayerBagList!.First(b => b.Code == "3011");
            }
            P.Jb -= stake;
            vouchers.Num -= m;
            var term = product.Year * 360 * Context.FinalDaySeconds;
            if (lc != null)
            {
                lc.Num = m;
                lc.FinalTime = term;
                lc.TotalTime = term;
            }
            else
            {
                P.PlayerLcList!.Add(new LcModel { Code = product.Code, Num = m, FinalTime = term, TotalTime = term, PreResult = false });
            }
            Context.AddPlayerRecord(RecordTypeEnum.BuyLc, 1);
            LcBought++;
        }
    }

    /// <summary>Watches every boost whose time has run out while today's views last; true when the speed boost runs.</summary>
    public bool RenewBoosts()
    {
        foreach (var id in Boosts)
        {
            if (Context.IsEventRunning(id)) continue;
            if (!Context.CanWatchBoost(id)) continue;
            Context.ApplyBoostReward(id);
            BoostViews++;
        }
        return Context.IsEventRunning("16006");
    }
}
