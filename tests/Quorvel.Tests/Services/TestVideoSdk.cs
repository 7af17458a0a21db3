using Quorvel.Services;

namespace Quorvel.Tests.Services;

/// <summary>
/// An SDK that only records what it is asked and raises its events when the test says so.
/// <see cref="Calls"/> keeps every call in order, for checks on sequence.
/// </summary>
public sealed class TestVideoSdk : IRewardedVideoSdk
{
    public event Action<string, AdCallbackInfo>? AdLoaded;
    public event Action<string, AdCallbackInfo>? AdLoadFailed;
    public event Action<string, AdCallbackInfo>? VideoStarted;
    public event Action<string, AdCallbackInfo>? VideoEnded;
    public event Action<string, AdCallbackInfo>? RewardEarned;

    public List<string> Calls { get; } = new();
    public List<bool> DebugLogging { get; } = new();
    public List<(string AppId, string AppKey)> Inits { get; } = new();
    public List<(string PlacementId, Dictionary<string, string> Extra)> LoadRequests { get; } = new();
    public List<string> ShowRequests { get; } = new();

    /// <summary>How many handlers each event holds, in the order loaded, failed, started, ended, reward.</summary>
    public int[] HandlerCounts =>
    [
        Count(AdLoaded), Count(AdLoadFailed), Count(VideoStarted), Count(VideoEnded), Count(RewardEarned),
    ];

    public void SetDebugLogging(bool enabled)
    {
        Calls.Add($"debug {enabled}");
        DebugLogging.Add(enabled);
    }

    public void Initialize(string appId, string appKey)
    {
        Calls.Add("init");
        Inits.Add((appId, appKey));
    }

    public void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extra)
    {
        Calls.Add("load " + placementId);
        // A copy: the caller may reuse or change its map after the call.
        LoadRequests.Add((placementId, new Dictionary<string, string>(extra)));
    }

    public void ShowRewardedVideo(string placementId)
    {
        Calls.Add("show " + placementId);
        ShowRequests.Add(placementId);
    }

    public void RaiseAdLoaded(string placementId, AdCallbackInfo? info = null) => AdLoaded?.Invoke(placementId, info ?? new(placementId));

    public void RaiseAdLoadFailed(string placementId, AdCallbackInfo? info = null) => AdLoadFailed?.Invoke(placementId, info ?? new(placementId, "no fill"));

    public void RaiseVideoStarted(string placementId, AdCallbackInfo? info = null) => VideoStarted?.Invoke(placementId, info ?? new(placementId));

    public void RaiseVideoEnded(string placementId, AdCallbackInfo? info = null) => VideoEnded?.Invoke(placementId, info ?? new(placementId));

    public void RaiseRewardEarned(string placementId, AdCallbackInfo? info = null) => RewardEarned?.Invoke(placementId, info ?? new(placementId, null, "reward", 1));

    private static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;
}
