using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>Most ordinary staff a company takes: the 员工 line's posts.</summary>
    public const int StoreMaxStaff = 20;

    /// <summary>What selling the company brings: half its price, rounded down.</summary>
    public static double StoreSalePrice(StoreDetailModel d) => Math.Floor(d.Price * 0.5);

    /// <summary>Gold for the next level: a tenth of the sale price per level reached.</summary>
    public static double StoreUpgradeSpend(double salePrice, int level) => Math.Floor(salePrice * 0.1 * (level + 1));

    /// <summary>Diamonds for the next star.</summary>
    public static double StoreUpgradeStarSpend(int star) => Math.Floor((star + 1) * 10000.0);

    /// <summary>An owned company's record; the management actions work on nothing else.</summary>
    private StoreInfoModel? OwnedStore(string? cityCode, string? code) => FindStore(cityCode, code) is { IsOwn: true } s ? s : null;

    /// <summary>
    /// Raises the company one level. <paramref name="shownSalePrice"/> is the sale price the
    /// player has in front of them: the cost on the button is worked out from it, and the figures
    /// may have moved since (a new season) without the pop-up being drawn again.
    /// </summary>
    public ActionOutcome UpgradeStore(string cityCode, string code, double? shownSalePrice = null)
    {
        var p = P;
        var store = OwnedStore(cityCode, code);
        if (store == null) return ActionOutcome.Refused("");
        var sale = shownSalePrice ?? StoreSalePrice(GetStoreInfoByCode(cityCode, code));
        var cost = StoreUpgradeSpend(sale, store.Level);
        if (p.Jb < cost) return ActionOutcome.Refused("当前金币不够");

        p.Jb -= cost;
        p.JbTotalSpend += cost;
        store.Level += 1;
        Save();
        UpdateHomeAttr();
        return ActionOutcome.Done("升级成功");
    }

    public ActionOutcome UpgradeStoreStar(string cityCode, string code)
    {
        var p = P;
        var store = OwnedStore(cityCode, code);
        if (store == null) return ActionOutcome.Refused("");
        var cost = StoreUpgradeStarSpend(store.Star);
        if (p.Zs < cost) return ActionOutcome.Refused("当前钻石不够");

        p.Zs -= cost;
        store.Star += 1;
        Save();
        UpdateHomeAttr();
        return ActionOutcome.Done("升星成功");
    }

    /// <summary>One ordinary staff member more (+1) or fewer (−1), within 1..20.</summary>
    public ActionOutcome ChangeStoreStaff(string cityCode, string code, int delta)
    {
        if (delta is not (1 or -1)) throw new ArgumentOutOfRangeException(nameof(delta));
        var store = OwnedStore(cityCode, code);
        if (store == null) return ActionOutcome.Refused("");
        if (delta < 0 && store.DyNum < 2) return ActionOutcome.Refused("已是最低数量");
        if (delta > 0 && store.DyNum >= StoreMaxStaff) return ActionOutcome.Refused("已是最高数量");

        store.DyNum += delta;
        Save();
        UpdateHomeAttr();
        return ActionOutcome.Done();
    }

    /// <summary>
    /// Sells an owned company for half its price, or for <paramref name="shownSalePrice"/> when the
    /// pop-up showed one: the player is paid what they read. Its leaders stay with the player as
    /// idle employees, and the city gets a fresh, unowned company of the same kind.
    /// </summary>
    public ActionOutcome SellStore(string cityCode, string code, double? shownSalePrice = null)
    {
        var p = P;
        var store = OwnedStore(cityCode, code);
        if (store == null) return ActionOutcome.Refused("");
        var salePrice = shownSalePrice ?? StoreSalePrice(GetStoreInfoByCode(cityCode, code));

        p.Jb += salePrice;
        ReleaseLeader(store.ZcId);
        ReleaseLeader(store.FzcId);
        p.StoreInfoList!.Remove(store);
        CountStatCompanySold();
        GetStoreInfoByCode(cityCode, code);
        Save();
        UpdateHomeAttr();
        return ActionOutcome.Done("出售成功，获取金币:" + GameHelper.FormatNumberWithUnit(salePrice));
    }

    /// <summary>A leader record may be missing from a damaged save; there is then nobody to free.</summary>
    private void ReleaseLeader(string? id)
    {
        var leader = FindEmployee(id);
        if (leader != null) ReleaseEmployee(leader);
    }

    private void ReleaseEmployee(EmployeeModel e)
    {
        SetOnWork(e, false);
        e.City = "";
        e.ProfessionCode = "";
    }

    /// <summary>Own idle employees of the leader's industry, who may take the leader's post.</summary>
    public List<EmployeeModel> AppointmentCandidates(string? leaderId)
    {
        var leader = FindEmployee(leaderId);
        var result = new List<EmployeeModel>();
        if (leader == null) return result;
        foreach (var e in P.EmployeeList ?? Enumerable.Empty<EmployeeModel>())
        {
            if (e.IsOwn && !e.IsOnWork && e.Profession == leader.Profession) result.Add(e);
        }
        return result;
    }

    /// <summary>Puts the candidate in the leader's post; the leader stays with the player, idle.</summary>
    public ActionOutcome AppointEmployee(string? leaderId, string? candidateId)
    {
        var leader = FindEmployee(leaderId);
        var candidate = FindEmployee(candidateId);
        // Only a post of the player's own company can be given, and only to someone free to take it.
        if (leader is not { IsOwn: true, IsOnWork: true } || candidate is not { IsOwn: true, IsOnWork: false }
            || candidate.Profession != leader.Profession)
            return ActionOutcome.Refused("");

        SetOnWork(candidate, true);
        candidate.Position = leader.Position;
        candidate.City = leader.City;
        candidate.ProfessionCode = leader.ProfessionCode;
        var store = FindStore(leader.City, leader.ProfessionCode);
        if (store != null)
        {
            if (leader.Position == 1) store.ZcId = candidate.Id;
            else store.FzcId = candidate.Id;
        }
        ReleaseEmployee(leader);
        Save();
        UpdateHomeAttr();
        return ActionOutcome.Done();
    }
}
