using System.Diagnostics;

namespace Quorvel.Core;

/// <summary>The device's local date-time: the save throttle and identifiers read it.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
}

/// <summary>
/// Time elapsed in this run, never affected by changes of the device clock; it carries the
/// start date-time forward.
/// </summary>
public interface IRunClock
{
    TimeSpan Elapsed { get; }
}

public sealed class SystemClock : IDeviceClock, IRunClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public DateTime Now => DateTime.Now;

    public TimeSpan Elapsed => _watch.Elapsed;
}
