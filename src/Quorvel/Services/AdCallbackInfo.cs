namespace Quorvel.Services;

/// <summary>
/// What the rewarded-video SDK reports with each of its events. Fields an event has no use
/// for stay at their defaults.
/// </summary>
/// <param name="PlacementId">The placement the event belongs to.</param>
/// <param name="Message">The SDK's own text: the reason of a failed load, or a status note.</param>
/// <param name="RewardName">The reward's name as configured for the placement.</param>
/// <param name="RewardAmount">The reward's amount as configured for the placement.</param>
public sealed record AdCallbackInfo(
    string PlacementId,
    string? Message = null,
    string? RewardName = null,
    double RewardAmount = 0);
