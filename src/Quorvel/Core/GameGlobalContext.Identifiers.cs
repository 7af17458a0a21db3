namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    private const int UniqueDrawAttempts = 64;

    /// <summary>
    /// A UniqueCode that no entry of the bag holds yet. Several pieces made within one clock
    /// tick (a chest adds six) would otherwise share one with chance 1 in 1000.
    /// </summary>
    public string NewBagUniqueCode()
    {
        var bag = P.PlayerBagList;
        for (var attempt = 0; ; attempt++)
        {
            var code = GameHelper.MakeUniqueString(DeviceClock, Random);
            // A clock that stands still and a source that keeps repeating must not hang the
            // game: after enough clashes a running number settles it.
            if (attempt >= UniqueDrawAttempts) code += "-" + attempt.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (bag == null || !_bagIndex.Contains(bag, code)) return code;
        }
    }
}
