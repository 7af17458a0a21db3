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
    private readonly string _dataDir;
    private readonly ILogger _log;

    public DesktopWindow(string dataDir, ILogger log)
    {
        _dataDir = dataDir;
        _log = log;
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public (int Width, int Height) Screen
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            return (Math.Max(0, Raylib.GetMonitorWidth(monitor)), Math.Max(0, Raylib.GetMonitorHeight(monitor)));
        }
    }

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SetSizePreset(double factor)
    {
        if (IsFullscreen) return;
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor) - SettingsActions.ScreenMarginY;
        var (w, h) = PresetSize(factor, mw, mh);
        Raylib.SetWindowSize(w, h);
        if (mw <= 0 || mh <= 0) return;
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh + SettingsActions.ScreenMarginY - h) / 2);
    }

    /// <summary>factor × 540 × 960 within a usable area of the monitor (see <see cref="SettingsActions.PresetSize"/>).</summary>
    public static (int W, int H) PresetSize(double factor, int monitorWidth, int monitorHeight) =>
        SettingsActions.PresetSize(factor, monitorWidth, monitorHeight);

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
