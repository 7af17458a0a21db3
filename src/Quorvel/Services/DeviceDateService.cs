namespace Quorvel.Services;

/// <summary>
/// The date source when no cloud address is set: the device clock in UTC. The start screen adds
/// the same 8 hours as to the server's time, so daily rules behave alike with either source.
/// </summary>
public sealed class DeviceDateService : IDateService
{
    private readonly Func<DateTime> _utcNow;

    public DeviceDateService(Func<DateTime>? utcNow = null) => _utcNow = utcNow ?? (() => DateTime.UtcNow);

    /// <summary>The device clock, or null when it is plainly not set (before 2000), as for a failed request.</summary>
    public Task<DateTime?> GetUtcNowAsync(CancellationToken cancel = default)
    {
        var now = _utcNow();
        return Task.FromResult<DateTime?>(now < PlausibleDate.Earliest ? null : now);
    }
}
