using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>
    /// One second of the day clock. The home screen's loop calls it once a second while the
    /// home screen is active; it does nothing while the game is not running.
    /// </summary>
    public void Tick()
    {
        if (State == 0) return;
        if (Player == null) Initialize(null, null);
        var p = P;
        var home = p.PlayerHomeAttr ??= new PlayerHomeAttrModel();

        // The header follows in the redraw this tick announces at its end.
        ApplyDailyResetIfDue();

        p.CurrentSeconds += 1;
        CountStatSecond();
        if (FinalDaySeconds < p.CurrentSeconds) DayStep(p, home);

        var products = p.PlayerLcList;
        if (products != null)
        {
            for (var i = 0; i < products.Count; i++)
            {
                var lc = products[i];
                if (lc.FinalTime <= 0) continue;
                lc.FinalTime -= 1;
                if (lc.FinalTime <= 0) lc.PreResult = LcFinish(lc.Code ?? "", lc.Num);
            }
        }

        var events = p.PlayerEventsList;
        if (events != null)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var ev = events[i];
                if (ev.FinalTime < 1) continue;
                ev.FinalTime -= 1;
                if (ev.Id == BoostIds.Income) UpdateHomeAttr();
            }
            UpdateDayLengthFromEvents();
        }

        if (p.VipFinalSeconds > 0) p.VipFinalSeconds -= 1;
        if ((GetVipTyLevel() < GetVipRechargeLevel() || p.VipFinalSeconds <= 0)
            && p.Id != null && p.Id.Contains("vsp", StringComparison.OrdinalIgnoreCase))
        {
            p.Id = p.Id.Replace("vsp", "", StringComparison.OrdinalIgnoreCase);
        }

        Save();
        AnnounceChange();
    }

    private void DayStep(GameFileModel p, PlayerHomeAttrModel home)
    {
        home.NowDay += 1;
        if (p.AgeSumDays < int.MaxValue) p.AgeSumDays += 1;

        var max = CurrentMaxPower();
        if (home.Power < max)
        {
            home.Power += DailyPowerGain();
            if (home.Power > max) home.Power = max;
        }

        p.Jb += home.NetIncome;
        CountStatDay(home.NetIncome);
        p.JbTotalSpend += home.TotalPay;
        p.CurrentSeconds = 0;

        if (p.PlayerWorkInfo is { IsWork: true })
        {
            p.CurrentWorkDays += 1;
            if (p.CurrentWorkDays >= 30)
            {
                GiveExpAndAttrPreMonth(1);
                p.CurrentWorkDays = 0;
            }
        }

        if (home.NowDay <= 30) return;
        home.NowDay = 1;
        home.NowMonth += 1;
        if (home.NowMonth > 12)
        {
            home.NowYear += 1;
            p.CurrentYears += 1;
            home.NowMonth = 1;
            if (p.CurrentYears > 7)
            {
                ResetProfessionCompanySet();
                p.CurrentYears = 0;
            }
        }
        // After the year has rolled, so that the first month of a year is spring rather than
        // the "month 13" winter it would otherwise inherit.
        UpdateSeason();
        SampleStatsMonth();
        RefreshPlayerWorkInfo();
        if (IsAgeUp(GetAttrFinalEffect(AttrValue(2), 2))) ReliveDeal();
    }
}
