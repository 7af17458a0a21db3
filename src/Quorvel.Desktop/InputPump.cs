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
    ];

    private static readonly (KeyboardKey Key, UiKey As)[] Once =
    [
        (KeyboardKey.Home, UiKey.Home),
        (KeyboardKey.End, UiKey.End),
        (KeyboardKey.Enter, UiKey.Enter),
        (KeyboardKey.KpEnter, UiKey.Enter),
        (KeyboardKey.Escape, UiKey.Escape),
        (KeyboardKey.Tab, UiKey.Tab),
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

    /// <summary>Hands the input that arrived since the last poll to the tree; true when there was any.</summary>
    public bool Feed(UiRoot root, Letterbox box)
    {
        var arrived = false;
        var mouse = Raylib.GetMousePosition();
        var (x, y) = box.ToCanvas(mouse.X, mouse.Y);
        // A still pointer is not news: hit-testing it again every poll would cost a walk of the tree.
        if (x != _lastX || y != _lastY)
        {
            _lastX = x;
            _lastY = y;
            root.PointerMove(x, y);
            arrived = true;
        }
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
            root.Key(uiKey);
            arrived = true;
        }
        foreach (var (key, uiKey) in Once)
        {
            if (!Raylib.IsKeyPressed(key)) continue;
            root.Key(uiKey);
            arrived = true;
        }

        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            root.Key(UiKey.Paste);
            arrived = true;
        }
        return arrived;
    }
}
