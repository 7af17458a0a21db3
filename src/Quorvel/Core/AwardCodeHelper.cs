/*
 * Pairs the gift phrases held in the settings with fixed reward types and values.
 */
using Quorvel.Model;

namespace Quorvel.Core;

public static class AwardCodeHelper
{
    /// <summary>The three built-in gift codes, whose phrases are settings.</summary>
    public static List<AwardCodeModel> GetAwardList() => GetAwardList(Config.Settings);

    /// <summary>
    /// Builds a new list on each call, so a phrase changed in the settings shows the next time.
    /// </summary>
    public static List<AwardCodeModel> GetAwardList(GameSettings settings) => new()
    {
        new AwardCodeModel { Code = settings.GoldGiftCode, Type = 1, Value = 10000 },
        new AwardCodeModel { Code = settings.DiamondGiftCode, Type = 2, Value = 500 },
        new AwardCodeModel { Code = settings.NewcomerGiftCode, Type = 3, Value = 2000 },
    };
}
