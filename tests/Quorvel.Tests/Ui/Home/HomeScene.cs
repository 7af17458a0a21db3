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
/// The one scene seen from the home screen, on a record the test arranged before the home
/// screen first shows: the app builds every screen as the game does, the start screen is passed
/// over, and pop-ups open through a recording manager (the offline and welfare pop-ups for
/// real). Ads go through the real ad front over a video SDK the test drives.
/// </summary>
public sealed class HomeScene
{
    private HomeScene(TestGame game)
    {
        Game = game;
        Scene = UiScene.Create(game: game, video: Video, start: false);
        Scene.App.Start();
        // The record is the test's own: the start screen is passed over as its start button
        // would leave it, and the toasts go on being collected by the test game.
        var state = game.Context.State;
        Root.Find(GameApp.StartScreenName)!.SetActive(false);
        game.Context.State = state == 0 ? 1 : state;
        game.Context.GameRoot = game.Toasts;

        HomeElement = Root.Find(GameApp.HomeName)!;
        Pages = Root.Find(GameApp.PagesName)!;
        Layer = Root.Find(GameApp.LayerName)!;
        OfflineElement = Layer.FindChild(PopOfflineFrmController.LayoutName)!;
        WelfareElement = Layer.FindChild(PopEventsController.LayoutName)!;
        Ad = Scene.App.Ad!;
        Home = Scene.App.Home!;
        Offline = OfflineElement.GetBehaviour<PopOfflineFrmController>()!;
        Welfare = WelfareElement.GetBehaviour<PopEventsController>()!;
        Popups = new RecordingPopups(this);
        game.Context.PopFrm = Popups;
    }

    /// <summary>The one scene underneath.</summary>
    public UiScene Scene { get; }

    public TestGame Game { get; }
    public GameGlobalContext Context => Game.Context;
    public GameFileModel Player => Game.Player;
    public UiRoot Root => Scene.Root;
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

    /// <summary>Announces a change of the record and runs the frame's redraw, as after any action.</summary>
    public void Redraw()
    {
        Context.AnnounceChange();
        Root.Update(0);
    }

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
        public void PopSmBeginFrm() => Guide(nameof(PopSmBeginFrm), SmBeginController.GuideKey);
        public void PopSmHomeFrm() => Guide(nameof(PopSmHomeFrm), SmHomeController.GuideKey);
        public void PopSmAttrFrm() => Guide(nameof(PopSmAttrFrm), SmAttrController.GuideKey);
        public void PopSmEmployeeFrm() => Guide(nameof(PopSmEmployeeFrm), SmEmployeeController.GuideKey);
        public void PopSmLcFrm() => Guide(nameof(PopSmLcFrm), SmLcController.GuideKey);
        public void PopSmQyFrm() => Guide(nameof(PopSmQyFrm), SmQyController.GuideKey);
        public void PopSmFirendFrm() => Guide(nameof(PopSmFirendFrm), SmFirendController.GuideKey);

        // As the game's manager, a guide seen once is not opened again.
        private void Guide(string call, string key)
        {
            if (!_scene.Context.IsGuideSeen(key)) Calls.Add(call);
        }
    }
}
