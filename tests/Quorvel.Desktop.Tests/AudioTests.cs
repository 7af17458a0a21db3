/*
 * Tests AudioLibrary against a device that only writes down what it is told, so most expectations
 * are exact lists of calls. The Open helper builds the library over a FakeDevice and a Lines
 * logger and opens it; a test then calls Play and Update and compares device.Calls and
 * log.Written. The sound switch is read from the record through a delegate, so changing the record
 * in mid-test takes effect. One test runs RaylibAudioDevice on the real sounds, and
 * AudioSettingsTests covers how the volumes get from disk into GameSettings.
 */
using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui;

namespace Quorvel.Desktop.Tests;

public class AudioLibraryTests
{
    private sealed class FakeDevice(bool present, params string[] unreadable) : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public bool Open() { Calls.Add("open"); return present; }

        /// <summary>
        /// The handle is the length of Calls once the entry is added. Opening makes it 1, so the
        /// first sound loaded gets 2 and the second 3, which is where play 2 and play 3 in the
        /// tests come from. An unreadable file returns -1, adds nothing and so takes no number.
        /// </summary>
        public int LoadSound(string path)
        {
            if (unreadable.Contains(Path.GetFileNameWithoutExtension(path))) return -1;
            Calls.Add("load " + Path.GetFileName(path));
            return Calls.Count;
        }

        public void PlaySound(int sound, float volume) => Calls.Add($"play {sound} {volume:0.##}");
        public bool LoadMusic(string path) => !unreadable.Contains(Path.GetFileNameWithoutExtension(path));
        public void StartMusic(float volume) => Calls.Add($"music {volume:0.##}");
        public void PauseMusic() => Calls.Add("pause");
        public void SetMusicVolume(float volume) => Calls.Add($"music volume {volume:0.##}");
        public void FeedMusic() => Calls.Add("feed");
        public void Close() => Calls.Add("close");
    }

    /// <summary>
    /// Keeps each message with its level in front and filters none out, so a test can require that
    /// nothing more was logged.
    /// </summary>
    private sealed class Lines : ILogger
    {
        public readonly List<string> Written = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
            Written.Add($"{level}: {format(state, e)}");
    }

    private static (AudioLibrary Audio, FakeDevice Device, Lines Log) Open(GameFileModel record, GameSettings? settings = null, FakeDevice? device = null)
    {
        device ??= new FakeDevice(present: true);
        var log = new Lines();
        var audio = new AudioLibrary(device, "/sounds", settings ?? new GameSettings(), () => record.IsAudioOn, log);
        audio.Open();
        // Done only after audio.Open has returned: the handles are given out by then, so
        // shortening the list does not change them.
        device.Calls.RemoveAll(c => c.StartsWith("load", StringComparison.Ordinal));
        return (audio, device, log);
    }

    [Fact]
    public void With_the_switch_on_an_effect_plays_at_its_volume_and_the_music_streams_every_frame()
    {
        var record = new GameFileModel { IsAudioOn = true };
        var (audio, device, log) = Open(record, new GameSettings { EffectsVolume = 0.5, MusicVolume = 0.25 });

        audio.Play(SoundCue.Coin);
        audio.Update();
        audio.Update();

        // The first Update starts the stream and feeds it, the second only feeds it, so the music
        // is started once.
        Assert.Equal(["open", "play 3 0.5", "music 0.25", "feed", "feed"], device.Calls);
        Assert.True(audio.MusicPlaying);
        Assert.Empty(log.Written);
    }

    [Fact]
    public void With_the_switch_off_nothing_plays_and_the_music_pauses_until_it_is_on_again()
    {
        var record = new GameFileModel { IsAudioOn = true };
        var (audio, device, _) = Open(record);
        audio.Update();
        device.Calls.Clear();

        record.IsAudioOn = false;
        foreach (var cue in Enum.GetValues<SoundCue>()) audio.Play(cue);
        audio.Update();
        audio.Update();
        // Two updates with the switch off give a single pause, and the cues leave no entry.
        // Switching on again starts and feeds the music within one Update, at the default volume
        // of 0.4.
        Assert.Equal(["pause"], device.Calls);
        Assert.False(audio.MusicPlaying);

        record.IsAudioOn = true;
        audio.Update();
        Assert.Equal(["pause", "music 0.4", "feed"], device.Calls);
    }

    [Fact]
    public void A_record_saved_with_the_switch_off_starts_silent()
    {
        var (audio, device, _) = Open(new GameFileModel { IsAudioOn = false });
        audio.Play(SoundCue.Press);
        audio.Update();
        // No pause is expected, because the music had not been started.
        Assert.Equal(["open"], device.Calls);
        Assert.False(audio.MusicPlaying);
    }

    [Theory]
    // Music off, a silent or broken volume: no stream; a broken effects volume takes its default.
    [InlineData(false, 0.8, 0.4, "play 2 0.8")]
    [InlineData(true, 0.0, 0.0, "")]
    [InlineData(true, double.NaN, double.NaN, "play 2 0.8|music 0.4|feed")]
    [InlineData(true, 7.0, -3.0, "play 2 1")]
    public void Volumes_from_settings_are_held_to_zero_to_one(bool musicOn, double effects, double music, string expected)
    {
        var (audio, device, _) = Open(new GameFileModel(), new GameSettings { MusicOn = musicOn, EffectsVolume = effects, MusicVolume = music });
        audio.Play(SoundCue.Press);
        audio.Update();
        // The skipped entry is open. NaN falls back to 0.8 and 0.4, 7 is cut to 1 and -3 is raised
        // to 0. At volume 0 the device is not called at all, for the effect or for the stream.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split('|'), device.Calls.Skip(1));
    }

    [Fact]
    public void Without_a_device_nothing_throws_and_one_line_says_so()
    {
        var device = new FakeDevice(present: false);
        var (audio, _, log) = Open(new GameFileModel(), device: device);
        // Three rounds, so that a message logged per cue or per frame would show up. Dispose must
        // not close a device that did not open, or close would follow open in the list.
        for (var i = 0; i < 3; i++)
        {
            foreach (var cue in Enum.GetValues<SoundCue>()) audio.Play(cue);
            audio.Update();
        }
        audio.Dispose();

        Assert.Equal(["open"], device.Calls);
        Assert.Equal(["Information: No audio device: the game runs silent"], log.Written);
        Assert.False(audio.MusicPlaying);
    }

    [Fact]
    public void A_missing_sound_file_is_named_once_and_the_others_still_play()
    {
        // FakeDevice matches names without their extension. Both failures have to share one log
        // line, and the Play for Diamond leaves no entry while Refuse still reaches the device.
        var device = new FakeDevice(true, "diamond", AudioLibrary.MusicName);
        var (audio, _, log) = Open(new GameFileModel(), device: device);
        audio.Play(SoundCue.Diamond);
        audio.Play(SoundCue.Refuse);
        audio.Update();

        Assert.Single(log.Written);
        Assert.Contains("diamond, music-loop", log.Written[0]);
        Assert.Equal(["open", "play 4 0.8"], device.Calls);
        Assert.False(audio.MusicPlaying);
    }

    [Fact]
    public void The_real_device_on_a_machine_without_sound_stays_silent_and_logs_one_line()
    {
        // Here and in CI there is no sound card; where there is one the test only checks that nothing throws.
        var log = new Lines();
        using var audio = new AudioLibrary(new RaylibAudioDevice(), SoundsFolder(), new GameSettings(), () => true, log);
        audio.Open();
        foreach (var cue in Enum.GetValues<SoundCue>()) audio.Play(cue);
        audio.Update();
        if (!audio.HasDevice) Assert.Equal(["Information: No audio device: the game runs silent"], log.Written);
        else Assert.Empty(log.Written);
    }

    [Fact]
    public void Every_cue_has_its_file_in_the_assets()
    {
        foreach (var cue in Enum.GetValues<SoundCue>())
            Assert.True(File.Exists(Path.Combine(SoundsFolder(), AudioLibrary.FileNameOf(cue) + ".wav")), cue.ToString());
        Assert.True(File.Exists(Path.Combine(SoundsFolder(), AudioLibrary.MusicFile)));
    }

    private static string SoundsFolder() => Path.Combine(AppContext.BaseDirectory, "assets", "sounds");

    [Fact]
    public void The_no_op_cues_do_nothing()
    {
        NoSoundCues.Instance.Play(SoundCue.Rebirth);
        Assert.False(NoSoundCues.Instance.MusicPlaying);
    }
}

