using Quorvel.Tests.Support;
using static Quorvel.Tests.Items.ItemFixtures;
using static Quorvel.Tests.Ui.Items.ItemsScene;

namespace Quorvel.Tests.Ui.Items;

/// <summary>
/// A bag of hundreds of pieces: the page builds the rows in view, and a piece far down the
/// list is still found by its code, opened, changed and shown changed where it stands.
/// </summary>
public class LongBagListTests
{
    private const int Pieces = 600;

    private static (UiScene Scene, List<Quorvel.Model.PlayerBagModel> Pieces) Opened()
    {
        var scene = Start();
        var pieces = Enumerable.Range(0, Pieces).Select(i => Piece(scene.Game, 1 + i % 10, level: i % 7)).ToList();
        scene.OpenMenu("背包");
        scene.Frame();
        scene.Root.LayoutIfNeeded();
        return (scene, pieces);
    }

    private static Quorvel.Ui.Kit.UiElement Content(UiScene scene) => scene.Find(BagRows);

    [Fact]
    public void Six_hundred_pieces_build_a_screen_of_rows_in_bag_order_and_scroll_the_whole_bag()
    {
        var (scene, pieces) = Opened();
        var content = Content(scene);

        Assert.Equal(Pieces, content.VirtualList!.Count);
        Assert.InRange(content.Children.Count, 5, 40);
        Assert.Equal(pieces.Take(content.Children.Count).Select(p => p.UniqueCode!), scene.Rows(BagRows));
        var view = content.Parent!.Parent!.Scroll!;
        Assert.Equal(Pieces * 68 + (Pieces - 1) * 8 - content.Parent.Bounds.H, view.MaxOffset, 1);

        // The middle of the bag shows the middle pieces, each with its own figures.
        view.Offset = view.MaxOffset / 2;
        scene.Root.LayoutIfNeeded();
        var middle = scene.Rows(BagRows);
        Assert.Contains(pieces[Pieces / 2].UniqueCode!, middle);
        foreach (var code in middle)
        {
            var piece = pieces.Single(p => p.UniqueCode == code);
            Assert.StartsWith($"等级:{piece.Level}  ", scene.Text(BagRows + "/" + code + "/信息"));
        }
    }

    [Fact]
    public void The_last_piece_is_found_by_its_code_opened_and_locked_and_its_row_shows_the_lock()
    {
        var (scene, pieces) = Opened();
        var last = pieces[^1];

        scene.Root.ScrollIntoView(scene.Find(BagRows + "/" + last.UniqueCode));
        scene.Tap(BagRows + "/" + last.UniqueCode + "/详情按钮");
        Assert.Equal(new[] { "装备详情弹出框" }, scene.OpenPopups);
        scene.Press(Pop + "操作按钮/锁定");
        scene.Frame();

        Assert.True(last.Islock);
        Assert.True(scene.Find(BagRows + "/" + last.UniqueCode + "/锁定").ActiveSelf);
        // The rows it reused from the top of the bag carry no lock of their own.
        Assert.All(scene.Rows(BagRows).Where(c => c != last.UniqueCode), c => Assert.False(scene.Find(BagRows + "/" + c + "/锁定").ActiveSelf));
    }

    [Fact]
    public void Switching_to_items_and_back_rewrites_reused_rows_for_their_tab()
    {
        var (scene, pieces) = Opened();
        Stack(scene.Game, "3013", 4);

        scene.Press(Bag + "切换按钮/道具");
        scene.Frame();
        Assert.Equal(new[] { "stack-3013" }, scene.Rows(BagRows));
        Assert.Equal("洗练石X4", scene.Text(BagRows + "/stack-3013/名称"));
        Assert.False(scene.Find(BagRows + "/stack-3013/详情按钮").ActiveSelf);

        scene.Press(Bag + "切换按钮/装备");
        scene.Frame();
        var first = pieces[0];
        Assert.True(scene.Find(BagRows + "/" + first.UniqueCode + "/详情按钮").ActiveSelf);
        Assert.NotEqual("道具", scene.Text(BagRows + "/" + first.UniqueCode + "/信息"));
    }

    [Fact]
    public void The_bulk_sale_scrolled_to_the_end_empties_the_list_and_its_scroll()
    {
        var (scene, _) = Opened();
        var view = Content(scene).Parent!.Parent!.Scroll!;
        view.Offset = 1e9f;
        scene.Root.LayoutIfNeeded();

        scene.Press(Bag + "操作区域/出售");
        scene.Frame();
        scene.Root.LayoutIfNeeded();

        Assert.Empty(scene.Rows(BagRows));
        Assert.Equal(0, view.Offset);
        Assert.True(scene.IsShown(Bag + "背包区域/空提示"));
    }

    [Fact]
    public void Rules_that_change_the_bag_behind_the_open_page_show_in_its_rows_after_the_redraw()
    {
        var (scene, pieces) = Opened();
        var c = scene.Context;

        // Worn: the piece leaves the tab; the bag's length is the same.
        c.ToggleWearEquipment(pieces[1]);
        c.AnnounceChange();
        scene.Frame();
        Assert.DoesNotContain(pieces[1].UniqueCode!, scene.Rows(BagRows));
        Assert.Equal(pieces[2].UniqueCode, scene.Rows(BagRows)[1]);

        // One sold and one gained in the same frame: the same length, other entries.
        c.SellEquipment(pieces[3]);
        c.AddEquipment(Quorvel.Core.GameGlobalContext.EquipmentCodeOf(5), 1);
        c.AnnounceChange();
        scene.Frame();
        var list = scene.Find(BagRows).VirtualList!;
        Assert.Equal(Pieces - 1, list.Count);
        Assert.DoesNotContain(pieces[3].UniqueCode!, scene.Rows(BagRows));
        var gained = scene.Player.PlayerBagList!.Last(b => b.Type == 1 && !b.IsUsed);
        Assert.Equal(list.Count - 1, list.IndexOf(gained.UniqueCode!));

        // Taken off again: back in its place.
        c.ToggleWearEquipment(pieces[1]);
        c.AnnounceChange();
        scene.Frame();
        Assert.Equal(pieces[1].UniqueCode, scene.Rows(BagRows)[1]);
    }
}
