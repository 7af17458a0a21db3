using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Bench;

/// <summary>
/// The whole game scene on a headless tree with the late-game record started and the home
/// screen showing: what the day clock refreshes every second.
/// </summary>
public sealed class HeaderScene
{
    private HeaderScene(LateGameRecord game, UiRoot root, GameApp app)
    {
        Game = game;
        Root = root;
        App = app;
    }

    public LateGameRecord Game { get; }
    public UiRoot Root { get; }
    public GameApp App { get; }
    public HomeController Home => App.Home ?? throw new InvalidOperationException("The home screen was not built.");

    public static HeaderScene Build()
    {
        var game = LateGameRecord.Build();
        game.Context.GameSave!.SaveFile(true);
        var root = new UiRoot(FixedAdvanceMeasurer.Instance, GamePalette.Create());
        var app = new GameApp(game.Context, root, new GameAppServices
        {
            Date = new NoDate(),
            Login = new NoLogin(),
            Platform = new NullPlatform(),
        });
        app.Start();
        for (var i = 0; i < 3; i++) root.Update(0);
        root.Find("开始界面/主要按钮/开始游戏")!.Button!.Click();
        for (var i = 0; i < 3; i++) root.Update(0);
        // Guides and offers would sit over the home screen; the refresh is measured on the screen itself.
        app.PopFrm?.CloseAll();
        root.DrawList();
        return new HeaderScene(game, root, app);
    }

    /// <summary>One refresh and the frame that draws it.</summary>
    public int RefreshAndDraw()
    {
        Home.Redraw();
        return Root.DrawList().Count;
    }

    private sealed class NoDate : IDateService
    {
        public Task<DateTime?> GetUtcNowAsync(CancellationToken cancel = default) => Task.FromResult<DateTime?>(null);
    }

    private sealed class NoLogin : ILoginSdk
    {
        public void Initialize(string clientId, string clientToken) { }

        public Task<TapTapModel> LoginAsync(IReadOnlyList<string> scopes, CancellationToken cancel = default) =>
            Task.FromCanceled<TapTapModel>(new CancellationToken(true));

        public Task<TapTapModel?> GetCurrentAccountAsync(CancellationToken cancel = default) => Task.FromResult<TapTapModel?>(null);
    }
}
