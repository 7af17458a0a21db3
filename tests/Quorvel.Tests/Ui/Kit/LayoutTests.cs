/*
 * Checks how the UI kit turns anchors, offsets and group settings into rectangles, and when it
 * does that work again. The resolve test calls UiRect directly; the others build a small tree
 * under a fresh UiRoot, run LayoutIfNeeded or DrawList, and only then read Bounds, because placing
 * happens in the layout pass. Bounds are in canvas coordinates, not relative to the parent, so
 * expected values add up the offsets of the ancestors. The last test compares the root's counters
 * before and after idle frames to show that unchanged trees cost no work.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

public class LayoutTests
{
    /// <summary>
    /// The origin is not zero and the sides differ, so forgetting to add the parent's position or
    /// mixing up the axes gives a wrong rectangle.
    /// </summary>
    private static readonly RectF Parent = new(10, 20, 200, 100);

    /// <summary>
    /// Each edge is the parent's origin plus anchor times parent size plus offset. For the centred
    /// box, left is 10 + 0.5 * 200 - 20 = 90 and right is 10 + 100 + 20 = 130, so the width is 40.
    /// In the last case right (20) falls before left (40): x stays 40 and the width becomes 0.
    /// </summary>
    [Theory]
    // anchors minX minY maxX maxY, offsets left top right bottom -> x y w h
    [InlineData(0, 0, 1, 1, 0, 0, 0, 0, 10, 20, 200, 100)]        // fill
    [InlineData(0, 0, 1, 1, 5, 6, -7, -8, 15, 26, 188, 86)]       // inset
    [InlineData(0, 0, 1, 0, 0, 0, 0, 30, 10, 20, 200, 30)]        // header strip
    [InlineData(0, 1, 1, 1, 0, -40, 0, 0, 10, 80, 200, 40)]       // footer strip
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, -20, -10, 20, 10, 90, 60, 40, 20)] // centred box
    [InlineData(1, 0, 1, 0, -50, 0, 0, 50, 160, 20, 50, 50)]      // top-right corner
    [InlineData(0, 0, 0, 0, 30, 10, 10, 40, 40, 30, 0, 30)]       // right edge before left: no negative width
    public void Rect_resolves_against_parent(float ax0, float ay0, float ax1, float ay1, float l, float t, float r, float b,
        float x, float y, float w, float h)
    {
        var rect = new UiRect { AnchorMinX = ax0, AnchorMinY = ay0, AnchorMaxX = ax1, AnchorMaxY = ay1, Left = l, Top = t, Right = r, Bottom = b };
        Assert.Equal(new RectF(x, y, w, h), rect.Resolve(Parent));
    }

    [Fact]
    public void Nested_rects_place_from_the_canvas_down()
    {
        var root = new UiRoot();
        var panel = Kit.Box(root.Canvas, "面板", 20, 100, 500, 300);
        // Right and Bottom are measured from the far anchors, so an inset on those sides is
        // negative: the width is 500 - 10 - 10 = 480.
        var inner = new UiElement("内") { Rect = new UiRect { AnchorMaxX = 1, AnchorMaxY = 1, Left = 10, Top = 10, Right = -10, Bottom = -10 } };
        panel.AddChild(inner);
        root.LayoutIfNeeded();
        Assert.Equal(new RectF(30, 110, 480, 280), inner.Bounds);
    }

    [Fact]
    public void Vertical_group_stacks_active_children_with_spacing_and_padding_and_stretches_them()
    {
        var root = new UiRoot();
        var g = Kit.Box(root.Canvas, "组", 0, 0, 300, 500);
        var l = g.AddLayout();
        l.Spacing = 10; l.PadLeft = 5; l.PadTop = 7; l.PadRight = 15;
        var a = Kit.Box(g, "a", 99, 99, 50, 40); // its own position is ignored inside a group
        // The height of 1000 would show at once in b's position if inactive children were counted.
        var hidden = Kit.Sized(g, "隐藏", 50, 1000);
        hidden.SetActive(false);
        var b = Kit.Sized(g, "b", 50, 60);
        root.LayoutIfNeeded();
        // The preferred width of 50 gives way to the group's inner width, 300 - 5 - 15 = 280; the
        // height of 40 is kept.
        Assert.Equal(new RectF(5, 7, 280, 40), a.Bounds);
        // 57 is 7 + 40 + 10: the hidden child adds neither its height nor a second spacing.
        Assert.Equal(new RectF(5, 57, 280, 60), b.Bounds);
    }

    [Fact]
    public void Vertical_group_without_stretch_keeps_preferred_width()
    {
        var root = new UiRoot();
        var g = Kit.Box(root.Canvas, "组", 0, 0, 300, 500);
        // Stretching is on unless switched off, which the group tests that leave it alone rely on.
        g.AddLayout().StretchChildren = false;
        var a = Kit.Sized(g, "a", 50, 40);
        root.LayoutIfNeeded();
        Assert.Equal(new RectF(0, 0, 50, 40), a.Bounds);
    }

    [Fact]
    public void Horizontal_group_places_left_to_right_and_fits_its_width()
    {
        var root = new UiRoot();
        var g = Kit.Box(root.Canvas, "组", 10, 10, 0, 80);
        var l = g.AddLayout();
        l.Kind = LayoutKind.Horizontal; l.Spacing = 4; l.PadLeft = 2; l.PadRight = 3; l.FitContent = true;
        var a = Kit.Sized(g, "a", 30, 20);
        var b = Kit.Sized(g, "b", 40, 20);
        root.LayoutIfNeeded();
        // Stretching acts across the stacking direction, so here the height goes from 20 to the
        // group's 80 while the width stays 30.
        Assert.Equal(new RectF(12, 10, 30, 80), a.Bounds);
        Assert.Equal(new RectF(46, 10, 40, 80), b.Bounds);
        Assert.Equal(new RectF(10, 10, 2 + 30 + 4 + 40 + 3, 80), g.Bounds);
    }

    /// <summary>
    /// As many columns fit as cells of 100 with gaps of 10 between them, but at least one: 319 is
    /// one unit short of three. Seven cells in two columns make four rows, 4 * 50 + 3 * 10 = 230
    /// high.
    /// </summary>
    [Theory]
    [InlineData(320, 7, 3, 3)] // 3 cells of 100 + 2 gaps of 10 fit exactly
    [InlineData(319, 7, 2, 4)]
    [InlineData(50, 3, 1, 3)]   // narrower than one cell: still one column
    public void Grid_wraps_cells_by_the_available_width(float width, int count, int cols, int rows)
    {
        var root = new UiRoot();
        var g = Kit.Box(root.Canvas, "格", 0, 0, width, 0);
        var l = g.AddLayout();
        l.Kind = LayoutKind.Grid; l.CellWidth = 100; l.CellHeight = 50; l.Spacing = 10; l.FitContent = true;
        // The preferred size of 1 by 1 must not matter, as a grid gives its children the cell
        // size.
        for (var i = 0; i < count; i++) Kit.Sized(g, "c" + i, 1, 1);
        root.LayoutIfNeeded();
        var last = g.Children[count - 1];
        // A step is cell plus spacing, 110 across and 60 down. With three columns, cell 6 is in
        // column 0 of row 2, at (0, 120).
        Assert.Equal(new RectF(((count - 1) % cols) * 110, ((count - 1) / cols) * 60, 100, 50), last.Bounds);
        Assert.Equal(rows * 50 + (rows - 1) * 10, g.Bounds.H);
    }

    [Fact]
    public void Fit_content_grows_with_rows_keeps_top_left_and_shrinks_back_when_rows_go()
    {
        var root = new UiRoot();
        var list = Kit.List(root.Canvas, "列表", 20, 100, 400, 300, rows: 5, rowHeight: 50, spacing: 10);
        var content = Kit.Content(list);
        content.Layout!.PadTop = 4; content.Layout.PadBottom = 6;
        root.LayoutIfNeeded();
        Assert.Equal(new RectF(20, 100, 400, 4 + 5 * 50 + 4 * 10 + 6), content.Bounds);

        // The height must be worked out afresh from the children left, not kept at the largest
        // value reached.
        content.DestroyChildren();
        Kit.Sized(content, "行0", 0, 50);
        root.LayoutIfNeeded();
        Assert.Equal(4 + 50 + 6, content.Bounds.H);
    }

    [Fact]
    public void Nested_fitting_rows_push_the_next_row_down()
    {
        var root = new UiRoot();
        var g = Kit.Box(root.Canvas, "组", 0, 0, 300, 0);
        g.AddLayout().FitContent = true;
        var row = Kit.Sized(g, "行", 0, 0);
        row.AddLayout().FitContent = true;
        Kit.Sized(row, "甲", 0, 30);
        Kit.Sized(row, "乙", 0, 30);
        var next = Kit.Sized(g, "下", 0, 10);
        // One call has to settle both levels: the row's height of 60 comes from its own children
        // and must be known before the next row is placed and the outer group is sized.
        root.LayoutIfNeeded();
        Assert.Equal(60, row.Bounds.H);
        Assert.Equal(60, next.Bounds.Y);
        Assert.Equal(70, g.Bounds.H);
    }

    [Fact]
    public void Changing_a_group_setting_lays_out_again()
    {
        var root = new UiRoot();
        var g = Kit.Box(root.Canvas, "组", 0, 0, 300, 500);
        var l = g.AddLayout();
        Kit.Sized(g, "a", 0, 40);
        var b = Kit.Sized(g, "b", 0, 40);
        root.LayoutIfNeeded();
        // The setter alone must mark the layout as out of date, since no element is added, removed
        // or resized here.
        l.Spacing = 20;
        root.LayoutIfNeeded();
        Assert.Equal(60, b.Bounds.Y);
    }

    [Fact]
    public void Nothing_is_laid_out_or_rebuilt_while_nothing_changed()
    {
        var measurer = new CountingMeasurer();
        var root = new UiRoot(measurer);
        var label = Kit.Box(root.Canvas, "文本", 0, 0, 200, 40);
        label.AddText().Value = "金币:100";
        Kit.Box(root.Canvas, "其他", 0, 50, 200, 40).AddText().Value = "不变的字";

        // The first draw does the initial layout and measuring, so the counters below are read
        // after it; read earlier, they would count that work as a change.
        var first = root.DrawList();
        // The list is the same object later on, so its length is kept as a number to notice
        // entries added in place.
        var count = first.Count;
        var passes = root.LayoutPasses;
        var calls = measurer.Calls;
        var version = root.Version;
        for (var i = 0; i < 3; i++)
        {
            root.Update(0.016f);
            Assert.Same(first, root.DrawList());
        }
        Assert.Equal(version, root.Version);
        Assert.Equal(passes, root.LayoutPasses);
        Assert.Equal(calls, measurer.Calls);
        Assert.Equal(count, first.Count);

        // Only the changed text is measured again; the unchanged one keeps its lines.
        label.Text!.Value = "金币:200";
        root.DrawList();
        Assert.Equal(passes + 1, root.LayoutPasses);
        Assert.Equal(calls + 1, measurer.Calls);

        // Setting the same value is no change at all.
        label.Text.Value = "金币:200";
        Assert.Equal(passes + 1, root.LayoutPasses);
    }
}
