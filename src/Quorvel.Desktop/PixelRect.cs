namespace Quorvel.Desktop;

/// <summary>A rectangle in whole window pixels, as the scissor test takes it.</summary>
internal readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;

    public bool IsEmpty => W <= 0 || H <= 0;

    /// <summary>Whether o lies wholly inside; an empty rectangle lies inside anything.</summary>
    public bool Contains(PixelRect o) => o.IsEmpty || (o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom);

    public PixelRect Intersect(PixelRect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        var r = Math.Min(Right, o.Right);
        var b = Math.Min(Bottom, o.Bottom);
        return new PixelRect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}
