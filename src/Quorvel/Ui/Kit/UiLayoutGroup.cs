namespace Quorvel.Ui.Kit;

/// <summary>
/// Places the active children one after another (or in a grid) and, with FitContent, sizes the
/// element itself to hold them, the way a scroll view's Content grows with its rows.
/// </summary>
public sealed class UiLayoutGroup
{
    private LayoutKind _kind = LayoutKind.Vertical;
    private float _spacing, _padLeft, _padTop, _padRight, _padBottom;
    private float _cellWidth = 100, _cellHeight = 100;
    private bool _stretch = true, _fit;

    /// <summary>The element this group arranges; a change re-runs the layout pass.</summary>
    internal UiElement? Owner { get; set; }

    public LayoutKind Kind { get => _kind; set => Set(ref _kind, value); }
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public float PadLeft { get => _padLeft; set => Set(ref _padLeft, value); }
    public float PadTop { get => _padTop; set => Set(ref _padTop, value); }
    public float PadRight { get => _padRight; set => Set(ref _padRight, value); }
    public float PadBottom { get => _padBottom; set => Set(ref _padBottom, value); }

    /// <summary>Grid cell size; rows of a vertical or horizontal group use their own preferred size.</summary>
    public float CellWidth { get => _cellWidth; set => Set(ref _cellWidth, value); }
    public float CellHeight { get => _cellHeight; set => Set(ref _cellHeight, value); }

    /// <summary>Children stretch across the group (full width in a vertical group, full height in a horizontal one).</summary>
    public bool StretchChildren { get => _stretch; set => Set(ref _stretch, value); }

    /// <summary>The element grows along the layout's axis to hold its children.</summary>
    public bool FitContent { get => _fit; set => Set(ref _fit, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Owner?.Invalidate();
    }

    internal void CopyFrom(UiLayoutGroup o)
    {
        Kind = o.Kind; Spacing = o.Spacing; PadLeft = o.PadLeft; PadTop = o.PadTop; PadRight = o.PadRight; PadBottom = o.PadBottom;
        CellWidth = o.CellWidth; CellHeight = o.CellHeight; StretchChildren = o.StretchChildren; FitContent = o.FitContent;
    }
}
