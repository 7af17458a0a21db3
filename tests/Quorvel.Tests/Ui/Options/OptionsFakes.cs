using System.Text.Json;
using Quorvel.Core;
using Quorvel.Ui;

namespace Quorvel.Tests.Ui.Options;

/// <summary>A window that only remembers what it was asked to be.</summary>
public sealed class FakeWindow : IWindowControl
{
    public bool IsFullscreen { get; set; }

    /// <summary>The screen's whole size; (0, 0) as a screen that reports none.</summary>
    public (int Width, int Height) Screen { get; set; }

    /// <summary>The window's size: a preset sets it as the screen holds it.</summary>
    public (int Width, int Height) Size { get; set; } = (540, 960);
    public List<double> Presets { get; } = new();
    public int Toggles { get; private set; }

    public void ToggleFullscreen()
    {
        Toggles++;
        IsFullscreen = !IsFullscreen;
    }

    public void SetSizePreset(double factor)
    {
        Presets.Add(factor);
        Size = SettingsActions.PresetSize(factor, Screen.Width, Screen.Height - SettingsActions.ScreenMarginY);
    }
}

/// <summary>settings.json in a folder of the test's own, written as the host writes it, or refused.</summary>
public sealed class JsonSettingsStore : ISettingsStore, IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("quorvel-settings-").FullName;

    /// <summary>While set, nothing is written and Save answers false (a damaged file kept, a full disk).</summary>
    public bool Refuse { get; set; }

    public int Writes { get; private set; }

    public string Path => System.IO.Path.Combine(Folder, GameSettings.FileName);

    public bool Save(GameSettings settings)
    {
        if (Refuse) return false;
        File.WriteAllText(Path, JsonSerializer.Serialize(settings, new JsonSerializerOptions { WriteIndented = true }));
        Writes++;
        return true;
    }

    /// <summary>The settings as the next start reads them.</summary>
    public GameSettings ReadBack() => GameSettings.LoadOrCreate(Folder);

    public void Dispose() => Directory.Delete(Folder, true);
}
