/*
 * Checks how the friends page sorts people into its two tabs and which text or buttons each
 * request state gets. Every test starts from the same five people, one for each status from 1 to
 * 5, and finds a row by the person's Id. The page is opened directly through the scene, because
 * its menu entry only shows a toast.
 */
using Quorvel.Tests.Support;
using Quorvel.Model;

namespace Quorvel.Tests.Ui.Activities;

public class FriendPageTests
{
    private const string List = "页面/好友面板/列表/Viewport/Content";

    private static UiScene Scene(bool guides = false)
    {
        var scene = ActivityScene.Start(guides);
        var login = new DateTime(2026, 12, 1, 8, 5, 0);
        // Set before the page opens, which builds its rows from this list. Status 4 alone belongs
        // to the friends tab; 2 and 5 show a text without buttons, 3 offers accept and refuse, and
        // 1 offers a request.
        scene.Context.FriendList = new()
        {
            new FriendModel { Id = "a", Name = "待通过者", Login = login, Repotation = 10, Status = 2 },
            new FriendModel { Id = "b", Name = "好友甲", Login = login, Repotation = 20, Income = 3500, Status = 4 },
            new FriendModel { Id = "c", Name = "申请者", Login = login, Repotation = 30, Status = 3 },
            new FriendModel { Id = "d", Name = "拒绝者", Login = login, Repotation = 40, Status = 5 },
            new FriendModel { Id = "e", Name = "路人", Login = login, Repotation = 50, Status = 1 },
        };
        return scene;
    }

    [Fact]
    public void The_network_tab_shows_everyone_but_friends_with_the_state_of_each_request()
    {
        var scene = Scene(guides: true);

        scene.Open("好友");

        Assert.Equal(new[] { "好友引导弹出框" }, scene.OpenPopups);
        Assert.Equal(new[] { "a", "c", "d", "e" }, scene.Rows(List));
        Assert.Equal("上次登录:2026-12-01 08:05", scene.Text(List + "/a/登录时间"));
        Assert.Equal("声望:10", scene.Text(List + "/a/声望"));
        Assert.Equal(("待通过", false), (scene.Text(List + "/a/状态"), scene.IsShown(List + "/a/按钮区域")));
        Assert.Equal(("被拒绝", false), (scene.Text(List + "/d/状态"), scene.IsShown(List + "/d/按钮区域")));
        Assert.False(scene.IsShown(List + "/c/状态"));
        // The button area itself is shown for c, so the request button has to be hidden on its
        // own.
        Assert.False(scene.IsShown(List + "/c/按钮区域/申请交友"));
        Assert.True(scene.IsShown(List + "/c/按钮区域/同意按钮"));
        Assert.True(scene.IsShown(List + "/c/按钮区域/拒绝按钮"));
        Assert.True(scene.IsShown(List + "/e/按钮区域/申请交友"));
    }

    [Fact]
    public void The_friends_tab_shows_the_monthly_income_and_accepting_changes_nothing()
    {
        var scene = Scene();
        scene.Open("好友");
        var jb = scene.Player.Jb;

        scene.Tap(List + "/c/按钮区域/同意按钮");
        Assert.Equal(3, scene.Context.FriendList!.First(f => f.Id == "c").Status);
        Assert.Equal(jb, scene.Player.Jb);

        scene.Press("页面/好友面板/切换按钮/我的好友");
        scene.Frame();
        // Only b is listed: c, accepted above, has kept status 3 and so has not moved to this tab.
        Assert.Equal(new[] { "b" }, scene.Rows(List));
        Assert.Equal("收益:3500/月", scene.Text(List + "/b/状态"));
    }

    [Fact]
    public void The_menu_entry_only_says_it_is_coming()
    {
        var scene = Scene();

        scene.Press("游戏主页/底部菜单栏/好友");

        Assert.Contains("敬请期待...", scene.Toasts);
        Assert.False(scene.IsShown("页面/好友面板"));
    }
}
