namespace Quorvel.Services;

/// <summary>The source of the server date-time the start screen asks for once.</summary>
public interface IDateService
{
    /// <summary>The current date-time in UTC, or null when the request failed (the failure is logged).</summary>
    Task<DateTime?> GetUtcNowAsync(CancellationToken cancel = default);
}
