namespace Quorvel.Ui.Kit;

public enum TextAlign { Left, Center, Right }

public enum TextVAlign { Top, Middle, Bottom }

public enum LayoutKind { Vertical, Horizontal, Grid }

/// <summary>Keys the host forwards to the focused input field or the tree.</summary>
public enum UiKey { Backspace, Delete, Left, Right, Home, End, Enter, Escape, Paste, Tab }
