using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    private static readonly double[] EffectCoefficients = { 0.5, 0.05, 0.05, 0.1, 0.05, 1.0, 0.5, 0.05, 0.02 };

    /// <summary>The value of the attribute with this Sort, 0 when the record lacks it.</summary>
    public int AttrValue(int sort)
    {
        var list = P.PlayerAttrList;
        if (list == null) return 0;
        foreach (var a in list)
        {
            if (a.Sort == sort) return a.Value;
        }
        return 0;
    }

    /// <summary>The effect of an attribute value in an effect category; a piece worn in slots 1–7 adds its final effect as points.</summary>
    public double GetAttrFinalEffect(int AttrValue, int ThisCategory)
    {
        var c = ThisCategory is >= 1 and <= 9 ? EffectCoefficients[ThisCategory - 1] : 0.1;
        var baseEffect = GameHelper.Round2(c * AttrValue);
        if (ThisCategory > 7) return baseEffect;

        var piece = WornPiece(ThisCategory);
        if (piece == null) return baseEffect;
        var e = GetEquipmentFinalEffect(piece.Effect, piece.Level, piece.Star);
        return GameHelper.Round2(c * (e + AttrValue));
    }

    /// <summary>
    /// The bag entry worn in the first slot of this category, or null when the slot is empty
    /// (or names a piece that is no longer in the bag).
    /// </summary>
    public PlayerBagModel? WornPiece(int category)
    {
        var slots = P.PlayerEquipmentList;
        if (slots == null) return null;
        foreach (var slot in slots)
        {
            if (slot.Category != category) continue;
            return string.IsNullOrEmpty(slot.Id) ? null : FindBagEntry(slot.Id);
        }
        return null;
    }

    public PlayerBagModel? FindBagEntry(string uniqueCode)
    {
        var bag = P.PlayerBagList;
        if (bag == null) return null;
        if (uniqueCode != null) return _bagIndex.Find(bag, uniqueCode);
        foreach (var entry in bag)
        {
            if (entry.UniqueCode == null) return entry;
        }
        return null;
    }

    public double CurrentMaxPower() =>
        Math.Floor(GetAttrFinalEffect(AttrValue(1), 1) + (P.PlayerHomeAttr?.MaxPower ?? 0));

    public int GetVipRechargeLevel() => Math.Clamp(P.RechargeVipLevel, 0, 6);

    public int GetVipTyLevel()
    {
        // The highest "vsp1"–"vsp6" marker in the id, letters in either case. Only the ASCII
        // letters lower-case to v, s and p, so comparing them folded is the same test as
        // lower-casing the id, without a new string each second.
        var id = P.Id;
        if (string.IsNullOrEmpty(id)) return 0;
        var best = 0;
        for (var i = 0; i + 3 < id.Length; i++)
        {
            if ((id[i] | 0x20) != 'v' || (id[i + 1] | 0x20) != 's' || (id[i + 2] | 0x20) != 'p') continue;
            var level = id[i + 3] - '0';
            if (level is >= 1 and <= 6 && level > best) best = level;
        }
        return best;
    }

    public int GetVipLevel()
    {
        var trial = GetVipTyLevel();
        var bought = GetVipRechargeLevel();
        return trial > bought && P.VipFinalSeconds > 0 ? trial : bought;
    }

    private double VipPerk(double l1, double l2, double l3, double l4, double l5, double l6) => GetVipLevel() switch
    {
        1 => l1,
        2 => l2,
        3 => l3,
        4 => l4,
        5 => l5,
        6 => l6,
        _ => 0,
    };

    public double GetVipJbRise() => VipPerk(30, 50, 100, 200, 500, 1000);
    public double GetVipExpRise() => VipPerk(30, 50, 100, 200, 500, 1000);
    public double GetVipTaskRise() => VipPerk(30, 50, 100, 200, 500, 1000);
    public double GetVipLcRise() => VipPerk(20, 30, 50, 80, 120, 200);
    public double GetVipShopBuyLimitRise() => VipPerk(1, 2, 3, 5, 8, 12);
    public double GetVipCompanyLimitRise() => VipPerk(1, 2, 3, 5, 8, 12);
    public double GetVipFriendLimitRise() => VipPerk(1, 2, 3, 5, 8, 12);
    public double GetVipQyLimitRise() => VipPerk(3, 4, 5, 8, 12, 20);
    public double GiveZsPreDay() => VipPerk(200, 300, 500, 800, 1200, 2000);

    /// <summary>The offline cap in hours.</summary>
    public int GetVipOfflineJb() => Config.OffLineTime + (int)VipPerk(2, 3, 4, 6, 10, 16);
}
