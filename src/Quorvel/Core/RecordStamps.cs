using Microsoft.Extensions.Logging;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// The record's two clock stamps: the last save (<c>LastModifyTime</c>, where the offline span
/// starts) and the last daily reset (<c>DataTime</c>). A stamp may run a little ahead of now when
/// the clock was set back for a run; one far ahead came from a clock set forward, and keeping it
/// would hold back offline earnings and new days for as long as it was ahead.
/// </summary>
public static class RecordStamps
{
    /// <summary>How far ahead of now a stamp is still believed: covers a clock set back by a day or two.</summary>
    public static readonly TimeSpan AheadAllowed = TimeSpan.FromDays(2);

    /// <summary>
    /// The last-save stamp a save writes: the later of the old stamp and now while the old one
    /// lies within <see cref="AheadAllowed"/> of now, so a run with the clock set back pays no
    /// extra absence; further ahead it is a clock fault, logged, and now is stamped. Before
    /// <paramref name="earliestReal"/> "now" is no date at all (the date request failed, or the
    /// start was pressed before its answer came): a stamp of that would throw away when the last
    /// run really ended, and with it the next start's absence, so the old stamp stays.
    /// </summary>
    public static DateTime SaveStamp(DateTime? previous, DateTime now, DateTime earliestReal, ILogger log)
    {
        if (now < earliestReal && previous is { } real && real >= earliestReal) return real;
        if (previous is not { } last || last <= now) return now;
        if (last - now <= AheadAllowed) return last;
        log.LogWarning("The last-save stamp {Stamp:yyyy-MM-dd HH:mm} lies {Days:0} days after now: the clock was ahead in an earlier run; no absence is paid for it and the save is stamped now",
            last, (last - now).TotalDays);
        return now;
    }

    /// <summary>A record that came from elsewhere (an import) starts its absence now, whatever it was stamped.</summary>
    public static void StampImported(GameFileModel record, DateTime now) => record.LastModifyTime = now;

    /// <summary>What the daily reset does with a record's reset stamp at a moment.</summary>
    public enum DailyStep
    {
        /// <summary>Still the day of the last reset (or no real date to judge by).</summary>
        Nothing,

        /// <summary>Today's date has passed the last reset's: a new day.</summary>
        Reset,

        /// <summary>The stamp lies far ahead (a clock set forward): stamped now, no new day.</summary>
        Restamp,
    }

    /// <summary>
    /// A new day comes only when today's date passes the date of the latest reset: a stamp a day
    /// ahead (the clock moved back and forth) counts as today, so moving the clock cannot farm
    /// the day's counters. A stamp further ahead than <see cref="AheadAllowed"/> is taken back to
    /// now without a reset, or no later day would ever count as new.
    /// </summary>
    /// <param name="earliestReal">Before this "now" is no real date (the date request failed): nothing is judged.</param>
    public static DailyStep Daily(DateTime? dataTime, DateTime now, DateTime earliestReal)
    {
        if (dataTime is not { } last) return DailyStep.Reset;
        if (now < earliestReal) return DailyStep.Nothing;
        if (last - now > AheadAllowed) return DailyStep.Restamp;
        return now.Date > last.Date ? DailyStep.Reset : DailyStep.Nothing;
    }
}
