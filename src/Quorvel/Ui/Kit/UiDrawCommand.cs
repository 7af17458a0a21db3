namespace Quorvel.Ui.Kit;

public enum DrawKind
{
    /// <summary>A filled rounded rectangle (Radius 0 = square corners), with an optional border.</summary>
    Panel,

    /// <summary>A picture by name stretched over Rect, tinted by Color.</summary>
    Picture,

    /// <summary>One line of text whose top-left corner is (Rect.X, Rect.Y); already wrapped and aligned.</summary>
    Text,

    /// <summary>Start clipping to Rect (nested clips intersect).</summary>
    PushClip,

    /// <summary>End the innermost clip.</summary>
    PopClip,

    /// <summary>
    /// A line through Points (x, y pairs in canvas units) in Color, BorderWidth canvas units
    /// thick; Rect is the box the points lie in. A single point draws as a dot.
    /// </summary>
    Polyline,
}

/// <summary>
/// One step of drawing a frame. The tree turns itself into a list of these; the host replays
/// them through raylib, so the same list can be timed without the tree.
/// </summary>
public struct UiDrawCommand
{
    public DrawKind Kind;
    public RectF Rect;
    public UiColor Color;
    public float Radius;
    public float BorderWidth;
    public UiColor BorderColor;

    /// <summary>The line of text (Text) or the picture's name (Picture).</summary>
    public string? Value;
    public float Size;

    /// <summary>The corners of a Polyline, x and y in turn.</summary>
    public float[]? Points;

    /// <summary>How many corners a Polyline has.</summary>
    public readonly int PointCount => Points == null ? 0 : Points.Length / 2;
}
