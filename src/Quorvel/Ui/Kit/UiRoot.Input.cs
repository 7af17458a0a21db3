using System.Runtime.InteropServices;

namespace Quorvel.Ui.Kit;

// Pointer, wheel and keyboard input in canvas units; the host converts window coordinates.
public sealed partial class UiRoot
{
    /// <summary>How far a press may move along a scroll view's axis before it becomes a drag.</summary>
    public const float DragThreshold = 8;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public const float WheelStep = 60;

    private bool _pointerDown;
    private bool _dragging;
    private float _downX, _downY, _dragFromOffset;
    private UiElement? _pressHit;
    private UiElement? _pressTarget;
    private UiElement? _pressScroll;
    private UiElement? _pressedButton;
    private UiElement? _hoveredButton;
    private UiElement? _hoveredInput;

    /// <summary>Supplies the clipboard text for paste; null means paste does nothing.</summary>
    public Func<string?>? Clipboard { get; set; }

    /// <summary>Puts text on the system clipboard; null where there is none (headless).</summary>
    public Action<string>? ClipboardWriter { get; set; }

    /// <summary>
    /// A shortcut key (a digit or a function key) that no input field took. Digits go to a
    /// focused field as typed characters instead; the function keys always come here.
    /// </summary>
    public event Action<UiKey>? KeyPressed;

