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
