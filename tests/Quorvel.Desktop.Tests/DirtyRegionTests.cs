/*
 * Gives DirtyRegion.Find two lists of draw commands and checks the rectangles it reports. Home
 * builds a fresh list on each call, so a test can edit its own and compare it with an untouched
 * one. The Find helper adds Bounds and Window and returns the verdict with the rectangles: true
 * means that drawing those is enough, false that the whole window is due. Reshaped and Whole
 * supply edited lists for the two theories. The expected numbers come from the coordinates in
 * Home, so changing a place there changes them too.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// Where a kept frame must be drawn again: the places of the commands that changed, as they were
/// and as they are; the whole frame when the list's shape changed.
/// </summary>
public class DirtyRegionTests
{
    /// <summary>
    /// The same size as the first panel in Home, so a change to that panel touches the whole
    /// window.
    /// </summary>
    private static readonly PixelRect Window = new(0, 0, 540, 960);

    // The bounds as the test sees them: a command's rectangle, in whole pixels.
    private static PixelRect Bounds(UiDrawCommand c) => new((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.W, (int)c.Rect.H);

    private static UiDrawCommand Panel(float x, float y, float w, float h, byte shade = 40) =>
        new() { Kind = DrawKind.Panel, Rect = new RectF(x, y, w, h), Color = new UiColor(shade, shade, shade) };

    /// <summary>
    /// The box depends on the arguments and not on the word, so a changed value alone leaves the
    /// rectangle where it was.
    /// </summary>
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
        // The call fills the list that is returned beside its result.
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
        // Only the word differs, so the old and the new place are the same box and give one
        // rectangle.
        Assert.Equal([new PixelRect(20, 20, 100, 24)], rects);

        // A text that moved: both places, joined where they overlap.
        var moved = Home();
        moved[2] = Text("12:00:01", 40, 30);
        (partial, rects) = Find(Home(), moved);
        Assert.True(partial);
        // The old box spans 20,20 to 120,44 and the new one 40,30 to 140,54; the rectangle around
        // both starts at 20,20 and is 120 wide and 34 high.
        Assert.Equal([new PixelRect(20, 20, 120, 34)], rects);
    }

    [Fact]
    public void Changes_far_apart_are_drawn_as_separate_pieces_and_many_as_one()
    {
        var (partial, rects) = Find(Home(), Home(clock: "12:00:02", gold: "金币:2万"));
        Assert.True(partial);
        // Sorted by X, so the test does not depend on the order in which the pieces are reported.
        Assert.Equal([new PixelRect(20, 20, 100, 24), new PixelRect(400, 20, 100, 24)], rects.OrderBy(r => r.X));

        // Past the most pieces, the rectangle around them all.
        var before = new List<UiDrawCommand>();
        var after = new List<UiDrawCommand>();
        // The <= makes one change more than MostRects allows. The boxes are 20 by 24 and step 100
        // along the diagonal, so none touch and none can be joined for overlapping.
        for (var i = 0; i <= DirtyRegion.MostRects; i++)
        {
            before.Add(Text("1", 10 + 100 * i, 10 + 100 * i, 20));
            after.Add(Text("2", 10 + 100 * i, 10 + 100 * i, 20));
        }
        (partial, rects) = Find(before, after);
        Assert.True(partial);
        // This size holds for a MostRects of 4: five boxes start at 10 to 410, the last ends at
        // 430,434, and taking off 10 leaves 420 by 424.
        Assert.Equal([new PixelRect(10, 10, 420, 424)], rects);
    }

    public static TheoryData<string, List<UiDrawCommand>, int[]> Reshaped()
    {
        var toast = Home();
        toast.Add(Panel(120, 400, 300, 60, 20));
        var bar = Home();
        // Goes in just before the clip, so the four commands ahead of it and the four after it
        // still match and only the bar's own place is left.
        bar.Insert(4, Panel(20, 100, 200, 4, 90));
        var kind = Home();
        // The gold at 400,20 gives way to a panel at 380,10. Both are 100 by 24, so the box around
        // them runs from 380,10 to 500,44, which is 120 by 34.
        kind[3] = Panel(380, 10, 100, 24);
        var moved = Home();
        // Once the clock is taken out, the gold sits at index 2 and index 3 is the place right
        // after it, so the two texts end up swapped.
        moved.RemoveAt(2);
        moved.Insert(3, Text("12:00:01", 20, 20));
        return new()
        {
            { "a toast more", toast, [120, 400, 300, 60] },
            { "a bar's fill more", bar, [20, 100, 200, 4] },
            { "a bar's fill gone", Home().Where((_, i) => i != 2).ToList(), [20, 20, 100, 24] },
            { "a text become a panel", kind, [380, 10, 120, 34] },
            // Both as they were and as they are, and what lies between.
            { "two commands drawn in the other order", moved, [20, 20, 100, 24, 400, 20, 100, 24] },
        };
    }

    [Theory]
    [MemberData(nameof(Reshaped))]
    public void A_command_more_less_or_of_another_kind_draws_the_places_between_the_common_start_and_end(string _, List<UiDrawCommand> now, int[] expected)
    {
        var (partial, rects) = Find(Home(), now);
        Assert.True(partial);
        // Rectangles as x, y, width, height in turn.
        var want = expected.Chunk(4).Select(r => new PixelRect(r[0], r[1], r[2], r[3]));
        Assert.Equal(want.OrderBy(r => r.X), rects.OrderBy(r => r.X));
    }

    public static TheoryData<string, List<UiDrawCommand>> Whole()
    {
        var clip = Home();
        // A clip decides how much of the commands inside it is seen, so moving it can change
        // pixels of commands that are themselves equal in both lists.
        clip[4] = Clip(0, 210, 540, 600);
        var more = Home();
        // The added boxes are small, so it is the extra clip and not the area that calls for a
        // whole frame.
        more.InsertRange(1, [Clip(0, 0, 100, 100), Panel(0, 0, 10, 10), Unclip]);
        var gone = Home();
        // Removes the clip, the row's panel, its text and the closing PopClip, so the pairs stay
        // balanced.
        gone.RemoveRange(4, 4);
        return new()
        {
            { "a clip moved", clip },
            { "a clip more", more },
            { "a clipped list gone", gone },
            { "the whole background", [Panel(0, 0, 540, 960, 99), .. Home()[1..]] },
        };
    }

    [Theory]
    [MemberData(nameof(Whole))]
    public void A_changed_clip_or_most_of_the_window_draws_everything(string _, List<UiDrawCommand> now)
    {
        var (partial, _) = Find(Home(), now);
        Assert.False(partial);
    }

    [Fact]
    public void A_lines_corners_are_compared_by_value()
    {
        // Each call makes a new array, so comparing references would already fail the first check
        // below.
        UiDrawCommand Line(float[] points) => new() { Kind = DrawKind.Polyline, Rect = new RectF(0, 0, 100, 100), Points = points, BorderWidth = 2 };
        Assert.True(DirtyRegion.Same(Line([0, 0, 50, 50]), Line([0, 0, 50, 50])));
        Assert.False(DirtyRegion.Same(Line([0, 0, 50, 50]), Line([0, 0, 50, 60])));
        // Here the second line has fewer numbers, so the lengths have to count as well as the
        // shared start.
        Assert.False(DirtyRegion.Same(Line([0, 0, 50, 50]), Line([0, 0])));
        Assert.False(DirtyRegion.Same(Text("金币", 0, 0), Text("金币 ", 0, 0)));
    }
}
