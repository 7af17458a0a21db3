/*
 * Checks taps, clicks, clipping and scrolling by feeding a UiRoot pointer and wheel events in
 * canvas coordinates. Tests build a tree with the Kit helpers, send PointerDown, PointerMove and
 * PointerUp, or Tap on an element, and then look at the log of clicked button names, the Tapped
 * handlers or the scroll offset. Buttons given the same log list write to it in click order, so
 * one list shows both which button fired and how often. Most tests run no layout first, so the
 * root has to place the tree itself before it looks for what is under a point.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

public class PointerTests
{
    [Fact]
    public void Hit_test_finds_the_topmost_active_tap_target()
    {
        var root = new UiRoot();
        var under = Kit.Box(root.Canvas, "下", 0, 0, 200, 200);
        under.RaycastTarget = true;
        // Later siblings lie on top, so this button wins over the earlier box wherever the two
        // overlap.
        var (over, _) = Kit.Button(root.Canvas, "上", 50, 50, 100, 100);
        var label = Kit.Box(over, "文本", 0, 0, 100, 100); // text on a button does not take taps
        label.AddText().Value = "确定";
        var hiddenTop = Kit.Box(root.Canvas, "隐藏", 0, 0, 540, 960);
        hiddenTop.RaycastTarget = true;
        hiddenTop.SetActive(false);

        Assert.Same(over, root.HitTest(60, 60));
        Assert.Same(under, root.HitTest(10, 10));
        // The canvas covers this point but is not a tap target itself, so the result is null and
        // not the canvas.
        Assert.Null(root.HitTest(300, 300));
        Assert.Null(root.HitTest(-1, 10));
    }

    /// <summary>
    /// A click needs press and release on the same button; the path between them does not matter.
    /// Leaving the button only clears Pressed, and coming back sets it again.
    /// </summary>
    [Fact]
    public void A_button_clicks_only_when_released_over_the_button_it_was_pressed_on()
    {
        var root = new UiRoot();
        var log = new List<string>();
        Kit.Button(root.Canvas, "甲", 0, 0, 100, 100, log);
        var (b, _) = Kit.Button(root.Canvas, "乙", 200, 0, 100, 100, log);

        root.PointerDown(50, 50);
        Assert.Empty(log);
        root.PointerUp(50, 50);
        Assert.Equal(new[] { "甲" }, log);

        root.PointerDown(50, 50);
        root.PointerMove(250, 50);
        root.PointerUp(250, 50); // released on the other button
        root.PointerDown(50, 50);
        root.PointerUp(400, 400); // released on nothing
        root.PointerUp(250, 50);  // a release without a press
        Assert.Equal(new[] { "甲" }, log);

        root.PointerDown(250, 50);
        // This is far more than the eight units that start a drag, but there is no scroll view to
        // drag, so the click can still happen.
        root.PointerMove(400, 50);
        Assert.False(b.Button!.Pressed);
        root.PointerMove(260, 50);  // slid back on before letting go
        Assert.True(b.Button.Pressed);
        root.PointerUp(260, 50);
        Assert.False(b.Button.Pressed);
        Assert.Equal(new[] { "甲", "乙" }, log);
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_tap_without_clicking()
    {
        var root = new UiRoot();
        var tapped = 0;
        // The canvas is the button's ancestor, so this handler would be called if the tap bubbled
        // on past the disabled button.
        root.Canvas.Tapped = _ => tapped++;
        var (b, log) = Kit.Button(root.Canvas, "按钮", 0, 0, 100, 100);
        b.Button!.Interactable = false;
        root.Tap(b);
        Assert.Empty(log);
        Assert.Equal(0, tapped);
        Assert.False(b.Button.Pressed);
    }

    [Fact]
    public void A_tap_bubbles_to_the_nearest_handler_with_the_pressed_element()
    {
        var root = new UiRoot();
        var layer = Kit.Box(root.Canvas, "弹出框", 0, 0, 540, 960);
        var popup = Kit.Box(layer, "店铺详情弹出框", 0, 0, 540, 960);
        popup.RaycastTarget = true;                // the dimmed background
        var panel = Kit.Box(popup, "面板", 100, 300, 340, 300);
        panel.RaycastTarget = true;                // the pop-up's body swallows taps
        var seen = new List<UiElement>();
        // The handler sits on the layer, which is no tap target itself, and receives the element
        // that was pressed. It closes that element only if its name contains the given text, so a
        // tap on the panel is reported but closes nothing.
        layer.Tapped = e => { seen.Add(e); if (e.Name.Contains("弹出框")) e.SetActive(false); };

        root.Tap(panel);
        Assert.Equal(new[] { panel }, seen);
        Assert.True(popup.ActiveSelf);

        // The panel covers x 100 to 440 and y 300 to 600, so this point reaches the popup behind
        // it.
        root.PointerDown(10, 10);
        root.PointerUp(10, 10);
        Assert.Equal(new[] { panel, popup }, seen);
        Assert.False(popup.ActiveSelf);

        // Hiding the popup hides the panel inside it, and the layer takes no taps, so the handler
        // is not called a third time.
        root.PointerDown(10, 10);  // nothing is there any more
        root.PointerUp(10, 10);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_raycast_child_of_a_button_clicks_the_button()
    {
        var root = new UiRoot();
        var (b, log) = Kit.Button(root.Canvas, "按钮", 0, 0, 100, 100);
        var icon = Kit.Box(b, "图标", 10, 10, 20, 20);
        // The icon takes the hit but has no button or handler, so the tap must climb to its
        // parent.
        icon.RaycastTarget = true;
        root.Tap(icon);
        Assert.Equal(new[] { "按钮" }, log);
    }

    [Fact]
    public void Tap_does_nothing_on_inactive_zero_sized_or_clipped_elements()
    {
        var root = new UiRoot();
        var log = new List<string>();
        var (hidden, _) = Kit.Button(root.Canvas, "隐藏", 0, 0, 100, 100, log);
        hidden.SetActive(false);
        var (flat, _) = Kit.Button(root.Canvas, "扁", 0, 200, 100, 0, log);
        var list = Kit.List(root.Canvas, "列表", 0, 400, 200, 100, rows: 0, rowHeight: 0);
        var (far, _) = Kit.Button(Kit.Content(list), "远", 0, 0, 0, 0, log);
        // This button is 1000 high in a view of 100, so its middle is clipped away and a tap aimed
        // there would miss. It also pushes the next button down out of the view.
        far.Rect = UiRect.Fixed(0, 0, 200, 1000);
        var (beyond, _) = Kit.Button(Kit.Content(list), "外", 0, 0, 200, 50, log);

        root.Tap(hidden);
        root.Tap(flat);
        root.Tap(beyond); // sits below the 100 high view
        Assert.Empty(log);
        root.Tap(far);    // partly visible: tapped where it shows
        Assert.Equal(new[] { "远" }, log);
    }

    [Fact]
    public void Points_outside_a_viewport_do_not_hit_its_content()
    {
        var root = new UiRoot();
        var list = Kit.List(root.Canvas, "列表", 0, 100, 200, 100, rows: 5, rowHeight: 50);
        // The rows are made tap targets so that the null below can come only from clipping.
        foreach (var row in Kit.Content(list).Children) row.RaycastTarget = true;
        // The view spans y 100 to 200 and row 1 spans 150 to 200; row 2 starts at 200, just
        // outside.
        Assert.Equal("行1", root.HitTest(10, 160)?.Name);
        Assert.Null(root.HitTest(10, 230)); // row 2 is laid out there but clipped
    }
}

/// <summary>
/// Covers offsets set directly, by wheel and by dragging. In all three ways the offset ends up
/// between 0 and the content's length minus the view's, for example 500 - 300 = 200.
/// </summary>
public class ScrollTests
{
    [Fact]
    public void Offset_is_clamped_during_layout_without_moving_the_version()
    {
        var root = new UiRoot();
        var list = Kit.List(root.Canvas, "列表", 0, 100, 200, 300, rows: 10, rowHeight: 50); // 500 tall
        var sv = list.Scroll!;
        sv.Offset = 1000;
        root.LayoutIfNeeded();
        // Read after the pass that clamped the offset, so the check below shows that one more
        // LayoutIfNeeded leaves the version as it is.
        var v = root.Version;
        Assert.Equal(200, sv.Offset);
        Assert.Equal(200, sv.MaxOffset);
        Assert.Equal(100 - 200, Kit.Content(list).Bounds.Y);
        // Row 9 starts 450 into the content, which is itself moved up by 200: 100 - 200 + 450 =
        // 350.
        Assert.Equal(100 - 200 + 450, Kit.Content(list).Children[9].Bounds.Y);
        root.LayoutIfNeeded();
        Assert.Equal(v, root.Version);

        sv.Offset = -50;
        root.LayoutIfNeeded();
        Assert.Equal(0, sv.Offset);

        // Fewer rows than fit: nothing to scroll.
        Kit.Content(list).DestroyChildren();
        Kit.Sized(Kit.Content(list), "行", 0, 50);
        // The content is now 50 high in a view of 300, so the largest offset is 0 and not a
        // negative number.
        sv.Offset = 30;
        root.LayoutIfNeeded();
        Assert.Equal(0, sv.Offset);
    }

    [Fact]
    public void Horizontal_scroll_moves_content_along_x()
    {
        var root = new UiRoot();
        var list = Kit.Box(root.Canvas, "横", 0, 0, 100, 50);
        list.AddScroll().Vertical = false;
        var vp = new UiElement("Viewport");
        list.AddChild(vp);
        var content = new UiElement("Content") { Rect = UiRect.Fixed(0, 0, 400, 50) };
        vp.AddChild(content);
        list.Scroll!.Offset = 500;
        root.LayoutIfNeeded();
        // The limit is taken along x here: content of 400 in a view of 100 leaves 300.
        Assert.Equal(300, list.Scroll.Offset);
        Assert.Equal(-300, content.Bounds.X);
    }

    /// <summary>
    /// Negative notches move towards the end: -2.5 gives 150, while -100 would give 6000 and is
    /// held at 200.
    /// </summary>
    [Theory]
    [InlineData(-1, 60)]
    [InlineData(-2.5, 150)]
    [InlineData(-100, 200)] // stops at the end
    public void Wheel_scrolls_60_units_a_notch(float notches, float offset)
    {
        var root = new UiRoot();
        var list = Kit.List(root.Canvas, "列表", 0, 100, 200, 300, rows: 10, rowHeight: 50);
        root.Wheel(10, 150, notches);
        // No layout call stands between the wheel and this read, so the limited value must already
        // be there when Wheel returns.
        Assert.Equal(offset, list.Scroll!.Offset);
        root.Wheel(10, 150, 100); // back to the start, no further
        Assert.Equal(0, list.Scroll.Offset);
    }

    [Fact]
    public void Wheel_scrolls_the_innermost_view_under_the_point_and_nothing_covered()
    {
        var root = new UiRoot();
        var outer = Kit.List(root.Canvas, "外", 0, 0, 540, 600, rows: 0, rowHeight: 0);
        var outerContent = Kit.Content(outer);
        var inner = Kit.List(outerContent, "内", 0, 0, 540, 200, rows: 10, rowHeight: 50);
        Kit.Sized(outerContent, "尾", 0, 700);
        // Bounds are read on the next line, so the tree has to be placed first.
        root.LayoutIfNeeded();
        var innerY = inner.Bounds.Y + 10;
        // Both views contain this point and both could scroll, as the outer content is 900 high in
        // a view of 600; only the inner one may move.
        root.Wheel(10, innerY, -1);
        Assert.Equal(60, inner.Scroll!.Offset);
        Assert.Equal(0, outer.Scroll!.Offset);

        root.Wheel(10, 500, -1); // below the inner view
        Assert.Equal(60, outer.Scroll.Offset);
        Assert.Equal(60, inner.Scroll.Offset);

        var cover = Kit.Box(root.Canvas, "遮罩", 0, 0, 540, 960);
        // Being a tap target is what makes the cover stop the wheel; the views beneath keep their
        // offsets.
        cover.RaycastTarget = true;
        root.Wheel(10, 500, -1);
        Assert.Equal(60, outer.Scroll.Offset);
    }

    /// <summary>
    /// Up to the limit a press stays a tap; beyond it the press belongs to the scroll view and no
    /// longer clicks, wherever it is released.
    /// </summary>
    [Fact]
    public void Dragging_more_than_eight_units_scrolls_and_cancels_the_click()
    {
        var root = new UiRoot();
        var list = Kit.List(root.Canvas, "列表", 0, 100, 200, 300, rows: 0, rowHeight: 0);
        var log = new List<string>();
        for (var i = 0; i < 10; i++)
            Kit.Button(Kit.Content(list), "行" + i, 0, 0, 200, 50, log);

        // With the list at y 100 and rows of 50, y 300 is the top of row 4. The move of 6 stays
        // within the limit.
        root.PointerDown(10, 300);
        root.PointerMove(10, 306);   // a small wobble is still a tap
        root.PointerUp(10, 306);
        Assert.Equal(new[] { "行4" }, log);

        root.PointerDown(10, 300);
        root.PointerMove(10, 290);
        // Pressed is cleared as soon as the drag starts, after a move of 10, and not only at
        // release.
        Assert.False(Kit.Content(list).Children[4].Button!.Pressed);
        root.PointerMove(10, 220);
        root.PointerUp(10, 220);
        // The offset is the whole distance from the press, 300 - 220 = 80; the units used up to
        // start the drag are not lost.
        Assert.Equal(80, list.Scroll!.Offset);
        Assert.Single(log);

        root.PointerDown(10, 150);
        // Dragging down by 250 from an offset of 80 would give -170, which is held at 0.
        root.PointerMove(10, 400);   // dragging past the start stops at 0
        root.PointerUp(10, 400);
        Assert.Equal(0, list.Scroll.Offset);
        Assert.Single(log);
    }
}
