using Quorvel.Core;

namespace Quorvel.Ui;

/// <summary>
/// The changes to the window and settings.json that the settings pop-up and the F11 key share:
/// each is applied at once and then written; a write that did not happen is said in a toast,
/// and the change still holds for this run.
/// </summary>
public static class SettingsActions
{
    public const string NotSaved = "设置未能保存，本次运行仍然有效";

    /// <summary>The window size presets, as multiples of 540 × 960.</summary>
    public static readonly double[] SizePresets = [1, 1.5, 2];

    /// <summary>Writes settings.json; false (with the toast) when it was not written.</summary>
    public static bool Save(GameGlobalContext context, GameAppServices app)
    {
        if (app.SettingsStore is not { } store) return true;
        bool saved;
        try
        {
            saved = store.Save(context.Settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        if (!saved) context.Toast(NotSaved);
        return saved;
    }

    public static bool IsFullscreen(GameGlobalContext context, GameAppServices app) => app.Window?.IsFullscreen ?? context.Settings.Fullscreen;

    /// <summary>Switches fullscreen and writes it; false when it was not written.</summary>
    public static bool ToggleFullscreen(GameGlobalContext context, GameAppServices app)
    {
        if (app.Window is { } window)
        {
            window.ToggleFullscreen();
            context.Settings.Fullscreen = window.IsFullscreen;
        }
        else context.Settings.Fullscreen = !context.Settings.Fullscreen;
        return Save(context, app);
    }

    /// <summary>A preset chosen in fullscreen leaves fullscreen: the player asked for a window of that size.</summary>
    public static bool SetWindowScale(GameGlobalContext context, GameAppServices app, double factor)
    {
        if (Array.IndexOf(SizePresets, factor) < 0) return false;
        if (IsFullscreen(context, app))
        {
            app.Window?.ToggleFullscreen();
            context.Settings.Fullscreen = app.Window?.IsFullscreen ?? false;
        }
        app.Window?.SetSizePreset(factor);
        context.Settings.WindowScale = factor;
        return Save(context, app);
    }

    /// <summary>The preset nearest a stored scale (a hand-edited file may hold anything).</summary>
    public static double NearestPreset(double scale)
    {
        if (!double.IsFinite(scale)) return 1;
        var best = SizePresets[0];
        foreach (var p in SizePresets)
            if (Math.Abs(p - scale) < Math.Abs(best - scale)) best = p;
        return best;
    }
}
