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
        var scene = UiScene.Create(catalogues: catalogues).StartGame();
        scene.Press("弹出框/游戏介绍弹出框/面板/下一步");
        scene.Press("弹出框/首页引导弹出框/面板/关闭");
        if (attrGuideSeen) scene.Context.Player!.MyPopGuideList!.Add("attr");
        scene.Toasts.Clear();
        scene.Run(1.5);
        return scene;
    }

    public static ScriptedRandom Random(this UiScene scene) => (ScriptedRandom)scene.Game.Random;

    public static void OpenMenu(this UiScene scene, string menu) => scene.Press("游戏主页/底部菜单栏/" + menu);

    /// <summary>Names of the rows now in a list container, in order.</summary>
    public static List<string> Rows(this UiScene scene, string content) => scene.Find(content).Children.Select(c => c.Name).ToList();

    public static string LastToast(this UiScene scene) => scene.Toasts.LastOrDefault() ?? "";
}
