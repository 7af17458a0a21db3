using Quorvel.Ui.Kit;

namespace Quorvel.Desktop;

/// <summary>
/// The design canvas scaled uniformly into the window and centred; the bars left over show the
/// letterbox colour. The offsets are whole pixels so that text drawn at whole pixels stays sharp.
/// </summary>
internal readonly record struct Letterbox(float Scale, int OffsetX, int OffsetY, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, float canvasWidth = UiRoot.CanvasWidth, float canvasHeight = UiRoot.CanvasHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0, 0);
        var scale = Math.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        var w = (int)MathF.Round(canvasWidth * scale);
        var h = (int)MathF.Round(canvasHeight * scale);
        return new Letterbox(scale, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public PixelRect CanvasPixels => new(OffsetX, OffsetY, Width, Height);

    public (float X, float Y) ToWindow(float x, float y) => (OffsetX + x * Scale, OffsetY + y * Scale);

    /// <summary>Window pixels to canvas units; points in the bars map outside 0..540 × 0..960.</summary>
    public (float X, float Y) ToCanvas(float x, float y) =>
        Scale <= 0 ? (-1, -1) : ((x - OffsetX) / Scale, (y - OffsetY) / Scale);

    public (float X, float Y, float W, float H) ToWindow(RectF r) =>
        (OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.W * Scale, r.H * Scale);

    /// <summary>The smallest whole-pixel rectangle covering a canvas rectangle.</summary>
    public PixelRect CoverPixels(RectF r)
    {
        var x0 = (int)MathF.Floor(OffsetX + r.X * Scale);
        var y0 = (int)MathF.Floor(OffsetY + r.Y * Scale);
        var x1 = (int)MathF.Ceiling(OffsetX + r.Right * Scale);
        var y1 = (int)MathF.Ceiling(OffsetY + r.Bottom * Scale);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
