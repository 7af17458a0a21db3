using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>What every page and pop-up controller is built with.</summary>
public sealed class ScreenServices
{
    public ScreenServices(GameGlobalContext context, AdController ad, GameAppServices app, UiPalette palette)
    {
        Context = context;
        Ad = ad;
        App = app;
        Palette = palette;
    }

    public GameGlobalContext Context { get; }

    /// <summary>The game's sounds, silent while the player's audio switch is off.</summary>
    public ISoundCues Sounds { get; init; } = NoSoundCues.Instance;

    /// <summary>How a path that matches nothing in a screen's layout is reported.</summary>
    public ElementPaths Paths { get; init; } = ElementPaths.Unchecked;

    /// <summary>The ad front shared by every screen that pays for a video.</summary>
    public AdController Ad { get; }

    public GameAppServices App { get; }

    /// <summary>The palette the layouts were read with; row states resolve their roles here.</summary>
    public UiPalette Palette { get; }

    /// <summary>Closes every page and pop-up and shows the start screen, as after a restart (set by the app).</summary>
    public Action? ReturnToStartScreen { get; set; }
}
