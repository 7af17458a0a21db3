namespace Quorvel.Services;

/// <summary>
/// The rewarded-video advertising SDK as the ad front uses it. Every event passes the
/// placement id and the SDK's callback information, on the game's thread.
/// </summary>
public interface IRewardedVideoSdk
{
    event Action<string, AdCallbackInfo>? AdLoaded;

    event Action<string, AdCallbackInfo>? AdLoadFailed;

    event Action<string, AdCallbackInfo>? VideoStarted;

    event Action<string, AdCallbackInfo>? VideoEnded;

    event Action<string, AdCallbackInfo>? RewardEarned;

    void SetDebugLogging(bool enabled);

    void Initialize(string appId, string appKey);

    void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extra);

    /// <summary>Shows the video loaded for the placement; without one, the SDK decides what happens.</summary>
    void ShowRewardedVideo(string placementId);
}
