using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Ui;

namespace Quorvel.Desktop;

/// <summary>
/// The game's sounds: one effect per cue from assets/sounds/&lt;name&gt;.wav and the calm music
/// loop streamed from assets/sounds/music-loop.qoa (compressed: a minute of it would be 2.6 MB
/// as a WAV), played at the volumes of settings.json while the player record's audio switch is on.
/// Without an audio device (a server, CI) the game is silent: one log line, and every call
/// after it does nothing.
/// </summary>
internal sealed class AudioLibrary : ISoundCues, IDisposable
{
    public const string MusicName = "music-loop";

    /// <summary>The music's file name: QOA, which raylib streams as it plays.</summary>
    public const string MusicFile = MusicName + ".qoa";

    private readonly IAudioDevice _device;
    private readonly string _folder;
    private readonly GameSettings _settings;
    private readonly Func<bool> _audioOn;
    private readonly ILogger _log;
    private readonly int[] _sounds = new int[Enum.GetValues<SoundCue>().Length];
    private bool _hasMusic;
    private float _musicVolume = -1;

    /// <param name="audioOn">The player record's audio switch, read at every call (it changes while the game runs).</param>
    public AudioLibrary(IAudioDevice device, string folder, GameSettings settings, Func<bool> audioOn, ILogger log)
    {
        _device = device;
        _folder = folder;
        _settings = settings;
        _audioOn = audioOn;
        _log = log;
        Array.Fill(_sounds, -1);
    }

    /// <summary>False until Open finds a device, and for good after it finds none.</summary>
    public bool HasDevice { get; private set; }

    public bool MusicPlaying { get; private set; }

    /// <summary>The file name of a cue's effect, without ".wav".</summary>
    public static string FileNameOf(SoundCue cue) => cue switch
    {
        SoundCue.Press => "press",
        SoundCue.Coin => "coin",
        SoundCue.Diamond => "diamond",
        SoundCue.Refuse => "refuse",
        SoundCue.LevelUp => "level-up",
        SoundCue.Purchase => "purchase",
        SoundCue.Travel => "travel",
        SoundCue.Rebirth => "rebirth",
        SoundCue.Reward => "reward",
        _ => throw new ArgumentOutOfRangeException(nameof(cue)),
    };

    /// <summary>Opens the device and loads every sound; the game runs on whatever it finds.</summary>
    public void Open()
    {
        bool opened;
        try
        {
            opened = _device.Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            opened = false;
        }
        if (!opened)
        {
            _log.LogInformation("No audio device: the game runs silent");
            return;
        }
        HasDevice = true;

        var missing = new List<string>();
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            var name = FileNameOf(cue);
            _sounds[(int)cue] = _device.LoadSound(Path.Combine(_folder, name + ".wav"));
            if (_sounds[(int)cue] < 0) missing.Add(name);
        }
        _hasMusic = _device.LoadMusic(Path.Combine(_folder, MusicFile));
        if (!_hasMusic) missing.Add(MusicName);
        if (missing.Count > 0)
            _log.LogWarning("Sounds missing or unreadable in {Folder}: {Names}", _folder, string.Join(", ", missing));
    }

    public void Play(SoundCue cue)
    {
        if (!HasDevice || !_settings.EffectsOn || !_audioOn()) return;
        var volume = Volume(_settings.EffectsVolume, 0.8);
        var sound = (uint)cue < (uint)_sounds.Length ? _sounds[(int)cue] : -1;
        if (volume <= 0 || sound < 0) return;
        _device.PlaySound(sound, volume);
    }

    /// <summary>Starts, pauses and feeds the music; the host calls it every frame it runs.</summary>
    public void Update()
    {
        if (!HasDevice || !_hasMusic) return;
        var volume = Volume(_settings.MusicVolume, 0.4);
        var want = _settings.MusicOn && volume > 0 && _audioOn();
        if (want && !MusicPlaying)
        {
            _device.StartMusic(volume);
            _musicVolume = volume;
            MusicPlaying = true;
        }
        else if (!want && MusicPlaying)
        {
            _device.PauseMusic();
            MusicPlaying = false;
        }
        if (!MusicPlaying) return;
        if (volume != _musicVolume)
        {
            _device.SetMusicVolume(volume);
            _musicVolume = volume;
        }
        _device.FeedMusic();
    }

    public void Dispose()
    {
        if (!HasDevice) return;
        HasDevice = false;
        MusicPlaying = false;
        _device.Close();
    }

    /// <summary>A volume from settings.json held to 0..1; a value that is no number takes the default.</summary>
    private static float Volume(double v, double fallback) => (float)Math.Clamp(double.IsFinite(v) ? v : fallback, 0, 1);
}
