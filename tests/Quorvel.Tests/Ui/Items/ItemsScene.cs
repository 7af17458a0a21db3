/*
 * Builds the scene the item page tests share and holds the element paths they look up. Start runs
 * first, and OpenMenu then presses a button of the bottom menu to reach the page a path belongs
 * to.
 */
using Quorvel.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Ui.Items;

/// <summary>A started game past the beginner guides, with the item pages one menu press away.</summary>
internal static class ItemsScene
{
    public const string Pop = "弹出框/装备详情弹出框/";
    public const string Bag = "页面/背包面板/";
    public const string BagRows = Bag + "背包区域/内容/Viewport/Content";
    public const string Attr = "页面/属性面板/";
    public const string Shop = "页面/商城面板/";
    public const string ShopRows = Shop + "商品区域/内容/Viewport/Content";

    public static UiScene Start(ICatalogueSource? catalogues = null, bool attrGuideSeen = true)
    {
        var scene = UiScene.Create(catalogues: catalogues).StartPastGuides();
        if (attrGuideSeen) scene.Context.Player!.MyPopGuideList!.Add("attr");
        // Toasts raised while starting are dropped here, so they cannot pass for the answer to a
        // test's own press.
        scene.Toasts.Clear();
        scene.Run(1.5);
        return scene;
    }

    public static void OpenMenu(this UiScene scene, string menu) => scene.Press("游戏主页/底部菜单栏/" + menu);

    public static string LastToast(this UiScene scene) => scene.Toasts.LastOrDefault() ?? "";
}
