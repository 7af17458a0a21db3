using Quorvel.Ui.Kit;

namespace Quorvel.Desktop;

/// <summary>
/// Nested clips of a draw list in window pixels. The bottom is the canvas itself, so nothing
/// the tree draws (a row scrolled past the edge, a sliding panel) spills into the letterbox.
/// </summary>
internal sealed class ClipStack
{
    private readonly List<PixelRect> _stack = new();
    private Letterbox _box;

    public void Reset(Letterbox box)
    {
        _box = box;
        _stack.Clear();
        _stack.Add(box.CanvasPixels);
    }

    public PixelRect Current => _stack[^1];

    public int Depth => _stack.Count - 1;

    public PixelRect Push(RectF canvasRect)
    {
        var r = _box.CoverPixels(canvasRect).Intersect(Current);
        _stack.Add(r);
        return r;
    }

    /// <summary>Ends the innermost clip; an unmatched pop leaves the canvas clip in place.</summary>
    public PixelRect Pop()
    {
        if (_stack.Count > 1) _stack.RemoveAt(_stack.Count - 1);
        return Current;
    }
}
