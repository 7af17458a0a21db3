namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>
    /// A UniqueCode that no entry of the bag holds yet. Several pieces made within one clock
    /// tick (a chest adds six) would otherwise share one with chance 1 in 1000.
    /// </summary>
    public string NewBagUniqueCode()
    {
        var bag = P.PlayerBagList;
        while (true)
        {
            var code = GameHelper.MakeUniqueString(DeviceClock, Random);
            if (bag == null || !bag.Exists(b => b.UniqueCode == code)) return code;
        }
    }
}
