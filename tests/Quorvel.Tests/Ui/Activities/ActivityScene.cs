using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Activities;

/// <summary>
/// The whole game scene headless, started and past the beginner guides, with the seams the
/// activity pages need in the test's hand: the random source, the address opener and the
/// gift-code service. Ads are skipped (ad-free record) unless a test says otherwise.
/// </summary>
public sealed class ActivityScene
{
    public const string Pages = "页面/";

    private ActivityScene(ScriptedRandom random, FakeGiftCodes giftCodes, RecordingPlatform platform, bool loggedIn)
    {
        Random = random;
        GiftCodes = giftCodes;
        Platform = platform;
        Game = TestGame.Create(random: random, initialize: false);
        Root = new UiRoot(FixedAdvanceMeasurer.Instance, GamePalette.Create());
        Login = new UiScene.FakeLogin { Cancel = !loggedIn };
        App = new GameApp(Game.Context, Root, new GameAppServices
        {
            Date = new UiScene.FakeDateService(DateTime.SpecifyKind(Game.Clock.Now.AddHours(-8), DateTimeKind.Utc)),
            Login = Login,
            Platform = platform,
            GiftCodes = giftCodes,
        });
    }

    public ScriptedRandom Random { get; }
    public FakeGiftCodes GiftCodes { get; }
    public RecordingPlatform Platform { get; }
    public UiScene.FakeLogin Login { get; }
    public TestGame Game { get; }
    public GameGlobalContext Context => Game.Context;
    public GameFileModel Player => Game.Player;
    public UiRoot Root { get; }
    public GameApp App { get; }

    /// <summary>Starts a new game and closes the first guides; every page guide is marked seen unless guides is true.</summary>
    public static ActivityScene Start(bool guides = false, bool adFree = true, bool loggedIn = true, FakeGiftCodes? giftCodes = null)
    {
        var scene = new ActivityScene(new ScriptedRandom(), giftCodes ?? new FakeGiftCodes(), new RecordingPlatform(), loggedIn);
        scene.App.Start();
        scene.Frame();
        scene.Press(UiScene.StartButton);
        scene.Frame();
        scene.Press("弹出框/游戏介绍弹出框/面板/下一步");
        scene.Press("弹出框/首页引导弹出框/面板/关闭");
        if (!guides) scene.Player.MyPopGuideList!.AddRange(new[] { "lc", "qy", "firend" });
        scene.Player.IsAdFree = adFree;
        return scene;
    }

    /// <summary>Opens a page as its menu button does (the friends page, which no menu opens, directly).</summary>
    public void Open(string menu)
    {
        if (menu == "好友")
        {
            var page = Find(Pages + "好友面板");
            Find("页面").SetActive(true);
            page.SetActive(true);
            page.GetBehaviour<IPage>()!.Initialize();
        }
        else Press("游戏主页/底部菜单栏/" + menu);
        Frame();
    }

    public T Page<T>(string panel) where T : class => Find(Pages + panel).GetBehaviour<T>()!;

    public void Frame(float dt = 0) => Root.Update(dt);

    public void Run(double seconds, float dt = 0.25f)
    {
        for (double t = 0; t < seconds - 1e-9; t += dt) Root.Update(dt);
    }

    public UiElement Find(string path) => Root.Find(path) ?? throw new Xunit.Sdk.XunitException("No element at " + path);

    public void Press(string path)
    {
        (Find(path).Button ?? throw new Xunit.Sdk.XunitException(path + " is not a button")).Click();
        Root.RunScheduled();
    }

    public void Tap(string path)
    {
        Root.Tap(Find(path));
        Root.RunScheduled();
    }

    public string Text(string path) => Find(path).Text?.Value ?? "";

    public bool IsShown(string path) => Find(path).ActiveInHierarchy;

    public List<string> Toasts => Find(GameApp.ToastsName).Children.Select(t => t.Find("Text")?.Text?.Value ?? "").ToList();

    public List<string> OpenPopups
    {
        get
        {
            var layer = Find(GameApp.LayerName);
            return layer.ActiveSelf ? layer.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList() : new();
        }
    }

    /// <summary>Names of the rows in a list container, in order.</summary>
    public List<string> Rows(string contentPath) => Find(contentPath).Children.Where(c => !c.Destroyed).Select(c => c.Name).ToList();

    /// <summary>Lets the toasts of earlier steps go, so the next step's toasts stand alone.</summary>
    public void ClearToasts() => Find(GameApp.ToastsName).DestroyChildren();
}

/// <summary>Opens every address, or none when Fail is set; remembers what it was asked.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public List<string> Opened { get; } = new();
    public bool Fail { get; set; }

    public bool OpenUrl(string url, out string? error)
    {
        Opened.Add(url);
        error = Fail ? "no program handles this address" : null;
        return !Fail;
    }

    public void Quit() { }
}

/// <summary>A gift-code service that answers as the test says, immediately or when released.</summary>
public sealed class FakeGiftCodes : IGiftCodeService
{
    private TaskCompletionSource<GiftCodeReply>? _held;

    public GiftCodeReply Reply { get; set; } = new(true, Array.Empty<TapTapGiftModel>(), null);
    public bool Hold { get; set; }
    public List<(string Code, string CharacterId)> Requests { get; } = new();

    public Task<GiftCodeReply> StartRequest(string giftCode, string characterId, CancellationToken cancel = default)
    {
        Requests.Add((giftCode, characterId));
        if (!Hold) return Task.FromResult(Reply);
        _held = new TaskCompletionSource<GiftCodeReply>();
        return _held.Task;
    }

    public void Release(GiftCodeReply reply) => (_held ?? throw new InvalidOperationException("No request is waiting.")).SetResult(reply);
}
