using Quorvel.Model;

namespace Quorvel.Core;

// The two shops: goods listed, daily limits, buying, and the rewards the goods grant.
public sealed partial class GameGlobalContext
{
    public const int DiamondShop = 1;
    public const int AdCardShop = 2;

    /// <summary>The goods of a shop kind, in catalogue order.</summary>
    public List<ShopModel> ShopGoods(int shopKind) =>
        (ShopList ?? new List<ShopModel>()).FindAll(g => shopKind == AdCardShop ? g.IsAdd : g.Type == 1);

    public static double ShopPrice(ShopModel good, int shopKind) => shopKind == AdCardShop ? good.AdPrice : good.ZsPrice;

    /// <summary>Purchases a day allows; VIP raises only the diamond shop's limit.</summary>
    public double ShopDailyLimit(ShopModel good, int shopKind) =>
        shopKind == AdCardShop ? good.AdLimit : good.ZsLimit + GetVipShopBuyLimitRise();

    /// <summary>Today's purchases of a good in a shop, 0 before the first.</summary>
    public int ShopTodayPurchases(string? code, int shopKind)
    {
        var history = shopKind == AdCardShop ? P.PlayerShopAdBuyHistoryList : P.PlayerShopZsBuyHistoryList;
        return history?.FirstOrDefault(h => h.Code == code)?.Num ?? 0;
    }

    /// <summary>Buys one piece of a good by the limit and count that hold now.</summary>
    public ActionOutcome BuyShopGood(ShopModel good, int shopKind) =>
        BuyShopGood(good, shopKind, ShopDailyLimit(good, shopKind), ShopTodayPurchases(good.Code, shopKind));

    /// <summary>
    /// Buys one piece of a good: the day's limit, then the balance, are checked; the price is
    /// paid, the purchase counted, and the good's reward granted. The message is the reward's toast.
    /// The limit and count are those the row showed when it was built: a trial VIP that runs out
    /// while the shop is open does not take back a purchase the row still offers.
    /// </summary>
    public ActionOutcome BuyShopGood(ShopModel good, int shopKind, double shownLimit, int shownPurchases)
    {
        var p = P;
        var adShop = shopKind == AdCardShop;
        if (shownLimit <= shownPurchases) return ActionOutcome.Refused("今日已售完");
        var price = ShopPrice(good, shopKind);
        if ((adShop ? p.AdCard : p.Zs) < price) return ActionOutcome.Refused(adShop ? "广告卡不够购买" : "钻石不够购买");

        if (adShop)
        {
            p.AdCard -= price;
            AddPlayerAdBuyHistory(good.Code ?? "", 2);
        }
        else
        {
            p.Zs -= price;
            AddPlayerZsBuyHistory(good.Code ?? "", 1);
        }
        AddPlayerRecord(RecordTypeEnum.ShopBuy);
        var toast = GetGoodsByCategory(good.Category);
        // Paid for: kept at once, past the throttle.
        SaveNow();
        return ActionOutcome.Done(toast);
    }

    /// <summary>Grants the reward of a good's kind and returns the toast that reports it.</summary>
    public string GetGoodsByCategory(int Category)
    {
        var p = P;
        var r = p.Relive;
        switch (Category)
        {
            case 1:
                var gold = 100000L * r + 500;
                p.Jb += gold;
                return "获得金币：" + gold;
            case 2:
                var exp = r + 1L;
                p.ExpPoint += exp;
                return "获得经验点：" + exp;
            case 3:
                var fame = 20L * r + 10;
                p.Reputation += fame;
                return "获得声望：" + fame;
            case 4:
                var points = 4L * r + 2;
                p.AttrPoint += points;
                return "获得属性点：" + points;
            case >= 5 and <= 10:
                var category = Category - 4;
                AddEquipment(EquipmentCodeOf(category), 1);
                return "获得" + SingleGoodNames[category - 1];
            case >= 11 and <= 15:
                var amount = 2 * r + 1;
                AddShopItems("30" + Category, Category, amount);
                return "获得" + ItemGoodNames[Category - 11] + ":" + amount;
            case 16:
                OpenChest(6, 7, (rank, _) => rank < 5 ? 2 : 1);
                return "获得普通装备宝箱";
            case 17:
                OpenChest(6, 7, (rank, random) => rank < 5 ? random.Next(2, 5) : 2);
                return "获得中级装备宝箱";
            case 18:
                OpenChest(6, 7, (rank, random) => rank < 5 ? random.Next(3, 8) : 3);
                return "获得高级装备宝箱";
            case 19:
                OpenChest(3, 11, (rank, _) => rank < 5 ? 2 : 1);
                return "获得奢侈品宝箱";
            default:
                return "获得";
        }
    }

    private static readonly string[] SingleGoodNames = { "帽子", "上衣", "手表", "腰带", "裤子", "鞋子" };

    private static readonly string[] ItemGoodNames = { "投资券", "交友券", "洗练石", "天赋卡", "人才卡" };

    /// <summary>"300" and the category for 1–9, "3010" for the aircraft.</summary>
    public static string EquipmentCodeOf(int category) => category == 10 ? "3010" : "300" + category;

    /// <summary>Adds to the stack of an item code, or starts it; the shop knows its items without the catalogue.</summary>
    private void AddShopItems(string code, int category, int amount)
    {
        var bag = P.PlayerBagList ??= new();
        var stack = bag.Find(b => b.Code == code);
        if (stack != null)
        {
            stack.Num += amount;
            return;
        }
        bag.Add(new PlayerBagModel
        {
            UniqueCode = NewBagUniqueCode(),
            Code = code,
            Type = 2,
            Category = category,
            Quanity = 1,
            Num = amount,
        });
    }

    // Each draw rolls its luck, then the category, then (on luck only, for the better chests)
    // the quality, and only then makes the piece.
    private void OpenChest(int draws, int categoryTop, Func<int, IRandomSource, int> quality)
    {
        for (var i = 0; i < draws; i++)
        {
            var rank = Random.Next(0, 100);
            var category = Random.Next(1, categoryTop);
            var q = quality(rank, Random);
            AddEquipment(EquipmentCodeOf(category), q);
        }
    }
}
