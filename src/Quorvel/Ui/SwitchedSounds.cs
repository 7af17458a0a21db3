using Quorvel.Core;

namespace Quorvel.Ui;

/// <summary>
/// The game's sounds behind the player's audio switch: with the record's IsAudioOn off nothing
/// reaches the player, whatever the host's player does.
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

    public bool IsOn => _context.Player?.IsAudioOn ?? true;

    public void Play(SoundCue cue)
    {
        if (IsOn) _inner.Play(cue);
    }

    public bool MusicPlaying => _inner.MusicPlaying;
}
