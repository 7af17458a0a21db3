using Quorvel.Core;

namespace Quorvel.Tests.Support;

/// <summary>Device clock and run clock that move only when the test says so.</summary>
public sealed class ManualClock : IDeviceClock, IRunClock
{
    public ManualClock(DateTime? now = null) => Now = now ?? new DateTime(2026, 12, 23, 10, 0, 0);

    public DateTime Now { get; set; }

    public TimeSpan Elapsed { get; set; }

    public void Advance(TimeSpan span)
    {
        Now += span;
        Elapsed += span;
    }

    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
