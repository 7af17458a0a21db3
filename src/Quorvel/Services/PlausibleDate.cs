namespace Quorvel.Services;

/// <summary>
/// The range a date reply must fall in to be believed. A reply far in the future would stamp
/// the daily reset there and hold every daily limit used up; one before 2000 is no real date.
/// </summary>
public static class PlausibleDate
{
    public static readonly DateTime Earliest = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>How far a reply may run ahead of the device clock (time zones, a clock a little slow).</summary>
    public static readonly TimeSpan AheadOfDevice = TimeSpan.FromDays(1);

    /// <summary>
    /// Whether <paramref name="utc"/> may be the current time. The device clock bounds it from
    /// above only when the device clock itself looks set (after 2000).
    /// </summary>
    public static bool Check(DateTime utc, DateTime deviceUtc, out string why)
    {
        if (utc < Earliest)
        {
            why = $"{utc:O} is before {Earliest:yyyy}";
            return false;
        }
        if (deviceUtc >= Earliest && deviceUtc <= DateTime.MaxValue - AheadOfDevice && utc > deviceUtc + AheadOfDevice)
        {
            why = $"{utc:O} is more than a day after the device clock ({deviceUtc:O})";
            return false;
        }
        why = "";
        return true;
    }
}
