/*
 * Checks opening, stacking and closing of pop-ups on their shared layer. Tests open them through
 * the context's IPopupManager and close them by button, background tap, pointer or Escape, then
 * read OpenPopups and whether the layer is active. The layer goes inactive when its last pop-up
 * closes, and closing one that covers another uncovers the one beneath. Started must come first,
 * as a new game opens a guide that would otherwise count among the open pop-ups.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

public class PopupManagerTests
{
    /// <summary>
    /// Pairs an operation's name with the element it must show under the layer. The names also pick
    /// the case in Invoke, so a new row needs a matching case there; nameof keeps the two in step
    /// when a method is renamed.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { nameof(IPopupManager.PopOfflineFrm), "离线收益弹出框" },
        { nameof(IPopupManager.PopFlFrm), "福利弹出框" },
        { nameof(IPopupManager.PopCitySelectFrm), "城市选择弹出框" },
        { nameof(IPopupManager.PopProfessionSelectFrm), "行业选择弹出框" },
        { nameof(IPopupManager.PopStoreInfoFrm), "店铺详情弹出框" },
        { nameof(IPopupManager.PopStoreManageFrm), "店铺管理弹出框" },
        { nameof(IPopupManager.PopEmployeeDetailFrm), "店长详情弹出框" },
        { nameof(IPopupManager.PopEquipmentDetailFrm), "装备详情弹出框" },
        { nameof(IPopupManager.PopEmployeeSelectFrm), "雇员选择弹出框" },
        { nameof(IPopupManager.PopSmBeginFrm), "游戏介绍弹出框" },
        { nameof(IPopupManager.PopSmHomeFrm), "首页引导弹出框" },
        { nameof(IPopupManager.PopSmAttrFrm), "属性引导弹出框" },
        { nameof(IPopupManager.PopSmEmployeeFrm), "雇员引导弹出框" },
        { nameof(IPopupManager.PopSmLcFrm), "理财引导弹出框" },
        { nameof(IPopupManager.PopSmQyFrm), "奇遇引导弹出框" },
        { nameof(IPopupManager.PopSmFirendFrm), "好友引导弹出框" },
    };

    /// <summary>
    /// Turns a row's name into a real call, with the barest arguments that the signatures accept:
    /// new models, a number or a short code. The theory asks whether the right pop-up appears, not
    /// what it contains.
    /// </summary>
    internal static void Invoke(IPopupManager pop, string operation)
    {
        switch (operation)
        {
            case nameof(IPopupManager.PopOfflineFrm): pop.PopOfflineFrm(new OfflineModel()); break;
            case nameof(IPopupManager.PopFlFrm): pop.PopFlFrm(); break;
            case nameof(IPopupManager.PopCitySelectFrm): pop.PopCitySelectFrm(); break;
            case nameof(IPopupManager.PopProfessionSelectFrm): pop.PopProfessionSelectFrm(2); break;
            case nameof(IPopupManager.PopStoreInfoFrm): pop.PopStoreInfoFrm(new ProfessionModel()); break;
            case nameof(IPopupManager.PopStoreManageFrm): pop.PopStoreManageFrm(new ProfessionModel()); break;
            case nameof(IPopupManager.PopEmployeeDetailFrm): pop.PopEmployeeDetailFrm("e1"); break;
            case nameof(IPopupManager.PopEquipmentDetailFrm): pop.PopEquipmentDetailFrm(new PlayerBagModel()); break;
            case nameof(IPopupManager.PopEmployeeSelectFrm): pop.PopEmployeeSelectFrm("s1"); break;
            case nameof(IPopupManager.PopSmBeginFrm): pop.PopSmBeginFrm(); break;
            case nameof(IPopupManager.PopSmHomeFrm): pop.PopSmHomeFrm(); break;
            case nameof(IPopupManager.PopSmAttrFrm): pop.PopSmAttrFrm(); break;
            case nameof(IPopupManager.PopSmEmployeeFrm): pop.PopSmEmployeeFrm(); break;
            case nameof(IPopupManager.PopSmLcFrm): pop.PopSmLcFrm(); break;
            case nameof(IPopupManager.PopSmQyFrm): pop.PopSmQyFrm(); break;
            case nameof(IPopupManager.PopSmFirendFrm): pop.PopSmFirendFrm(); break;
            // A row without a case fails loudly here instead of passing with nothing opened.
            default: throw new ArgumentException(operation);
        }
    }

    /// <summary>A started game with the layer cleared of the beginner guide a new game opens.</summary>
    internal static UiScene Started()
    {
        var scene = UiScene.Create().StartGame();
        // CloseAll leaves OpenPopups empty, which the exact comparisons in the tests rely on.
        scene.App.PopFrm!.CloseAll();
        return scene;
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_shows_the_layer_and_only_its_pop_up(string operation, string element)
    {
        var scene = Started();

        Invoke(scene.Context.PopFrm!, operation);

        Assert.True(scene.Layer.ActiveSelf);
        // Comparing the whole list, and not just looking for the name, also catches an operation
        // that opens a second pop-up or leaves another one open.
        Assert.Equal(new[] { element }, scene.OpenPopups);
        Assert.True(scene.IsShown("弹出框/" + element));
    }

    [Fact]
    public void Pop_ups_not_built_yet_close_with_their_button()
    {
        var scene = Started();
        scene.Context.PopFrm!.PopCitySelectFrm();

        scene.Press("弹出框/城市选择弹出框/关闭按钮区域/关闭按钮");

        Assert.False(scene.Layer.ActiveSelf);
        Assert.Empty(scene.OpenPopups);
    }

    [Fact]
    public void Tap_on_the_background_closes_the_layer_and_changes_no_record()
    {
        var scene = Started();
        // Taken before the pop-up opens, so the comparison at the end covers the opening as well
        // as the closing tap.
        var before = scene.Snapshot();
        scene.Context.PopFrm!.PopCitySelectFrm();
        var popup = scene.Find("弹出框/城市选择弹出框");

        // The pop-up's own root element stands for the dark area around its panel, so passing it
        // closes the pop-up. The next test passes a child, 背景, and there the pop-up stays open.
        scene.App.PopFrm!.OnLayerTapped(popup);

        Assert.False(scene.Layer.ActiveSelf);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(before, scene.Snapshot());
    }

    [Fact]
    public void Tap_on_an_inner_element_leaves_the_pop_up_open()
    {
        var scene = Started();
        scene.Context.PopFrm!.PopCitySelectFrm();

        scene.App.PopFrm!.OnLayerTapped(scene.Find("弹出框/城市选择弹出框/背景"));

        Assert.Equal(new[] { "城市选择弹出框" }, scene.OpenPopups);
    }

    /// <summary>
    /// Covers the same rule as the two tests above, but through the tree: a tap on the title first,
    /// then real coordinates.
    /// </summary>
    [Fact]
    public void Pointer_on_the_dark_background_closes_but_on_the_panel_does_not()
    {
        var scene = Started();
        scene.Context.PopFrm!.PopCitySelectFrm();

        scene.Tap("弹出框/城市选择弹出框/标题");
        Assert.Equal(new[] { "城市选择弹出框" }, scene.OpenPopups);

        // A press by coordinates is matched against element bounds, so the layout has to be
        // current. The point (270, 60) falls outside the panel, and down and up at one place make
        // a tap.
        scene.Root.LayoutIfNeeded();
        scene.Root.PointerDown(270, 60);
        scene.Root.PointerUp(270, 60);
        Assert.False(scene.Layer.ActiveSelf);
    }

    /// <summary>
    /// Two pop-ups are stacked, and one is closed at a time from the top. CloseTopmost and the
    /// Escape key are each used once, so both routes are shown to close a single pop-up.
    /// </summary>
    [Fact]
    public void Escape_closes_the_pop_up_on_top_and_then_the_one_beneath()
    {
        var scene = Started();
        scene.Context.PopFrm!.PopSmAttrFrm();
        scene.Context.PopFrm.PopCitySelectFrm();

        scene.App.CloseTopmost();
        Assert.Equal(new[] { "属性引导弹出框" }, scene.OpenPopups);

        scene.Root.Key(UiKey.Escape);
        Assert.False(scene.Layer.ActiveSelf);
        // Leaving the guide by Escape does not enter its code in the list of guides the player has
        // been through.
        Assert.DoesNotContain("attr", scene.Game.Player.MyPopGuideList!);
    }
}
