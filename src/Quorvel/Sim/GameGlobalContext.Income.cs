/*
 * Turns stores, staff, wage and worn equipment into the daily money figures kept on the player's
 * home record. UpdateHomeAttr sums everything from zero on each call, then scales the net by
 * company focus and the VIP bonus. It moves no gold itself: DayStep and CalcOffline read the
 * stored NetIncome and TotalPay, so a change in these inputs counts only after the next call. Tick
 * repeats the call each second while an income boost is counting down. The lookups below it serve
 * the event and boost rules.
 */
using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>
    /// Recomputes the daily money figures, the counts and the company focus. The day step pays
    /// whatever this computed last.
    /// </summary>
    public void UpdateHomeAttr()
    {
        var p = P;
        var home = p.PlayerHomeAttr ??= new PlayerHomeAttrModel();
        double gross = 0, net = 0, pay = 0;
        int employees = 0, managerPoints = 0, companies = 0;

        var stores = p.StoreInfoList;
        if (stores != null)
        {
            // Owned records always exist already, so computing their figures never grows the list.
            var owned = _ownedStores.Of(stores);
            for (var i = 0; i < owned.Count; i++)
            {
                var store = owned[i];
                var d = StoreIncomeByCode(store.CityCode ?? "", store.Code ?? "");
                gross += d.Income;
                net += d.TrueIncome;
                // TrueIncome already has the store's costs taken off, so the difference goes to
                // pay only; subtracting it from net as well would charge it twice.
                pay += GameHelper.Round2(d.Income - d.TrueIncome);
                employees += store.DyNum + 2;
                managerPoints += store.DyNum + 5;
                companies++;
            }
        }

        var staff = p.EmployeeList;
        if (staff != null)
        {
            _idleStaff.Follow(staff);
            employees += _idleStaff.Count;
            pay += _idleStaff.Pay;
            net -= _idleStaff.Pay;
            managerPoints += _idleStaff.ManagerPoints;
        }

        var work = p.PlayerWorkInfo;
        var wage = work?.Income ?? 0;
        wage *= 1 + BoostBonus(BoostIds.Income);
        var exp = FindExp(work?.Profession);
        // Effect is a percentage that compounds with the boost: an Effect of 10 multiplies the
        // already boosted wage by 1.1.
        if (exp != null) wage *= 1 + exp.Effect * 0.01;

        home.TotalIncome = gross + wage;
        net += wage;

        var slots = p.PlayerEquipmentList;
        if (slots != null)
        {
            for (var i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                if (string.IsNullOrEmpty(slot.Id)) continue;
                var piece = FindBagEntry(slot.Id);
                if (piece == null) continue;
                var upkeep = GameHelper.Round2(piece.Lost * EquipmentValue(piece) * 0.01);
                pay += upkeep;
                net -= upkeep;
            }
        }
        home.TotalPay = pay;

        var focus = GameHelper.Round2((GetAttrFinalEffect(AttrValue(6), 5) + 1) * Config.CompanyBaseFocus);
        var load = (int)MathF.Floor((float)(managerPoints * 100) / (float)(AttrValue(7) + Config.ManagerBasePoint));
        // Load is the percentage of management capacity in use. Up to 70 it costs nothing; above
        // that each point takes one point of focus, so 90 points on a capacity of 100 cost 20.
        if (load > 70) focus -= load - 70;
        home.CompanyFocus = focus;

        // Focus 50 is neutral and the clamp holds the factor between 0.75 and 1.25; focus 80 gives
        // k = 30 and a factor of 1.15. A net loss is not scaled by focus.
        var k = Math.Clamp(focus - 50, -50, 50);
        var scaled = net > 0 ? net * (1 + k * 0.005) : net;
        home.NetIncome = GameHelper.Round2(scaled * (1 + GetVipJbRise() * 0.01));

        home.CompanyNum = companies;
        home.EmployeesNum = employees;
        p.ManagerPoint = managerPoints;
    }

    /// <summary>Whether the player's first event of this kind still has time left.</summary>
    public bool IsEventRunning(string id)
    {
        var list = P.PlayerEventsList;
        if (list == null) return false;
        foreach (var e in list)
        {
            // The first match decides even when its time has run out; IsEventRunningAnywhere is
            // the test that looks further.
            if (e.Id == id) return e.FinalTime >= 1;
        }
        return false;
    }

    public EventsModel? FindEvent(string id) => P.PlayerEventsList?.FirstOrDefault(e => e.Id == id);

    public FlSmallModel? BoostKind(string id)
    {
        var list = FlSmallList;
        if (list == null) return null;
        foreach (var k in list)
        {
            if (k.Id == id) return k;
        }
        return null;
    }
}
