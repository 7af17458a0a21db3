/*
 * Checks a virtual list against plain arithmetic: a row's place follows from its index, the row
 * step, the top padding and the scroll offset. Fixture builds the scroll view, the content and the
 * list, and its bind callback records which indexes were bound and which distinct elements were
 * used. Tests move the offset, run layout, then compare BuiltRows and the content's children with
 * what the sums predict. Rows are also reached by path, which builds them on demand even far from
 * the view.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

/// <summary>
/// A long list builds only the rows in view plus a margin, places them where a list of real
/// rows would, reuses them as it scrolls, and still finds, scrolls to and presses any row by
/// its path.
/// </summary>
public class VirtualListTests
{
    private const float RowHeight = 40;
    private const float Spacing = 8;
    /// <summary>
    /// Distance from one row's top to the next, 40 + 8 = 48; row i starts i * 48 below the first.
    /// </summary>
    private const float Step = RowHeight + Spacing;
    private const float ViewTop = 100;
    private const float ViewHeight = 480;

    private sealed class Fixture
    {
        public readonly UiRoot Root = new();
        public readonly UiElement Scroll;
        public readonly UiElement Content;
        public readonly UiVirtualList List;
        public readonly List<int> Bound = new();
        public readonly List<int> Pressed = new();
        /// <summary>
        /// Compares by reference, so its count is the number of distinct row elements ever bound,
        /// however often each was reused.
        /// </summary>
        public readonly HashSet<UiElement> Made = new(ReferenceEqualityComparer.Instance);
        public int[] Data;

        public Fixture(int count, float padTop = 0)
        {
            // Asks for zero ready-made rows, since the virtual list supplies the children itself.
            Scroll = Kit.List(Root.Canvas, "列表", 20, ViewTop, 500, ViewHeight, 0, RowHeight, Spacing);
            Content = Kit.Content(Scroll);
            Content.Layout!.PadTop = padTop;
            var template = new UiElement("行") { Rect = UiRect.Fixed(0, 0, 500, RowHeight) };
            template.AddText();
            var button = new UiElement("按钮") { Rect = UiRect.Stretch };
            button.AddButton();
            template.AddChild(button);
            List = UiVirtualList.For(Content, template);
            Data = Enumerable.Range(0, count).ToArray();
            Show();
        }

        /// <summary>
        /// Names rows by their data value, not their index, so replacing Data changes the paths as
        /// well as the texts. Both callbacks read Data when called; change it and call Show again
        /// to rebind.
        /// </summary>
        public void Show() => List.Show(Data.Length, i => "k" + Data[i], Bind);

        private void Bind(UiElement row, int index)
        {
            Made.Add(row);
            Bound.Add(index);
            row.Text!.Value = "第" + Data[index] + "行";
            var value = Data[index];
            // A reused row still carries the listener from its previous binding; without the
            // removal one tap would report several values.
            row.FindChild("按钮")!.Button!.RemoveAllListeners();
            row.FindChild("按钮")!.Button!.AddListener(() => Pressed.Add(value));
        }

        public UiScrollView View => Scroll.Scroll!;

        public List<string> Names() => Content.Children.Select(c => c.Name).ToList();

        public void ScrollTo(float offset)
        {
            // Setting the offset is not enough: the layout pass brings the rows in line with it.
            // The offset read afterwards can be smaller than the one asked for, because it is
            // clamped to the end.
            View.Offset = offset;
            Root.LayoutIfNeeded();
        }
    }

    [Fact]
    public void Ten_thousand_rows_build_only_the_view_and_its_margin_yet_scroll_the_whole_length()
    {
        var f = new Fixture(10_000);
        f.Root.LayoutIfNeeded();

        // 480 / 48 = 10 rows fill the view.
        var inView = (int)Math.Ceiling(ViewHeight / Step);
        // Built before the first layout for a whole screen's height; it need not shrink at once.
        Assert.InRange(f.Content.Children.Count, inView, inView + 4 * f.List.Margin + 1);
        Assert.Equal(10_000, f.List.Count);
        // There is no spacing after the last row: 400,000 + 79,992 = 479,992 high, and the largest
        // offset is 480 less, 479,512.
        Assert.Equal(10_000 * RowHeight + 9_999 * Spacing, f.Content.Bounds.H, 2);
        Assert.Equal(10_000 * RowHeight + 9_999 * Spacing - ViewHeight, f.View.MaxOffset, 2);
        Assert.Equal(Enumerable.Range(0, f.Content.Children.Count).Select(i => "k" + i), f.Names());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 12f)]
    [InlineData(4_800f, 0f)]
    [InlineData(4_831.5f, 6f)]
    [InlineData(1e9f, 0f)] // past the end: clamped to the last screen
    public void Built_rows_cover_the_viewport_where_a_list_of_real_rows_would_stand(float offset, float padTop)
    {
        var f = new Fixture(1_000, padTop);
        f.ScrollTo(offset);
        // Read back instead of using the argument, since 1e9 is clamped: 1,000 rows are 47,992
        // high, so the offset becomes 47,512.
        var shown = f.View.Offset;
        var viewport = f.Content.Parent!.Bounds;

        foreach (var (index, row) in f.List.BuiltRows)
        {
            // With offset 4,800 and no padding, row 100 stands exactly at the viewport's top: 100
            // * 48 - 4,800 = 0. Built rows above or below the view obey the same formula.
            Assert.Equal(viewport.Y + padTop + index * Step - shown, row.Bounds.Y, 2);
            Assert.Equal(RowHeight, row.Bounds.H, 2);
            Assert.Equal("k" + index, row.Name);
            Assert.Equal("第" + index + "行", row.Text!.Value);
        }
        // No gap: every row that overlaps the viewport is built.
        var firstVisible = (int)Math.Floor((shown - padTop) / Step);
        // Offset 4,831.5 with padding 6 gives floor(4,825.5 / 48) = 100 as the first row and
        // floor(5,305.5 / 48) = 110 as the last.
        var lastVisible = (int)Math.Floor((shown + ViewHeight - padTop) / Step);
        var built = f.List.BuiltRows.Select(r => r.Index).ToHashSet();
        // The lower bound matters at offset 0 with padding 12, where the first index comes out as
        // -1.
        for (var i = Math.Max(0, firstVisible); i <= Math.Min(999, lastVisible); i++) Assert.Contains(i, built);
        // Children must stand in index order even after reuse, and none may be left over beside
        // the built rows.
        Assert.Equal(built.OrderBy(i => i).Select(i => "k" + i), f.Names());
    }

    [Fact]
    public void Scrolling_reuses_a_bounded_set_of_rows_and_binds_only_those_coming_into_view()
    {
        var f = new Fixture(2_000);
        f.Root.LayoutIfNeeded();
        var built = f.Content.Children.Count;
        // Forgets the bindings made while building, so what follows counts just those caused by
        // scrolling.
        f.Bound.Clear();

        // A small step keeps every row inside the margin: nothing is bound again.
        f.ScrollTo(Step);
        Assert.Empty(f.Bound);

        // A step of 137 is well below the view height of 480, so no row can be jumped over; the
        // final steps run past the largest offset, 95,512, and are clamped.
        for (var offset = 0f; offset < 2_000 * Step; offset += 137)
        {
            f.ScrollTo(offset);
            Assert.All(f.List.BuiltRows, r => Assert.Equal("第" + r.Index + "行", r.Row.Text!.Value));
        }
        // Every row of the list was shown once on the way down, through the same few elements.
        Assert.Equal(Enumerable.Range(0, 2_000), f.Bound.Concat(Enumerable.Range(0, built)).Distinct().OrderBy(i => i));
        // Bounds the distinct elements, not the bindings: 2,000 rows pass through, yet few more
        // elements exist than were built at first.
        Assert.InRange(f.Made.Count, built, built + 2 * f.List.Margin + 4);
    }

    [Fact]
    public void A_row_found_by_path_far_out_of_view_is_built_in_its_place_scrolled_to_and_pressed()
    {
        var f = new Fixture(5_000);
        f.Root.LayoutIfNeeded();

        // Row 4,321 lies 207,408 below the first one; looking it up has to build and bind it
        // without moving the scroll.
        var row = f.Root.Find("列表/Viewport/Content/k4321");
        Assert.NotNull(row);
        Assert.Same(row, f.Root.Find("列表/Viewport/Content/k4321"));
        Assert.Equal("第4321行", row!.Text!.Value);
        // Found and built is not the same as pressable: the row is still clipped by the viewport.
        Assert.NotNull(f.Root.PressProblem(row));

        Assert.True(f.Root.ScrollIntoView(row));
        Assert.Null(f.Root.PressProblem(row.FindChild("按钮")!));
        var viewport = f.Content.Parent!.Bounds;
        // The upper limit leaves room for the row's height, so the whole row is in view and not
        // just its top edge.
        Assert.InRange(row.Bounds.Y, viewport.Y - 0.01f, viewport.Bottom - RowHeight + 0.01f);

        // Scrolling far away and back keeps the element the reference found.
        f.ScrollTo(0);
        Assert.Same(row, f.Content.FindChild("k4321"));
        f.Root.ScrollIntoView(row);
        f.Root.Tap(row.FindChild("按钮")!);
        Assert.Equal(new[] { 4321 }, f.Pressed);

        // Keys end at k4999, so this one has no row; the next path has a row but no such child.
        // Both give null.
        Assert.Null(f.Root.Find("列表/Viewport/Content/k5000"));
        Assert.Null(f.Root.Find("列表/Viewport/Content/k12/nothing"));
    }

    [Fact]
    public void Shown_again_shorter_the_list_clamps_its_scroll_drops_found_rows_and_rebinds_the_rest()
    {
        var f = new Fixture(3_000);
        f.Root.LayoutIfNeeded();
        // Makes the list hold a row far from the view, which the shorter data must then release.
        f.Root.Find("列表/Viewport/Content/k2500");
        f.ScrollTo(100_000);

        f.Data = Enumerable.Range(0, 30).Select(i => i * 10).ToArray();
        f.Show();
        f.Root.LayoutIfNeeded();

        // 30 rows are 1,200 + 232 = 1,432 high, less the view's 480: the offset drops from 100,000
        // to 952, the new end.
        Assert.Equal(30 * RowHeight + 29 * Spacing - ViewHeight, f.View.Offset, 2);
        Assert.DoesNotContain("k2500", f.Names());
        Assert.Null(f.Root.Find("列表/Viewport/Content/k2500"));
        Assert.All(f.List.BuiltRows, r => Assert.Equal("第" + r.Index * 10 + "行", r.Row.Text!.Value));
        Assert.Contains("k290", f.Names());
        // A row left under its old name beside a rebound one would show up as a duplicate.
        Assert.Equal(f.Names().Count, f.Names().Distinct().Count());
    }

    [Fact]
    public void An_empty_list_has_no_rows_and_nothing_to_scroll()
    {
        var f = new Fixture(0);
        f.Root.LayoutIfNeeded();
        Assert.Empty(f.Content.Children);
        // The height sum used for longer lists would go negative with zero rows; the scroll range
        // has to stop at 0.
        Assert.Equal(0, f.View.MaxOffset);
        Assert.Null(f.Root.Find("列表/Viewport/Content/k0"));
    }

    [Fact]
    public void Rows_are_there_to_find_and_press_before_the_first_layout_pass()
    {
        // No layout is run here; the rows come from the Show call at the end of the constructor.
        var f = new Fixture(50);
        Assert.Equal("第0行", f.Root.Find("列表/Viewport/Content/k0")!.Text!.Value);
        f.Root.Tap(f.Root.Find("列表/Viewport/Content/k3/按钮")!);
        Assert.Equal(new[] { 3 }, f.Pressed);
    }

    [Fact]
    public void The_draw_list_of_a_long_list_holds_only_the_rows_in_view()
    {
        var f = new Fixture(10_000);
        // Offset 12,005 cuts 5 off the top of row 250 and shows the first 5 of row 260, so 11 rows
        // are partly or wholly visible. Margin rows are built but must not be drawn.
        f.ScrollTo(250 * Step + 5);
        var texts = f.Root.DrawList().Where(c => c.Kind == DrawKind.Text).Select(c => c.Value).ToList();
        Assert.Contains("第250行", texts);
        Assert.InRange(texts.Count, (int)(ViewHeight / Step), (int)(ViewHeight / Step) + 2);
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_it_like_any_list()
    {
        var f = new Fixture(400);
        f.Root.LayoutIfNeeded();
        f.Root.Wheel(200, ViewTop + 200, -3);
        f.Root.LayoutIfNeeded();
        Assert.Equal(3 * UiRoot.WheelStep, f.View.Offset, 2);
        Assert.Contains(f.List.BuiltRows, r => r.Index == (int)(3 * UiRoot.WheelStep / Step));

        // Dragging up by 300 adds 300 to the offset the wheel left. The rows are covered by their
        // buttons, so the empty Pressed list shows that a drag's release is not taken as a press.
        f.Root.PointerDown(200, ViewTop + 400);
        f.Root.PointerMove(200, ViewTop + 100);
        f.Root.PointerUp(200, ViewTop + 100);
        f.Root.LayoutIfNeeded();
        Assert.Equal(3 * UiRoot.WheelStep + 300, f.View.Offset, 2);
        Assert.Empty(f.Pressed);
    }
}
