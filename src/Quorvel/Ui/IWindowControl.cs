using Quorvel.Core;

namespace Quorvel.Ui;

/// <summary>
/// The window, as the screens may change it: fullscreen and the size presets. The desktop host
/// implements it over its window; headless there is none and the settings only record the choice.
/// </summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    /// <summary>The whole screen the window is on, in pixels; (0, 0) when the screen reports no size.</summary>
    (int Width, int Height) Screen { get; }

    /// <summary>The window's size now, in pixels.</summary>
    (int Width, int Height) Size { get; }

    void ToggleFullscreen();

    /// <summary>Sizes the window to factor × 540 × 960 (1, 1.5 or 2), held within the screen it is on.</summary>
    void SetSizePreset(double factor);
}

/// <summary>Where the settings the player changed are written (settings.json in the data folder).</summary>
public interface ISettingsStore
{
    /// <summary>Writes the settings; false when nothing was written (a damaged file is never replaced, a disk may refuse).</summary>
    bool Save(GameSettings settings);
}
