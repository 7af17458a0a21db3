using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>Turns the window's mouse and keyboard into tree input in canvas units.</summary>
internal static class InputPump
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

    public static void Feed(UiRoot root, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        var (x, y) = box.ToCanvas(mouse.X, mouse.Y);
        root.PointerMove(x, y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) root.PointerDown(x, y);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) root.PointerUp(x, y);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) root.Wheel(x, y, wheel);

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) root.TypeChar(c);

        foreach (var (key, uiKey) in Repeating)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) root.Key(uiKey);
        foreach (var (key, uiKey) in Once)
            if (Raylib.IsKeyPressed(key)) root.Key(uiKey);

        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) root.Key(UiKey.Paste);
    }
}
