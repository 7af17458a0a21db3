/*
 * Exercises the city and industry pop-ups opened from the home screen's selection bar. Tests open
 * a pop-up, tap a tab or row, and then check the stored codes on the player, the home screen
 * labels and the colours of the rows. Red fill marks the current choice; other cities are blue,
 * while other tabs and industries are white. Browsing tabs is view state alone, whereas tapping a
 * city or industry row stores the choice and closes the pop-up.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Ui.Career.CareerScene;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Ui.Career;

public class PlaceSelectPopupTests
{
    private const string Tabs = City + "城市类型选择/";
    private const string Cities = City + "城市列表/Viewport/Content";
    private const string Industries = Industry + "行业列表/Viewport/Content";

    private const string Red = "#FF0000";
    private const string White = "#FFFFFF";
    private const string Blue = "#0000FF";

    /// <summary>
    /// Expects the path of the container itself and returns its child names in display order.
    /// </summary>
    private static List<string> Names(UiScene scene, string path) => scene.Find(path).Children.Select(r => r.Name).ToList();

    [Fact]
    public void The_city_pop_up_opens_on_the_fifth_tier_with_the_current_city_in_red()
    {
        var scene = Started();

        scene.Tap(Main + "地区选择栏/城市选择按钮");

        Assert.Equal(new[] { "城市选择弹出框" }, scene.OpenPopups);
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "5" }, Names(scene, City + "城市类型选择"));
        Assert.Equal(new[] { "全部", "一线", "二线", "三线", "四线", "五线" }, Enumerable.Range(0, 6).Select(i => scene.Text(Tabs + i + "/文本")));
        // A selected tab swaps both colours: red behind white text, against white behind dark text
        // for the others.
        Assert.Equal((Red, "#FFFFFF"), (Fill(scene, Tabs + "5"), Colour(scene, Tabs + "5/文本")));
        Assert.Equal((White, "#212121"), (Fill(scene, Tabs + "0"), Colour(scene, Tabs + "0/文本")));
        Assert.Equal(new[] { "1051", "1052" }, Names(scene, Cities));
        Assert.Equal("青川", scene.Text(Cities + "/1051/名称"));
        Assert.Equal(Red, Fill(scene, Cities + "/1051"));
        Assert.Equal(Blue, Fill(scene, Cities + "/1052"));
    }

    [Fact]
    public void Closed_tiers_say_so_and_list_nothing()
    {
        var scene = Started();
        scene.Tap(Main + "地区选择栏/城市选择按钮");
        var before = Snapshot(scene);

        scene.Tap(Tabs + "2/按钮");

        Assert.Equal("当前城市尚未开放", scene.Toasts[^1]);
        Assert.Empty(Names(scene, Cities));
        Assert.Equal(Red, Fill(scene, Tabs + "2"));
        Assert.Equal(White, Fill(scene, Tabs + "5"));
        // Switching to a closed tier shows a toast and repaints the tabs but must not touch the
        // game state.
        Assert.Equal(before, Snapshot(scene));

        scene.Tap(Tabs + "0/按钮");
        Assert.Equal(new[] { "1051", "1052" }, Names(scene, Cities));
    }

    [Fact]
    public void Moving_from_the_all_tab_stores_it_and_the_home_screen_follows()
    {
        var scene = Started();
        scene.Tap(Main + "地区选择栏/城市选择按钮");
        scene.Tap(Tabs + "0/按钮");

        scene.Tap(Cities + "/1052/按钮");

        Assert.Empty(scene.OpenPopups);
        // The tab used for the move is stored beside the city, so CityCategory becomes 0 here
        // rather than the tier 5 the city belongs to.
        Assert.Equal(("1052", 0), (scene.Game.Player.CityCode, scene.Game.Player.CityCategory));
        Assert.Equal("云溪", scene.Text(Main + "地区选择栏/城市选择按钮/文本"));
    }

    /// <summary>
    /// The old row turns blue when chosenFrom equals tab, and otherwise stays red. In the case 0, 5
    /// the stored category is 0 but the move is made from tab 5, so 1051 and 1052 both end up red.
    /// </summary>
    [Theory]
    [InlineData(0, 0, Blue)]
    [InlineData(0, 5, Red)]
    [InlineData(5, 5, Blue)]
    [InlineData(5, 0, Red)]
    public void Moving_repaints_the_old_city_only_when_it_was_chosen_from_the_same_tab(int chosenFrom, int tab, string oldRow)
    {
        var scene = Started(g => g.Player.CityCategory = chosenFrom);
        scene.Tap(Main + "地区选择栏/城市选择按钮");
        // The pop-up opens on tab 5 whatever category is stored, so a tap is needed only for the
        // other tab.
        if (tab != 5) scene.Tap(Tabs + tab + "/按钮");

        scene.Tap(Cities + "/1052/按钮");

        Assert.Equal(("1052", tab), (scene.Game.Player.CityCode, scene.Game.Player.CityCategory));
        // The move has closed the pop-up by now, but its rows can still be read for their last
        // colours.
        Assert.Equal((oldRow, Red), (Fill(scene, Cities + "/1051"), Fill(scene, Cities + "/1052")));
    }

    [Fact]
    public void The_city_and_industry_of_the_job_are_marked_wherever_the_player_is()
    {
        // The job is placed in city 1052 and industry 2 while the player stays in 1051 and
        // industry 1, so a mark that followed the player's place would land on the wrong rows.
        var scene = Started(g => g.Player.PlayerWorkInfo = new PlayerWorkInfoModel { IsWork = true, CityCode = "1052", Code = "2101", Profession = 2, Position = 3 });

        scene.Tap(Main + "地区选择栏/城市选择按钮");
        Assert.Equal("云溪(在职)", scene.Text(Cities + "/1052/名称"));
        Assert.Equal("青川", scene.Text(Cities + "/1051/名称"));
        scene.Tap(City + "关闭按钮区域/关闭按钮");

        scene.Tap(Main + "地区选择栏/行业选择按钮");
        Assert.Equal("电子通信(在职)", scene.Text(Industries + "/2/名称"));
        Assert.Equal("互联网", scene.Text(Industries + "/1/名称"));
    }

    [Fact]
    public void The_home_industry_pop_up_highlights_the_current_one_and_choosing_rebuilds_the_list()
    {
        var scene = Started();
        // A recruiting industry that differs from the home one shows which of the two this pop-up
        // reads: row 1 is highlighted, not row 5, and the choice of 2 later leaves the 5 alone.
        scene.Context.ZmProfession = 5;

        scene.Tap(Main + "地区选择栏/行业选择按钮");

        Assert.Equal(Enumerable.Range(1, 9).Select(i => i.ToString()), Names(scene, Industries));
        Assert.Equal((Red, "#FFFFFF"), (Fill(scene, Industries + "/1"), Colour(scene, Industries + "/1/名称")));
        Assert.Equal((White, "#212121"), (Fill(scene, Industries + "/2"), Colour(scene, Industries + "/2/名称")));

        scene.Tap(Industries + "/2/按钮");

        Assert.Empty(scene.OpenPopups);
        Assert.Equal(2, scene.Game.Player.ProfessionCategory);
        Assert.Equal(5, scene.Context.ZmProfession);
        Assert.Equal("电子通信", scene.Text(Main + "地区选择栏/行业选择按钮/文本"));
        // StoreRows ends in a slash for building row paths, which has to go to address the
        // container. Its single row shows that the home list was rebuilt for industry 2.
        Assert.Equal(new[] { "2101" }, Names(scene, StoreRows.TrimEnd('/')));
    }

    [Fact]
    public void Closing_either_pop_up_changes_nothing()
    {
        var scene = Started();
        // Taken before either pop-up opens, so that opening them is covered as well as closing.
        var before = Snapshot(scene);

        scene.Tap(Main + "地区选择栏/城市选择按钮");
        scene.Tap(City + "关闭按钮区域/关闭按钮");
        scene.Tap(Main + "地区选择栏/行业选择按钮");
        scene.Tap(Industry + "关闭按钮区域/关闭按钮");

        Assert.Empty(scene.OpenPopups);
        Assert.Equal(before, Snapshot(scene));
    }
}
