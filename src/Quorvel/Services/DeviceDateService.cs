namespace Quorvel.Services;

/// <summary>
/// The date source when no cloud address is set: the device clock in UTC. The start screen adds
/// the same 8 hours as to the server's time, so daily rules behave alike with either source.
/// </summary>
public sealed class DeviceDateService : IDateService
{
    public Task<DateTime?> GetUtcNowAsync(CancellationToken cancel = default) => Task.FromResult<DateTime?>(DateTime.UtcNow);
}
