/*
 * Feeds raw pad states to a `UiPad` and checks what the interface does with them: tabs, pages,
 * pop-ups, focus and scrolling. `Hand` holds one `UiPad` for a whole test, because a press is told
 * from a held button by comparing one look with the next. `Plugged` must come before the first
 * tap, and a null state stands for a pad that is no longer there.
 */
using Quorvel.Core;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;

namespace Quorvel.Tests.Ui.Pad;

/// <summary>The whole game driven by pad states, look by look, as the window's pad gives them.</summary>
public class PadPlayTests
{
    private sealed class Hand(UiScene s)
    {
        private readonly UiPad _pad = new();

        /// <summary>
        /// Feeds the pad and then runs a frame with the same time step, so held input and drawing
        /// advance together.
        /// </summary>
        public void Look(PadState? state, float dt = 1 / 60f)
        {
            _pad.Feed(s.Root, state, dt);
            s.Frame(dt);
        }

        /// <summary>
        /// The second look releases the button; without it a following tap of the same button would
        /// look like one long hold.
        /// </summary>
        public void Tap(PadButtons b)
        {
            Look(new PadState(b));
            Look(new PadState(PadButtons.None));
        }
    }

    /// <summary>
    /// The first look has no button down, so the pad is known and at rest before a test presses
    /// anything.
    /// </summary>
    private static Hand Plugged(UiScene s)
    {
        var hand = new Hand(s);
        hand.Look(new PadState(PadButtons.None));
        return hand;
    }

    [Fact]
    public void Rb_b_start_and_back_switch_a_tab_leave_the_page_and_open_settings_and_statistics()
    {
        var s = UiScene.Create().StartPastGuides();
        s.Open("背包");
        var bag = s.Page<PageBackpackController>("背包面板");
        var pad = Plugged(s);

        pad.Tap(PadButtons.RB);
        Assert.Equal(PageBackpackController.ItemTab, bag.ShownTab);
        pad.Tap(PadButtons.LB);
        Assert.Equal(PageBackpackController.EquipmentTab, bag.ShownTab);

        pad.Tap(PadButtons.B);
        Assert.False(s.IsShown("页面/背包面板"));

        pad.Tap(PadButtons.Start);
        Assert.Equal(["设置弹出框"], s.OpenPopups);
        // Closes the settings first, so that Back then opens the statistics alone; pressed again,
        // Back closes them.
        pad.Tap(PadButtons.B);
        pad.Tap(PadButtons.Back);
        Assert.Equal(["统计弹出框"], s.OpenPopups);
        pad.Tap(PadButtons.Back);
        Assert.Empty(s.OpenPopups);
    }

    [Fact]
    public void The_dpad_walks_the_home_screen_into_the_menu_and_a_opens_the_page_under_the_focus()
    {
        var s = UiScene.Create().StartPastGuides();
        var pad = Plugged(s);
        pad.Tap(PadButtons.Down); // shows the ring
        Assert.True(s.Root.FocusShown);
        for (var i = 0; i < 12 && s.Root.Focused?.Parent?.Name != "底部菜单栏"; i++) pad.Tap(PadButtons.Down);
        var entry = s.Root.Focused!;
        Assert.Equal("底部菜单栏", entry.Parent!.Name);

        pad.Tap(PadButtons.A);
        // The menu entry reached depends on the focus path, so the expected page is taken from the
        // entry's name, and any other name fails the test.
        Assert.True(s.IsShown("页面/" + entry.Name switch
        {
            "属性" => "属性面板", "背包" => "背包面板", "商城" => "商城面板", "任务" => "任务面板", "雇员" => "雇员面板",
            "理财" => "理财面板", "奇遇" => "奇遇面板", "系统" => "系统面板", var other => throw new Xunit.Sdk.XunitException("landed on " + other),
        }));
    }

    [Fact]
    public void The_right_stick_scrolls_the_home_screens_companies_and_a_pulled_pad_stops_it()
    {
        var s = UiScene.Create(catalogues: EmbeddedCatalogueSource.Instance).StartPastGuides();
        var list = s.Root.ListInView()!;
        Assert.Equal("内容", list.Name);
        Assert.Equal("产业列表", list.Parent!.Name);
        var pad = Plugged(s);

        // Twenty looks of 1/60 s hold the stick for a third of a second.
        for (var i = 0; i < 20; i++) pad.Look(new PadState(PadButtons.None, RightY: 0.8f));
        var scrolled = list.Scroll!.Offset;
        Assert.True(scrolled > 0);

        // The offset was read before the pad went away, so the list may not move even in the first
        // look without it.
        pad.Look(null);
        for (var i = 0; i < 20; i++) pad.Look(null);
        Assert.Equal(scrolled, list.Scroll.Offset);
    }
}
