using Microsoft.Extensions.Logging;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>Settles a wealth-management purchase at random, pays the gold and tells whether it won.</summary>
    public bool LcFinish(string Code, int Num)
    {
        var product = TzList?.FirstOrDefault(t => t.Code == Code);
        if (product == null)
        {
            Log.LogWarning("Wealth product {Code} is not in the catalogue; nothing paid.", Code);
            return false;
        }

        var d = Random.Next(0, 100);
        var profit = d >= product.RiskRate;
        var rate = profit ? (product.AwardRate + 100) * (1 + GetVipLcRise() * 0.01) : 100 - product.AwardRate;
        P.Jb += GameHelper.Round2(product.Value * Num * Math.Max(rate, 0) * 0.01);
        return profit;
    }

    /// <summary>Saves unless the last save is less than four seconds old.</summary>
    public void Save() => GameSave?.SaveFile(false);
}
