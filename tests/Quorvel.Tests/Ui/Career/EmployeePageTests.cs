/*
 * Covers the employee page from the outside: its list, quality filters, detail panel, recruiting,
 * raising and firing. Opened prepares the game through Started, taps the bottom menu and hands
 * back the scene, and Own supplies employees with known ids, which are also the row names used in
 * node paths. Refused actions are checked by comparing a Snapshot taken before the tap with one
 * taken after it, together with the last toast.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Ui.Career.CareerScene;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Ui.Career;

public class EmployeePageTests
{
    private const string Rows = Page + "雇员列表/Viewport/Content";
    private const string Detail = Page + "雇员详情/";

    /// <summary>
    /// The cards and the arrange callback are applied inside Started, before the page is opened, so
    /// the first drawing of the list already includes them. Started has also marked the employee
    /// guide as seen, which keeps its pop-up from covering the page.
    /// </summary>
    private static UiScene Opened(Action<TestGame>? arrange = null, int cards = 0)
    {
        var scene = Started(g =>
        {
            if (cards > 0) g.Player.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = "cards", Code = "3015", Type = 2, Category = 15, Num = cards });
            arrange?.Invoke(g);
        });
        scene.Tap(Main + "底部菜单栏/雇员");
        return scene;
    }

    /// <summary>
    /// Reads the rows that exist as nodes, in display order. A long list builds just the rows in
    /// view, so this stands for the whole list only while it is short.
    /// </summary>
    private static List<string> RowNames(UiScene scene) => scene.Find(Rows).Children.Select(r => r.Name).ToList();

    /// <summary>
    /// Overrides the fixture's quality, work state and industry after creation. An idle employee
    /// also loses city and company, so that the page has no workplace to show for them.
    /// </summary>
    private static EmployeeModel Own(TestGame game, string id, int quality, bool onWork = false)
    {
        var e = Fixtures.Leader(game, 2, 5, 150, own: true, id: id);
        e.Quality = quality;
        e.IsOnWork = onWork;
        e.Profession = 2;
        if (!onWork) e.City = e.ProfessionCode = "";
        return e;
    }

    [Fact]
    public void With_no_own_employees_the_page_is_empty_and_recruiting_asks_for_an_industry_first()
    {
        // Twenty cards would pay for either kind of recruiting (3 or 10), so the refusal below can
        // come only from the missing industry.
        var scene = Opened(cards: 20);

        Assert.True(scene.IsShown("页面/雇员面板"));
        Assert.Equal("工作中人数:0/0", scene.Text(Page + "雇员类型/当前数量"));
        Assert.Empty(RowNames(scene));
        Assert.False(scene.IsShown(Page + "雇员详情"));
        Assert.Equal("还没有雇员：选择行业后用人才卡招募", scene.Text(Page + "空列表提示"));
        Assert.Equal("普通招募(X3)", scene.Text(Page + "招募区域/普通招募按钮/文本"));
        Assert.Equal("高级招募(X10)", scene.Text(Page + "招募区域/高级招募按钮/文本"));

        var before = Snapshot(scene);
        scene.Tap(Page + "招募区域/普通招募按钮");
        Assert.Equal("请先选择行业", scene.Toasts[^1]);
        // Equal snapshots show that the refusal comes before anything is spent.
        Assert.Equal(before, Snapshot(scene));
    }

    [Fact]
    public void The_recruiting_industry_comes_from_the_industry_pop_up_and_leaves_the_home_industry_alone()
    {
        var scene = Opened();

        scene.Tap(Page + "招募区域/选择行业");
        Assert.Equal(new[] { "行业选择弹出框" }, scene.OpenPopups);
        // Opened for recruiting, no row starts highlighted.
        Assert.All(scene.Find(Industry + "行业列表/Viewport/Content").Children, r => Assert.Equal("#FFFFFF", r.Image!.Color.ToString()));

        scene.Tap(Industry + "行业列表/Viewport/Content/3/按钮");

        Assert.Empty(scene.OpenPopups);
        // The choice lands in ZmProfession, while ProfessionCategory, which the home screen uses,
        // keeps its value of 1.
        Assert.Equal(3, scene.Context.ZmProfession);
        Assert.Equal(1, scene.Game.Player.ProfessionCategory);
        Assert.Equal("服务业", scene.Text(Page + "招募区域/选择行业/文本"));
    }

    [Fact]
    public void A_recruit_joins_the_list_and_its_detail_shows_no_city_or_company()
    {
        var scene = Opened(cards: 5);
        // Sets the industry directly instead of going through the pop-up; without one, recruiting
        // is refused.
        scene.Context.ZmProfession = 3;
        Draws(scene, 60, 50); // position 2, quality 1

        scene.Tap(Page + "招募区域/普通招募按钮");

        // Last() relies on a new recruit being appended to the end of EmployeeList.
        var recruit = scene.Game.Player.EmployeeList!.Last();
        Assert.Equal("获得人才" + recruit.Name, scene.Toasts[^1]);
        Assert.Equal(new[] { recruit.Id }, RowNames(scene));
        Assert.Equal("工作中人数:0/1", scene.Text(Page + "雇员类型/当前数量"));
        var row = Rows + "/" + recruit.Id + "/";
        Assert.Equal(recruit.Name, scene.Text(row + "名称"));
        Assert.Equal("0星", scene.Text(row + "星级"));
        Assert.Equal("Lv.0", scene.Text(row + "等级"));
        Assert.Equal("行业:服务业", scene.Text(row + "行业"));
        Assert.Equal("赋闲", scene.Text(row + "状态"));
        Assert.False(scene.IsShown(Page + "雇员详情"));

        scene.Tap(row + "按钮");

        Assert.True(scene.IsShown(Page + "雇员详情"));
        Assert.Equal("副总裁:" + recruit.Name + "(普通)", scene.Text(Page + "标题/名称"));
        // The city part is empty for an idle recruit, so the label goes straight to the line break
        // and then the industry.
        Assert.Equal("城市/行业:\n/服务业", scene.Text(Detail + "详情/行业/文本"));
        Assert.Equal("所在公司:", scene.Text(Detail + "详情/所在公司/文本"));
        Assert.Equal("当前加成:5%", scene.Text(Detail + "详情/当前加成/文本"));
        Assert.Equal("在职状态:赋闲", scene.Text(Detail + "详情/在职状态/文本"));
        // Ordinary recruiting costs 3 cards, so 5 - 3 = 2 remain.
        Assert.Equal(2, scene.Context.RecruitCardCount());
    }

    [Fact]
    public void Level_and_star_ups_redraw_the_panel_with_the_scaled_bonus()
    {
        var scene = Opened(g =>
        {
            Own(g, "e1", 1);
            // The funds cover the first level and the first star. The buttons then ask for 600
            // gold and 200 diamonds, and as at most 100 diamonds were there to begin with, the
            // second star must be refused.
            g.Player.Jb = 300;
            g.Player.Zs = 100;
        });
        scene.Tap(Rows + "/e1/按钮");

        scene.Tap(Detail + "按钮区/升级按钮");
        Assert.Equal("升级成功", scene.Toasts[^1]);
        Assert.Equal("等级:1", scene.Text(Detail + "详情/等级/文本"));
        Assert.Equal("当前加成:6%", scene.Text(Detail + "详情/当前加成/文本"));
        Assert.Equal("升级(金币:600)", scene.Text(Detail + "按钮区/升级按钮/文本"));
        // The row in the list has to follow the change too, not just the detail panel.
        Assert.Equal("Lv.1", scene.Text(Rows + "/e1/等级"));

        scene.Tap(Detail + "按钮区/升星按钮");
        Assert.Equal("升星成功", scene.Toasts[^1]);
        Assert.Equal("星级:1", scene.Text(Detail + "详情/星级/文本"));
        Assert.Equal("升级(钻石:200)", scene.Text(Detail + "按钮区/升星按钮/文本"));

        var before = Snapshot(scene);
        scene.Tap(Detail + "按钮区/升星按钮");
        Assert.Equal("当前钻石不够升级", scene.Toasts[^1]);
        Assert.Equal(before, Snapshot(scene));
    }

    [Fact]
    public void Filters_list_one_quality_but_keep_counting_everyone()
    {
        var scene = Opened(g =>
        {
            Own(g, "a", 1);
            // The one working employee is also the only one of quality 2, which lets the filter
            // and the working count be told apart.
            Own(g, "b", 2, onWork: true);
            Own(g, "c", 1);
        });

        Assert.Equal(new[] { "a", "b", "c" }, RowNames(scene));
        scene.Tap(Page + "雇员类型/品质选择/普通");
        Assert.Equal(new[] { "a", "c" }, RowNames(scene));
        scene.Tap(Page + "雇员类型/品质选择/优秀");
        Assert.Equal(new[] { "b" }, RowNames(scene));
        scene.Tap(Page + "雇员类型/品质选择/精英");
        Assert.Empty(RowNames(scene));
        // The list is empty under this filter, yet the counter still reads 1 working out of 3, as
        // it is taken from the whole staff.
        Assert.Equal("工作中人数:1/3", scene.Text(Page + "雇员类型/当前数量"));
    }

    [Fact]
    public void An_empty_quality_tab_names_no_employee_and_says_why_it_is_empty()
    {
        var scene = Opened(g => Own(g, "a", 3));
        // With an employee present, the title already names one before any row is tapped; the
        // empty tab must clear that name again.
        Assert.Contains("(精英)", scene.Text(Page + "标题/名称"));

        scene.Tap(Page + "雇员类型/品质选择/普通");

        Assert.Equal("点击雇员查看详情", scene.Text(Page + "标题/名称"));
        Assert.True(scene.IsShown(Page + "空列表提示"));
        Assert.Equal("没有这个品质的雇员", scene.Text(Page + "空列表提示"));
    }

    [Fact]
    public void Firing_an_idle_employee_rebuilds_the_list_with_the_normal_filter_and_a_working_one_is_kept()
    {
        // Two employees share quality 1 and one has quality 2, so the rows left after the firing
        // reveal which filter is in force.
        var scene = Opened(g =>
        {
            Own(g, "busy", 1, onWork: true);
            Own(g, "idle", 1);
            Own(g, "good", 2);
        });

        scene.Tap(Rows + "/busy/按钮");
        var before = Snapshot(scene);
        scene.Tap(Detail + "按钮区/开除按钮");
        Assert.Equal("正在工作中，不能开除，请先解除工作", scene.Toasts[^1]);
        Assert.Equal(before, Snapshot(scene));

        // The panel covers the list; folding it away brings the rows back.
        scene.Tap(Detail + "收起按钮");
        scene.Tap(Rows + "/idle/按钮");
        scene.Tap(Detail + "按钮区/开除按钮");

        Assert.Equal("开除成功", scene.Toasts[^1]);
        // "good" is still employed but has quality 2. Its absence shows that the rebuilt list is
        // filtered to 普通, although the page had been listing everyone.
        Assert.Equal(new[] { "busy" }, RowNames(scene));
        Assert.False(scene.IsShown(Page + "雇员详情"));
        Assert.DoesNotContain(scene.Game.Player.EmployeeList!, e => e.Id == "idle");
    }

    [Fact]
    public void The_employee_guide_opens_on_the_first_visit_only()
    {
        var scene = Started();
        // Started marks this guide as seen, so the mark is removed before the first tap on the
        // menu; Opened would tap too early for that.
        scene.Game.Player.MyPopGuideList!.Remove("employee");

        scene.Tap(Main + "底部菜单栏/雇员");

        Assert.Equal(new[] { "雇员引导弹出框" }, scene.OpenPopups);
        Assert.True(scene.IsShown("页面/雇员面板"));
    }
}
