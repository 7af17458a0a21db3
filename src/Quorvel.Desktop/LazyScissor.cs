using Raylib_cs;

namespace Quorvel.Desktop;

internal enum ScissorChange
{
    None,
    Off,
    Set,
}

/// <summary>
/// Changes the scissor only when something drawn would cross its clip. Every change makes raylib
/// draw out its whole batch, which on a software renderer costs more than the rest of the frame's
/// own work; rows wholly inside their list, and text or flat panels cut to the clip by hand,
/// need none.
/// </summary>
internal sealed class LazyScissor
{
    /// <summary>The scissor in force, or null when none is.</summary>
    public PixelRect? Applied { get; private set; }

    /// <summary>Scissor changes made so far, each one a batch drawn out early.</summary>
    public long Changes { get; private set; }

    /// <summary>
    /// The part of the window this pass may touch, or null for all of it. Under a limit every
    /// scissor is cut to it and "no scissor" is the limit itself: the same draw calls as a whole
    /// frame, so the pixels inside come out exactly as a whole frame draws them.
    /// </summary>
    public PixelRect? Limit { get; private set; }

    /// <summary>Starts a frame (or one piece of it) with no clip's scissor in force.</summary>
    public void Reset(PixelRect? limit = null)
    {
        Applied = null;
        Limit = limit;
        if (limit is { } l)
        {
            Changes++;
            Raylib.BeginScissorMode(l.X, l.Y, l.W, l.H);
        }
    }

    /// <summary>Before drawing what lies wholly in drawn (already inside its clip): a narrower scissor that would cut it goes.</summary>
    public ScissorChange Unclipped(PixelRect drawn)
    {
        if (Applied is not { } a || a.Contains(drawn)) return ScissorChange.None;
        Applied = null;
        return ScissorChange.Off;
    }

    /// <summary>Before drawing what crosses the clip's edge and cannot be cut by hand (a rounded panel).</summary>
    public ScissorChange Clipped(PixelRect clip)
    {
        if (Applied == clip) return ScissorChange.None;
        Applied = clip;
        return ScissorChange.Set;
    }

    /// <summary>Carries a decision out in raylib.</summary>
    public void Apply(ScissorChange change)
    {
        if (change != ScissorChange.None) Changes++;
        if (change == ScissorChange.Off)
        {
            if (Limit is { } l) Raylib.BeginScissorMode(l.X, l.Y, l.W, l.H);
            else Raylib.EndScissorMode();
        }
        else if (change == ScissorChange.Set && Applied is { } a)
        {
            var r = Limit is { } l ? a.Intersect(l) : a;
            Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
        }
    }

    /// <summary>Ends the frame with no scissor left in force.</summary>
    public void End()
    {
        if (Applied == null && Limit == null) return;
        Applied = null;
        Limit = null;
        Changes++;
        Raylib.EndScissorMode();
    }
}

/// <summary>Cutting a textured rectangle to a clip: the texture coordinates shrink in step, so what remains samples the same texels.</summary>
internal static class QuadClip
{
    /// <summary>False when nothing of dst is left inside clip.</summary>
    public static bool Clip(ref Rectangle dst, ref Rectangle src, PixelRect clip)
    {
        if (dst.Width <= 0 || dst.Height <= 0) return false;
        var x0 = Math.Max(dst.X, clip.X);
        var y0 = Math.Max(dst.Y, clip.Y);
        var x1 = Math.Min(dst.X + dst.Width, clip.Right);
        var y1 = Math.Min(dst.Y + dst.Height, clip.Bottom);
        if (x1 <= x0 || y1 <= y0) return false;
        var sx = src.Width / dst.Width;
        var sy = src.Height / dst.Height;
        src = new Rectangle(src.X + (x0 - dst.X) * sx, src.Y + (y0 - dst.Y) * sy, (x1 - x0) * sx, (y1 - y0) * sy);
        dst = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>The whole pixels a rectangle touches.</summary>
    public static PixelRect Cover(Rectangle r)
    {
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.X + r.Width);
        var y1 = (int)MathF.Ceiling(r.Y + r.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
