using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Support;

/// <summary>
/// The one test scene: the whole game headless, the real layouts and controllers built by the
/// app on a test context, with a scripted random source (or the test's own: a seeded one for
/// the long play), a date service, a login, an address opener and a gift-code service that
/// answer as the test says. Screen tests press buttons and read texts by path, drive time with
/// <see cref="Frame"/>, and read the frame's draws; a long run lets the device clock follow
/// the frames (<see cref="Options.ClockRuns"/>) instead of keeping a scene of its own.
/// </summary>
public sealed class UiScene
{
    public const string StartButton = "开始界面/主要按钮/开始游戏";

    public const string Pages = "页面/";

    private UiScene(TestGame game, FakeDateService date, FakeLogin login, IRewardedVideoSdk? video, FakeGiftCodes giftCodes, Options options)
    {
        Game = game;
        _clockRuns = options.ClockRuns;
        Date = date;
        Login = login;
        GiftCodes = giftCodes;
        Root = new UiRoot(FixedAdvanceMeasurer.Instance, GamePalette.Create());
        App = new GameApp(game.Context, Root, new GameAppServices
        {
            Date = options.DateService ?? date,
            Login = login,
            Platform = options.Platform ?? Platform,
            Video = video,
            GiftCodes = options.GiftService?.Invoke(game) ?? giftCodes,
            Sounds = options.Sounds ?? NoSoundCues.Instance,
            Window = options.Window,
            SettingsStore = options.SettingsStore,
            // A misspelt path in any screen fails the test that shows the screen.
            StrictElementPaths = options.StrictElementPaths,
        });
    }

    private readonly bool _clockRuns;

    /// <summary>
    /// Stand-ins of the scene that a test replaces with its own (a throwing one, a real client).
    /// <paramref name="StrictElementPaths"/> off is the player's game, where a miss is logged once.
    /// <paramref name="ClockRuns"/> moves the device clock with every frame's seconds, for runs
    /// long enough that the save throttle and the clock-stamped identifiers must see time pass;
    /// otherwise the clock stands where the test sets it.
    /// </summary>
    public sealed record Options(
        IDateService? DateService = null, IPlatform? Platform = null, Func<TestGame, IGiftCodeService>? GiftService = null,
        IWindowControl? Window = null, ISettingsStore? SettingsStore = null, bool ClockRuns = false, ISoundCues? Sounds = null,
        bool StrictElementPaths = true);

    public TestGame Game { get; }
    public GameGlobalContext Context => Game.Context;
    public GameFileModel Player => Game.Player;
    public UiRoot Root { get; }
    public GameApp App { get; }
    public FakeDateService Date { get; }
    public FakeLogin Login { get; }
    public RecordingPlatform Platform { get; } = new();
    public FakeGiftCodes GiftCodes { get; }

    /// <summary>The scene's random source, whose draws the test scripts (unless it brought another).</summary>
    public ScriptedRandom Random => Game.Random as ScriptedRandom ?? throw new InvalidOperationException("The scene was given a random source of its own.");

    /// <summary>
    /// Builds the scene and runs its first frame. <paramref name="arrange"/> sets up the fakes
    /// before anything asks them. The context starts at the minimum date-time, as the game does
    /// before the date reply.
    /// </summary>
    public static UiScene Create(
        Action<UiScene>? arrange = null,
        ICatalogueSource? catalogues = null,
        ISaveStorage? storage = null,
        ManualClock? clock = null,
        IRewardedVideoSdk? video = null,
        bool start = true,
        IRandomSource? random = null,
        FakeGiftCodes? giftCodes = null,
        bool loggedIn = true,
        Options? options = null,
        TestGame? game = null)
    {
        if (game == null)
        {
            game = TestGame.Create(random: random, catalogues: catalogues, storage: storage, clock: clock, initialize: false);
            game.Context.CurrentDateTime = DateTime.MinValue;
        }
        var scene = new UiScene(game, new FakeDateService(DateTime.SpecifyKind(game.Clock.Now.AddHours(-8), DateTimeKind.Utc)),
            new FakeLogin { Cancel = !loggedIn }, video, giftCodes ?? new FakeGiftCodes(), options ?? new Options());
        arrange?.Invoke(scene);
        if (start)
        {
            scene.App.Start();
            scene.Frame();
        }
        return scene;
    }

    /// <summary>Presses start on the start screen and runs a frame: the home screen is up.</summary>
    public UiScene StartGame()
    {
        Press(StartButton);
        Frame();
        return this;
    }

    /// <summary>
    /// Starts a new game and closes the two first guides (the introduction and the home guide),
    /// as a player does before anything else.
    /// </summary>
    public UiScene StartPastGuides()
    {
        StartGame();
        Press("弹出框/游戏介绍弹出框/面板/下一步");
        Press("弹出框/首页引导弹出框/面板/关闭");
        return this;
    }

    /// <summary>One frame of dt seconds (and as many on the device clock, when the scene's clock runs).</summary>
    public void Frame(float dt = 0)
    {
        if (_clockRuns && dt > 0) Game.Clock.AdvanceSeconds(dt);
        Root.Update(dt);
    }

    /// <summary>One frame of dt seconds, then the texts it draws, in painter's order.</summary>
    public List<string> DrawnTexts(float dt = 0)
    {
        Frame(dt);
        return Root.DrawList().Where(c => c.Kind == DrawKind.Text).Select(c => c.Value ?? "").ToList();
    }

