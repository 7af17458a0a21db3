/*
 * Drives the pad's keys through a test scene and checks which tabs or pop-ups respond. OnPage
 * brings the game past its guides to one menu page, PageInView takes that page's behaviour, and
 * the tests send keys to the scene's root and read back TabStrip, OpenPopups or a snapshot. A
 * frame is run before drawn state is read, so that colours and texts are those of the new state.
 * The last test stays on the start screen, where the same keys must open nothing.
 */
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Options;

/// <summary>The keys a pad's own buttons give: LB/RB step the tabs of the screen in view, Start and Back open settings and statistics.</summary>
public class PadShortcutTests
{
    private static readonly UiColor TabOn = GamePalette.Create().Resolve("tabOn", UiColor.White);

    /// <summary>Opens a bottom-menu page and closes the guide it may bring, as a player does.</summary>
    private static UiScene OnPage(string menu)
    {
        // StartPastGuides leaves the start screen; without it the scene would still stand where
        // Start and Back do nothing.
        var s = UiScene.Create().StartPastGuides();
        s.Open(menu);
        while (s.OpenPopups.Count > 0) s.Root.Key(UiKey.Escape);
        s.Frame();
        return s;
    }

    /// <summary>
    /// Single also asserts that exactly one page is active: a page left showing under the new one
    /// fails here rather than passing unseen.
    /// </summary>
    private static ScreenBehaviour PageInView(UiScene s) =>
        s.Find(GameApp.PagesName).Children.Single(c => c.ActiveSelf).GetBehaviour<ScreenBehaviour>()!;

    /// <summary>
    /// Each row gives a menu entry and its tab names in strip order; the first name must be the tab
    /// on show when the page opens.
    /// </summary>
    [Theory]
    [InlineData("背包", "装备,道具")]
    [InlineData("任务", "日常,成就")]
    [InlineData("理财", "稳定类型,风险类型")]
    [InlineData("好友", "人脉圈,我的好友")]
    [InlineData("商城", "钻石商城,广告卡商城")]
    [InlineData("属性", "属性,装备,技能")]
    [InlineData("雇员", "全部,普通,优秀,精英")]
    public void Rb_and_lb_step_through_the_tabs_of_the_page_in_view_round_the_end(string menu, string tabs)
    {
        var s = OnPage(menu);
        var names = tabs.Split(',');
        var page = PageInView(s);

        // Compares two sources, the index the page reports and the colour drawn on the strip, and
        // returns the name both agree on.
        string Marked()
        {
            s.Frame();
            var (strip, shown) = page.TabStrip;
            Assert.Equal(names.Length, strip.Count);
            // The tab the page says is on show is the one drawn as chosen, and only that one.
            Assert.Equal([names[shown]], strip.Where(t => t!.Image?.Color == TabOn).Select(t => t!.Name).ToArray());
            return names[shown];
        }

        Assert.Equal(names[0], Marked());
        s.Root.Key(UiKey.TabNext);
        Assert.Equal(names[1], Marked());
        // Two steps back from index 1 go to 0 and then round to the last tab. With two tabs that
        // is index 1 again, with four it is index 3.
        s.Root.Key(UiKey.TabPrevious);
        s.Root.Key(UiKey.TabPrevious);
        Assert.Equal(names[^1], Marked());
        s.Root.Key(UiKey.TabNext);
        Assert.Equal(names[0], Marked());
    }

    [Fact]
    public void The_tabs_of_the_popup_on_top_are_stepped_and_not_those_of_the_page_under_it()
    {
        var s = OnPage("背包");
        var bag = PageInView(s);
        s.App.PopFrm!.PopCitySelectFrm();
        var city = s.App.PopFrm.Open<PopCitySelectController>()!;
        // The starting tab is read rather than assumed; the modulo below then allows for a step
        // that wraps from the last tab to 0.
        var before = city.TabStrip.Shown;

        s.Root.Key(UiKey.TabNext);

        Assert.Equal((before + 1) % city.TabStrip.Tabs.Count, city.TabStrip.Shown);
        // The bag opened on tab 0, so any other value means the key also reached the page under
        // the pop-up.
        Assert.Equal(0, bag.TabStrip.Shown);
    }

    [Fact]
    public void A_screen_without_tabs_ignores_lb_and_rb()
    {
        var s = OnPage("系统");
        var before = s.Snapshot();
        s.Root.Key(UiKey.TabNext);
        s.Root.Key(UiKey.TabPrevious);
        s.Frame();
        Assert.Equal(["系统面板"], s.Find(GameApp.PagesName).Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.Empty(s.OpenPopups);
        Assert.Equal(before, s.Snapshot());
    }

    [Theory]
    [InlineData(UiKey.Start, "设置弹出框")]
    [InlineData(UiKey.Select, "统计弹出框")]
    public void Start_and_back_open_their_popup_from_anywhere_in_play_and_close_it_again(UiKey key, string popup)
    {
        var s = OnPage("商城");
        s.Root.Key(key);
        s.Frame();
        Assert.Equal([popup], s.OpenPopups);
        // Filled as the system page's button fills it.
        Assert.NotEqual("", s.Text("弹出框/" + (key == UiKey.Start ? "设置弹出框/内容/音效/音量" : "统计弹出框/标题区域/标题")));

        // The second press of the same key must close the pop-up, not open another on top.
        s.Root.Key(key);
        s.Frame();
        Assert.Empty(s.OpenPopups);
    }

    [Fact]
    public void Start_does_nothing_on_the_start_screen()
    {
        var s = UiScene.Create();
        s.Root.Key(UiKey.Start);
        s.Root.Key(UiKey.Select);
        s.Frame();
        Assert.Empty(s.OpenPopups);
    }
}