    /// <summary>Copies text to the clipboard; false when the host has none or it refused.</summary>
    public bool CopyToClipboard(string text)
    {
        if (ClipboardWriter is not { } write) return false;
        try
        {
            write(text);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ExternalException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>An input field began taking typing (a pad's on-screen keyboard opens here).</summary>
    public event Action<UiElement>? InputFocused;

    /// <summary>The input field that takes typed characters, if any.</summary>
    public UiElement? FocusedInput { get; private set; }

    /// <summary>Topmost active element under (x, y) that takes taps, or null.</summary>
    public UiElement? HitTest(float x, float y)
    {
        LayoutIfNeeded();
        return Hit(Canvas, x, y, Canvas.Bounds, scrolls: false);
    }

    public void PointerMove(float x, float y)
    {
        LastDevice = UiInputDevice.Pointer;
        var target = TargetOf(HitTest(x, y));
        SetHovered(target?.Button != null ? target : null);
        _hoveredInput = target?.Input != null ? target : null;
        if (!_pointerDown) return;

        if (_pressScroll is { Scroll: { } sv } && !_pressScroll.Destroyed)
        {
            var delta = sv.Vertical ? y - _downY : x - _downX;
            if (!_dragging && Math.Abs(delta) > DragThreshold)
            {
                // Mobile style: once the finger travels, the press is a scroll, not a click.
                _dragging = true;
                SetPressed(null);
            }
            if (_dragging)
            {
                sv.Offset = Math.Clamp(_dragFromOffset - delta, 0, sv.MaxOffset);
                return;
            }
        }
        // The pressed look follows the pointer off and back onto the button.
        SetPressed(target != null && target == _pressTarget && IsClickable(target) ? target : null);
    }

    public void PointerDown(float x, float y)
    {
        LastDevice = UiInputDevice.Pointer;
        LayoutIfNeeded();
        _pointerDown = true;
        _dragging = false;
        _downX = x;
        _downY = y;
        _pressHit = Hit(Canvas, x, y, Canvas.Bounds, scrolls: false);
        _pressTarget = TargetOf(_pressHit);
        _pressScroll = ScrollAt(x, y);
        _dragFromOffset = _pressScroll?.Scroll?.Offset ?? 0;
        SetPressed(_pressTarget != null && IsClickable(_pressTarget) ? _pressTarget : null);
        SetHovered(_pressTarget?.Button != null ? _pressTarget : null);
        _hoveredInput = _pressTarget?.Input != null ? _pressTarget : null;
    }

    public void PointerUp(float x, float y)
    {
        if (!_pointerDown) return;
        PointerMove(x, y);
        var wasDrag = _dragging;
        var pressHit = _pressHit;
        var pressTarget = _pressTarget;
        _pointerDown = false;
        _dragging = false;
        _pressHit = _pressTarget = _pressScroll = null;
        SetPressed(null);
        if (wasDrag) return;

        var target = TargetOf(HitTest(x, y));
        if (FocusedInput != null && target != FocusedInput) Blur();
        // A tap lands only where it was pressed: sliding off a button cancels it.
        if (target == null || target != pressTarget || !IsLive(target)) return;

        if (target.Button != null || target.Input != null) FocusFromPointer(target);
        if (target.Button != null) target.Button.Click();
        else if (target.Input != null) Focus(target);
        else target.Tapped?.Invoke(pressHit ?? target);
    }

    /// <summary>Wheel notches, positive away from the user (scrolls the content back towards its start).</summary>
    public void Wheel(float x, float y, float notches)
    {
        if (!float.IsFinite(notches) || notches == 0) return;
        LayoutIfNeeded();
        if (ScrollAt(x, y)?.Scroll is not { } sv) return;
        sv.Offset = Math.Clamp(sv.Offset - notches * WheelStep, 0, sv.MaxOffset);
    }

    public void TypeChar(int codepoint)
    {
        var f = FocusedField();
        if (f == null) return;
        if (codepoint < 0x20 || codepoint is >= 0x7F and <= 0x9F || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        var s = char.ConvertFromUtf32(codepoint);
        if (f.CharacterLimit > 0 && f.Value.Length + s.Length > f.CharacterLimit) return;
        f.Edit(f.Value.Insert(f.Caret, s), f.Caret + s.Length);
    }

    /// <summary>A key from the keyboard (or from the pad when a pad is the device in use).</summary>
    public void Key(UiKey key) => Key(key, _lastDevice == UiInputDevice.Pad ? UiInputDevice.Pad : UiInputDevice.Keyboard);

    /// <summary>A key from the given device: a pad's D-pad, A and B arrive as the arrows, Enter and Escape.</summary>
    public void Key(UiKey key, UiInputDevice from)
    {
        var f = FocusedField();
        // The ring was hidden: the first key shows where the focus is before it moves anything.
        var revealed = _lastDevice == UiInputDevice.Pointer && from != UiInputDevice.Pointer;
        // Editing a field clicked with the mouse is no reason to show the ring around it.
        var editing = f != null && key is UiKey.Backspace or UiKey.Delete or UiKey.Left or UiKey.Right
            or UiKey.Home or UiKey.End or UiKey.Enter or UiKey.Paste or UiKey.Space;
        if (!editing || from == UiInputDevice.Pad) LastDevice = from;
        if (key is >= UiKey.D1 and <= UiKey.F11)
        {
            if (f == null || key >= UiKey.F1) KeyPressed?.Invoke(key);
            return;
        }
        if (key is UiKey.TabPrevious or UiKey.TabNext or UiKey.Start or UiKey.Select)
        {
            KeyPressed?.Invoke(key);
            return;
        }
        if (key == UiKey.Escape)
        {
            if (f != null) Blur();
            else RaiseEscape();
            return;
        }
        if (f != null && key is UiKey.Up or UiKey.Down or UiKey.Tab or UiKey.BackTab)
        {
            // Leaving the field: it stops taking typing and the move goes on from it.
            Blur();
            f = null;
            revealed = false;
        }
        if (f == null)
        {
            FocusKey(key, revealed);
            return;
        }

        var v = f.Value;
        var c = f.Caret;
        switch (key)
        {
            case UiKey.Backspace:
                if (c == 0) return;
                var back = c >= 2 && char.IsLowSurrogate(v[c - 1]) && char.IsHighSurrogate(v[c - 2]) ? 2 : 1;
                f.Edit(v.Remove(c - back, back), c - back);
                break;
            case UiKey.Delete:
                if (c >= v.Length) return;
                f.Edit(v.Remove(c, PairAt(v, c) ? 2 : 1), c);
                break;
            case UiKey.Left:
                if (c > 0) f.Caret = c >= 2 && char.IsLowSurrogate(v[c - 1]) && char.IsHighSurrogate(v[c - 2]) ? c - 2 : c - 1;
                break;
            case UiKey.Right:
                if (c < v.Length) f.Caret = PairAt(v, c) ? c + 2 : c + 1;
                break;
            case UiKey.Home:
                f.Caret = 0;
                break;
            case UiKey.End:
                f.Caret = v.Length;
                break;
            case UiKey.Enter:
                Blur();
                break;
            case UiKey.Paste:
                Paste(f, Clipboard?.Invoke());
                break;
        }
    }

    /// <summary>Taps the element at the centre of its last laid-out bounds (scripted play and tests).</summary>
    public void Tap(UiElement element)
    {
        LayoutIfNeeded();
        if (!IsLive(element)) return;
        var visible = element.Bounds;
        for (var p = element.Parent; p != null; p = p.Parent)
            if (IsViewport(p)) visible = visible.Intersect(p.Bounds);
        visible = visible.Intersect(Canvas.Bounds);
        if (visible.W <= 0 || visible.H <= 0) return;
        var x = visible.X + visible.W / 2;
        var y = visible.Y + visible.H / 2;
        PointerDown(x, y);
        PointerUp(x, y);
    }

    private void RaiseEscape() => EscapePressed?.Invoke();

    private void FocusKey(UiKey key, bool revealed)
    {
        switch (key)
        {
            case UiKey.Up or UiKey.Down or UiKey.Left or UiKey.Right or UiKey.Tab or UiKey.BackTab:
                if (revealed)
                {
                    // Settles the focus and draws the ring there; the next key moves it.
                    ResolveFocus();
                    Invalidate();
                    return;
                }
                MoveFocus(key switch
                {
                    UiKey.Up => FocusMove.Up,
                    UiKey.Down => FocusMove.Down,
                    UiKey.Left => FocusMove.Left,
                    UiKey.Right => FocusMove.Right,
                    UiKey.Tab => FocusMove.Next,
                    _ => FocusMove.Previous,
                });
                return;
            case UiKey.Enter or UiKey.Space:
                // A press on a ring the player has not seen yet would press blind.
                if (revealed)
                {
                    ResolveFocus();
                    Invalidate();
                    return;
                }
                PressFocused();
                return;
            case UiKey.PageUp:
                ScrollPage(-1);
                return;
            case UiKey.PageDown:
                ScrollPage(1);
                return;
        }
    }

    private static void Paste(UiInputField f, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var room = f.CharacterLimit > 0 ? f.CharacterLimit - f.Value.Length : int.MaxValue;
        if (room <= 0) return;
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < text.Length && sb.Length < room; i++)
        {
            var ch = text[i];
            // Line breaks and other control characters have no place in a one-line field.
            if (char.IsControl(ch)) continue;
            if (char.IsHighSurrogate(ch))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) continue;
                if (sb.Length + 2 > room) break;
                sb.Append(ch).Append(text[++i]);
                continue;
            }
            if (char.IsLowSurrogate(ch)) continue;
            sb.Append(ch);
        }
        if (sb.Length == 0) return;
        f.Edit(f.Value.Insert(f.Caret, sb.ToString()), f.Caret + sb.Length);
    }

    private static bool PairAt(string v, int i) => i + 1 < v.Length && char.IsHighSurrogate(v[i]) && char.IsLowSurrogate(v[i + 1]);

    private UiInputField? FocusedField()
    {
        if (FocusedInput != null && !IsLive(FocusedInput)) Blur();
        return FocusedInput?.Input;
    }

    private void Focus(UiElement e)
    {
        if (FocusedInput == e) return;
        Blur();
        FocusedInput = e;
        var f = e.Input!;
        f.SetFocused(true);
        f.Caret = f.Value.Length;
        InputFocused?.Invoke(e);
    }

    private void Blur()
    {
        var e = FocusedInput;
        if (e == null) return;
        FocusedInput = null;
        e.Input?.SetFocused(false);
        Invalidate();
    }

    private bool IsLive(UiElement e) => !e.Destroyed && e.ActiveInHierarchy && e.OwnerRootOfTree() == this;

    private static bool IsClickable(UiElement e) => e.Button is { Interactable: true };

    /// <summary>What a tap on hit reaches: the nearest button, input field or tap handler from hit upwards.</summary>
    private static UiElement? TargetOf(UiElement? hit)
    {
        for (var e = hit; e != null; e = e.Parent)
            if (e.Button != null || e.Input != null || e.Tapped != null) return e;
        return null;
    }

    /// <summary>The innermost scroll view under the point that nothing above it covers.</summary>
    private UiElement? ScrollAt(float x, float y)
    {
        for (var e = Hit(Canvas, x, y, Canvas.Bounds, scrolls: true); e != null; e = e.Parent)
            if (e.Scroll != null) return e;
        return null;
    }

    // Reverse painter's order: later siblings and children are on top.
    private static UiElement? Hit(UiElement e, float x, float y, RectF clip, bool scrolls)
    {
        if (!e.ActiveSelf) return null;
        if (IsViewport(e)) clip = clip.Intersect(e.Bounds);
        if (!clip.Contains(x, y)) return null;
        var list = e.ChildList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var r = Hit(list[i], x, y, clip, scrolls);
            if (r != null) return r;
        }
        return (e.RaycastTarget || (scrolls && e.Scroll != null)) && e.Bounds.Contains(x, y) ? e : null;
    }

    private void SetPressed(UiElement? e)
    {
        if (_pressedButton == e) return;
        _pressedButton?.Button?.SetPressed(false);
        _pressedButton = e;
        e?.Button?.SetPressed(true);
    }

    private void SetHovered(UiElement? e)
    {
        if (_hoveredButton == e) return;
        _hoveredButton?.Button?.SetHovered(false);
        _hoveredButton = e;
        e?.Button?.SetHovered(true);
    }
}
