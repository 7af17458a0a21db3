namespace Quorvel.Ui.Kit;

/// <summary>The pad buttons the game answers, as a script names them too.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1, B = 2, LB = 4, RB = 8, Start = 16, Back = 32,
    Up = 64, Down = 128, Left = 256, Right = 512,
}

/// <summary>One look at a pad: the buttons held and the two sticks, each axis -1..1 (down and right positive).</summary>
public readonly record struct PadState(PadButtons Held, float LeftX = 0, float LeftY = 0, float RightX = 0, float RightY = 0);

/// <summary>Where the pad's states come from: the host's gamepads, or a test's hand.</summary>
public interface IPadSource
{
    /// <summary>The state of the pad in use, or null while none is connected.</summary>
    PadState? Poll();
}

/// <summary>
/// Turns a pad's states into tree input, the same keys a keyboard gives: the D-pad and the left
/// stick move (again and again while held), A presses, B goes back, LB/RB switch tabs, Start and
/// Back open the settings and the statistics; the right stick scrolls the list in view.
/// A pad that is unplugged lets go of everything it held, so nothing goes on repeating.
/// </summary>
public sealed class UiPad
{
    /// <summary>How far a stick must lean to count as a direction, and how far back it must come to let go.</summary>
    public const float StickOn = 0.5f, StickOff = 0.35f;

    /// <summary>Below this the right stick is at rest: a worn stick drifts a little.</summary>
    public const float ScrollDeadZone = 0.25f;

    /// <summary>Canvas units a second the right stick scrolls when pushed all the way.</summary>
    public const float ScrollSpeed = 1400;

    /// <summary>A held direction moves once, then again after this, then at the repeat pace.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.1f;

    private static readonly (PadButtons Button, UiKey Key)[] Presses =
    [
        (PadButtons.A, UiKey.Enter), (PadButtons.B, UiKey.Escape),
        (PadButtons.LB, UiKey.TabPrevious), (PadButtons.RB, UiKey.TabNext),
        (PadButtons.Start, UiKey.Start), (PadButtons.Back, UiKey.Select),
    ];

    private static readonly (PadButtons Button, UiKey Key)[] Directions =
    [
        (PadButtons.Up, UiKey.Up), (PadButtons.Down, UiKey.Down), (PadButtons.Left, UiKey.Left), (PadButtons.Right, UiKey.Right),
    ];

    private const PadButtons AnyDirection = PadButtons.Up | PadButtons.Down | PadButtons.Left | PadButtons.Right;

    private PadButtons _held;
    private PadButtons _dirs;
    private PadButtons _stick;
    private PadButtons _repeating;
    private float _repeatIn;
    private bool _connected;

    /// <summary>A direction is held, so the host must keep looking at the pad to repeat it.</summary>
    public bool Holding => _repeating != PadButtons.None;

    /// <summary>The pad is doing something over time (a held direction, a leaning right stick): the host keeps looking.</summary>
    public bool Busy => Holding || _scrolling;

    private bool _scrolling;

    /// <summary>A pad was connected at the last look.</summary>
    public bool Connected => _connected;

    /// <summary>Hands what changed since the last look to the tree; true when anything arrived.</summary>
    public bool Feed(UiRoot root, PadState? state, float dt)
    {
        // A clock moved back (or a broken one) passes no time: a held direction is not put off for it.
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        if (state is not { } s)
        {
            // Unplugged (or none): whatever it held is let go, and no press is made of that.
            _connected = false;
            _held = _stick = _dirs = _repeating = PadButtons.None;
            _scrolling = false;
            return false;
        }
        if (!_connected)
        {
            // A pad just plugged in with a button already down does not press it: only a fresh press counts.
            _connected = true;
            _held = s.Held;
            _stick = StickDirection(s.LeftX, s.LeftY, PadButtons.None);
            _dirs = (s.Held | _stick) & AnyDirection;
            _repeating = PadButtons.None;
            return false;
        }

        var arrived = false;
        var held = s.Held;
        foreach (var (button, key) in Presses)
        {
            if ((held & button) == 0 || (_held & button) != 0) continue;
            Send(root, key);
            arrived = true;
        }

        _stick = StickDirection(s.LeftX, s.LeftY, _stick);
        var dirs = (held | _stick) & AnyDirection;
        // The latest direction pressed is the one that repeats.
        var fresh = dirs & ~_dirs;
        if (fresh != PadButtons.None)
        {
            foreach (var (button, key) in Directions)
            {
                if ((fresh & button) == 0) continue;
                Send(root, key);
                _repeating = button;
            }
            _repeatIn = RepeatDelay;
            arrived = true;
        }
        else if ((dirs & _repeating) != 0)
        {
            _repeatIn -= dt;
            if (_repeatIn <= 0)
            {
                Send(root, KeyOf(_repeating));
                // One step a look: a stalled frame is not replayed as a burst of moves.
                _repeatIn = Math.Max(_repeatIn + RepeatEvery, RepeatEvery / 2);
                arrived = true;
            }
        }
        if ((dirs & _repeating) == 0) _repeating = PadButtons.None;
        _dirs = dirs;
        _held = held;

        _scrolling = Math.Abs(s.RightY) > ScrollDeadZone && float.IsFinite(s.RightY);
        if (_scrolling && dt > 0)
        {
            // Eased: a small lean scrolls slowly enough to read, a full one flies.
            // A driver may report past the ends; a full lean is the fastest there is.
            var lean = Math.Min(1, (Math.Abs(s.RightY) - ScrollDeadZone) / (1 - ScrollDeadZone));
            var units = MathF.Sign(s.RightY) * lean * lean * ScrollSpeed * Math.Min(dt, 0.1f);
            if (root.ScrollInView(units))
            {
                root.LastDevice = UiInputDevice.Pad;
                arrived = true;
            }
            else _scrolling = false;
        }
        return arrived;
    }

    /// <summary>A scripted press and release of one button: the same keys a real press gives.</summary>
    public static void Press(UiRoot root, PadButtons button)
    {
        foreach (var (b, key) in Presses)
            if (b == button) Send(root, key);
        foreach (var (b, key) in Directions)
            if (b == button) Send(root, key);
    }

    private static void Send(UiRoot root, UiKey key) => root.Key(key, UiInputDevice.Pad);

    private static UiKey KeyOf(PadButtons direction)
    {
        foreach (var (b, key) in Directions)
            if (b == direction) return key;
        return UiKey.Up;
    }

    /// <summary>The direction the stick leans, with some give so a stick held at the edge does not flicker.</summary>
    private static PadButtons StickDirection(float x, float y, PadButtons was)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return PadButtons.None;
        var ax = Math.Abs(x);
        var ay = Math.Abs(y);
        var lean = Math.Max(ax, ay);
        if (lean < (was == PadButtons.None ? StickOn : StickOff)) return PadButtons.None;
        // The stronger axis wins: a stick pushed up and a little right moves up.
        if (ay >= ax) return y < 0 ? PadButtons.Up : PadButtons.Down;
        return x < 0 ? PadButtons.Left : PadButtons.Right;
    }
}
