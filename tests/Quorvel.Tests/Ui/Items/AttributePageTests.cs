/*
 * Exercises the attribute page and its three tabs: attribute points, worn equipment and
 * professional experience. Tests set up the player through the scene's game and context, open the
 * page from the menu, press buttons by path and compare the texts with the player's record.
 * Refusals are checked by taking a snapshot just before the press and requiring the game to be
 * unchanged after it. The page draws from the record when it opens and again as scene time passes,
 * so whether a test reopens the page, runs the clock or does neither decides which values it sees.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Items.ItemFixtures;
using static Quorvel.Tests.Support.Scripted;
using static Quorvel.Tests.Ui.Items.ItemsScene;

namespace Quorvel.Tests.Ui.Items;

public class AttributePageTests
{
    /// <summary>
    /// Row names count from 0 while attribute sorts and equipment categories count from 1, so sorts
    /// 1 to 9 fill rows 0 to 8 and a hat, category 1, sits in row 0.
    /// </summary>
    private const string AttrRows = Attr + "属性区域/内容";
    private const string SlotRows = Attr + "装备区域/内容";
    private const string ExpRows = Attr + "技能区域/技能列表/Viewport/Content";

    [Fact]
    public void The_first_opening_shows_the_attribute_guide_over_the_page_once()
    {
        var scene = Start(attrGuideSeen: false);

        scene.OpenMenu("属性");
        // The guide lies over the page without delaying it: the nine rows are already built while
        // the guide is open.
        Assert.Equal(new[] { "属性引导弹出框" }, scene.OpenPopups);
        Assert.Equal(9, scene.Rows(AttrRows).Count);
        scene.Press("弹出框/属性引导弹出框/面板/关闭");

        scene.OpenMenu("属性");
        Assert.Empty(scene.OpenPopups);
        // The "attr" entry in the player's list records that the guide was shown, so it must be
        // there once the second opening skips it.
        Assert.Contains("attr", scene.Context.Player!.MyPopGuideList!);
    }

    [Fact]
    public void Each_attribute_row_shows_its_points_and_the_bonus_of_its_category()
    {
        var scene = Start();
        for (var sort = 1; sort <= 9; sort++) scene.Game.SetAttr(sort, 10);
        // A hat of final effect 5 counts as five more points of the power limit.
        scene.Game.Wear(1, effect: 5);
        // Fractions are kept in the record but floored for display, so 3.7 shows as 3.
        scene.Context.Player!.AttrPoint = 3.7;

        scene.OpenMenu("属性");

        Assert.Equal("当前属性点:3", scene.Text(Attr + "属性区域/当前属性点"));
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i.ToString()), scene.Rows(AttrRows));
        var shown = Enumerable.Range(0, 9).Select(i => scene.Text($"{AttrRows}/{i}/名称") + " " + scene.Text($"{AttrRows}/{i}/加成"));
        Assert.Equal(new[]
        {
            "体力上限:10 (+7.5)", "命格:10 (+0.5)", "气运:10 (+0.5%)", "财运:10 (+0.5%)", "领悟力:10 (+1%)",
            "人格魅力:10 (+0.5%)", "管理能力:10 (+10)", "体力回复率:10 (+5%)", "遗产免税率:10 (+0.2%)",
        }, shown);
    }

    [Fact]
    public void Spending_a_point_updates_the_row_and_the_points_and_refuses_once_none_are_left()
    {
        var scene = Start();
        scene.Context.Player!.AttrPoint = 1;
        // The task asks for one attribute action, so a single successful spend must bring it to
        // status 2.
        var task = Task(scene.Game, RecordTypeEnum.ManagerAttr, 1);
        scene.OpenMenu("属性");

        scene.Press(AttrRows + "/2/加点按钮");

        Assert.Equal(("气运:1", "(+0.05%)", "当前属性点:0"),
            (scene.Text(AttrRows + "/2/名称"), scene.Text(AttrRows + "/2/加成"), scene.Text(Attr + "属性区域/当前属性点")));
        Assert.Equal(2, task.Status);

        // The snapshot is taken after the successful spend, so it isolates the refused press.
        var before = Snapshot(scene.Game);
        scene.Press(AttrRows + "/2/加点按钮");
        Assert.Equal("属性点不足", scene.LastToast());
        AssertUnchanged(before, scene.Game);
    }

    [Fact]
    public void The_reset_pays_after_the_video_is_watched_to_the_end()
    {
        var scene = Start();
        scene.Game.SetAttr(1, 3);
        scene.Game.SetAttr(3, 2);
        scene.Context.Player!.AttrPoint = 1;
        scene.OpenMenu("属性");

        scene.Press(Attr + "属性区域/重置按钮");
        // The value is still 3 straight after the press, because the reset waits for the end of
        // the video.
        Assert.Equal(3, scene.Context.AttrValue(1));
        // The extra half second carries the scene past the end of the video instead of stopping
        // exactly on it.
        scene.Run(scene.Context.Settings.AdLengthSeconds + 0.5);

        Assert.Equal(0, scene.Context.AttrValue(1));
        // The refund is 3 + 2 spent points on top of the 1 still unspent.
        Assert.Equal(6, scene.Context.Player.AttrPoint);
        Assert.Equal(("体力上限:0", "当前属性点:6"), (scene.Text(AttrRows + "/0/名称"), scene.Text(Attr + "属性区域/当前属性点")));
        Assert.Equal(1, scene.Context.TodayRecordValue(RecordTypeEnum.AdView));
    }

    [Fact]
    public void A_vip_resets_at_once_and_the_fourth_reset_of_the_day_is_refused()
    {
        var scene = Start();
        scene.Context.Player!.RechargeVipLevel = 1;
        scene.OpenMenu("属性");

        // No scene time runs between the presses, so each VIP reset has to take effect without a
        // video. The daily counter still rises, and at 3 the next press is refused.
        for (var i = 0; i < 3; i++) scene.Press(Attr + "属性区域/重置按钮");
        Assert.Equal(3, scene.Context.Player.AttrAdCount);
        var before = Snapshot(scene.Game);

        scene.Press(Attr + "属性区域/重置按钮");

        Assert.Equal("今日次数已用完", scene.LastToast());
        AssertUnchanged(before, scene.Game);
    }

    [Fact]
    public void An_empty_slot_shows_its_placeholder_and_asks_for_the_bag()
    {
        var scene = Start();
        scene.OpenMenu("属性");
        scene.Press(Attr + "分页/装备");

        Assert.Equal(10, scene.Rows(SlotRows).Count);
        Assert.Equal(("选择帽子", "选择飞机"), (scene.Text(SlotRows + "/0/名称"), scene.Text(SlotRows + "/9/名称")));
        // An empty slot hides its quality and effect labels, so stale text cannot show beside the
        // placeholder.
        Assert.False(scene.Find(SlotRows + "/0/品质").ActiveSelf);
        Assert.False(scene.Find(SlotRows + "/0/效果").ActiveSelf);

        scene.Press(SlotRows + "/0/按钮");

        Assert.Equal("请先到背包里选择需要穿戴的装备", scene.LastToast());
        Assert.Empty(scene.OpenPopups);
    }

    [Fact]
    public void The_tabs_show_one_panel_at_a_time_and_reopening_starts_on_the_attributes()
    {
        var scene = Start();
        scene.OpenMenu("属性");

        scene.Press(Attr + "分页/技能");
        Assert.Equal((false, false, true), (scene.IsShown(Attr + "属性区域"), scene.IsShown(Attr + "装备区域"), scene.IsShown(Attr + "技能区域")));

        // The skills tab is still selected here, and opening the page again must return to the
        // attributes without a tab press.
        scene.OpenMenu("属性");
        Assert.Equal((true, false, false), (scene.IsShown(Attr + "属性区域"), scene.IsShown(Attr + "装备区域"), scene.IsShown(Attr + "技能区域")));
    }

    [Fact]
    public void Experience_rows_show_the_years_and_bonus_and_a_point_adds_a_month()
    {
        var scene = Start();
        var p = scene.Context.Player!;
        p.ExpPoint = 1.4;
        // Eleven months is the edge case: one more month rolls over to 1 year and 0 months, and
        // the bonus rises from 0% to 1%.
        p.PlayerExpList!.Add(new PlayerExpModel { Profession = 1, Name = "互联网", Year = 0, Month = 11, Effect = 0 });
        p.PlayerExpList.Add(new PlayerExpModel { Profession = 2, Name = "通信", Year = 2, Month = 3, Effect = 2 });
        scene.OpenMenu("属性");
        scene.Press(Attr + "分页/技能");

        Assert.Equal("当前技能点:1", scene.Text(Attr + "技能区域/技能标题/技能点"));
        Assert.Equal(("通信", "2年/3月", "2%"), (scene.Text(ExpRows + "/1/名称/文本"), scene.Text(ExpRows + "/1/工龄/文本"), scene.Text(ExpRows + "/1/加成/文本")));
        Assert.False(scene.IsShown(Attr + "技能区域/空提示"));

        scene.Press(ExpRows + "/0/操作/升级");

        Assert.Equal("互联网行业经验获得提升", scene.LastToast());
        Assert.Equal(("1年/0月", "1%", "当前技能点:0"),
            (scene.Text(ExpRows + "/0/工龄/文本"), scene.Text(ExpRows + "/0/加成/文本"), scene.Text(Attr + "技能区域/技能标题/技能点")));

        // The upgrade took one point from 1.4, and the remaining 0.4 is less than the whole point
        // the next upgrade needs.
        var before = Snapshot(scene.Game);
        scene.Press(ExpRows + "/1/操作/升级");
        Assert.Equal("当前经验点不够", scene.LastToast());
        AssertUnchanged(before, scene.Game);
    }

    [Fact]
    public void An_experience_point_is_judged_by_the_points_the_list_showed()
    {
        var scene = Start();
        var p = scene.Context.Player!;
        p.ExpPoint = 0.5;
        p.PlayerExpList!.Add(new PlayerExpModel { Profession = 1, Name = "互联网", Year = 0, Month = 3 });
        scene.OpenMenu("属性");
        scene.Press(Attr + "分页/技能");
        Assert.Equal("当前技能点:0", scene.Text(Attr + "技能区域/技能标题/技能点"));

        // A month's grant arrives while the page stays open; the list has not shown it yet.
        p.ExpPoint = 1.5;
        var before = Snapshot(scene.Game);
        // No scene time has run since the grant, so the list still holds 0 points and refuses,
        // although the record now has 1.5.
        scene.Press(ExpRows + "/0/操作/升级");

        Assert.Equal("当前经验点不够", scene.LastToast());
        AssertUnchanged(before, scene.Game);

        // Reopening redraws the list from the record, after which the same press succeeds and
        // month 3 becomes 4.
        scene.OpenMenu("属性");
        scene.Press(Attr + "分页/技能");
        scene.Press(ExpRows + "/0/操作/升级");
        Assert.Equal(("互联网行业经验获得提升", "0年/4月"), (scene.LastToast(), scene.Text(ExpRows + "/0/工龄/文本")));
    }

    [Fact]
    public void Growth_that_arrives_while_the_page_is_open_is_shown_and_can_be_spent()
    {
        var scene = Start();
        var p = scene.Context.Player!;
        p.ExpPoint = 0.5;
        p.PlayerExpList!.Add(new PlayerExpModel { Profession = 1, Name = "互联网", Year = 0, Month = 3 });
        scene.OpenMenu("属性");
        var firstAttr = scene.Text(AttrRows + "/0/名称");

        p.ExpPoint = 1.5;
        p.AttrPoint += 2;
        p.PlayerAttrList![0].Value += 4;
        // Letting time run while the page is open is what makes it pick up the new values; without
        // this step the list would still hold the old points.
        scene.Run(1.5);

        Assert.Equal($"{p.PlayerAttrList[0].Name}:{p.PlayerAttrList[0].Value}", scene.Text(AttrRows + "/0/名称"));
        // Makes sure the row text really moved, as the previous check alone compares it with the
        // current record.
        Assert.NotEqual(firstAttr, scene.Text(AttrRows + "/0/名称"));
        Assert.Equal("当前属性点:" + Math.Floor(p.AttrPoint), scene.Text(Attr + "属性区域/当前属性点"));
        // Read before the tab is switched, so the hidden skills panel has to be refreshed along
        // with the visible one.
        Assert.Equal("当前技能点:1", scene.Text(Attr + "技能区域/技能标题/技能点"));
        scene.Press(Attr + "分页/技能");
        scene.Press(ExpRows + "/0/操作/升级");
        Assert.Equal(("互联网行业经验获得提升", "0年/4月"), (scene.LastToast(), scene.Text(ExpRows + "/0/工龄/文本")));
    }
}
