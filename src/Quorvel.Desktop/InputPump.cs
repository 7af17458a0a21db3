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
