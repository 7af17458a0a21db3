using Quorvel.Ui;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The window events that call for a fresh frame even when the game did not change: a resize,
/// a restore, a change of focus. Minimising pauses the game and restoring resumes it.
/// </summary>
internal sealed class WindowWatch
{
    private readonly GameApp _app;
    private bool _focused;
    private bool _first = true;

    public WindowWatch(GameApp app) => _app = app;

    public bool Paused { get; private set; }

    /// <summary>Looks at the window after a poll; true when it needs drawing again.</summary>
    public bool Look()
    {
        var changed = _first;
        _first = false;
        var hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        if (hidden != Paused)
        {
            Paused = hidden;
            if (Paused) _app.Pause();
            else _app.Resume();
            changed = true;
        }
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            changed = true;
        }
        return changed || Raylib.IsWindowResized();
    }
}
