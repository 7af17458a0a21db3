using System.Globalization;
using Quorvel.Model;

namespace Quorvel.Core;

// The actions on one piece of the bag and the bulk sale. Each checks first and refuses without
// touching the record, then changes it, counts the action for the tasks and saves.
public sealed partial class GameGlobalContext
{
    public const string RefiningStoneCode = "3013";

    /// <summary>Refining stones the next refine of this piece costs.</summary>
    public static int RefineCost(PlayerBagModel piece) => piece.XlCount + 1;

    /// <summary>Diamonds the next upgrade of this piece costs.</summary>
    public static double UpgradeCost(PlayerBagModel piece) => (piece.UpgradeCount + 1) * 300.0;

    /// <summary>Diamonds the next star-up of this piece costs.</summary>
    public static double UpgradeStarCost(PlayerBagModel piece) => 500 * Math.Pow(2, piece.UpgradeStarCount);

    /// <summary>Gold a sale of this piece pays: its share of the value, rounded to cents.</summary>
    public double EquipmentSoldPrice(PlayerBagModel piece) =>
        GameHelper.Round2(EquipmentValue(piece) * Config.EquipmentOldSoldRate * 0.01);

    /// <summary>The catalogue name of an entry's code, empty when the catalogue lacks it.</summary>
    public string CatalogueName(string? code) => BagList?.Find(row => row.Code == code)?.Name ?? "";

    /// <summary>Quality name followed by the catalogue name, as the bag and the slots show a piece.</summary>
    public string EquipmentShownName(PlayerBagModel piece) => GetEquipmentName(piece.Quanity) + CatalogueName(piece.Code);

    /// <summary>The effect name of an equipment category 1–10, empty outside.</summary>
    public string EffectNameOf(int category) =>
        category >= 1 && category <= EquipmentEffectName.Count ? EquipmentEffectName[category - 1] : "";

    /// <summary>
    /// Spends the stones and rolls the refine. A failed roll keeps the stones spent; a success
    /// re-rolls the quality, the base effect and the upkeep and keeps level, stars and counters.
    /// </summary>
    public ActionOutcome RefineEquipment(PlayerBagModel piece)
    {
        var cost = RefineCost(piece);
        var stones = P.PlayerBagList?.Find(b => b.Code == RefiningStoneCode);
        if (stones == null || stones.Num < cost) return ActionOutcome.Refused("当前洗练石不够洗练");

        stones.Num -= cost;
        var r = Random.Next(0, 100);
        // Each five successes raise the chance by 3 in 100, until every roll succeeds.
        if ((piece.XlCount / 5 + 1) * 3L <= r)
        {
            Save();
            return ActionOutcome.Done("洗练失败");
        }

        piece.XlCount += 1;
        var result = ResetEquipment(piece.Code ?? "", piece.Quanity);
        piece.Quanity = result.Quanity;
        piece.Effect = result.Effect;
        piece.Lost = result.Lost;
        AddPlayerRecord(RecordTypeEnum.ResetEquipment);
        if (piece.IsUsed)
        {
            // The slot is named after the piece it holds, and a refine may have changed its quality.
            foreach (var slot in P.PlayerEquipmentList ?? Enumerable.Empty<PlayerEquipmentModel>())
            {
                if (slot.Id == piece.UniqueCode) slot.Name = EquipmentShownName(piece);
            }
            // The upkeep of a worn piece follows its new value and rate at once.
            UpdateHomeAttr();
        }
        Save();
        return ActionOutcome.Done("洗练成功");
    }

    public ActionOutcome UpgradeEquipment(PlayerBagModel piece) =>
        RaiseEquipment(piece, UpgradeCost(piece), "当前钻石不够升级", RecordTypeEnum.UpgradeEquipment, "装备已升级", p =>
        {
            p.UpgradeCount += 1;
            p.Level += 1;
        });

    public ActionOutcome UpgradeStarEquipment(PlayerBagModel piece) =>
        RaiseEquipment(piece, UpgradeStarCost(piece), "当前钻石不够升星", RecordTypeEnum.UpgradeStarEquipment, "装备已升星", p =>
        {
            p.Star += 1;
            p.UpgradeStarCount += 1;
        });

