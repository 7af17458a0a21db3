namespace Quorvel.Ui.Kit;

/// <summary>An axis-aligned rectangle in canvas units, y pointing down.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;

    public bool Contains(float px, float py) => px >= X && py >= Y && px < X + W && py < Y + H;

    public RectF Intersect(RectF o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        var r = Math.Min(Right, o.Right);
        var b = Math.Min(Bottom, o.Bottom);
        return new RectF(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}

/// <summary>
/// Placement in the parent, like a RectTransform with y down: the anchors are fractions of the
/// parent's rect (0 = left/top, 1 = right/bottom); Left/Top offset the element's top-left
/// corner from the (AnchorMinX, AnchorMinY) point, Right/Bottom offset its bottom-right
/// corner from the (AnchorMaxX, AnchorMaxY) point. Equal anchors on an axis give a fixed size
/// on that axis; anchors 0 and 1 stretch with the parent.
/// </summary>
public struct UiRect
{
    public float AnchorMinX, AnchorMinY, AnchorMaxX, AnchorMaxY;
    public float Left, Top, Right, Bottom;

    /// <summary>Fills the parent.</summary>
    public static UiRect Stretch => new() { AnchorMaxX = 1, AnchorMaxY = 1 };

    /// <summary>A fixed-size box whose top-left corner sits at (x, y) from the parent's top-left corner.</summary>
    public static UiRect Fixed(float x, float y, float w, float h) => new() { Left = x, Top = y, Right = x + w, Bottom = y + h };

    /// <summary>Width and height the element asks for when its own anchors do not stretch (layout groups use these).</summary>
    public readonly float PreferredWidth => AnchorMinX == AnchorMaxX ? Right - Left : 0;
    public readonly float PreferredHeight => AnchorMinY == AnchorMaxY ? Bottom - Top : 0;

    public readonly RectF Resolve(RectF parent)
    {
        var x0 = parent.X + parent.W * AnchorMinX + Left;
        var y0 = parent.Y + parent.H * AnchorMinY + Top;
        var x1 = parent.X + parent.W * AnchorMaxX + Right;
        var y1 = parent.Y + parent.H * AnchorMaxY + Bottom;
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
