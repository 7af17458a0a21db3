using Quorvel.Core;

namespace Quorvel.Ui;

/// <summary>
/// The game's effects behind the player's switches: with the record's IsAudioOn or the settings'
/// effects switch off nothing reaches the player, whatever the host's player does.
/// </summary>
public sealed class SwitchedSounds : ISoundCues
{
    private readonly ISoundCues _inner;
    private readonly GameGlobalContext _context;

    public SwitchedSounds(ISoundCues inner, GameGlobalContext context)
    {
        _inner = inner;
        _context = context;
    }

    public bool IsOn => SettingsActions.EffectsHeard(_context);

    public void Play(SoundCue cue)
    {
        if (IsOn) _inner.Play(cue);
    }

    public bool MusicPlaying => _inner.MusicPlaying;
}
