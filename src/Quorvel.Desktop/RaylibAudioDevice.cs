using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>raylib's audio (miniaudio inside the Raylib-cs package): the real device.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<Sound> _sounds = new();
    private Music? _music;
    private bool _open;
    private bool _musicStarted;

    public bool Open()
    {
        // Without a sound card ALSA prints some thirty lines of its own and raylib one more;
        // the game says it once in its log instead.
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
            _open = Raylib.IsAudioDeviceReady();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return _open;
    }

    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing to quieten.
        }
    }

    // ALSA's handler takes a printf-style list after fmt; the System V calling convention lets
    // a callee ignore the extra arguments.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(IntPtr handler);

    public int LoadSound(string path)
    {
        if (!_open || !File.Exists(path)) return -1;
        var s = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(s)) return -1;
        _sounds.Add(s);
        return _sounds.Count - 1;
    }

    public void PlaySound(int sound, float volume)
    {
        if (sound < 0 || sound >= _sounds.Count) return;
        Raylib.SetSoundVolume(_sounds[sound], volume);
        Raylib.PlaySound(_sounds[sound]);
    }

    public bool LoadMusic(string path)
    {
        if (!_open || !File.Exists(path)) return false;
        var m = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(m)) return false;
        m.Looping = true;
        _music = m;
        return true;
    }

    public void StartMusic(float volume)
    {
        if (_music is not { } m) return;
        Raylib.SetMusicVolume(m, volume);
        // A paused stream resumes where it stopped rather than from the top of the loop.
        if (_musicStarted) Raylib.ResumeMusicStream(m);
        else Raylib.PlayMusicStream(m);
        _musicStarted = true;
    }

    public void PauseMusic()
    {
        if (_music is { } m) Raylib.PauseMusicStream(m);
    }

    public void SetMusicVolume(float volume)
    {
        if (_music is { } m) Raylib.SetMusicVolume(m, volume);
    }

    public void FeedMusic()
    {
        if (_music is { } m) Raylib.UpdateMusicStream(m);
    }

    public void Close()
    {
        if (!_open) return;
        if (_music is { } m) Raylib.UnloadMusicStream(m);
        foreach (var s in _sounds) Raylib.UnloadSound(s);
        _sounds.Clear();
        _music = null;
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
