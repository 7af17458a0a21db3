namespace Quorvel.Ui;

/// <summary>The moments the game gives a sound to; each has one short effect.</summary>
public enum SoundCue
{
    /// <summary>Any button press.</summary>
    Press,
    /// <summary>Gold arrives (income claimed, a sale, a reward paid in gold).</summary>
    Coin,
    /// <summary>Diamonds arrive.</summary>
    Diamond,
    /// <summary>An action is refused (not enough money, a limit reached, a locked piece).</summary>
    Refuse,
    /// <summary>A level-up or star-up of a company, a piece or the player.</summary>
    LevelUp,
    /// <summary>Something is bought in the shop or a company is bought.</summary>
    Purchase,
    /// <summary>A travel's result is shown.</summary>
    Travel,
    /// <summary>The player is reborn.</summary>
    Rebirth,
    /// <summary>A finished video pays its reward.</summary>
    Reward,
}

/// <summary>
/// What the screens call to sound a moment. The desktop host plays them through its audio
/// device; the player record's audio switch silences everything, and without a device every
/// call does nothing.
/// </summary>
public interface ISoundCues
{
    void Play(SoundCue cue);

    /// <summary>True while the music loop is streaming, so a frame loop that rests when all is still keeps feeding it.</summary>
    bool MusicPlaying { get; }
}

/// <summary>Silence: for tests and for hosts without sound.</summary>
public sealed class NoSoundCues : ISoundCues
{
    public static readonly NoSoundCues Instance = new();

    public void Play(SoundCue cue) { }

    public bool MusicPlaying => false;
}
