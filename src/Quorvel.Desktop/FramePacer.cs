namespace Quorvel.Desktop;

/// <summary>
/// Decides, turn by turn, whether the tree runs and whether a frame is drawn, and how long the
/// host may sleep before it looks at the window again. An idle game sits still for hours: at
/// rest only the window's events are polled, the tree runs when its next timed work is due, and
/// a frame is drawn only when that work changed the picture.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>One frame at 60 a second: the pace of motion, and how often input is looked at at rest.</summary>
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>How often a minimised window looks for being restored.</summary>
    public const double HiddenPollSeconds = 0.1;

    /// <summary>
    /// The window system does not tell the host when the window was uncovered, so an unchanged
    /// picture is still drawn again this often.
    /// </summary>
    public const double KeepAliveSeconds = 5;

    /// <summary>The longest step handed to the tree: a little over the one-second loops, so a stall is not replayed as a burst.</summary>
    public const double LongestStep = 1.25;

    private double _sinceUpdate;
    private double _sinceDraw;
    private double? _nextLoop;
    private bool _moving = true;

    /// <summary>The tree asked to be run (busy, input, a window event, motion, or its timed work is due).</summary>
    public bool UpdateDue(in Turn turn)
    {
        if (turn.Busy || turn.InputArrived || turn.WindowChanged || _moving) return true;
        if (_nextLoop is { } next && _sinceUpdate >= next) return true;
        return _sinceDraw >= KeepAliveSeconds;
    }

    /// <summary>The seconds the tree's next update must cover: everything since the last one.</summary>
    public float Step() => (float)Math.Min(_sinceUpdate, LongestStep);

    /// <summary>After the tree ran: what it says about motion and its next timed work.</summary>
    public void Updated(bool moving, double? nextLoop)
    {
        _sinceUpdate = 0;
        _moving = moving;
        _nextLoop = nextLoop;
    }

    /// <summary>Whether the frame after an update is drawn.</summary>
    public bool DrawDue(in Turn turn, bool treeChanged) =>
        turn.Busy || turn.InputArrived || turn.WindowChanged || treeChanged || _moving || _sinceDraw >= KeepAliveSeconds;

    public void Drew() => _sinceDraw = 0;

    /// <summary>Seconds to sleep before the next turn: a frame, or less when timed work falls due sooner.</summary>
    public double SleepFor(bool hidden, double turnSeconds)
    {
        var pace = hidden ? HiddenPollSeconds : FrameSeconds;
        var sleep = pace - turnSeconds;
        if (!_moving && _nextLoop is { } next && !double.IsNaN(next)) sleep = Math.Min(sleep, next - _sinceUpdate);
        return Math.Max(0, sleep);
    }

    /// <summary>
    /// Seconds the host may stay in the window system's event wait, which any input or window
    /// event ends at once: until the next timed work or the slow redraw, however far; a frame
    /// while something moves or the turn's work is due every frame (a script, posted work, a
    /// pad held, music to feed); the hidden window's pace while minimised.
    /// </summary>
    public double WaitFor(bool hidden, double turnSeconds, bool everyFrame)
    {
        if (everyFrame || _moving) return SleepFor(hidden, turnSeconds);
        var until = KeepAliveSeconds - _sinceDraw;
        if (_nextLoop is { } next) until = Math.Min(until, next - _sinceUpdate);
        if (hidden) until = Math.Min(until, HiddenPollSeconds - turnSeconds);
        // A loop that says no number must not turn the wait into a spin: the frame pace then.
        return double.IsNaN(until) ? SleepFor(hidden, turnSeconds) : Math.Max(0, until);
    }

    /// <summary>Real time that passed since the last turn.</summary>
    public void Elapsed(double seconds)
    {
        _sinceUpdate += seconds;
        _sinceDraw += seconds;
    }

    /// <summary>What this turn brought: work that must run every frame, input, a window event.</summary>
    public readonly record struct Turn(bool Busy, bool InputArrived, bool WindowChanged);
}
