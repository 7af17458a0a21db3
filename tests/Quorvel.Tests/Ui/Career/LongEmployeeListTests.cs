using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Ui.Career.CareerScene;

namespace Quorvel.Tests.Ui.Career;

/// <summary>
/// Hundreds of own employees: the page builds the rows in view, and an employee far down the
/// list is opened from its row, raised, and shown raised on its row and after a filter.
/// </summary>
public class LongEmployeeListTests
{
    private const string Rows = Page + "雇员列表/Viewport/Content";
    private const string Detail = Page + "雇员详情/";
    private const int Staff = 500;

    private static UiScene Opened()
    {
        var scene = Started(g =>
        {
            for (var i = 0; i < Staff; i++)
            {
                var e = Fixtures.Leader(g, 2, 5, 150, own: true, id: "e" + i);
                e.Quality = 1 + i % 3;
                e.IsOnWork = i % 4 == 0;
                e.Profession = 2;
            }
            g.Player.Jb = 1_000_000;
        });
        scene.Tap(Main + "底部菜单栏/雇员");
        scene.Root.LayoutIfNeeded();
        return scene;
    }

    [Fact]
    public void Five_hundred_employees_build_a_screen_of_rows_and_count_every_one()
    {
        var scene = Opened();
        var content = scene.Find(Rows);
        Assert.Equal(Staff, content.VirtualList!.Count);
        Assert.InRange(content.Children.Count, 5, 40);
        Assert.Equal(Enumerable.Range(0, content.Children.Count).Select(i => "e" + i), scene.Rows(Rows));
        Assert.Equal($"工作中人数:{Staff / 4}/{Staff}", scene.Text(Page + "雇员类型/当前数量"));

        scene.Tap(Page + "雇员类型/品质选择/精英");
        scene.Root.LayoutIfNeeded();
        Assert.Equal(Staff / 3, scene.Find(Rows).VirtualList!.Count);
        Assert.All(scene.Rows(Rows), id => Assert.Equal(2, int.Parse(id[1..], System.Globalization.CultureInfo.InvariantCulture) % 3));
    }

    [Fact]
    public void An_employee_far_down_is_opened_from_its_row_and_raised_and_the_row_follows()
    {
        var scene = Opened();
        var row = scene.Find(Rows + "/e480");
        Assert.True(scene.Root.ScrollIntoView(row));
        scene.Tap(Rows + "/e480/按钮");
        Assert.Equal("副总裁:" + scene.Context.FindEmployee("e480")!.Name + "(普通)", scene.Text(Page + "标题/名称"));

        scene.Tap(Detail + "按钮区/升级按钮");
        Assert.Equal("升级成功", scene.Toasts[^1]);
        Assert.Equal("Lv.1", scene.Text(Rows + "/e480/等级"));

        // Scrolled back to the top, the rows there show their own employees, not e480's figures.
        scene.Find(Rows).Parent!.Parent!.Scroll!.Offset = 0;
        scene.Root.LayoutIfNeeded();
        Assert.All(scene.Rows(Rows).Where(id => id != "e480"), id => Assert.Equal("Lv.0", scene.Text(Rows + "/" + id + "/等级")));
        Assert.Equal(scene.Context.FindEmployee("e1")!.Name, scene.Text(Rows + "/e1/名称"));
    }
}
