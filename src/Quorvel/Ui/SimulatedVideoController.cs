/*
 * Runs one timed video at a time: Play starts the countdown, the per-frame Update drains it, and
 * the run ends in either Finished at zero or ClosedEarly before that. A null _placementId means
 * idle, and then Update and CloseEarly do nothing.
 */
using Quorvel.Core;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>The overlay "广告视频" while a simulated video plays: countdown, progress bar and the close button.</summary>
public sealed class SimulatedVideoController : ScreenBehaviour, IUiEveryFrame
{
    // An ad length that is not a number, or absurdly long, would keep the player stuck in front of it.
    private const double MaxLengthSeconds = 600;

    private string? _placementId;
    private double _length;
    private double _remaining;

    public event Action<string>? Finished;
    public event Action<string>? ClosedEarly;

    public bool IsPlaying => _placementId != null;

    public void Play(string placementId, double lengthSeconds)
    {
        _placementId = placementId;
        // NaN or infinity becomes 0 and 900 becomes 600; a length of 0 finishes on the next
        // Update.
        _length = double.IsFinite(lengthSeconds) ? Math.Clamp(lengthSeconds, 0, MaxLengthSeconds) : 0;
        _remaining = _length;
        if (At("关闭") is { Button: not null } close) Bind(close, "", () => CloseEarly());
        Show();
        Element.SetAsLastSibling();
        Element.SetActive(true);
    }

    public bool CloseEarly()
    {
        if (_placementId is not { } id) return false;
        // Stopping comes before the event, so a handler already sees IsPlaying false and can call
        // Play without Stop undoing it.
        Stop();
        ClosedEarly?.Invoke(id);
        return true;
    }

    void IUiEveryFrame.Update(float dt)
    {
        if (_placementId is not { } id) return;
        _remaining -= dt;
        if (_remaining > 0)
        {
            Show();
            return;
        }
        Stop();
        Finished?.Invoke(id);
    }

    private void Stop()
    {
        _placementId = null;
        Element.SetActive(false);
    }

    private void Show()
    {
        // Rounded up, so 0.2 seconds left still reads 1.
        var seconds = (int)Math.Ceiling(Math.Max(0, _remaining));
        SetTextAt("倒计时", $"广告播放中… {seconds} 秒");
        if (At("进度/填充") is { } fill)
        {
            var rect = fill.Rect;
            // With 12 of 30 seconds left the bar fills to 0.6; a zero length shows it full instead
            // of dividing by zero.
            rect.AnchorMaxX = _length <= 0 ? 1 : (float)Math.Clamp(1 - _remaining / _length, 0, 1);
            fill.Rect = rect;
        }
    }
}
