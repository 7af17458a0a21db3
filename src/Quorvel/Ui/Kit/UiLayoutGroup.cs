namespace Quorvel.Ui.Kit;

/// <summary>
/// Places the active children one after another (or in a grid) and, with FitContent, sizes the
/// element itself to hold them, the way a scroll view's Content grows with its rows.
/// </summary>
public sealed class UiLayoutGroup
{
    public LayoutKind Kind { get; set; } = LayoutKind.Vertical;
    public float Spacing { get; set; }
    public float PadLeft { get; set; }
    public float PadTop { get; set; }
    public float PadRight { get; set; }
    public float PadBottom { get; set; }

    /// <summary>Grid cell size; rows of a vertical or horizontal group use their own preferred size.</summary>
    public float CellWidth { get; set; } = 100;
    public float CellHeight { get; set; } = 100;

    /// <summary>Children stretch across the group (full width in a vertical group, full height in a horizontal one).</summary>
    public bool StretchChildren { get; set; } = true;

    /// <summary>The element grows along the layout's axis to hold its children.</summary>
    public bool FitContent { get; set; }

    internal void CopyFrom(UiLayoutGroup o)
    {
        Kind = o.Kind; Spacing = o.Spacing; PadLeft = o.PadLeft; PadTop = o.PadTop; PadRight = o.PadRight; PadBottom = o.PadBottom;
        CellWidth = o.CellWidth; CellHeight = o.CellHeight; StretchChildren = o.StretchChildren; FitContent = o.FitContent;
    }
}
