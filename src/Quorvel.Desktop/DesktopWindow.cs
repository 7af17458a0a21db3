using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Ui;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The window as the settings change it, and settings.json as they are kept. Fullscreen is
/// raylib's borderless window over the whole monitor: no change of video mode, so leaving it is
/// instant and the canvas letterboxes as in any window.
/// </summary>
internal sealed class DesktopWindow : IWindowControl, ISettingsStore
{
    /// <summary>Room left for a title bar and a panel when a preset is held to the monitor.</summary>
    public const int MonitorMarginY = 48;

    private readonly string _dataDir;
    private readonly ILogger _log;

    public DesktopWindow(string dataDir, ILogger log)
    {
        _dataDir = dataDir;
        _log = log;
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void SetSizePreset(double factor)
    {
        if (IsFullscreen) return;
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor) - MonitorMarginY;
        var (w, h) = PresetSize(factor, mw, mh);
        Raylib.SetWindowSize(w, h);
        if (mw <= 0 || mh <= 0) return;
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh + MonitorMarginY - h) / 2);
    }

    /// <summary>
    /// factor × 540 × 960, shrunk as one (the canvas keeps its shape) to fit a monitor of that
    /// usable size; a monitor that reports no size leaves the preset as it is.
    /// </summary>
    public static (int W, int H) PresetSize(double factor, int monitorWidth, int monitorHeight)
    {
        var f = double.IsFinite(factor) ? Math.Clamp(factor, 0.25, 4) : 1;
        var w = 540 * f;
        var h = 960 * f;
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var fit = Math.Min(1, Math.Min(monitorWidth / w, monitorHeight / h));
            w *= fit;
            h *= fit;
        }
        return (Math.Max(1, (int)Math.Round(w)), Math.Max(1, (int)Math.Round(h)));
    }

    public bool Save(GameSettings settings)
    {
        try
        {
            return SettingsWriter.Save(_dataDir, settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning(e, "Settings could not be written: {Message}", e.Message);
            return false;
        }
    }
}
