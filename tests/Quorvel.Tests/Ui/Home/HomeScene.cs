using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Tests.Services;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Home;

/// <summary>
/// The home screen, the page container and a pop-up layer holding the offline and welfare
/// pop-ups, built from the real layouts on a test context. Pop-ups open through a recording
/// manager; ads go through the real ad front over a video SDK the test drives.
/// </summary>
public sealed class HomeScene
{
    private HomeScene(TestGame game)
    {
        Game = game;
        var palette = GamePalette.Create();
        Root = new UiRoot(null, palette);

        HomeElement = Layouts.Load("游戏主页", palette);
        HomeElement.SetActive(false);
        Root.Canvas.AddChild(HomeElement);
        Pages = Layouts.Load("页面", palette);
        foreach (var page in Layouts.LoadFolder("Page", palette))
        {
            page.SetActive(false);
            Pages.AddChild(page);
        }
        Root.Canvas.AddChild(Pages);
        Layer = new UiElement("弹出框");
        Layer.SetActive(false);
        Root.Canvas.AddChild(Layer);
        OfflineElement = Layouts.Load("Pop/离线收益弹出框", palette);
        Layer.AddChild(OfflineElement);
        WelfareElement = Layouts.Load("Pop/福利弹出框", palette);
        Layer.AddChild(WelfareElement);

        Ad = new AdController(game.Context, Video);
        Home = HomeElement.AddBehaviour(new HomeController(game.Context, Ad));
        Offline = OfflineElement.AddBehaviour(new PopOfflineFrmController(game.Context, Ad));
        Welfare = WelfareElement.AddBehaviour(new PopEventsController(game.Context, Ad));
        Popups = new RecordingPopups(this);
        game.Context.PopFrm = Popups;
    }

    public TestGame Game { get; }
    public GameGlobalContext Context => Game.Context;
    public GameFileModel Player => Game.Player;
    public UiRoot Root { get; }
    public TestVideoSdk Video { get; } = new();
    public AdController Ad { get; }
    public RecordingPopups Popups { get; }
    public UiElement HomeElement { get; }
    public UiElement Pages { get; }
    public UiElement Layer { get; }
    public UiElement OfflineElement { get; }
    public UiElement WelfareElement { get; }
    public HomeController Home { get; }
    public PopOfflineFrmController Offline { get; }
    public PopEventsController Welfare { get; }

    /// <summary>Builds the scene; arrange runs on the record before the home screen is first shown.</summary>
    public static HomeScene Create(Action<TestGame>? arrange = null, bool show = true, TestGame? game = null)
    {
        game ??= TestGame.Create();
        arrange?.Invoke(game);
        var scene = new HomeScene(game);
        if (show) scene.HomeElement.SetActive(true);
        return scene;
    }

    /// <summary>Real seconds of frames: one frame a second, so each is one step of the one-second loops.</summary>
    public void Seconds(int count)
    {
        for (var i = 0; i < count; i++) Root.Update(1f);
    }

    public static UiElement At(UiElement from, string path) =>
        from.Find(path) ?? throw new Xunit.Sdk.XunitException($"No element at {from.Path}/{path}");

    public static string TextOf(UiElement from, string path) => At(from, path).Text?.Value ?? "";

    public static void Press(UiElement from, string path) =>
        (At(from, path).Button ?? throw new Xunit.Sdk.XunitException($"{from.Path}/{path} is no button")).Click();

    public string HomeText(string path) => TextOf(HomeElement, path);

    public void PressHome(string path) => Press(HomeElement, path);

    /// <summary>The page panels that are showing.</summary>
    public string[] OpenPanels => Pages.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

    /// <summary>Opens pop-ups the way the game's manager does: the layer shows, the pop-up initialises itself.</summary>
    public sealed class RecordingPopups : IPopupManager
    {
        private readonly HomeScene _scene;

        public RecordingPopups(HomeScene scene) => _scene = scene;

        public List<string> Calls { get; } = new();
        public OfflineModel? OfflineModel { get; private set; }
        public ProfessionModel? Company { get; private set; }

        public void PopOfflineFrm(OfflineModel model)
        {
            Calls.Add(nameof(PopOfflineFrm));
            OfflineModel = model;
            _scene.Layer.SetActive(true);
            _scene.Offline.Initialize(model);
        }

        public void PopFlFrm()
        {
            Calls.Add(nameof(PopFlFrm));
            _scene.Layer.SetActive(true);
            _scene.Welfare.Initialize();
        }

        public void PopCitySelectFrm() => Calls.Add(nameof(PopCitySelectFrm));
        public void PopProfessionSelectFrm(int type) => Calls.Add($"{nameof(PopProfessionSelectFrm)} {type}");

        public void PopStoreInfoFrm(ProfessionModel model)
        {
            Calls.Add($"{nameof(PopStoreInfoFrm)} {model.Code}");
            Company = model;
        }

        public void PopStoreManageFrm(ProfessionModel model)
        {
            Calls.Add($"{nameof(PopStoreManageFrm)} {model.Code}");
            Company = model;
        }

        public void PopEmployeeDetailFrm(string id) => Calls.Add(nameof(PopEmployeeDetailFrm));
        public void PopEquipmentDetailFrm(PlayerBagModel item) => Calls.Add(nameof(PopEquipmentDetailFrm));
        public void PopEmployeeSelectFrm(string id) => Calls.Add(nameof(PopEmployeeSelectFrm));
        public void PopSmBeginFrm() => Calls.Add(nameof(PopSmBeginFrm));
        public void PopSmHomeFrm() => Calls.Add(nameof(PopSmHomeFrm));
        public void PopSmAttrFrm() => Calls.Add(nameof(PopSmAttrFrm));
        public void PopSmEmployeeFrm() => Calls.Add(nameof(PopSmEmployeeFrm));
        public void PopSmLcFrm() => Calls.Add(nameof(PopSmLcFrm));
        public void PopSmQyFrm() => Calls.Add(nameof(PopSmQyFrm));
        public void PopSmFirendFrm() => Calls.Add(nameof(PopSmFirendFrm));
    }
}
