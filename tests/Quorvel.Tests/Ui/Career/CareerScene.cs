using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Ui.Career;

/// <summary>The whole game started past its first guides, with the worked company of the rule tests at hand.</summary>
internal static class CareerScene
{
    public const string Main = "游戏主页/";
    public const string StoreRows = "游戏主页/产业列表/内容/Viewport/Content/";
    public const string Info = "弹出框/店铺详情弹出框/";
    public const string Manage = "弹出框/店铺管理弹出框/";
    public const string Leader = "弹出框/店长详情弹出框/";
    public const string Select = "弹出框/雇员选择弹出框/";
    public const string Page = "页面/雇员面板/";
    public const string City = "弹出框/城市选择弹出框/";
    public const string Industry = "弹出框/行业选择弹出框/";

    /// <summary>280 a day net, so 280 × 3600 to buy.</summary>
    public const double Price = 280.0 * 3600;

    public static UiScene Started(Action<TestGame>? arrange = null)
    {
        var scene = UiScene.Create().StartPastGuides();
        scene.Game.Player.MyPopGuideList!.Add("employee");
        Fixtures.SetAllFactors(scene.Game, 1.0);
        arrange?.Invoke(scene.Game);
        scene.Context.UpdateHomeAttr();
        scene.App.Home!.UpdateCityAndProfession();
        return scene;
    }

    public static ProfessionModel Company(UiScene scene, string code) => scene.Context.ProfessionList!.First(c => c.Code == code);

    /// <summary>The draws the next actions take, after whatever the game has drawn so far.</summary>
    public static void Draws(UiScene scene, params int[] values) => ((ScriptedRandom)scene.Game.Random).Then(values);

    public static string Colour(UiScene scene, string path) => scene.Find(path).Text!.Color.ToString();

    public static string Fill(UiScene scene, string path) => scene.Find(path).Image!.Color.ToString();
}
