using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// The desktop's rewarded video: the overlay "广告视频" counts down the ad length. Watching to
/// the end earns the reward; closing early only ends the video. Raises the same five events as
/// a real ad SDK, always on the frame loop.
/// </summary>
public sealed class SimulatedVideoSdk : IRewardedVideoSdk
{
    private readonly UiRoot _root;
    private readonly SimulatedVideoController _player;
    private readonly GameSettings _settings;
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);

    public SimulatedVideoSdk(UiRoot root, UiElement overlay, GameSettings settings)
    {
        _root = root;
        _settings = settings;
        _player = overlay.GetBehaviour<SimulatedVideoController>() ?? overlay.AddBehaviour(new SimulatedVideoController());
        _player.Finished += OnFinished;
        _player.ClosedEarly += OnClosedEarly;
    }

    public event Action<string, AdCallbackInfo>? AdLoaded;
    public event Action<string, AdCallbackInfo>? AdLoadFailed;
    public event Action<string, AdCallbackInfo>? VideoStarted;
    public event Action<string, AdCallbackInfo>? VideoEnded;
    public event Action<string, AdCallbackInfo>? RewardEarned;

    public bool DebugLogging { get; private set; }

    public bool IsPlaying => _player.IsPlaying;

    public void SetDebugLogging(bool enabled) => DebugLogging = enabled;

    public void Initialize(string appId, string appKey) { }

    public void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extra)
    {
        // A real SDK answers later, never inside the call; the next frame is the closest stand-in.
        _root.Dispatcher.Post(_ =>
        {
            _loaded.Add(placementId);
            AdLoaded?.Invoke(placementId, new AdCallbackInfo(placementId));
        }, null);
    }

    public void ShowRewardedVideo(string placementId)
    {
        if (_player.IsPlaying) return;
        if (!_loaded.Remove(placementId))
        {
            AdLoadFailed?.Invoke(placementId, new AdCallbackInfo(placementId, "视频尚未加载"));
            return;
        }

        _player.Play(placementId, _settings.AdLengthSeconds);
        VideoStarted?.Invoke(placementId, new AdCallbackInfo(placementId));
    }

    /// <summary>Closes a playing video without its reward (the overlay's button and Esc).</summary>
    public bool CloseEarly() => _player.CloseEarly();

    private void OnFinished(string placementId)
    {
        VideoEnded?.Invoke(placementId, new AdCallbackInfo(placementId, "completed"));
        RewardEarned?.Invoke(placementId, new AdCallbackInfo(placementId, null, "reward", 1));
    }

    private void OnClosedEarly(string placementId) =>
        VideoEnded?.Invoke(placementId, new AdCallbackInfo(placementId, "closed"));
}
