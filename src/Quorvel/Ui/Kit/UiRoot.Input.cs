namespace Quorvel.Ui.Kit;

// Pointer, wheel and keyboard input in canvas units; the host converts window coordinates.
public sealed partial class UiRoot
{
    /// <summary>Supplies the clipboard text for paste; null means paste does nothing.</summary>
    public Func<string?>? Clipboard { get; set; }

    /// <summary>The input field that takes typed characters, if any.</summary>
    public UiElement? FocusedInput { get; private set; }

    /// <summary>Topmost active element under (x, y) that takes taps, or null.</summary>
    public UiElement? HitTest(float x, float y) => throw new NotImplementedException();

    public void PointerMove(float x, float y) => throw new NotImplementedException();

    public void PointerDown(float x, float y) => throw new NotImplementedException();

    public void PointerUp(float x, float y) => throw new NotImplementedException();

    /// <summary>Wheel notches, positive away from the user (scrolls the content back towards its start).</summary>
    public void Wheel(float x, float y, float notches) => throw new NotImplementedException();

    public void TypeChar(int codepoint) => throw new NotImplementedException();

    public void Key(UiKey key) => throw new NotImplementedException();

    /// <summary>Taps the element at the centre of its last laid-out bounds (scripted play and tests).</summary>
    public void Tap(UiElement element) => throw new NotImplementedException();

    private void RaiseEscape() => EscapePressed?.Invoke();
}