    /// <summary>The record as saved, to show that a refused action changed nothing.</summary>
    public byte[] Snapshot() => Scripted.Snapshot(Game);

    /// <summary>Opens a page as its menu button does (the friends page, which no menu opens, directly).</summary>
    public void Open(string menu)
    {
        if (menu == "好友")
        {
            var page = Find(Pages + "好友面板");
            Find(GameApp.PagesName).SetActive(true);
            page.SetActive(true);
            page.GetBehaviour<IPage>()!.Initialize();
        }
        else Press("游戏主页/底部菜单栏/" + menu);
        Frame();
    }

    /// <summary>The controller of a page, by its panel name.</summary>
    public T Page<T>(string panel) where T : class => Find(Pages + panel).GetBehaviour<T>()!;

    /// <summary>Names of the rows in a list container, in order.</summary>
    public List<string> Rows(string contentPath) => Find(contentPath).Children.Where(c => !c.Destroyed).Select(c => c.Name).ToList();

    /// <summary>Lets the toasts of earlier steps go, so the next step's toasts stand alone.</summary>
    public void ClearToasts() => Find(GameApp.ToastsName).DestroyChildren();

    /// <summary>Runs frames of dt until seconds have passed.</summary>
    public void Run(double seconds, float dt = 0.25f)
    {
        for (double t = 0; t < seconds - 1e-9; t += dt) Frame(dt);
    }

    public UiElement Find(string path) => Root.Find(path) ?? throw new Xunit.Sdk.XunitException("No element at " + path);

    /// <summary>
    /// Clicks a button as a tap would (nothing happens when it is hidden or unbound), then runs
    /// the refresh the frame would run after it, so every open screen shows what the press did.
    /// </summary>
    public void Press(string path)
    {
        var e = Find(path);
        (e.Button ?? throw new Xunit.Sdk.XunitException(path + " is not a button")).Click();
        Root.RunScheduled();
    }

    /// <summary>Taps through the tree's hit testing, as the player's pointer does.</summary>
    public void Tap(string path)
    {
        Root.Tap(Find(path));
        Root.RunScheduled();
    }

    public string Text(string path) => Find(path).Text?.Value ?? "";

    public bool IsShown(string path) => Find(path).ActiveInHierarchy;

    public UiElement Layer => Find(GameApp.LayerName);

    /// <summary>The texts of the toasts now on screen, oldest first.</summary>
    public List<string> Toasts => Find(GameApp.ToastsName).Children.Select(t => t.Find("Text")?.Text?.Value ?? "").ToList();

    /// <summary>The names of the pop-ups open in the layer (none while the layer is hidden).</summary>
    public List<string> OpenPopups => Layer.ActiveSelf ? Layer.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList() : new();

    /// <summary>Answers the date request at once, or when the test completes it.</summary>
    public sealed class FakeDateService : IDateService
    {
        private TaskCompletionSource<DateTime?>? _pending;

        public FakeDateService(DateTime? reply) => Reply = reply;

        /// <summary>The UTC date-time given; null is a failed request.</summary>
        public DateTime? Reply { get; set; }

        /// <summary>Holds the reply back until <see cref="Complete"/>.</summary>
        public bool Hold { get; set; }

        public int Requests { get; private set; }

        public Task<DateTime?> GetUtcNowAsync(CancellationToken cancel = default)
        {
            Requests++;
            if (!Hold) return Task.FromResult(Reply);
            _pending = new TaskCompletionSource<DateTime?>();
            return _pending.Task;
        }

        public void Complete(DateTime? utc) => (_pending ?? throw new InvalidOperationException("No request is waiting.")).SetResult(utc);
    }

    /// <summary>A login that succeeds, is cancelled, fails, or waits, as the test sets it.</summary>
    public sealed class FakeLogin : ILoginSdk
    {
        private TaskCompletionSource<TapTapModel>? _pending;

        public TapTapModel Account { get; set; } = new()
        {
            ObjectId = "union-1", Name = "测试玩家", Avatar = "https://example.invalid/a.png", OpenId = "open-1", UnionId = "union-1", AccessToken = "token-1",
        };

        public bool Cancel { get; set; }
        public Exception? InitFailure { get; set; }
        public Exception? Failure { get; set; }
        public bool Hold { get; set; }
        public List<(string ClientId, string ClientToken)> Inits { get; } = new();
        public List<IReadOnlyList<string>> Scopes { get; } = new();

        public void Initialize(string clientId, string clientToken)
        {
            Inits.Add((clientId, clientToken));
            if (InitFailure != null) throw InitFailure;
        }

        public Task<TapTapModel> LoginAsync(IReadOnlyList<string> scopes, CancellationToken cancel = default)
        {
            Scopes.Add(scopes.ToList());
            if (Cancel) return Task.FromCanceled<TapTapModel>(new CancellationToken(true));
            if (Failure != null) return Task.FromException<TapTapModel>(Failure);
            if (!Hold) return Task.FromResult(Account);
            _pending = new TaskCompletionSource<TapTapModel>();
            return _pending.Task;
        }

        public Task<TapTapModel?> GetCurrentAccountAsync(CancellationToken cancel = default) => Task.FromResult<TapTapModel?>(Account);

        public void Complete() => (_pending ?? throw new InvalidOperationException("No login is waiting.")).SetResult(Account);
    }
}
