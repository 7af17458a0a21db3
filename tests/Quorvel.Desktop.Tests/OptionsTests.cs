/*
 * Checks that display, sound and key options take effect and survive on disk. Most tests call the
 * size, settings, script and audio code directly, with RecordingDevice standing in for the sound
 * hardware. The last one starts the game as a separate process, plays a script in it, and then
 * inspects the exit code, the data folder and a screenshot. Tests that write to disk use a
 * TempFolder of their own.
 */
using Quorvel.Core;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// The canvas is 540 × 960. Factor 1.5 asks for 810 × 1440; on a monitor 1032 high the height
    /// is cut to 1032 and the width follows as 1032 × 540 / 960 = 580.5, giving 580. A monitor of 0
    /// × 0 sets no limit, and NaN counts as factor 1.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1920, 1032, 540, 960)]
    [InlineData(1.5, 1920, 1032, 580, 1032)]
    [InlineData(1.5, 2560, 1392, 783, 1392)]
    [InlineData(2.0, 3840, 2112, 1080, 1920)]
    [InlineData(2.0, 1280, 976, 549, 976)]
    [InlineData(2.0, 0, 0, 1080, 1920)]
    [InlineData(double.NaN, 1920, 1032, 540, 960)]
    public void A_size_preset_keeps_the_canvas_shape_within_the_monitor(double factor, int mw, int mh, int w, int h) =>
        Assert.Equal((w, h), DesktopWindow.PresetSize(factor, mw, mh));

    [Fact]
    public void Settings_written_by_the_window_are_what_the_next_start_reads()
    {
        using var dir = new TempFolder();
        var settings = new GameSettings
        {
            EffectsOn = false, EffectsVolume = 0.3, MusicOn = false, MusicVolume = 0.9,
            Fullscreen = true, WindowScale = 1.5, Multisampling = true, AccountName = "玩家1",
        };

        Assert.True(new DesktopWindow(dir.Path, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance).Save(settings));

        // Loaded anew from the folder, so the comparison covers what reached the disk, including
        // the non-ASCII name, and not the object still in memory.
        var back = GameSettings.LoadOrCreate(dir.Path);
        Assert.Equal((false, 0.3, false, 0.9, true, 1.5, true, "玩家1"),
            (back.EffectsOn, back.EffectsVolume, back.MusicOn, back.MusicVolume, back.Fullscreen, back.WindowScale, back.Multisampling, back.AccountName));
    }

    /// <summary>
    /// A bare digit must mean the digit key, not the enum's numeric value, and letter case does not
    /// matter: f1 gives F1.
    /// </summary>
    [Theory]
    [InlineData("key 1", UiKey.D1)]
    [InlineData("key 9", UiKey.D9)]
    [InlineData("key 0", UiKey.D0)]
    [InlineData("key D5", UiKey.D5)]
    [InlineData("key f1", UiKey.F1)]
    [InlineData("key F11", UiKey.F11)]
    public void A_script_names_the_shortcut_keys_by_digit_or_by_name(string line, UiKey key)
    {
        Assert.True(ScriptParser.TryParse(line, out var commands, out var error), error);
        // Assert.Single also fails if the line yields more than one command.
        Assert.Equal(new ScriptCommand(ScriptOp.Key, 1, Key: key), Assert.Single(commands));
    }

    /// <summary>
    /// Reports success for opening and loading, and logs only the calls that change what is heard.
    /// FeedMusic and Close leave no entry, so they cannot disturb the expected list.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public bool Open() => true;
        public int LoadSound(string path) => 1;
        public void PlaySound(int sound, float volume) => Calls.Add($"play {volume:0.##}");
        public bool LoadMusic(string path) => true;
        public void StartMusic(float volume) => Calls.Add($"music {volume:0.##}");
        public void PauseMusic() => Calls.Add("pause");
        public void SetMusicVolume(float volume) => Calls.Add($"music volume {volume:0.##}");
        public void FeedMusic() { }
        public void Close() { }
    }

    [Fact]
    public void What_the_settings_pop_up_changes_is_heard_at_the_next_sound_and_frame()
    {
        var settings = new GameSettings();
        var device = new RecordingDevice();
        using var audio = new AudioLibrary(device, "/sounds", settings, () => true, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        audio.Open();
        // Music is playing at 0.4 by the end of this call, before any setting is touched.
        audio.Update();

        // The library holds this same settings object, so changing a property is enough; nothing
        // notifies it.
        settings.EffectsVolume = 0.3;
        settings.MusicVolume = 0.6;
        audio.Play(SoundCue.Press);
        audio.Update();
        settings.EffectsOn = false;
        settings.MusicOn = false;
        audio.Play(SoundCue.Press);
        audio.Update();

        // Play acts at once while a music change waits for Update, hence play 0.3 comes before
        // music volume 0.6. The second Play leaves no entry because effects are off by then.
        Assert.Equal(["music 0.4", "play 0.3", "music volume 0.6", "pause"], device.Calls);
    }

    [DisplayFact]
    public void The_options_play_runs_in_the_real_window_and_leaves_its_settings_export_and_backup()
    {
        using var dir = new TempFolder();
        var root = RepositoryRoot();
        var data = dir.File("data");
        // The play as the README runs it, with its screenshots and the prepared export in this test's folders.
        var script = File.ReadAllText(Path.Combine(root, "docs", "scripts", "options.txt"))
            .Replace("docs/screenshots/", dir.Path + "/", StringComparison.Ordinal)
            .Replace("./tests/fixtures/", Path.Combine(root, "tests", "fixtures") + "/", StringComparison.Ordinal);
        File.WriteAllText(dir.File("options.txt"), script);

        var run = HostProcess.Run("--data-dir", data, "--script", dir.File("options.txt"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var settings = GameSettings.LoadOrCreate(data);
        Assert.Equal((0.7, false, true, false, 1.0), (settings.EffectsVolume, settings.MusicOn, settings.Multisampling, settings.Fullscreen, settings.WindowScale));
        Assert.Single(Directory.GetFiles(data, "存档导出-*.txt"));
        // The script's import must have put a copy of the earlier save here first.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "backups"), "*before-import*"));

        // The gold chart's line is drawn in the chart's box, in the palette's gold.
        var shot = PngImage.Read(dir.File("options-stats.png"));
        var gold = GamePalette.Create().Resolve("gold", UiColor.White);
        var hits = 0;
        // The box is given in canvas units and scaled to the shot, multiplying first to keep
        // integer precision. A 1080 × 1920 shot is searched over y 1000–1279 and x 220–979.
        for (var y = shot.Height * 500 / 960; y < shot.Height * 640 / 960; y++)
            for (var x = shot.Width * 110 / 540; x < shot.Width * 490 / 540; x++)
            {
                var (r, g, b) = shot[x, y];
                // The three channel differences are summed: 13 off in each makes 39 and counts, 40
                // does not.
                if (Math.Abs(r - gold.R) + Math.Abs(g - gold.G) + Math.Abs(b - gold.B) < 40) hits++;
            }
        Assert.True(hits > 300, $"only {hits} gold pixels where the gold chart's line should be");
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding the solution file, so the
    /// result does not depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quorvel.sln"))) return d.FullName;
        throw new InvalidOperationException("Quorvel.sln not found above " + AppContext.BaseDirectory);
    }
}
