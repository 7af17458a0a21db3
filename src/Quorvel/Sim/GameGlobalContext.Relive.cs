/*
 * Decides when a life ends and carries out the rebirth. DayStep and CalcOffline ask IsAgeUp first
 * and then call ReliveDeal, which values the holdings, takes the tax and only then clears age,
 * attributes, experience and work. Stores, equipment and products are valued here but not removed.
 */
using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>Whether the character has reached the age at which it dies, with the 命格 bonus years.</summary>
    public bool IsAgeUp(double lifeBonusYears) => (lifeBonusYears + Config.MaxAge) * 360 <= P.AgeSumDays;

    /// <summary>Death and rebirth: the estate is taxed from the gold, the life's personal progress starts again.</summary>
    public void ReliveDeal()
    {
        var p = P;
        // Must precede the tax and the Relive increment: it records the untaxed gold and adds one
        // to the rebirth count itself.
        StatsRollLife();
        double estate = 0;
        foreach (var store in (p.StoreInfoList ?? new()).ToArray())
        {
            if (!store.IsOwn) continue;
            estate += GameHelper.Round2(GetStoreInfoByCode(store.CityCode ?? "", store.Code ?? "").Price);
        }

        foreach (var slot in p.PlayerEquipmentList ?? Enumerable.Empty<PlayerEquipmentModel>())
        {
            if (string.IsNullOrEmpty(slot.Id)) continue;
            var piece = FindBagEntry(slot.Id);
            if (piece != null) estate += EquipmentValue(piece);
        }

        foreach (var lc in p.PlayerLcList ?? Enumerable.Empty<LcModel>())
        {
            if (lc.FinalTime <= 0) continue;
            var product = TzList?.FirstOrDefault(t => t.Code == lc.Code);
            if (product != null) estate += product.Value * lc.Num;
        }

        // Read before the attributes are zeroed below, or the relief would be lost.
        var relief = GetAttrFinalEffect(AttrValue(9), 9);
        var rate = Math.Max(Config.LegacyBaseTax - relief, 20);
        // With an estate of 300, gold of 700 and the minimum rate of 20, the tax is 200 and 500
        // gold remains.
        var tax = (estate + p.Jb) * rate * 0.01;
        p.Jb -= tax;

        p.AgeSumDays = 0;
        p.Relive += 1;
        foreach (var attr in p.PlayerAttrList ?? Enumerable.Empty<PlayerAttrModel>()) attr.Value = 0;
        p.AttrPoint = 0;
        p.PlayerExpList = new();
        if (p.PlayerWorkInfo != null)
        {
            p.PlayerWorkInfo.IsWork = false;
            p.PlayerWorkInfo.Income = 0;
        }
    }
}
