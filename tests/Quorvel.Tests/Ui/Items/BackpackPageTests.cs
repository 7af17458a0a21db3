/*
 * Exercises the backpack page with its equipment and item tabs. Tests put pieces and stacks into
 * the player's bag, open the page from the menu and compare the row names, which are the records'
 * unique codes, with what should be listed. Worn pieces stay out of the equipment tab, and the
 * bulk sale also passes over locked ones. The rows are drawn when the page opens, when a tab is
 * chosen and after a sale, so a record added in between appears only at the next of these.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Ui.Kit;
using static Quorvel.Tests.Items.ItemFixtures;
using static Quorvel.Tests.Support.Scripted;
using static Quorvel.Tests.Ui.Items.ItemsScene;

namespace Quorvel.Tests.Ui.Items;

public class BackpackPageTests
{
    [Fact]
    public void The_equipment_tab_lists_unworn_pieces_by_their_code_in_their_quality_colour()
    {
        var scene = Start();
        var hat = Piece(scene.Game, 1, quality: 7);
        // The worn piece and the stone stack are there to be left out: the list must hold only the
        // hat and the belt.
        scene.Game.Wear(2, effect: 1);
        var belt = Piece(scene.Game, 4, quality: 2, locked: true);
        Stack(scene.Game, "3013", 3);

        scene.OpenMenu("背包");

        Assert.Equal(new[] { hat.UniqueCode!, belt.UniqueCode! }, scene.Rows(BagRows));
        var hatRow = BagRows + "/" + hat.UniqueCode;
        Assert.Equal("私人定制帽子", scene.Text(hatRow + "/名称"));
        UiColor.TryParseHtml("#FF000D", out var red);
        Assert.Equal(red, scene.Find(hatRow + "/名称").Text!.Color);
        Assert.False(scene.Find(hatRow + "/锁定").ActiveSelf);
        Assert.True(scene.Find(BagRows + "/" + belt.UniqueCode + "/锁定").ActiveSelf);
        Assert.True(scene.IsShown(Bag + "操作区域"));
    }

    [Fact]
    public void The_item_tab_lists_stacks_with_their_counts_even_when_used_up_and_hides_the_sale()
    {
        var scene = Start();
        Piece(scene.Game, 1);
        var stones = Stack(scene.Game, "3013", 3);
        // A stack with a count of 0 keeps its row and shows X0.
        var cards = Stack(scene.Game, "3015", 0);
        scene.OpenMenu("背包");

        scene.Press(Bag + "切换按钮/道具");

        Assert.Equal(new[] { stones.UniqueCode!, cards.UniqueCode! }, scene.Rows(BagRows));
        Assert.Equal("洗练石X3", scene.Text(BagRows + "/" + stones.UniqueCode + "/名称"));
        Assert.Equal("人才卡X0", scene.Text(BagRows + "/" + cards.UniqueCode + "/名称"));
        Assert.False(scene.IsShown(Bag + "操作区域"));

        // Stacks have no detail pop-up, so their detail button must open nothing.
        scene.Press(BagRows + "/" + stones.UniqueCode + "/详情按钮");
        Assert.Empty(scene.OpenPopups);

        scene.Press(Bag + "切换按钮/装备");
        Assert.True(scene.IsShown(Bag + "操作区域"));
        Assert.Single(scene.Rows(BagRows));
    }

    [Fact]
    public void The_bulk_sale_clears_the_free_pieces_from_the_list_and_then_finds_nothing_more()
    {
        var scene = Start();
        // Only the two free pieces of category 6 may be sold, at 60 gold each, giving 120. The
        // worn hat and the locked belt must survive.
        scene.Game.Wear(1, effect: 5);
        var belt = Piece(scene.Game, 4, locked: true);
        Piece(scene.Game, 6);
        Piece(scene.Game, 6);
        var gold = scene.Context.Player!.Jb;
        scene.OpenMenu("背包");

        scene.Press(Bag + "操作区域/出售");

        Assert.Equal("装备已出售，获得金币:120", scene.LastToast());
        Assert.Equal(gold + 120, scene.Context.Player.Jb);
        Assert.Equal(new[] { belt.UniqueCode! }, scene.Rows(BagRows));

        var before = Snapshot(scene.Game);
        scene.Press(Bag + "操作区域/出售");
        Assert.Equal("不存在可出售的装备", scene.LastToast());
        AssertUnchanged(before, scene.Game);
    }

    [Fact]
    public void Reopening_the_page_shows_the_equipment_tab_again_with_what_changed_meanwhile()
    {
        var scene = Start();
        scene.OpenMenu("背包");
        scene.Press(Bag + "切换按钮/道具");
        // Added while the item tab is showing, so it can be listed only through the reopening that
        // follows.
        var hat = Piece(scene.Game, 1);

        scene.OpenMenu("背包");

        Assert.Equal(new[] { hat.UniqueCode! }, scene.Rows(BagRows));
        Assert.False(scene.IsShown(Bag + "背包区域/空提示"));
    }

    [Fact]
    public void Tidying_and_paging_change_nothing_in_the_bag()
    {
        var scene = Start();
        var hat = Piece(scene.Game, 1);
        scene.OpenMenu("背包");
        var before = Snapshot(scene.Game);

        // With a single piece there is no other page to move to, so the row must also still be
        // there afterwards.
        scene.Press(Bag + "操作区域/整理背包");
        scene.Press(Bag + "页码区域/上一页");
        scene.Press(Bag + "页码区域/下一页");

        AssertUnchanged(before, scene.Game);
        Assert.Equal(new[] { hat.UniqueCode! }, scene.Rows(BagRows));
    }
}
