using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>Boost kinds whose views add time rather than paying at once.</summary>
    public static bool IsTimedBoost(FlSmallModel kind) => kind.Type < 4 || kind.Type == 6;

    /// <summary>Pays every welfare target of today that today's ad views have reached.</summary>
    public void CheckEventStatus()
    {
        var p = P;
        var views = TodayRecordValue(RecordTypeEnum.AdView);
        foreach (var target in p.PlayerFlBigList ?? Enumerable.Empty<FlBigModel>())
        {
            if (target.IsComplete || views < target.AdRequest) continue;
            target.IsComplete = true;
            switch (target.RewardType)
            {
                case 1:
                    p.Zs += target.RewardValue;
                    break;
                case 2:
                    p.AdCard += target.RewardValue;
                    break;
                case 3:
                    var level = TrialLevelOf(target);
                    if (level > 6) break;
                    p.Id += "vsp" + level;
                    p.VipFinalSeconds = 7200;
                    break;
            }
        }
    }

    /// <summary>The VIP level a trial target would grant: one or two above the purchased level.</summary>
    public int TrialLevelOf(FlBigModel target) => GetVipRechargeLevel() + (target.RewardValue == 1 ? 1 : 2);

    /// <summary>Today's views of a boost kind.</summary>
    public int BoostViewsToday(string id) => FindEvent(id)?.Count ?? 0;

    /// <summary>The check before a boost's ad is shown; refuses with a toast once the day's views are used.</summary>
    public bool CanWatchBoost(string id)
    {
        var kind = BoostKind(id);
        if (kind == null) return false;
        if (kind.Limit <= BoostViewsToday(id))
        {
            Toast("当日次数已用完");
            return false;
        }
        return true;
    }

    /// <summary>What a watched boost ad pays: time for timed kinds, diamonds or ad cards for the others.</summary>
    public void ApplyBoostReward(string id)
    {
        var p = P;
        var kind = BoostKind(id);
        if (kind == null) return;
        var events = p.PlayerEventsList ??= new();
        var ev = events.FirstOrDefault(e => e.Id == id);
        var before = ev?.Count ?? 0;

        if (IsTimedBoost(kind))
        {
            var added = (int)Math.Min((long)kind.Time * 3600, int.MaxValue);
            if (ev != null)
            {
                ev.FinalTime = (int)Math.Min((long)ev.FinalTime + added, int.MaxValue);
                ev.Count += 1;
            }
            else
            {
                events.Add(new EventsModel { Id = id, FinalTime = added, Count = 1 });
            }
        }
        else
        {
            if (ev != null) ev.Count += 1;
            else events.Add(new EventsModel { Id = id, FinalTime = 0, Count = 1 });
            var value = kind.Effect * (1 + 0.5 * before);
            if (kind.Type == 5) p.AdCard += value;
            else if (kind.Type == 4) p.Zs += value;
        }

        Toast("领取成功");
        AddPlayerRecord(RecordTypeEnum.AdView, 1);
        CheckEventStatus();
        // A watched ad cannot be watched back.
        SaveNow();
    }

    /// <summary>The day length in force for the running events.</summary>
    internal void UpdateDayLengthFromEvents()
    {
        if (P.PlayerEventsList is not { Count: > 0 }) return;
        FinalDaySeconds = IsEventRunningAnywhere(BoostIds.Speed) ? SpeedDayLength() : Config.DaySeconds;
    }

    /// <summary>Whether any event of the kind still runs, wherever it stands in the list.</summary>
    private bool IsEventRunningAnywhere(string id)
    {
        foreach (var e in P.PlayerEventsList!)
        {
            if (e.Id == id && e.FinalTime >= 1) return true;
        }
        return false;
    }
}
