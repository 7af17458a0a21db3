using Quorvel.Ui.Kit;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// Where a kept frame must be drawn again: the places of the commands that changed, as they were
/// and as they are; the whole frame when the list's shape changed.
/// </summary>
public class DirtyRegionTests
{
    private static readonly PixelRect Window = new(0, 0, 540, 960);

    // The bounds as the test sees them: a command's rectangle, in whole pixels.
    private static PixelRect Bounds(UiDrawCommand c) => new((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.W, (int)c.Rect.H);

    private static UiDrawCommand Panel(float x, float y, float w, float h, byte shade = 40) =>
        new() { Kind = DrawKind.Panel, Rect = new RectF(x, y, w, h), Color = new UiColor(shade, shade, shade) };

    private static UiDrawCommand Text(string value, float x, float y, float w = 100) =>
        new() { Kind = DrawKind.Text, Rect = new RectF(x, y, w, 24), Value = value, Size = 20, Color = new UiColor(255, 255, 255) };

    private static UiDrawCommand Clip(float x, float y, float w, float h) => new() { Kind = DrawKind.PushClip, Rect = new RectF(x, y, w, h) };

    private static readonly UiDrawCommand Unclip = new() { Kind = DrawKind.PopClip };

    // The home screen in miniature: a background, a header with the clock and the gold, a list.
    private static List<UiDrawCommand> Home(string clock = "12:00:01", string gold = "金币:1万", float rowY = 300) =>
    [
        Panel(0, 0, 540, 960),
        Panel(0, 0, 540, 120, 60),
        Text(clock, 20, 20),
        Text(gold, 400, 20),
        Clip(0, 200, 540, 600),
        Panel(10, rowY, 520, 80, 80),
        Text("互联网", 20, rowY + 20),
        Unclip,
    ];

    private static (bool Partial, List<PixelRect> Rects) Find(List<UiDrawCommand> before, List<UiDrawCommand> now)
    {
        var rects = new List<PixelRect>();
        return (DirtyRegion.Find(before, now, Bounds, Window, rects), rects);
    }

    [Fact]
    public void The_same_frame_draws_nothing_again()
    {
        var (partial, rects) = Find(Home(), Home());
        Assert.True(partial);
        Assert.Empty(rects);
    }

    [Fact]
    public void A_changed_word_is_drawn_again_where_it_was_and_where_it_is()
    {
        var (partial, rects) = Find(Home(clock: "12:00:01"), Home(clock: "12:00:02"));
        Assert.True(partial);
        Assert.Equal([new PixelRect(20, 20, 100, 24)], rects);

        // A text that moved: both places, joined where they overlap.
        var moved = Home();
        moved[2] = Text("12:00:01", 40, 30);
        (partial, rects) = Find(Home(), moved);
        Assert.True(partial);
        Assert.Equal([new PixelRect(20, 20, 120, 34)], rects);
    }

    [Fact]
    public void Changes_far_apart_are_drawn_as_separate_pieces_and_many_as_one()
    {
        var (partial, rects) = Find(Home(), Home(clock: "12:00:02", gold: "金币:2万"));
        Assert.True(partial);
        Assert.Equal([new PixelRect(20, 20, 100, 24), new PixelRect(400, 20, 100, 24)], rects.OrderBy(r => r.X));

        // Past the most pieces, the rectangle around them all.
        var before = new List<UiDrawCommand>();
        var after = new List<UiDrawCommand>();
        for (var i = 0; i <= DirtyRegion.MostRects; i++)
        {
            before.Add(Text("1", 10 + 100 * i, 10 + 100 * i, 20));
            after.Add(Text("2", 10 + 100 * i, 10 + 100 * i, 20));
        }
        (partial, rects) = Find(before, after);
        Assert.True(partial);
        Assert.Equal([new PixelRect(10, 10, 420, 424)], rects);
    }

    public static TheoryData<string, List<UiDrawCommand>> Reshaped()
    {
        var toast = Home();
        toast.Add(Panel(120, 400, 300, 60, 20));
        var clip = Home();
        clip[4] = Clip(0, 210, 540, 600);
        var kind = Home();
        kind[3] = Panel(400, 20, 100, 24);
        return new()
        {
            { "a toast more", toast },
            { "a row less", Home()[..^3] },
            { "a clip moved", clip },
            { "a text become a panel", kind },
            { "the whole background", [Panel(0, 0, 540, 960, 99), .. Home()[1..]] },
        };
    }

    [Theory]
    [MemberData(nameof(Reshaped))]
    public void A_change_of_the_lists_shape_or_most_of_the_window_draws_everything(string _, List<UiDrawCommand> now)
    {
        var (partial, _) = Find(Home(), now);
        Assert.False(partial);
    }

    [Fact]
    public void A_lines_corners_are_compared_by_value()
    {
        UiDrawCommand Line(float[] points) => new() { Kind = DrawKind.Polyline, Rect = new RectF(0, 0, 100, 100), Points = points, BorderWidth = 2 };
        Assert.True(DirtyRegion.Same(Line([0, 0, 50, 50]), Line([0, 0, 50, 50])));
        Assert.False(DirtyRegion.Same(Line([0, 0, 50, 50]), Line([0, 0, 50, 60])));
        Assert.False(DirtyRegion.Same(Line([0, 0, 50, 50]), Line([0, 0])));
        Assert.False(DirtyRegion.Same(Text("金币", 0, 0), Text("金币 ", 0, 0)));
    }
}
