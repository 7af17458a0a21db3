/*
 * Drives the management pop-up of an owned company through the whole scene: each test taps
 * elements by path and then reads texts, toasts, the open pop-up stack or the record. Opened does
 * the shared setup, putting company 2002 into city 1051 as the player's own and tapping its row,
 * so most tests begin with the pop-up showing. Refusals are checked by comparing a Snapshot taken
 * before the tap with one taken after, which catches a side effect that the toast alone would
 * hide. The later tests go on to the pop-ups stacked above it, for choosing a leader and for a
 * leader's details.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Ui.Career.CareerScene;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Ui.Career;

public class StoreManagePopupTests
{
    /// <summary>
    /// Half of Price is what the untouched company sells for. The upgrade cost is a share of it
    /// too, so both button checks start from this one number.
    /// </summary>
    private const double Sale = Price / 2;
    private const string Staff = Manage + "雇员信息/雇员信息/普工管理/";

    /// <summary>
    /// The company is added before arrange runs, so a test can look it up and change its leaders
    /// there. The tap comes last because the pop-up takes its figures from the record when it
    /// opens.
    /// </summary>
    private static UiScene Opened(Action<TestGame>? arrange = null, int dyNum = 5)
    {
        var scene = Started(g =>
        {
            Fixtures.Store(g, "2002", dyNum: dyNum, own: true);
            arrange?.Invoke(g);
        });
        scene.Tap(StoreRows + "2002/按钮");
        return scene;
    }

    /// <summary>
    /// Looks the company up anew on each call, so assertions see the record as it is after a tap.
    /// The result is forced non-null, so don't use it once the company is sold.
    /// </summary>
    private static StoreInfoModel Store(UiScene scene) => scene.Context.FindStore("1051", "2002")!;

    [Fact]
    public void An_owned_company_shows_its_figures_costs_and_leaders()
    {
        var scene = Opened();
        var zc = scene.Context.FindEmployee(Store(scene).ZcId)!;

        Assert.Equal(new[] { "店铺管理弹出框" }, scene.OpenPopups);
        // A profit of 1000 at 20% means a turnover of 5000 a day, the base for the later checks on
        // upgrades and staff.
        Assert.Equal("毛利(率):1000(20%)/日", scene.Text(Manage + "店铺信息/利润率/文本"));
        Assert.Equal("售价:" + GameHelper.FormatNumberWithUnit(Sale), scene.Text(Manage + "店铺信息/售价/文本"));
        // At level 0 the upgrade costs a tenth of the sale price, rounded down; at level 1 the
        // rate is two tenths.
        Assert.Equal("升级(金币:" + GameHelper.FormatNumberWithUnit(Math.Floor(Sale * 0.1)) + ")", scene.Text(Manage + "关闭按钮区域/升级按钮/文本"));
        Assert.Equal("升星(钻石:1万)", scene.Text(Manage + "关闭按钮区域/升星按钮/文本"));
        Assert.Equal("总裁:" + zc.Name, scene.Text(Manage + "雇员信息/总裁信息/名称"));
        Assert.Equal("经验:20", scene.Text(Manage + "雇员信息/总裁信息/经验要求"));
        Assert.Equal("薪资:220元/日", scene.Text(Manage + "雇员信息/总裁信息/待遇"));
        Assert.Equal("薪资:200元/日", scene.Text(Manage + "雇员信息/副总裁信息/待遇"));
        Assert.Equal("员工", scene.Text(Manage + "雇员信息/雇员信息/名称"));
        Assert.Equal("经验:0", scene.Text(Manage + "雇员信息/雇员信息/经验要求"));
        Assert.Equal("薪资:60元/日", scene.Text(Manage + "雇员信息/雇员信息/待遇"));
        Assert.Equal("5/20", scene.Text(Staff + "限制人数"));
    }

    [Fact]
    public void Upgrading_and_star_up_redraw_with_the_next_costs()
    {
        // Gold is plentiful, but the 10000 diamonds pay for exactly one star, so the second
        // star-up further down must be refused.
        var scene = Opened(g => { g.Player.Jb = 1e9; g.Player.Zs = 10000; });

        scene.Tap(Manage + "关闭按钮区域/升级按钮");
        Assert.Equal("升级成功", scene.Toasts[^1]);
        Assert.Equal(1, Store(scene).Level);
        // The price is asked for again instead of reusing Sale, so the expected cost follows the
        // company at level 1: two tenths of the current price.
        var sale = GameGlobalContext.StoreSalePrice(scene.Context.GetStoreInfoByCode("1051", "2002"));
        Assert.Equal("升级(金币:" + GameHelper.FormatNumberWithUnit(Math.Floor(sale * 0.2)) + ")", scene.Text(Manage + "关闭按钮区域/升级按钮/文本"));
        // One level adds a tenth to the turnover: 5000 becomes 5500.
        Assert.Equal("营业额:5500/日", scene.Text(Manage + "店铺信息/营业额/文本"));

        scene.Tap(Manage + "关闭按钮区域/升星按钮");
        Assert.Equal("升星成功", scene.Toasts[^1]);
        Assert.Equal("升星(钻石:2万)", scene.Text(Manage + "关闭按钮区域/升星按钮/文本"));

        // Taken after the first star is paid for, so it proves that the refused second one changes
        // nothing.
        var before = Snapshot(scene);
        scene.Tap(Manage + "关闭按钮区域/升星按钮");
        Assert.Equal("当前钻石不够", scene.Toasts[^1]);
        Assert.Equal(before, Snapshot(scene));
    }

    [Fact]
    public void The_home_row_shows_the_new_level_and_star_while_the_pop_up_is_still_open()
    {
        var scene = Opened(g => { g.Player.Jb = 1e9; g.Player.Zs = 10000; });

        scene.Tap(Manage + "关闭按钮区域/升级按钮");
        scene.Tap(Manage + "关闭按钮区域/升星按钮");

        Assert.Equal("Lv.1", scene.Text(StoreRows + "2002/等级"));
        Assert.Equal("1星", scene.Text(StoreRows + "2002/星级/文本"));
        Assert.Equal("管理", scene.Text(StoreRows + "2002/按钮/文本"));
        // The neighbouring row must keep level 0, which shows that the redraw matches companies by
        // code.
        Assert.Equal("Lv.0", scene.Text(StoreRows + "2001/等级"));
    }

    [Fact]
    public void Upgrading_without_the_gold_is_refused()
    {
        var scene = Opened(g => g.Player.Jb = 0);
        var before = Snapshot(scene);

        scene.Tap(Manage + "关闭按钮区域/升级按钮");

        Assert.Equal("当前金币不够", scene.Toasts[^1]);
        Assert.Equal(before, Snapshot(scene));
    }

    /// <summary>
    /// Both ends of the range are tried with the button that would step over them: 1 less and 20
    /// more. The count must stay put and the toast must name the limit.
    /// </summary>
    [Theory]
    [InlineData(1, "减少", "已是最低数量")]
    [InlineData(20, "增加", "已是最高数量")]
    public void Staff_stays_within_one_to_twenty(int dyNum, string button, string toast)
    {
        var scene = Opened(dyNum: dyNum);
        var before = Snapshot(scene);

        scene.Tap(Staff + button);

        Assert.Equal(toast, scene.Toasts[^1]);
        Assert.Equal(before, Snapshot(scene));
    }

    [Fact]
    public void Staff_buttons_move_the_count_and_the_rate()
    {
        var scene = Opened();

        scene.Tap(Staff + "增加");
        Assert.Equal("6/20", scene.Text(Staff + "限制人数"));
        // One more employee adds one point to the rate: 21% of 5000 is 1050.
        Assert.Equal("毛利(率):1050(21%)/日", scene.Text(Manage + "店铺信息/利润率/文本"));
        scene.Tap(Staff + "减少");
        // Two steps down from 6 give 4, one below the starting 5, so the count is shown to move
        // past where it began.
        scene.Tap(Staff + "减少");
        Assert.Equal("4/20", scene.Text(Staff + "限制人数"));
        Assert.Equal(4, Store(scene).DyNum);
    }

    [Fact]
    public void Selling_closes_the_pop_up_and_the_leaders_turn_up_idle_on_the_employee_page()
    {
        // With no gold beforehand, the balance after the sale must equal the sale price exactly.
        var scene = Opened(g => g.Player.Jb = 0);
        // Kept from before the sale because the leaders' ids are needed afterwards, when the
        // company is no longer the player's.
        var old = Store(scene);

        scene.Tap(Manage + "关闭按钮区域/出售按钮");

        Assert.Equal("出售成功，获取金币:" + GameHelper.FormatNumberWithUnit(Sale), scene.Toasts[^1]);
        Assert.Equal(Sale, scene.Game.Player.Jb);
        Assert.Empty(scene.OpenPopups);
        Assert.False(scene.IsShown(StoreRows + "2002/状态"));

        scene.Tap(Main + "底部菜单栏/雇员");
        // Both leaders stay employed after the sale, so the total is 2 while the number at work
        // drops to 0.
        Assert.Equal("工作中人数:0/2", scene.Text(Page + "雇员类型/当前数量"));
        Assert.Equal("赋闲", scene.Text(Page + "雇员列表/Viewport/Content/" + old.ZcId + "/状态"));
        Assert.Equal("赋闲", scene.Text(Page + "雇员列表/Viewport/Content/" + old.FzcId + "/状态"));

        // A fresh company of the same kind waits in the city.
        scene.Tap(Main + "底部菜单栏/首页");
        scene.Tap(StoreRows + "2002/按钮");
        Assert.Equal(new[] { "店铺详情弹出框" }, scene.OpenPopups);
    }

    /// <summary>
    /// Both buttons must charge or pay the price the player can see, even if the record would now
    /// give another one.
    /// </summary>
    [Theory]
    [InlineData("升级按钮")]
    [InlineData("出售按钮")]
    public void Upgrading_and_selling_go_by_the_sale_price_on_show_when_the_figures_moved_since(string button)
    {
        // Exactly the upgrade cost at the price on show. A cost worked out from the higher summer
        // price would be refused, and a correct upgrade leaves 0.
        var scene = Opened(g => g.Player.Jb = Math.Floor(Sale * 0.1));
        // Summer favours this company: its price rises, but the open pop-up still shows the old one.
        scene.Game.Player.PlayerHomeAttr!.Season = "夏";
        // Guards the test itself: if the season did not move the price, the checks below would
        // pass without proving anything.
        Assert.NotEqual(Sale, GameGlobalContext.StoreSalePrice(scene.Context.GetStoreInfoByCode("1051", "2002")));

        scene.Tap(Manage + "关闭按钮区域/" + button);

        if (button == "升级按钮")
        {
            Assert.Equal("升级成功", scene.Toasts[^1]);
            Assert.Equal(0, scene.Game.Player.Jb);
        }
        else
        {
            Assert.Equal("出售成功，获取金币:" + GameHelper.FormatNumberWithUnit(Sale), scene.Toasts[^1]);
            Assert.Equal(Math.Floor(Sale * 0.1) + Sale, scene.Game.Player.Jb);
        }
    }

    /// <summary>
    /// Adds an employed leader who is free to be appointed: not at work and tied to no city or
    /// company. The profession decides which industry's selection list shows them.
    /// </summary>
    private static EmployeeModel Idle(UiScene scene, string id, int profession)
    {
        var e = Fixtures.Leader(scene.Game, 2, 5, 375, own: true, id: id);
        e.IsOnWork = false;
        e.City = e.ProfessionCode = "";
        e.Profession = profession;
        e.Quality = 2;
        return e;
    }

    [Fact]
    public void Replacing_the_president_lists_idle_staff_of_its_industry_and_appoints_one()
    {
        // The president is tied to industry 1 and to this company, so the replacement has a
        // matching industry to search by.
        var scene = Opened(g =>
        {
            var zc = g.Context.FindEmployee(g.Context.FindStore("1051", "2002")!.ZcId)!;
            zc.Profession = 1;
            zc.City = "1051";
            zc.ProfessionCode = "2002";
        });
        // Read before the appointment, which overwrites the company's president id.
        var oldZc = Store(scene).ZcId;
        var candidate = Idle(scene, "cand", 1);
        candidate.Level = 1;
        // Idle as well but of industry 2, so this one must be missing from the list.
        Idle(scene, "other", 2);

        scene.Tap(Manage + "雇员信息/总裁信息/换人按钮");

        Assert.Equal(new[] { "店铺管理弹出框", "雇员选择弹出框" }, scene.OpenPopups);
        var rows = Select + "雇员列表/Viewport/Content/";
        Assert.Equal(new[] { "cand" }, scene.Find(Select + "雇员列表/Viewport/Content").Children.Select(r => r.Name));
        Assert.Equal("优秀", scene.Text(rows + "cand/品质"));
        Assert.Equal("加成:6%", scene.Text(rows + "cand/加成"));
        Assert.Equal("基础薪资:375", scene.Text(rows + "cand/薪资"));

        scene.Tap(rows + "cand/任命按钮");

        Assert.Equal(new[] { "店铺管理弹出框" }, scene.OpenPopups);
        Assert.Equal("cand", Store(scene).ZcId);
        Assert.Equal("总裁:" + candidate.Name, scene.Text(Manage + "雇员信息/总裁信息/名称"));
        // The replaced president has to be released, or they would count as working with no
        // company.
        Assert.False(scene.Context.FindEmployee(oldZc)!.IsOnWork);
    }

    [Fact]
    public void With_no_candidates_the_selection_is_empty_and_says_so()
    {
        // Nobody idle is added here, so the list has no rows and the hint takes their place.
        var scene = Opened();

        scene.Tap(Manage + "雇员信息/副总裁信息/换人按钮");

        Assert.Empty(scene.Find(Select + "雇员列表/Viewport/Content").Children);
        Assert.True(scene.IsShown(Select + "空列表提示"));
        scene.Tap(Select + "标题/关闭按钮");
        Assert.Equal(new[] { "店铺管理弹出框" }, scene.OpenPopups);
    }

    [Fact]
    public void The_leader_detail_shows_the_bonus_the_company_uses_and_grows_with_a_level()
    {
        var scene = Opened(g =>
        {
            var zc = g.Context.FindEmployee(g.Context.FindStore("1051", "2002")!.ZcId)!;
            zc.Profession = 1;
            zc.ProfessionCode = "2002";
            zc.City = "1051";
            // 300 gold pays for the first level exactly. The next one costs 600, so the second tap
            // is refused.
            g.Player.Jb = 300;
        });
        var zc = scene.Context.FindEmployee(Store(scene).ZcId)!;

        scene.Tap(Manage + "雇员信息/总裁信息/详情按钮");

        Assert.Equal(new[] { "店铺管理弹出框", "店长详情弹出框" }, scene.OpenPopups);
        Assert.Equal("总裁:" + zc.Name + "(普通)", scene.Text(Leader + "标题/名称"));
        Assert.Equal("年龄:38", scene.Text(Leader + "详情/年龄/文本"));
        Assert.Equal("行业:互联网", scene.Text(Leader + "详情/行业/文本"));
        Assert.Equal("所在公司:夏风网络", scene.Text(Leader + "详情/所在公司/文本"));
        Assert.Equal("当前加成:10%", scene.Text(Leader + "详情/当前加成/文本"));
        Assert.Equal("在职状态:在职", scene.Text(Leader + "详情/在职状态/文本"));
        Assert.Equal("升级(金币:300)", scene.Text(Leader + "按钮区/升级按钮/文本"));
        Assert.Equal("升级(钻石:100)", scene.Text(Leader + "按钮区/升星按钮/文本"));

        scene.Tap(Leader + "按钮区/升级按钮");

        // Filtering all toasts and expecting a single match proves that one tap levels the leader
        // once.
        Assert.Equal(new[] { "升级成功" }, scene.Toasts.Where(t => t == "升级成功"));
        Assert.Equal("等级:1", scene.Text(Leader + "详情/等级/文本"));
        // The sum the company figures use (10 + 0.2), not the scaled figure of the list screens.
        Assert.Equal("当前加成:10.2%", scene.Text(Leader + "详情/当前加成/文本"));
        Assert.Equal("升级(金币:600)", scene.Text(Leader + "按钮区/升级按钮/文本"));

        var before = Snapshot(scene);
        scene.Tap(Leader + "按钮区/升级按钮");
        Assert.Equal("当前金币不够升级", scene.Toasts[^1]);
        Assert.Equal(before, Snapshot(scene));

        // This button only raises its toast, and the detail pop-up stays open until its own close
        // button is pressed.
        scene.Tap(Leader + "按钮区/洗髓按钮");
        Assert.Equal("执行洗髓逻辑", scene.Toasts[^1]);
        scene.Tap(Leader + "按钮区/关闭按钮");
        Assert.Equal(new[] { "店铺管理弹出框" }, scene.OpenPopups);
    }

    [Fact]
    public void A_leader_id_that_names_nobody_opens_an_empty_detail_with_a_toast()
    {
        // Calls the pop-up manager directly, since no row would lead to an unknown id. The pop-up
        // still opens, so it has to cope with having no employee.
        var scene = Started();

        scene.Context.PopFrm!.PopEmployeeDetailFrm("nobody");

        Assert.Equal("不存在当前雇员", scene.Toasts[^1]);
        Assert.Equal(new[] { "店长详情弹出框" }, scene.OpenPopups);
    }
}
