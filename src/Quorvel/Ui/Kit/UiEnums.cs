namespace Quorvel.Ui.Kit;

public enum TextAlign { Left, Center, Right }

public enum TextVAlign { Top, Middle, Bottom }

public enum LayoutKind { Vertical, Horizontal, Grid }

/// <summary>Keys the host forwards to the focused input field or the tree.</summary>
public enum UiKey
{
    Backspace, Delete, Left, Right, Home, End, Enter, Escape, Paste, Tab,

    // The game's shortcuts: the digit row and two function keys. A focused field takes the
    // digits as typed characters instead, so these reach the tree's KeyPressed only without one.
    D1, D2, D3, D4, D5, D6, D7, D8, D9, D0, F1, F11,

    // Moving without a pointer: the arrows, Shift+Tab, Space and the page keys from a keyboard;
    // a pad's D-pad and stick arrive as the arrows, A as Enter, B as Escape. The last four are a
    // pad's own: LB/RB switch the tabs of the screen in view, Start and Back/Select open the
    // settings and the statistics.
    Up, Down, BackTab, Space, PageUp, PageDown, TabPrevious, TabNext, Start, Select,
}

/// <summary>The kind of device the player used last; hints and the focus ring follow it.</summary>
public enum UiInputDevice
{
    Pointer, Keyboard, Pad,
}

/// <summary>Where a key moves the focus: by the layout's geometry, or along the reading order.</summary>
public enum FocusMove
{
    Up, Down, Left, Right, Next, Previous,
}
