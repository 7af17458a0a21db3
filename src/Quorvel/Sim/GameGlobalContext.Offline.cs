using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>
    /// No save can be older than this. A stamp before it comes from a run whose date request
    /// failed (the minimum date-time), and counting from it would credit two thousand years.
    /// </summary>
    public static readonly DateTime EarliestRealTime = new(2000, 1, 1);

    /// <summary>
    /// Pays an offer of the time away: as offered, or doubled after a watched video, which also
    /// counts as the day's ad view for the welfare targets. Each offer pays once.
    /// </summary>
    public ActionOutcome ClaimOffline(OfflineModel offer, bool doubled)
    {
        var p = P;
        if (offer.Claimed) return ActionOutcome.Refused("");
        offer.Claimed = true;
        var factor = doubled ? 2 : 1;
        var income = factor * offer.NormalIncome;
        p.Jb += income;
        p.Reputation += factor * offer.NormalReputation;
        if (doubled)
        {
            AddPlayerRecord(RecordTypeEnum.AdView, 1);
            CheckEventStatus();
            // The video was watched: a reward that cannot be had again waits for the disk.
            SaveNow();
        }
        else Save();
        return ActionOutcome.Done("领取收益：" + GameHelper.FormatNumberWithUnit(income));
    }

    /// <summary>
    /// Applies the time since the last save in one step and returns the money to offer, or null
    /// when nothing is offered. Day counts are taken in 64 bits and every counter is limited to
    /// its range, so no absence, however long, overflows the calendar or the age.
    /// </summary>
    public OfflineModel? CalcOffline()
    {
        var p = P;
        var home = p.PlayerHomeAttr ??= new PlayerHomeAttrModel();
        var now = CurrentDateTime;
        var last = p.LastModifyTime ?? now;
        if (last < EarliestRealTime || now < EarliestRealTime) return null;
        if (last > now) return null;

        var b = (now - last).Ticks / TimeSpan.TicksPerSecond;
        if (b < 60) return null;

        var s = Math.Min(b, (long)GetVipOfflineJb() * 3600);

        if (p.VipFinalSeconds > 0) p.VipFinalSeconds -= b;

        var lifeBonus = GetAttrFinalEffect(AttrValue(2), 2);

        var fd = FinalDaySeconds > 0 ? FinalDaySeconds : Config.DaySeconds;
        var days = WholeDays(b, fd);
        p.AgeSumDays = SaturatingAdd(p.AgeSumDays, days);
        var years = days / 360;
        var months = (days - 360 * years) / 30;
        var rest = days - 360 * years - 30 * months;
        home.NowDay += (int)rest;
        home.NowMonth += (int)months;
        home.NowYear = SaturatingAdd(home.NowYear, years);
        if (home.NowDay > 30)
        {
            home.NowDay -= 30;
            home.NowMonth += 1;
        }
        if (home.NowMonth > 12)
        {
            home.NowYear = SaturatingAdd(home.NowYear, 1);
            home.NowMonth -= 12;
        }
        p.CurrentYears = SaturatingAdd(p.CurrentYears, years);
        if (p.CurrentYears > 7)
        {
            ResetProfessionCompanySet();
            p.CurrentYears = 0;
        }
        UpdateSeason();

        var max = CurrentMaxPower();
        var creditedDays = WholeDays(s, fd);
        if (home.Power < max)
        {
            home.Power += creditedDays * DailyPowerGain();
            if (home.Power > max) home.Power = max;
        }

        foreach (var lc in p.PlayerLcList ?? Enumerable.Empty<LcModel>())
        {
            if (lc.FinalTime <= 0) continue;
            lc.FinalTime -= b;
            if (lc.FinalTime <= 0) lc.PreResult = LcFinish(lc.Code ?? "", lc.Num);
        }

        foreach (var ev in p.PlayerEventsList ?? Enumerable.Empty<EventsModel>())
        {
            if (ev.FinalTime >= 1) ev.FinalTime = (int)Math.Max(ev.FinalTime - b, 0);
        }
        UpdateDayLengthFromEvents();

        if (p.PlayerWorkInfo is { IsWork: true })
        {
            p.CurrentWorkDays = SaturatingAdd(p.CurrentWorkDays, creditedDays);
            if (p.CurrentWorkDays > 30)
            {
                var grant = (int)MathF.Floor((float)p.CurrentWorkDays / 30f);
                p.CurrentWorkDays -= 30 * grant;
                GiveExpAndAttrPreMonth(grant);
            }
        }

        var paidDays = WholeDays(s, FinalDaySeconds > 0 ? FinalDaySeconds : Config.DaySeconds);
        var netIncome = home.NetIncome;
        var totalPay = home.TotalPay;
        var model = new OfflineModel
        {
            NormalIncome = (netIncome > 0 ? netIncome : 0) * paidDays * 0.5,
            NormalReputation = Math.Floor(totalPay * paidDays * 0.5 / 1000),
        };

        var hours = s / 3600;
        var minutes = (long)Math.Floor(s / 60.0 - 60 * hours);
        var seconds = (long)Math.Floor(s - 60.0 * minutes - 3600.0 * hours);
        model.OfflineTime = $"{hours}小时{minutes}分钟{seconds}秒";
        model.SystemTime = $"{years}年{months}月{rest}日";

        if (IsAgeUp(lifeBonus)) ReliveDeal();

        return model.NormalIncome > 0 ? model : null;
    }

    private static long WholeDays(long seconds, double dayLength) => (long)Math.Min(Math.Floor(seconds / dayLength), long.MaxValue / 2);

    private static int SaturatingAdd(int value, long add)
    {
        var sum = value + add;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
