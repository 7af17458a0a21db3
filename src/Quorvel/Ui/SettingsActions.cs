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

    /// <summary>Room a screen keeps for a title bar and a panel: a preset fits in what is left.</summary>
    public const int ScreenMarginY = 48;

    /// <summary>
    /// A size preset as this screen gives it: the window it makes, whether it may be chosen (it
    /// fits whole; where none does, the smallest still gives the largest window the screen
    /// allows), and whether it is the size the window has now.
    /// </summary>
    public readonly record struct PresetOnScreen(double Factor, int Width, int Height, bool Enabled, bool Applied);

    /// <summary>
    /// The presets on a screen of that size ((0, 0): unknown, every preset as it is). Only the
    /// preset whose size the window has is applied, none in fullscreen; without a window to ask
    /// (<paramref name="window"/> null) the stored choice stands for it.
    /// </summary>
    public static PresetOnScreen[] PresetsOn(int screenWidth, int screenHeight, (int W, int H)? window, bool fullscreen, double storedScale)
    {
        var usableH = screenHeight - ScreenMarginY;
        var known = screenWidth > 0 && usableH > 0;
        var result = new PresetOnScreen[SizePresets.Length];
        var anyFits = false;
        for (var i = 0; i < SizePresets.Length; i++)
        {
            var f = SizePresets[i];
            var (w, h) = known ? PresetSize(f, screenWidth, usableH) : PresetSize(f, 0, 0);
            var fits = !known || (540 * f <= screenWidth && 960 * f <= usableH);
            anyFits |= fits;
            result[i] = new PresetOnScreen(f, w, h, fits, false);
        }
        if (!anyFits) result[0] = result[0] with { Enabled = true };
        var stored = NearestPreset(storedScale);
        for (var i = 0; i < result.Length; i++)
        {
            var r = result[i];
            var applied = !fullscreen && r.Enabled && (window is { } size ? (r.Width, r.Height) == size : r.Factor == stored);
            result[i] = r with { Applied = applied };
        }
        return result;
    }

    /// <summary>The presets on the screen the game's window is on (headless: as they are, the stored one applied).</summary>
    public static PresetOnScreen[] PresetsNow(GameGlobalContext context, GameAppServices app)
    {
        var screen = app.Window?.Screen ?? (0, 0);
        (int, int)? window = app.Window is { } w ? w.Size : null;
        return PresetsOn(screen.Width, screen.Height, window, IsFullscreen(context, app), context.Settings.WindowScale);
    }

    /// <summary>
    /// factor × 540 × 960, shrunk as one (the canvas keeps its shape) to fit a usable area of
    /// that size; an area that reports no size leaves the preset as it is.
    /// </summary>
    public static (int W, int H) PresetSize(double factor, int usableWidth, int usableHeight)
    {
        var f = double.IsFinite(factor) ? Math.Clamp(factor, 0.25, 4) : 1;
        var w = 540 * f;
        var h = 960 * f;
        if (usableWidth > 0 && usableHeight > 0)
        {
            var fit = Math.Min(1, Math.Min(usableWidth / w, usableHeight / h));
            w *= fit;
            h *= fit;
        }
        return (Math.Max(1, (int)Math.Round(w)), Math.Max(1, (int)Math.Round(h)));
    }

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

    // One sound state, seen alike from the system page's 声音 and the settings pop-up's 音效 and
    // 音乐: the record's switch silences everything, and each kind is heard only while its own
    // switch is on too. A press changes what its own button shows and nothing else that shows.

    /// <summary>The record's audio switch; before a record exists the sound is on.</summary>
    public static bool AudioSwitch(GameGlobalContext context) => context.Player?.IsAudioOn ?? true;

    public static bool EffectsHeard(GameGlobalContext context) => AudioSwitch(context) && context.Settings.EffectsOn;

    public static bool MusicHeard(GameGlobalContext context) => AudioSwitch(context) && context.Settings.MusicOn;

    /// <summary>What the system page's 声音 says: on while anything is heard.</summary>
    public static bool SoundHeard(GameGlobalContext context) => EffectsHeard(context) || MusicHeard(context);

    /// <summary>
    /// The system page's switch. Off keeps the two kinds' own switches, so on brings back what
    /// was heard; on with both kinds off turns both on, or the switch would say 开 in silence.
    /// The record is saved; settings.json only when a kind changed (false: it was not written).
    /// </summary>
    public static bool ToggleSound(GameGlobalContext context, GameAppServices app)
    {
        if (context.Player is not { } p) return true;
        var s = context.Settings;
        var saved = true;
        if (SoundHeard(context)) context.ToggleAudio();
        else
        {
            if (!p.IsAudioOn) context.ToggleAudio();
            if (!s.EffectsOn && !s.MusicOn)
            {
                s.EffectsOn = s.MusicOn = true;
                saved = Save(context, app);
            }
        }
        // ToggleAudio saved the record; only the screens are still to hear of it.
        context.AnnounceChange();
        return saved;
    }

    public static bool ToggleEffects(GameGlobalContext context, GameAppServices app) => ToggleKind(context, app, effects: true);

    public static bool ToggleMusic(GameGlobalContext context, GameAppServices app) => ToggleKind(context, app, effects: false);

    private static bool ToggleKind(GameGlobalContext context, GameAppServices app, bool effects)
    {
        var s = context.Settings;
        var heard = effects ? EffectsHeard(context) : MusicHeard(context);
        if (effects) s.EffectsOn = !heard;
        else s.MusicOn = !heard;
        if (!heard && context.Player is { IsAudioOn: false } p)
        {
            // The record's switch comes on for this kind alone: the other was shown off and stays off.
            p.IsAudioOn = true;
            if (effects) s.MusicOn = false;
            else s.EffectsOn = false;
            context.Commit();
        }
        return Save(context, app);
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
        // A preset this screen cannot hold is shown disabled; a press that still arrives changes nothing.
        if (!Array.Find(PresetsNow(context, app), p => p.Factor == factor).Enabled) return true;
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
