/*
 * Tests the home screen over a record that each test arranges: its opening figures, the one-second
 * clock, the menu and pages, and the list of companies. HomeScene.Create applies the arrangement
 * before the first showing, while changes made later need Redraw, a tick or an explicit refresh to
 * reach the screen. Pop-ups go through a recording manager, so tests compare the names of the
 * calls, and only the offline and welfare pop-ups really open. Seconds runs one frame per second,
 * which makes each frame one tick of the clock.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Ui.Home;

public class HomeScreenTests
{
    [Fact]
    public void A_new_game_shows_its_opening_figures_city_industry_and_companies()
    {
        var scene = HomeScene.Create();

        Assert.Equal("VIP:0", scene.HomeText("头部/头部信息/名称"));
        Assert.Equal("金币:" + GameHelper.FormatNumberWithUnit(10000), scene.HomeText("头部/头部信息/详情/金币/文本"));
        Assert.Equal("钻石:500", scene.HomeText("头部/头部信息/详情/钻石/文本"));
        Assert.Equal("年龄:0/70岁", scene.HomeText("头部/头部信息/详情/年龄/文本"));
        Assert.Equal("重生:0", scene.HomeText("头部/头部信息/详情/转世/文本"));
        Assert.Equal("体力:100/100", scene.HomeText("玩家信息栏/详情内容/精力/文本"));
        Assert.Equal("年月:1001年1月", scene.HomeText("玩家信息栏/详情内容/年份/文本"));
        Assert.Equal("季节:春(1天)", scene.HomeText("玩家信息栏/详情内容/季节/文本"));
        Assert.Equal("企业凝聚力:50%", scene.HomeText("玩家信息栏/详情内容/企业凝聚力/文本"));
        Assert.Equal("员工数量:0(0/100)", scene.HomeText("玩家信息栏/详情内容/员工数量/文本"));
        Assert.Equal("青川", scene.HomeText("地区选择栏/城市选择按钮/文本"));
        Assert.Equal("互联网", scene.HomeText("地区选择栏/行业选择按钮/文本"));

        var rows = HomeScene.At(scene.HomeElement, "产业列表/内容/Viewport/Content").Children;
        Assert.Equal(new[] { "2001", "2002", "2003", "2004", "2005" }, rows.Select(r => r.Name));
        Assert.Equal("星云科技", HomeScene.TextOf(rows[0], "名称"));
        Assert.Equal("0星", HomeScene.TextOf(rows[0], "星级/文本"));
        Assert.Equal("Lv.0", HomeScene.TextOf(rows[0], "等级"));
        // A new record owns no company, so the ownership mark is hidden in all rows.
        Assert.All(rows, r => Assert.False(r.Find("状态")!.ActiveSelf));
    }

    [Fact]
    public void First_showing_registers_offers_the_time_away_then_opens_the_beginner_guide()
    {
        var scene = HomeScene.Create(g =>
        {
            // Three hours away with a net income gives the offline pop-up something to offer. Both
            // values must be set before the first showing, which is when the offer is made.
            g.Player.LastModifyTime = g.Context.CurrentDateTime.AddHours(-3);
            g.Player.PlayerHomeAttr!.NetIncome = 1000;
        });

        // The order matters: the time away is settled first, and the beginner guide is asked for
        // after it.
        Assert.Equal(new[] { "PopOfflineFrm", "PopSmBeginFrm" }, scene.Popups.Calls);
        // The expected normal income comes to 900000.
        Assert.Equal(1000 * 1800 * 0.5, scene.Popups.OfflineModel!.NormalIncome);
        Assert.True(scene.OfflineElement.ActiveInHierarchy);

        // Shown again later: nothing is offered or built a second time.
        scene.HomeElement.SetActive(false);
        scene.HomeElement.SetActive(true);
        Assert.Equal(2, scene.Popups.Calls.Count);
    }

    [Fact]
    public void The_beginner_guide_is_not_shown_once_seen()
    {
        // The key is in the record before the first showing, so the recording manager drops the
        // guide request as the game's own would.
        var scene = HomeScene.Create(g => g.Player.MyPopGuideList!.Add("qianyan"));

        Assert.Empty(scene.Popups.Calls);
    }

    /// <summary>
    /// Days are divided by 360 and the remainder is dropped: 359 gives 0, 360 gives 1 and 720 gives
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(359, "年龄:0/70岁")]
    [InlineData(360, "年龄:1/70岁")]
    [InlineData(720, "年龄:2/70岁")]
    public void Age_counts_whole_years_of_360_days(int days, string text)
    {
        var scene = HomeScene.Create();
        scene.Player.AgeSumDays = days;

        // The age was written straight into the record, so the change must be announced and a
        // frame run before the text follows.
        scene.Redraw();

        Assert.Equal(text, scene.HomeText("头部/头部信息/详情/年龄/文本"));
    }

    /// <summary>
    /// The shown value is the stored reputation plus the whole thousands spent: 999 adds nothing to
    /// 3, while 1000 makes it 4.
    /// </summary>
    [Theory]
    [InlineData(999, 3, "声望:3")]
    [InlineData(1000, 3, "声望:4")]
    [InlineData(0, 0, "声望:0")]
    public void Reputation_adds_a_point_for_every_thousand_paid(double totalSpend, double reputation, string text)
    {
        var scene = HomeScene.Create();
        scene.Player.JbTotalSpend = totalSpend;
        scene.Player.Reputation = reputation;

        scene.Redraw();

        Assert.Equal(text, scene.HomeText("头部/头部信息/详情/声望/文本"));
    }

    [Fact]
    public void Each_second_of_the_clock_ticks_once_and_refreshes_the_header()
    {
        var scene = HomeScene.Create();
        // Set without announcing a change, so only the tick itself can bring the new sums to the
        // header.
        scene.Player.Jb = 2500;
        scene.Player.Zs = 7;

        scene.Seconds(1);

        Assert.Equal(1, scene.Player.CurrentSeconds);
        Assert.Equal("金币:2500", scene.HomeText("头部/头部信息/详情/金币/文本"));
        Assert.Equal("钻石:7", scene.HomeText("头部/头部信息/详情/钻石/文本"));

        // The seventh tick ends the day; the eighth shows it.
        scene.Seconds(7);
        Assert.Equal("季节:春(2天)", scene.HomeText("玩家信息栏/详情内容/季节/文本"));
    }

    [Fact]
    public void Showing_the_screen_again_does_not_start_a_second_clock()
    {
        var scene = HomeScene.Create();

        scene.HomeElement.SetActive(false);
        // These two seconds pass while the screen is hidden and must not count.
        scene.Seconds(2);
        scene.HomeElement.SetActive(true);
        scene.HomeElement.SetActive(false);
        scene.HomeElement.SetActive(true);
        // The screen was shown three times in all. A clock left over from an earlier showing would
        // push the count above 3.
        scene.Seconds(3);

        Assert.Equal(3, scene.Player.CurrentSeconds);
    }

    [Fact]
    public void Each_showing_waits_a_whole_second_before_its_first_tick()
    {
        var scene = HomeScene.Create();
        var start = scene.Player.CurrentSeconds;

        // Most of a second passes before the screen is hidden. If that part were kept, the next
        // 0.6 would make 1.2 and tick too early.
        scene.Root.Update(0.6f);
        scene.HomeElement.SetActive(false);
        scene.HomeElement.SetActive(true);
        scene.Root.Update(0.6f);
        Assert.Equal(start, scene.Player.CurrentSeconds);

        // 0.6 and 0.4 since the last showing complete a full second, so exactly one tick is due.
        scene.Root.Update(0.4f);
        Assert.Equal(start + 1, scene.Player.CurrentSeconds);
    }

    [Fact]
    public void A_paused_clock_does_not_tick_and_resumes_where_it_stopped()
    {
        var scene = HomeScene.Create();
        scene.Seconds(2);

        scene.Home.Paused = true;
        // Unlike hiding, pausing leaves the screen up. The five seconds are dropped, and the count
        // goes on from 2 to 3.
        scene.Seconds(5);
        Assert.Equal(2, scene.Player.CurrentSeconds);

        scene.Home.Paused = false;
        scene.Seconds(1);
        Assert.Equal(3, scene.Player.CurrentSeconds);
    }

    [Fact]
    public void While_the_game_is_not_running_the_header_stays_as_it_was()
    {
        var scene = HomeScene.Create();
        // Set after the scene is built, because HomeScene turns a state of 0 into 1 while
        // starting.
        scene.Context.State = 0;
        scene.Player.Jb = 1;

        scene.Seconds(3);

        Assert.Equal(0, scene.Player.CurrentSeconds);
        // The header still shows the opening 10000 although the record now holds 1, so the refresh
        // stops together with the clock.
        Assert.Equal("金币:" + GameHelper.FormatNumberWithUnit(10000), scene.HomeText("头部/头部信息/详情/金币/文本"));
    }

    [Fact]
    public void The_tick_applies_a_daily_reset_that_is_due()
    {
        var scene = HomeScene.Create();
        Fixtures.Event(scene.Game, "16001", 500);
        scene.Player.PlayerFlBigList![0].IsComplete = true;
        // A date of yesterday makes the reset due on the very next tick. It clears the events,
        // reopens the welfare entry and moves the date to today, so it won't run again the same
        // day.
        scene.Player.DataTime = scene.Context.CurrentDateTime.AddDays(-1);

        scene.Seconds(1);

        Assert.Empty(scene.Player.PlayerEventsList!);
        Assert.False(scene.Player.PlayerFlBigList![0].IsComplete);
        Assert.Equal(scene.Context.CurrentDateTime.Date, scene.Player.DataTime!.Value.Date);
    }

    [Theory]
    [InlineData("底部菜单栏/属性", "属性面板")]
    [InlineData("底部菜单栏/背包", "背包面板")]
    [InlineData("底部菜单栏/商城", "商城面板")]
    [InlineData("底部菜单栏/任务", "任务面板")]
    [InlineData("底部菜单栏/雇员", "雇员面板")]
    [InlineData("底部菜单栏/理财", "理财面板")]
    [InlineData("底部菜单栏/奇遇", "奇遇面板")]
    [InlineData("底部菜单栏/系统", "系统面板")]
    public void A_menu_button_closes_what_is_open_and_shows_its_own_page(string button, string panel)
    {
        var scene = HomeScene.Create();
        scene.PressHome("公告栏/福利");
        // Opens a different page first, so the button under test always has one to close. The
        // attribute case uses the system page, since it can't serve as its own predecessor.
        scene.PressHome(button == "底部菜单栏/属性" ? "底部菜单栏/系统" : "底部菜单栏/属性");

        scene.PressHome(button);

        Assert.True(scene.Pages.ActiveSelf);
        Assert.Equal(new[] { panel }, scene.OpenPanels);
        Assert.False(scene.WelfareElement.ActiveSelf);
        var palette = scene.Root.Palette;
        // The highlight is recognised by its palette colour, so exactly one menu button may carry
        // it.
        palette.TryGet("tabOn", out var on);
        Assert.Equal(new[] { button }, HomeScene.At(scene.HomeElement, "底部菜单栏").Children
            .Where(b => b.Image!.Color == on).Select(b => "底部菜单栏/" + b.Name));

        // Going back from a page must also return the highlight to the home button.
        HomeScene.Press(scene.Pages, panel + "/标题栏/返回按钮");
        Assert.Empty(scene.OpenPanels);
        Assert.Equal(on, HomeScene.At(scene.HomeElement, "底部菜单栏/首页").Image!.Color);
    }

    [Fact]
    public void The_home_button_closes_pages_and_pop_ups()
    {
        var scene = HomeScene.Create();
        scene.PressHome("底部菜单栏/任务");
        // Opened through the manager and not the banner, because the banner would close the page
        // and leave only the pop-up to test.
        scene.Popups.PopFlFrm();

        scene.PressHome("底部菜单栏/首页");

        Assert.Empty(scene.OpenPanels);
        Assert.All(scene.Layer.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void The_friends_button_only_says_it_is_coming_and_closes_any_page()
    {
        var scene = HomeScene.Create(g => g.Player.MyPopGuideList!.Add("qianyan"));
        scene.PressHome("底部菜单栏/商城");

        scene.PressHome("底部菜单栏/好友");

        Assert.Equal("敬请期待...", scene.Game.Toasts.Last);
        Assert.Empty(scene.OpenPanels);
        // The beginner guide is already marked as seen, so an empty list proves that this button
        // asks for no pop-up.
        Assert.Empty(scene.Popups.Calls);
    }

    [Theory]
    [InlineData("公告栏/福利", "PopFlFrm")]
    [InlineData("地区选择栏/城市选择按钮", "PopCitySelectFrm")]
    [InlineData("地区选择栏/行业选择按钮", "PopProfessionSelectFrm 1")]
    public void Banner_and_region_buttons_close_the_open_page_and_open_their_pop_up(string button, string call)
    {
        // The employee page's own guide is seen, so the only pop-up asked for is the button's.
        var scene = HomeScene.Create(g => g.Player.MyPopGuideList!.AddRange(new[] { "qianyan", "employee" }));
        scene.PressHome("底部菜单栏/雇员");

        scene.PressHome(button);

        Assert.Equal(new[] { call }, scene.Popups.Calls);
        Assert.Empty(scene.OpenPanels);
    }

    [Fact]
    public void A_company_worked_at_but_not_owned_is_marked_at_work_and_opens_its_information()
    {
        var scene = HomeScene.Create(g =>
        {
            g.Player.PlayerWorkInfo = new PlayerWorkInfoModel { IsWork = true, CityCode = "1051", Profession = 1, Code = "2002", Position = 1 };
            // The store has a level and stars but is not owned, so the row shows both figures
            // without the ownership mark.
            Fixtures.Store(g, code: "2002", level: 3, star: 2);
        });
        var row = HomeScene.At(scene.HomeElement, "产业列表/内容/Viewport/Content/2002");

        Assert.Equal("夏风网络(在职)", HomeScene.TextOf(row, "名称"));
        Assert.Equal("2星", HomeScene.TextOf(row, "星级/文本"));
        Assert.Equal("Lv.3", HomeScene.TextOf(row, "等级"));
        Assert.False(row.Find("状态")!.ActiveSelf);
        Assert.Equal("星云科技", scene.HomeText("产业列表/内容/Viewport/Content/2001/名称"));

        HomeScene.Press(row, "按钮");
        Assert.Equal("PopStoreInfoFrm 2002", scene.Popups.Calls.Last());
        // The pop-up must receive the very object held by the context, not a copy with equal
        // values.
        Assert.Same(scene.Context.FindProfession("2002"), scene.Popups.Company);
    }

    [Fact]
    public void A_job_in_another_city_does_not_mark_the_row()
    {
        var scene = HomeScene.Create(g =>
            g.Player.PlayerWorkInfo = new PlayerWorkInfoModel { IsWork = true, CityCode = "1052", Profession = 1, Code = "2002", Position = 1 });

        Assert.Equal("夏风网络", scene.HomeText("产业列表/内容/Viewport/Content/2002/名称"));
    }

    [Fact]
    public void An_owned_company_shows_its_mark_and_opens_its_management()
    {
        var scene = HomeScene.Create(g => Fixtures.Store(g, code: "2003", own: true));
        var row = HomeScene.At(scene.HomeElement, "产业列表/内容/Viewport/Content/2003");

        Assert.True(row.Find("状态")!.ActiveSelf);
        HomeScene.Press(row, "按钮");

        // Ownership decides where the row button leads: owned companies open management, others
        // open information.
        Assert.Equal("PopStoreManageFrm 2003", scene.Popups.Calls.Last());
    }

    [Fact]
    public void A_company_owned_in_another_city_does_not_mark_the_row_here()
    {
        // Level 4 and one star belong to the company in city 1052. The row here must show zeros
        // and open the information pop-up, as for a company not yet owned.
        var scene = HomeScene.Create(g => Fixtures.Store(g, code: "2003", city: "1052", own: true, level: 4, star: 1));
        var row = HomeScene.At(scene.HomeElement, "产业列表/内容/Viewport/Content/2003");

        Assert.False(row.Find("状态")!.ActiveSelf);
        Assert.Equal("0星", HomeScene.TextOf(row, "星级/文本"));
        Assert.Equal("Lv.0", HomeScene.TextOf(row, "等级"));
        HomeScene.Press(row, "按钮");
        Assert.Equal("PopStoreInfoFrm 2003", scene.Popups.Calls.Last());
    }

    [Fact]
    public void Choosing_another_industry_rebuilds_the_list_without_leftover_rows()
    {
        var scene = HomeScene.Create();
        // Changing the record alone does not rebuild the list; the call below does. Comparing all
        // row names would expose any left from the former industry.
        scene.Player.ProfessionCategory = 2;

        scene.Home.UpdateCityAndProfession();

        Assert.Equal("电子通信", scene.HomeText("地区选择栏/行业选择按钮/文本"));
        Assert.Equal(new[] { "2101" }, HomeScene.At(scene.HomeElement, "产业列表/内容/Viewport/Content").Children.Select(r => r.Name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(99)]
    public void An_industry_this_build_does_not_know_shows_no_name_and_no_rows(int category)
    {
        var scene = HomeScene.Create(g => g.Player.ProfessionCategory = category);

        Assert.Equal("", scene.HomeText("地区选择栏/行业选择按钮/文本"));
        Assert.Empty(HomeScene.At(scene.HomeElement, "产业列表/内容/Viewport/Content").Children);
    }
}
