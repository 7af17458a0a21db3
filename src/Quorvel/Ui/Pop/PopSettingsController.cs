using System.Globalization;
using Quorvel.Core;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>
/// The settings pop-up "设置弹出框": effects and music (each on/off and its volume), fullscreen,
/// the window size presets, multisampling and reduced motion. Every change applies at once and is written to
/// settings.json; multisampling is read only when the window opens, as the pop-up says.
/// </summary>
public sealed class PopSettingsController : ScreenBehaviour, IScreen, IPopup
{
    public static string LayoutName => "设置弹出框";

    public const string SavedNote = "已保存到" + GameSettings.FileWords;
    public const string MultisamplingNote = "多重采样将在下次启动时生效";

    private const string Rows = "内容/";

    public PopSettingsController(ScreenServices screens) : base(screens) { }

    private GameSettings Settings => Context.Settings;

    public void Initialize()
    {
        BindButton("标题区域/关闭按钮", ClosePopup);
        BindButton(Rows + "音效/开关", () => After(SettingsActions.ToggleEffects(Context, Screens.App)));
        BindButton(Rows + "音效/减小", () => Change(s => s.EffectsVolume = Step(s.EffectsVolume, -1)));
        BindButton(Rows + "音效/增大", () => Change(s => s.EffectsVolume = Step(s.EffectsVolume, +1)));
        BindButton(Rows + "音乐/开关", () => After(SettingsActions.ToggleMusic(Context, Screens.App)));
        BindButton(Rows + "音乐/减小", () => Change(s => s.MusicVolume = Step(s.MusicVolume, -1)));
        BindButton(Rows + "音乐/增大", () => Change(s => s.MusicVolume = Step(s.MusicVolume, +1)));
        BindButton(Rows + "全屏/开关", () => After(SettingsActions.ToggleFullscreen(Context, Screens.App)));
        foreach (var factor in SettingsActions.SizePresets)
        {
            var f = factor;
            BindButton(Rows + "窗口大小/选项/" + PresetName(f), () => After(SettingsActions.SetWindowScale(Context, Screens.App, f)));
        }
        BindButton(Rows + "多重采样/开关", () =>
        {
            Change(s => s.Multisampling = !s.Multisampling);
            if (_lastSaved) SetTextAt(Rows + "状态/文本", MultisamplingNote);
        });
        BindButton(Rows + "减少动态效果/开关", () =>
        {
            Change(s => s.ReduceMotion = !s.ReduceMotion);
            if (Element.Root is { } root) root.ReduceMotion = Settings.ReduceMotion;
        });
        SetTextAt(Rows + "状态/文本", "");
        Redraw();
    }

    /// <summary>The element name of a size preset's button: "1倍", "1.5倍", "2倍".</summary>
    public static string PresetName(double factor) => factor.ToString("0.#", CultureInfo.InvariantCulture) + "倍";

    /// <summary>A volume one step up or down, on the tenths, within 0..1 (a hand-edited value is brought back in).</summary>
    public static double Step(double volume, int direction)
    {
        var v = double.IsFinite(volume) ? Math.Clamp(volume, 0, 1) : 0;
        // Tenths counted whole and divided last, so 0.7 is written as 0.7 and not 0.7000000000000001.
        return Math.Clamp(Math.Round(v * 10) + direction, 0, 10) / 10;
    }

    public override void Redraw()
    {
        var s = Settings;
        var palette = Screens.Palette;
        Switch(Rows + "音效/开关", SettingsActions.EffectsHeard(Context), palette);
        Switch(Rows + "音乐/开关", SettingsActions.MusicHeard(Context), palette);
        Switch(Rows + "全屏/开关", SettingsActions.IsFullscreen(Context, Screens.App), palette);
        Switch(Rows + "多重采样/开关", s.Multisampling, palette);
        Switch(Rows + "减少动态效果/开关", s.ReduceMotion, palette);
        SetTextAt(Rows + "音效/音量", Percent(s.EffectsVolume));
        SetTextAt(Rows + "音乐/音量", Percent(s.MusicVolume));
        foreach (var preset in SettingsActions.PresetsNow(Context, Screens.App))
            ShowPreset(preset, palette);
    }

    /// <summary>The window size a preset gives on this screen, as its button shows it: "810×1440".</summary>
    public static string SizeText(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + "×" + height.ToString(CultureInfo.InvariantCulture);

    private void ShowPreset(SettingsActions.PresetOnScreen preset, UiPalette palette)
    {
        var button = At(Rows + "窗口大小/选项/" + PresetName(preset.Factor))
            ?? throw new InvalidOperationException("The settings pop-up has no button for the preset " + PresetName(preset.Factor));
        if (button.Button != null) button.Button.Interactable = preset.Enabled;
        MarkTab(button, preset.Applied, palette);
        SetText(button, "尺寸", SizeText(preset.Width, preset.Height));
        // A disabled preset is greyed by the tree; its light text still reads on the grey, so the
        // size it would give stays legible.
        var role = preset.Applied ? "accentText" : "buttonText";
        foreach (var name in new[] { "文本", "尺寸" })
            if (button.FindChild(name)?.Text is { } text) text.Color = palette.Resolve(role, text.Color);
    }

    private bool _lastSaved;

    private void Change(Action<GameSettings> change)
    {
        change(Settings);
        After(SettingsActions.Save(Context, Screens.App));
    }

    private void After(bool saved)
    {
        _lastSaved = saved;
        SetTextAt(Rows + "状态/文本", saved ? SavedNote : SettingsActions.NotSaved);
        Redraw();
    }

    private static string Percent(double volume) =>
        Math.Round(Math.Clamp(double.IsFinite(volume) ? volume : 0, 0, 1) * 100).ToString(CultureInfo.InvariantCulture) + "%";

    private void Switch(string path, bool on, UiPalette palette)
    {
        var button = At(path);
        MarkTab(button, on, palette);
        SetText(button, "文本", on ? "开" : "关");
    }
}
