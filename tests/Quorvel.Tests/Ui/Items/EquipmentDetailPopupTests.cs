/*
 * Exercises the equipment detail pop-up, reached from a bag row or from a slot on the attribute
 * page. OpenFromBag creates a piece with chosen figures, opens the bag and presses that piece's
 * detail button; the tests then press the pop-up's actions and compare its texts, the page behind
 * it and the player's record. Upgrading, starring, refining and locking keep the pop-up open and
 * refresh it, while wearing, taking off and selling close it. The page behind follows only while
 * it is the one shown; a hidden page catches up when it is opened.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Ui.Kit;
using static Quorvel.Tests.Items.ItemFixtures;
using static Quorvel.Tests.Support.Scripted;
using static Quorvel.Tests.Ui.Items.ItemsScene;

namespace Quorvel.Tests.Ui.Items;

public class EquipmentDetailPopupTests
{
    /// <summary>
    /// The piece must be in the bag before the menu opens, because its row is found by its unique
    /// code. Without arguments it is an unlocked hat of the lowest quality used here, at level and
    /// star 0.
    /// </summary>
    private static UiScene OpenFromBag(out PlayerBagModel piece, int category = 1, int quality = 1, int level = 0, int star = 0,
        double effect = 5, double lost = 3, int upgrades = 0, int starUps = 0)
    {
        var scene = Start();
        piece = Piece(scene.Game, category, quality, level, star, effect, lost, upgrades: upgrades, starUps: starUps);
        scene.OpenMenu("背包");
        scene.Press(BagRows + "/" + piece.UniqueCode + "/详情按钮");
        return scene;
    }

    [Fact]
    public void The_pop_up_shows_every_figure_of_the_piece()
    {
        // The effect shown is derived: the base of 7 gains 20% per level and 20% per star, so
        // level 2 and star 1 give 7 × 1.4 × 1.2 = 11.76. The upgrade count of 2 makes the next
        // upgrade cost 900 diamonds, and one star-up makes the next star cost 1000.
        var scene = OpenFromBag(out _, category: 8, quality: 3, level: 2, star: 1, effect: 7, lost: 5, upgrades: 2, starUps: 1);

        Assert.Equal(new[] { "装备详情弹出框" }, scene.OpenPopups);
        Assert.Equal("品牌汽车", scene.Text(Pop + "标题/名称"));
        Assert.Equal(UiColor.TryParseHtml("#FFD700", out var gold) ? gold : default, scene.Find(Pop + "标题/名称").Text!.Color);
        var expected = new Dictionary<string, string>
        {
            ["标题/锁定状态/文本"] = "未锁定",
            ["属性/品质/文本"] = "品质:品牌",
            ["属性/品质/花费"] = "洗练石:1",
            ["属性/等级/文本"] = "等级:2",
            ["属性/等级/花费"] = "钻石:900",
            ["属性/星级/文本"] = "星级:1",
            ["属性/星级/花费"] = "钻石:1000",
            ["属性/效果/文本"] = "增加财运:11.76",
            ["属性/消耗/文本"] = "损耗:5%/月",
            ["属性/价值/文本"] = "价值:2400000",
            ["属性/价值/花费"] = "出售价:30%",
            ["操作按钮/穿戴/文本"] = "穿戴",
            ["操作按钮/锁定/文本"] = "锁定",
        };
        // The path is part of the compared pair, so a failure names the text that was wrong.
        foreach (var (path, text) in expected) Assert.Equal((path, text), (path, scene.Text(Pop + path)));
    }

    [Fact]
    public void Upgrading_and_starring_refresh_the_figures_count_the_actions_and_keep_the_pop_up_open()
    {
        var scene = OpenFromBag(out var hat, effect: 5);
        // Exactly enough for both actions: 300 for the first upgrade and 500 for the first star,
        // which is why the balance must end at 0.
        scene.Context.Player!.Zs = 800;
        var task = Task(scene.Game, RecordTypeEnum.UpgradeEquipment, 1);

        scene.Press(Pop + "属性/等级/按钮");
        Assert.Equal("装备已升级", scene.LastToast());
        Assert.Equal(("等级:1", "钻石:600", "增加体力:6", "价值:300"),
            (scene.Text(Pop + "属性/等级/文本"), scene.Text(Pop + "属性/等级/花费"), scene.Text(Pop + "属性/效果/文本"), scene.Text(Pop + "属性/价值/文本")));
        Assert.Equal(2, task.Status);

        scene.Press(Pop + "属性/星级/按钮");
        Assert.Equal("装备已升星", scene.LastToast());
        // The star multiplies the upgraded effect, so 5 becomes 6 with the level and 7.2 with the
        // star.
        Assert.Equal(("星级:1", "钻石:1000", "增加体力:7.2"),
            (scene.Text(Pop + "属性/星级/文本"), scene.Text(Pop + "属性/星级/花费"), scene.Text(Pop + "属性/效果/文本")));
        Assert.Equal(0, scene.Context.Player.Zs);
        Assert.Equal(new[] { "装备详情弹出框" }, scene.OpenPopups);
    }

    [Fact]
    public void The_bag_row_behind_the_pop_up_follows_upgrades_star_ups_and_refines()
    {
        var scene = OpenFromBag(out var hat, effect: 5);
        var other = Piece(scene.Game, 2);
        // The second piece was added after the bag had been drawn, so the page is opened again to
        // list both rows before the hat's details are chosen.
        scene.OpenMenu("背包");
        scene.Press(BagRows + "/" + hat.UniqueCode + "/详情按钮");
        scene.Context.Player!.Zs = 800;
        Stack(scene.Game, "3013", 1);
        var row = BagRows + "/" + hat.UniqueCode + "/";

        scene.Press(Pop + "属性/等级/按钮");
        Assert.Equal("等级:1  星级:0  体力+6", scene.Text(row + "信息"));
        scene.Press(Pop + "属性/星级/按钮");
        Assert.Equal("等级:1  星级:1  体力+7.2", scene.Text(row + "信息"));
        // The draws have to be queued before the refine button is pressed, since that press
        // consumes them.
        scene.Random.Then(0, 3, 4, 6);
        scene.Press(Pop + "属性/品质/按钮");
        Assert.Equal("洗练成功", scene.LastToast());
        // The row is compared with the pop-up's title instead of a fixed name, so the two must
        // agree whatever the refine produced.
        Assert.Equal(scene.Text(Pop + "标题/名称"), scene.Text(row + "名称"));
        Assert.Equal(scene.Find(Pop + "标题/名称").Text!.Color, scene.Find(row + "名称").Text!.Color);

        // Refreshing the hat's row must neither reorder the list nor touch its neighbour.
        Assert.Equal(new[] { hat.UniqueCode, other.UniqueCode }, scene.Rows(BagRows));
        Assert.Equal("等级:0  星级:0  命格+5", scene.Text(BagRows + "/" + other.UniqueCode + "/信息"));
    }

    [Theory]
    [InlineData("属性/品质/按钮", "当前洗练石不够洗练")]
    [InlineData("属性/等级/按钮", "当前钻石不够升级")]
    [InlineData("属性/星级/按钮", "当前钻石不够升星")]
    public void A_refused_action_shows_why_and_leaves_the_record_and_texts_alone(string button, string refusal)
    {
        var scene = OpenFromBag(out _);
        // No diamonds rules out the upgrade and the star-up. The refine fails for a different
        // reason: no refining stones were added to the bag.
        scene.Context.Player!.Zs = 0;
        var before = Snapshot(scene.Game);

        scene.Press(Pop + button);

        Assert.Equal(refusal, scene.LastToast());
        AssertUnchanged(before, scene.Game);
        Assert.Equal(("等级:0", "星级:0"), (scene.Text(Pop + "属性/等级/文本"), scene.Text(Pop + "属性/星级/文本")));
        Assert.Equal(new[] { "装备详情弹出框" }, scene.OpenPopups);
    }

    [Fact]
    public void A_refine_that_raises_the_quality_renames_and_recolours_the_title()
    {
        var scene = OpenFromBag(out var hat);
        Stack(scene.Game, "3013", 1);
        // Fixes the result of the refine: the 4 and the 6 come back as the new effect and the new
        // monthly loss.
        scene.Random.Then(0, 3, 4, 6);

        scene.Press(Pop + "属性/品质/按钮");

        Assert.Equal("洗练成功", scene.LastToast());
        // One stone paid for the first refine, and the next is already priced at 2.
        Assert.Equal(("平价帽子", "品质:平价", "洗练石:2", "增加体力:4", "损耗:6%/月"),
            (scene.Text(Pop + "标题/名称"), scene.Text(Pop + "属性/品质/文本"), scene.Text(Pop + "属性/品质/花费"),
             scene.Text(Pop + "属性/效果/文本"), scene.Text(Pop + "属性/消耗/文本")));
        UiColor.TryParseHtml("#0D98BA", out var blue);
        Assert.Equal(blue, scene.Find(Pop + "标题/名称").Text!.Color);
        Assert.Equal(1, scene.Context.TodayRecordValue(RecordTypeEnum.ResetEquipment));
    }

    [Fact]
    public void Wearing_closes_the_pop_up_moves_the_piece_from_the_bag_to_its_slot_and_back_on_taking_off()
    {
        var scene = OpenFromBag(out var hat);
        var other = Piece(scene.Game, 6);

        scene.Press(Pop + "操作按钮/穿戴");

        Assert.Equal("装备已穿戴", scene.LastToast());
        Assert.Empty(scene.OpenPopups);
        Assert.False(scene.Layer.ActiveSelf);
        // The other piece was added after the page was drawn, so its presence shows that wearing
        // rebuilt the list instead of just removing the hat's row.
        Assert.Equal(new[] { other.UniqueCode! }, scene.Rows(BagRows));

        // A page shows the record when it is opened; hidden, it is not kept up.
        scene.OpenMenu("属性");
        scene.Press(Attr + "分页/装备");
        Assert.Equal(("廉价帽子", "廉价", "体力+5"),
            (scene.Text(Attr + "装备区域/内容/0/名称"), scene.Text(Attr + "装备区域/内容/0/品质"), scene.Text(Attr + "装备区域/内容/0/效果")));
        Assert.True(scene.Find(Attr + "装备区域/内容/0/品质").ActiveSelf);
        scene.Press(Attr + "装备区域/内容/0/按钮");
        Assert.Equal("卸下", scene.Text(Pop + "操作按钮/穿戴/文本"));
        scene.Press(Pop + "操作按钮/穿戴");

        Assert.Equal("装备已卸下", scene.LastToast());
        Assert.Empty(scene.OpenPopups);
        Assert.False(hat.IsUsed);
        // The slot row changes at once because the attribute page is the one on display, while the
        // bag has to be opened again to list the hat.
        Assert.Equal("选择帽子", scene.Text(Attr + "装备区域/内容/0/名称"));
        Assert.False(scene.Find(Attr + "装备区域/内容/0/品质").ActiveSelf);
        scene.OpenMenu("背包");
        Assert.Equal(new[] { hat.UniqueCode!, other.UniqueCode! }, scene.Rows(BagRows));
    }

    [Fact]
    public void A_locked_piece_shows_its_marker_and_refuses_the_sale_until_unlocked()
    {
        var scene = OpenFromBag(out var hat);
        var gold = scene.Context.Player!.Jb;
        var marker = BagRows + "/" + hat.UniqueCode + "/锁定";

        scene.Press(Pop + "操作按钮/锁定");
        Assert.Equal(("装备已锁定", "已锁定", "解锁"), (scene.LastToast(), scene.Text(Pop + "标题/锁定状态/文本"), scene.Text(Pop + "操作按钮/锁定/文本")));
        // The marker on the bag row follows the lock while the pop-up is still open over it.
        Assert.True(scene.Find(marker).ActiveSelf);

        // A refused sale must keep both the piece and the pop-up, unlike a successful one, which
        // removes the piece and closes the pop-up.
        scene.Press(Pop + "操作按钮/出售");
        Assert.Equal("装备已锁定，无法出售", scene.LastToast());
        Assert.Contains(hat, scene.Context.Player.PlayerBagList!);
        Assert.Equal(new[] { "装备详情弹出框" }, scene.OpenPopups);

        // The same button unlocks a locked piece, which makes the next sale go through for 60
        // gold.
        scene.Press(Pop + "操作按钮/锁定");
        Assert.False(scene.Find(marker).ActiveSelf);
        scene.Press(Pop + "操作按钮/出售");

        Assert.Equal("装备已出售，获得金币:60", scene.LastToast());
        Assert.Equal(gold + 60, scene.Context.Player.Jb);
        Assert.Empty(scene.OpenPopups);
        Assert.Empty(scene.Rows(BagRows));
        Assert.Equal(1, scene.Context.TodayRecordValue(RecordTypeEnum.SoldEquipment));
    }

    [Fact]
    public void Selling_a_worn_piece_from_its_slot_empties_the_slot_row()
    {
        var scene = Start();
        var hat = scene.Game.Wear(1, effect: 5);
        scene.OpenMenu("属性");
        scene.Press(Attr + "分页/装备");
        Assert.Equal("体力+5", scene.Text(Attr + "装备区域/内容/0/效果"));

        scene.Press(Attr + "装备区域/内容/0/按钮");
        scene.Press(Pop + "操作按钮/出售");

        // The slot entry stays in the list with an empty id, so the positions of the other slots
        // do not shift.
        Assert.Equal("", scene.Context.Player!.PlayerEquipmentList![0].Id);
        Assert.False(scene.Find(Attr + "装备区域/内容/0/效果").ActiveSelf);
        Assert.DoesNotContain(hat, scene.Context.Player.PlayerBagList!);
    }

    [Fact]
    public void The_close_button_hides_the_pop_up_and_its_layer()
    {
        var scene = OpenFromBag(out _);

        scene.Press(Pop + "关闭/关闭按钮");

        // Both the pop-up and the shared layer behind it have to be hidden.
        Assert.False(scene.IsShown("弹出框/装备详情弹出框"));
        Assert.False(scene.Layer.ActiveSelf);
    }

    [Fact]
    public void A_second_opening_acts_on_the_new_piece_only()
    {
        var scene = OpenFromBag(out var first);
        var second = Piece(scene.Game, 2);
        scene.Press(Pop + "关闭/关闭按钮");
        scene.OpenMenu("背包");
        scene.Press(BagRows + "/" + second.UniqueCode + "/详情按钮");

        // If the handlers from the first opening were still attached, this press would lock the
        // first piece as well, so both locks are checked.
        scene.Press(Pop + "操作按钮/锁定");

        Assert.Equal("廉价上衣", scene.Text(Pop + "标题/名称"));
        Assert.True(second.Islock);
        Assert.False(first.Islock);
    }
}
