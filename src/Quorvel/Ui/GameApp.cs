using Quorvel.Core;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// The whole game on one screen tree: builds the start screen, the home screen, the pages, the
/// pop-up layer and the toast container from their layouts, attaches their controllers, and
/// answers the host's window events. The host only feeds frames and input to Root.
/// </summary>
public sealed class GameApp
{
    public GameApp(GameGlobalContext context, UiRoot root, GameAppServices services)
    {
        Context = context;
        Root = root;
        Services = services;
    }

    public GameGlobalContext Context { get; }
    public UiRoot Root { get; }
    public GameAppServices Services { get; }

    /// <summary>Builds the scene and shows the start screen.</summary>
    public void Start() => throw new NotImplementedException();

    /// <summary>The window was minimised or hidden: the day clock stops.</summary>
    public void Pause() => throw new NotImplementedException();

    /// <summary>The window came back: the time away is paid as offline earnings.</summary>
    public void Resume() => throw new NotImplementedException();

    /// <summary>The window is closing: save now, past the throttle.</summary>
    public void Shutdown() => throw new NotImplementedException();
}
