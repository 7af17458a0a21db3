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
}