public class AudioSettingsTests
{
    [Fact]
    public void The_volumes_and_the_music_switch_are_read_from_settings_json_and_default_when_absent()
    {
        using var folder = new Support.TempFolder();
        // With only another key in the file, the absent ones must take their defaults rather than
        // zero or false.
        File.WriteAllText(folder.File(GameSettings.FileName), """{ "AdLengthSeconds": 5 }""");
        var old = GameSettings.LoadOrCreate(folder.Path);
        Assert.Equal((0.8, 0.4, true), (old.EffectsVolume, old.MusicVolume, old.MusicOn));

        // MusicVolume 0 has to come back as 0: a zero that is written down is a value, not an
        // absent key.
        File.WriteAllText(folder.File(GameSettings.FileName), """{ "EffectsVolume": 0.25, "MusicVolume": 0, "MusicOn": false }""");
        var set = GameSettings.LoadOrCreate(folder.Path);
        Assert.Equal((0.25, 0.0, false), (set.EffectsVolume, set.MusicVolume, set.MusicOn));

        // A first run writes them out, so a player finds the keys to change.
        using var fresh = new Support.TempFolder();
        GameSettings.LoadOrCreate(fresh.Path);
        // The raw text is searched, so the space after each colon counts; compact JSON would fail
        // here even with the right values.
        var written = File.ReadAllText(fresh.File(GameSettings.FileName));
        Assert.Contains("\"EffectsVolume\": 0.8", written);
        Assert.Contains("\"MusicOn\": true", written);
    }
}
