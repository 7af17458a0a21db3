using Quorvel.Services;

namespace Quorvel.Ui;

/// <summary>What the host supplies to the screens: the platform's facilities and their desktop stand-ins.</summary>
public sealed class GameAppServices
{
    public required IDateService Date { get; init; }
    public required ILoginSdk Login { get; init; }
    public required IPlatform Platform { get; init; }

    /// <summary>The rewarded-video SDK; null uses the simulated video drawn in the tree.</summary>
    public IRewardedVideoSdk? Video { get; init; }

    /// <summary>Plays the game's sound effects; the player's audio switch is applied in front of it.</summary>
    public ISoundCues Sounds { get; init; } = NoSoundCues.Instance;

    /// <summary>The store platform's gift-code service; null uses the real service at the settings' address.</summary>
    public IGiftCodeService? GiftCodes { get; init; }

    /// <summary>The window's fullscreen and size; null without a window (headless), where the settings still record the choice.</summary>
    public IWindowControl? Window { get; init; }

    /// <summary>
    /// A screen path that matches nothing throws (where the game is tested) instead of being
    /// logged once (the player's game).
    /// </summary>
    public bool StrictElementPaths { get; init; }

    /// <summary>Writes settings.json; null where settings are not kept (tests that do not ask).</summary>
    public ISettingsStore? SettingsStore { get; init; }
}
