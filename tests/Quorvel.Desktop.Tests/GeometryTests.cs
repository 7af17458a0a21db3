using Quorvel.Ui.Kit;

namespace Quorvel.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    // window w, h → scale, offset x, offset y, canvas w, canvas h in pixels
    [InlineData(540, 960, 1.0f, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 2.0f, 0, 0, 1080, 1920)]
    [InlineData(1280, 960, 1.0f, 370, 0, 540, 960)]     // wide window: bars left and right
    [InlineData(540, 1200, 1.0f, 0, 120, 540, 960)]     // tall window: bars top and bottom
    [InlineData(270, 1000, 0.5f, 0, 260, 270, 480)]
    [InlineData(1000, 1000, 1000 / 960f, 219, 0, 562, 1000)]
    [InlineData(1280, 800, 800 / 960f, 415, 0, 450, 800)]  // a handheld: the full height, bars either side
    [InlineData(1280, 720, 0.75f, 437, 0, 405, 720)]
    public void The_canvas_is_scaled_uniformly_and_centred(int w, int h, float scale, int ox, int oy, int cw, int ch)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new PixelRect(ox, oy, cw, ch), box.CanvasPixels);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 1024)]
    [InlineData(333, 777)]
    public void Window_and_canvas_points_map_both_ways(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        foreach (var (x, y) in new[] { (0f, 0f), (540f, 960f), (123.5f, 700.25f) })
        {
            var (wx, wy) = box.ToWindow(x, y);
            var (cx, cy) = box.ToCanvas(wx, wy);
            Assert.Equal(x, cx, 3);
            Assert.Equal(y, cy, 3);
        }
    }

    [Fact]
    public void A_point_in_the_bars_maps_outside_the_canvas()
    {
        var box = Letterbox.Fit(1280, 960);
        Assert.True(box.ToCanvas(100, 500).X < 0);
        Assert.True(box.ToCanvas(1200, 500).X > UiRoot.CanvasWidth);
        Assert.Equal(270, box.ToCanvas(640, 480).X, 3);
    }

    [Fact]
    public void A_window_of_no_size_maps_every_point_off_the_canvas()
    {
        var box = Letterbox.Fit(0, 0);
        Assert.Equal(0, box.CanvasPixels.W);
        Assert.True(box.ToCanvas(10, 10).X < 0);
    }
}

public class ClipStackTests
{
    [Fact]
    public void Nested_clips_intersect_and_popping_restores_the_outer_one()
    {
        var clips = new ClipStack();
        var box = Letterbox.Fit(1080, 1920); // scale 2
        clips.Reset(box);
        Assert.Equal(new PixelRect(0, 0, 1080, 1920), clips.Current);

        Assert.Equal(new PixelRect(20, 40, 200, 100), clips.Push(new RectF(10, 20, 100, 50)));
        Assert.Equal(new PixelRect(100, 60, 120, 80), clips.Push(new RectF(50, 30, 200, 200)));
        Assert.Equal(new PixelRect(20, 40, 200, 100), clips.Pop());
        Assert.Equal(new PixelRect(0, 0, 1080, 1920), clips.Pop());
    }

    [Fact]
    public void Disjoint_clips_leave_nothing_visible()
    {
        var clips = new ClipStack();
        clips.Reset(Letterbox.Fit(540, 960));
        clips.Push(new RectF(0, 0, 100, 100));
        var r = clips.Push(new RectF(200, 200, 50, 50));
        Assert.Equal(0, r.W * r.H);
    }

    [Fact]
    public void Clips_stay_inside_the_canvas_and_cover_partial_pixels()
    {
        var clips = new ClipStack();
        clips.Reset(Letterbox.Fit(1280, 960)); // canvas at x 370..910
        Assert.Equal(new PixelRect(370, 0, 540, 960), clips.Push(new RectF(-100, -100, 2000, 2000)));
        clips.Pop();
        Assert.Equal(new PixelRect(380, 10, 2, 2), clips.Push(new RectF(10.2f, 10.5f, 1.2f, 1.1f)));
    }

    [Fact]
    public void An_unmatched_pop_keeps_the_canvas_clip()
    {
        var clips = new ClipStack();
        clips.Reset(Letterbox.Fit(540, 960));
        Assert.Equal(new PixelRect(0, 0, 540, 960), clips.Pop());
        Assert.Equal(0, clips.Depth);
    }
}

public class ScissorTests
{
    private static readonly PixelRect List = new(0, 100, 540, 300);

    [Fact]
    public void What_lies_inside_its_clip_never_changes_the_scissor_and_only_a_crossing_panel_sets_it()
    {
        var s = new LazyScissor();
        Assert.Equal(ScissorChange.None, s.Unclipped(new PixelRect(10, 120, 100, 40)));
        Assert.Equal(ScissorChange.Set, s.Clipped(List));
        // The next crossing row in the same list keeps the scissor that is already there.
        Assert.Equal(ScissorChange.None, s.Clipped(List));
        Assert.Equal(ScissorChange.None, s.Unclipped(new PixelRect(10, 300, 100, 40)));
        // Drawn below the list (the menu after the clip is popped), it would be cut off: the scissor goes.
        Assert.Equal(ScissorChange.Off, s.Unclipped(new PixelRect(10, 850, 100, 40)));
        Assert.Null(s.Applied);
        Assert.Equal(ScissorChange.None, s.Unclipped(new PixelRect(10, 850, 100, 40)));
    }

    [Theory]
    // A glyph wholly inside is left alone, one wholly outside is dropped.
    [InlineData(10, 120, 20, 20, true, 10, 120, 20, 20)]
    [InlineData(10, 420, 20, 20, false, 0, 0, 0, 0)]
    // Half below the bottom edge: the lower half of the quad and of its texels goes.
    [InlineData(10, 390, 20, 20, true, 10, 390, 20, 10)]
    // Hanging off the top-left corner.
    [InlineData(-10, 90, 20, 20, true, 0, 100, 10, 10)]
    public void A_textured_quad_is_cut_to_the_clip_with_its_texture_in_step(
        float x, float y, float w, float h, bool kept, float cx, float cy, float cw, float ch)
    {
        var dst = new Raylib_cs.Rectangle(x, y, w, h);
        // Texels at twice the pixel size, so a cut shows in both rectangles.
        var src = new Raylib_cs.Rectangle(100, 200, w * 2, h * 2);

        Assert.Equal(kept, QuadClip.Clip(ref dst, ref src, List));
        if (!kept) return;
        Assert.Equal(new Raylib_cs.Rectangle(cx, cy, cw, ch), dst);
        Assert.Equal(new Raylib_cs.Rectangle(100 + (cx - x) * 2, 200 + (cy - y) * 2, cw * 2, ch * 2), src);
        Assert.True(List.Contains(QuadClip.Cover(dst)));
    }
}
