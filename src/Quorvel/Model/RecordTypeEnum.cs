namespace Quorvel.Model;

/// <summary>Kinds of counted player action; the values are stored in saves and task rows.</summary>
public enum RecordTypeEnum
{
    KeepWork = 1,
    SingleWork = 2,
    ManagerAttr = 3,
    UpgradeEquipment = 4,
    UpgradeExp = 5,
    ResetEquipment = 6,
    UpgradeStarEquipment = 7,
    SoldEquipment = 8,
    ShopBuy = 9,
    AdView = 10,
    AddEmployee = 11,
    BuyLc = 12,
    MakeQy = 13,
    MakeFriend = 14,
}
