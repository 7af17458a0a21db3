using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    public const string VoucherCode = "3011";

    /// <summary>The real seconds a product's term lasts at the current day length.</summary>
    public double LcTermSeconds(TzModel product) => product.Year * 360 * FinalDaySeconds;

    public LcModel? FindLc(string? code) => P.PlayerLcList?.FirstOrDefault(l => l.Code == code);

    /// <summary>Percent of a running purchase done, measured against the term at today's day length.</summary>
    public double LcProgress(TzModel product, LcModel lc)
    {
        var term = LcTermSeconds(product);
        if (term <= 0) return 100;
        return Math.Clamp(Math.Floor((term - lc.FinalTime) * 100 / term), 0, 100);
    }

    /// <summary>
    /// Stakes gold and vouchers on a product for its term. A refusal changes nothing.
    /// </summary>
    public ActionOutcome BuyLc(string code, int multiplier)
    {
        var product = TzList?.FirstOrDefault(t => t.Code == code);
        if (product == null) return ActionOutcome.Refused("理财产品不存在");
        // The page never offers less than one unit; a zero stake would run a free purchase.
        var m = Math.Max(1, multiplier);
        var stake = product.Value * m;
        var p = P;
        if (p.Jb < stake) return ActionOutcome.Refused("当前金额不足");
        var entry = FindLc(code);
        if (entry is { FinalTime: > 0 }) return ActionOutcome.Refused("当前理财已购买");
        var voucher = p.PlayerBagList?.FirstOrDefault(b => b.Code == VoucherCode);
        if (voucher == null || voucher.Num < m) return ActionOutcome.Refused("当前理财券不足");

        p.Jb -= stake;
        voucher.Num -= m;
        var term = LcTermSeconds(product);
        if (entry != null)
        {
            entry.Num = m;
            entry.FinalTime = entry.TotalTime = term;
        }
        else
        {
            (p.PlayerLcList ??= new()).Add(new LcModel { Code = code, Num = m, FinalTime = term, TotalTime = term, PreResult = false });
        }
        AddPlayerRecord(RecordTypeEnum.BuyLc);
        return ActionOutcome.Done();
    }
}