    // A level and a star are bought alike: diamonds paid, the piece raised, the action counted
    // for the tasks, the daily figures redone when the piece is worn, and the record saved.
    private ActionOutcome RaiseEquipment(PlayerBagModel piece, double cost, string tooFew, RecordTypeEnum counted, string done, Action<PlayerBagModel> raise)
    {
        if (P.Zs < cost) return ActionOutcome.Refused(tooFew);

        P.Zs -= cost;
        raise(piece);
        AddPlayerRecord(counted);
        if (piece.IsUsed) UpdateHomeAttr();
        Save();
        return ActionOutcome.Done(done);
    }

    /// <summary>
    /// Takes a worn piece off, or wears it in its category's slot, taking off whatever the
    /// slot held. The daily figures follow, since worn pieces feed them.
    /// </summary>
    public ActionOutcome ToggleWearEquipment(PlayerBagModel piece)
    {
        var slots = P.PlayerEquipmentList ??= new();
        string message;
        if (piece.IsUsed)
        {
            piece.IsUsed = false;
            foreach (var slot in slots)
            {
                if (slot.Id == piece.UniqueCode) slot.Id = "";
            }
            message = "装备已卸下";
        }
        else
        {
            var slot = slots.Find(s => s.Category == piece.Category);
            if (slot == null)
            {
                // A record from an older version may lack the slot; a piece is never worn unseen.
                slot = new PlayerEquipmentModel { Category = piece.Category, Id = "" };
                slots.Add(slot);
            }
            if (!string.IsNullOrEmpty(slot.Id) && FindBagEntry(slot.Id) is { } previous) previous.IsUsed = false;
            piece.IsUsed = true;
            slot.Id = piece.UniqueCode ?? "";
            slot.Name = EquipmentShownName(piece);
            message = "装备已穿戴";
        }

        Save();
        UpdateHomeAttr();
        return ActionOutcome.Done(message);
    }

    public ActionOutcome ToggleLockEquipment(PlayerBagModel piece)
    {
        piece.Islock = !piece.Islock;
        Save();
        return ActionOutcome.Done(piece.Islock ? "装备已锁定" : "装备已解锁");
    }

    public ActionOutcome SellEquipment(PlayerBagModel piece)
    {
        if (piece.Islock) return ActionOutcome.Refused("装备已锁定，无法出售");
        var bag = P.PlayerBagList ??= new();
        var index = bag.FindIndex(b => b.UniqueCode == piece.UniqueCode);
        // Selling twice from a stale pop-up must not pay for a piece that is gone.
        if (index < 0) return ActionOutcome.Refused("装备不存在");

        var gain = EquipmentSoldPrice(piece);
        P.Jb += gain;
        var worn = piece.IsUsed;
        foreach (var slot in P.PlayerEquipmentList ?? Enumerable.Empty<PlayerEquipmentModel>())
        {
            if (slot.Id == piece.UniqueCode)
            {
                slot.Id = "";
                worn = true;
            }
        }
        bag.RemoveAt(index);
        piece.IsUsed = false;
        AddPlayerRecord(RecordTypeEnum.SoldEquipment);
        // A worn piece's upkeep and bonus leave the daily figures with it.
        if (worn) UpdateHomeAttr();
        Save();
        return ActionOutcome.Done("装备已出售，获得金币:" + ItemFigure(gain));
    }

    /// <summary>Sells every piece of the bag that is neither worn nor locked.</summary>
    public ActionOutcome SellAllEquipment()
    {
        var bag = P.PlayerBagList ??= new();
        var sold = bag.FindAll(b => b.Type == 1 && !b.IsUsed && !b.Islock);
        if (sold.Count == 0) return ActionOutcome.Refused("不存在可出售的装备");

        double sum = 0;
        foreach (var piece in sold)
        {
            sum += EquipmentSoldPrice(piece);
            bag.Remove(piece);
        }
        // Cents added up in binary can drift off the cent; the gold paid is what the toast says.
        sum = GameHelper.Round2(sum);
        P.Jb += sum;
        AddPlayerRecord(RecordTypeEnum.SoldEquipment, sold.Count);
        Save();
        return ActionOutcome.Done("装备已出售，获得金币:" + ItemFigure(sum));
    }

    /// <summary>A number in plain decimal form, as the item screens print figures.</summary>
    public static string ItemFigure(double value) => GameHelper.Plain(value);
}
