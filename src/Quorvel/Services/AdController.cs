using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;
using Quorvel.Core;

namespace Quorvel.Services;

/// <summary>
/// The single front to the rewarded-video SDK. A screen stores its reward handler with
/// <see cref="SetRewardValue"/> and calls <see cref="ShowAd"/>; the handler runs when the SDK
/// reports the reward, or at once for a player whose ads are skipped.
/// </summary>
public sealed class AdController
{
    internal bool isDebug;
    internal bool isLoad;
    internal readonly string appId;
    internal readonly string appKey;
    internal readonly string codeId;
    internal int type;
    internal string? val;
    internal object obj = string.Empty;
    internal static bool isInit;
    internal int loadVedioType;
    internal bool isPlayVedio;
    internal Action<object>? rewardAction;

    private static readonly IReadOnlyDictionary<string, string> NoExtraSettings = new Dictionary<string, string>();

    // The SDK's texts are Chinese; escaped they would be unreadable in the log.
    private static readonly AdLogJsonContext LogJson = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    private readonly GameGlobalContext _context;
    private readonly IRewardedVideoSdk _sdk;
    private bool _started;

    // Several fronts may listen to one SDK, and an SDK may report a reward twice; only the
    // front that asked for the video pays, and only once for it.
    private bool _awaitingReward;

    public AdController(GameGlobalContext context, IRewardedVideoSdk sdk)
    {
        _context = context;
        _sdk = sdk;
        appId = context.Settings.AdAppId;
        appKey = context.Settings.AdAppKey;
        codeId = context.Settings.AdCodeId;
    }

    /// <summary>Prepares the SDK and the first video; the screen calls it when it first becomes active.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        isDebug = false;
        loadVedioType = 0;
        isPlayVedio = false;
        _sdk.SetDebugLogging(false);
        _sdk.Initialize(appId, appKey);
        LoadVideo();
    }

    /// <summary>Stores the value and the handler for the next ad, replacing any earlier request.</summary>
    public void SetRewardValue(object obj, Action<object> rewardAction)
    {
        this.obj = obj;
        this.rewardAction = rewardAction;
    }

    public void ShowAd()
    {
        if (IsAdSkipped() && rewardAction != null)
        {
            rewardAction(obj);
            return;
        }

        _awaitingReward = true;
        _sdk.ShowRewardedVideo(codeId);
        LoadVideo();
    }

    private bool IsAdSkipped()
    {
        if (_context.IsDebug) return true;
        // Before a game is loaded there is no one to exempt.
        var player = _context.Player;
        return player != null && (player.IsAdFree || _context.GetVipLevel() >= 1);
    }

    private void LoadVideo()
    {
        if (!isLoad)
        {
            _sdk.AdLoaded += OnAdLoaded;
            _sdk.AdLoadFailed += OnAdLoadFailed;
            _sdk.VideoStarted += OnVideoStarted;
            _sdk.VideoEnded += OnVideoEnded;
            _sdk.RewardEarned += OnRewardEarned;
            isLoad = true;
        }
        _sdk.LoadRewardedVideo(codeId, NoExtraSettings);
    }

    private void OnAdLoaded(string placementId, AdCallbackInfo info) =>
        _context.Log.LogDebug("Developer callback onAdLoad :{PlacementId}", placementId);

    private void OnAdLoadFailed(string placementId, AdCallbackInfo info)
    {
        _context.Log.LogWarning("Rewarded video failed to load: {Info}", ToJson(info));
        _context.Toast("广告加载失败");
    }

    private void OnVideoStarted(string placementId, AdCallbackInfo info) =>
        _context.Log.LogDebug("Developer onAdVideoStartEvent------->{Info}", ToJson(info));

    private void OnVideoEnded(string placementId, AdCallbackInfo info) =>
        _context.Log.LogDebug("Developer onAdVideoEndEvent------->{Info}", ToJson(info));

    private void OnRewardEarned(string placementId, AdCallbackInfo info)
    {
        if (!_awaitingReward)
        {
            _context.Log.LogWarning("Reward event for a video this front did not show, not paid: {Info}", ToJson(info));
            return;
        }

        // Cleared before the handler runs, so a handler that asks for another ad keeps that request open.
        _awaitingReward = false;
        _context.CountStatAdWatched();
        rewardAction?.Invoke(obj);
        isPlayVedio = false;
        loadVedioType = 0;
        _context.AnnounceChange();
    }

    internal static string ToJson(AdCallbackInfo info) => JsonSerializer.Serialize(info, LogJson.AdCallbackInfo);
}

/// <summary>The SDK's event as a log line, written without reflection (the native build has none to spare).</summary>
[JsonSerializable(typeof(AdCallbackInfo))]
internal sealed partial class AdLogJsonContext : JsonSerializerContext;
