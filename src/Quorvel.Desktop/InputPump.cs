using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Turns the window's mouse and keyboard into tree input in canvas units.</summary>
internal sealed class InputPump
{
    // Held down, these repeat at the desktop's key-repeat rate, as in any text box.
    private static readonly (KeyboardKey Key, UiKey As)[] Repeating =
    [
        (KeyboardKey.Backspace, UiKey.Backspace),
        (KeyboardKey.Delete, UiKey.Delete),
        (KeyboardKey.Left, UiKey.Left),
        (KeyboardKey.Right, UiKey.Right),
        (KeyboardKey.Up, UiKey.Up),
        (KeyboardKey.Down, UiKey.Down),
        (KeyboardKey.PageUp, UiKey.PageUp),
        (KeyboardKey.PageDown, UiKey.PageDown),
    ];

    private static readonly (KeyboardKey Key, UiKey As)[] Once =
    [
        (KeyboardKey.Home, UiKey.Home),
        (KeyboardKey.End, UiKey.End),
        (KeyboardKey.Enter, UiKey.Enter),
        (KeyboardKey.KpEnter, UiKey.Enter),
        (KeyboardKey.Escape, UiKey.Escape),
        (KeyboardKey.Space, UiKey.Space),
        (KeyboardKey.One, UiKey.D1), (KeyboardKey.Two, UiKey.D2), (KeyboardKey.Three, UiKey.D3),
        (KeyboardKey.Four, UiKey.D4), (KeyboardKey.Five, UiKey.D5), (KeyboardKey.Six, UiKey.D6),
        (KeyboardKey.Seven, UiKey.D7), (KeyboardKey.Eight, UiKey.D8), (KeyboardKey.Nine, UiKey.D9),
        (KeyboardKey.Zero, UiKey.D0),
        (KeyboardKey.Kp1, UiKey.D1), (KeyboardKey.Kp2, UiKey.D2), (KeyboardKey.Kp3, UiKey.D3),
        (KeyboardKey.Kp4, UiKey.D4), (KeyboardKey.Kp5, UiKey.D5), (KeyboardKey.Kp6, UiKey.D6),
        (KeyboardKey.Kp7, UiKey.D7), (KeyboardKey.Kp8, UiKey.D8), (KeyboardKey.Kp9, UiKey.D9),
        (KeyboardKey.Kp0, UiKey.D0),
        (KeyboardKey.F1, UiKey.F1),
        (KeyboardKey.F11, UiKey.F11),
    ];

    private float _lastX = float.NaN;
    private float _lastY = float.NaN;
    private float _rawX = float.NaN, _rawY = float.NaN;
    private readonly List<MouseButtonEvents.ButtonEvent> _buttons = new();

    private bool MoveTo(UiRoot root, float x, float y)
    {
        if (x == _lastX && y == _lastY) return false;
        _lastX = x;
        _lastY = y;
        root.PointerMove(x, y);
        return true;
    }

    /// <summary>
    /// Each press and release of the left button as it came, at its own place, however many one
    /// poll holds: a press and its release in one poll make one click, five such pairs five.
    /// </summary>
    internal bool Deliver(UiRoot root, Letterbox box, IReadOnlyList<MouseButtonEvents.ButtonEvent> events)
    {
        var any = false;
        foreach (var e in events)
        {
            if (e.Button != (int)MouseButton.Left) continue;
            var (x, y) = box.ToCanvas(e.X, e.Y);
            MoveTo(root, x, y);
            if (e.Down) root.PointerDown(x, y);
            else root.PointerUp(x, y);
            any = true;
        }
        return any;
    }

    /// <summary>A hidden window takes no clicks: anything queued meanwhile is dropped, not replayed later.</summary>
    public bool Discard()
    {
        _buttons.Clear();
        MouseButtonEvents.Drain(_buttons);
        _buttons.Clear();
        return false;
    }

    /// <summary>Hands the input that arrived since the last poll to the tree; true when there was any.</summary>
    public bool Feed(UiRoot root, Letterbox box)
    {
        var arrived = false;
        if (MouseButtonEvents.Installed)
        {
            _buttons.Clear();
            MouseButtonEvents.Drain(_buttons);
            arrived |= Deliver(root, box, _buttons);
        }
        var mouse = Raylib.GetMousePosition();
        var (x, y) = box.ToCanvas(mouse.X, mouse.Y);
        // A still pointer is not news: hitting it again every poll would cost a walk of the tree.
        // A resized window moves the canvas under a still pointer: the hover follows, but the
        // keyboard's ring stays, for the player has not touched the mouse.
        var device = root.LastDevice;
        var stillHand = mouse.X == _rawX && mouse.Y == _rawY;
        _rawX = mouse.X;
        _rawY = mouse.Y;
        arrived |= MoveTo(root, x, y);
        if (stillHand) root.LastDevice = device;
        if (!MouseButtonEvents.Installed)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                root.PointerDown(x, y);
                arrived = true;
            }
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                root.PointerUp(x, y);
                arrived = true;
            }
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            root.Wheel(x, y, wheel);
            arrived = true;
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            root.TypeChar(c);
            arrived = true;
        }

        foreach (var (key, uiKey) in Repeating)
        {
            if (!Raylib.IsKeyPressed(key) && !Raylib.IsKeyPressedRepeat(key)) continue;
            root.Key(uiKey, UiInputDevice.Keyboard);
            arrived = true;
        }
        foreach (var (key, uiKey) in Once)
        {
            if (!Raylib.IsKeyPressed(key)) continue;
            root.Key(uiKey, UiInputDevice.Keyboard);
            arrived = true;
        }
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
        {
            root.Key(shift ? UiKey.BackTab : UiKey.Tab, UiInputDevice.Keyboard);
            arrived = true;
        }

        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            root.Key(UiKey.Paste, UiInputDevice.Keyboard);
            arrived = true;
        }
        return arrived;
    }
}
