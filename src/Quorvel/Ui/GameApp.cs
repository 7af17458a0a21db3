using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Pop;

namespace Quorvel.Ui;

/// <summary>
/// The whole game on one screen tree: builds the start screen, the home screen, the pages, the
/// pop-up layer and the toast container from their layouts, attaches their controllers, and
/// answers the host's window events. The host only feeds frames and input to Root.
/// </summary>
public sealed class GameApp
{
    public const string HomeName = "游戏主页";
    public const string PagesName = "页面";
    public const string LayerName = "弹出框";
    public const string StartScreenName = "开始界面";
    public const string ToastsName = "提示框";
    public const string VideoName = "广告视频";
    public const string FloatsName = "飘字";


    private bool _started;
    private Action? _redraw;
    private HotkeyRouter? _hotkeys;

    public GameApp(GameGlobalContext context, UiRoot root, GameAppServices services)
    {
        Context = context;
        Root = root;
        Services = services;
        Sounds = new SwitchedSounds(services.Sounds, context);
    }

    /// <summary>The game's sounds behind the player's audio switch.</summary>
    public SwitchedSounds Sounds { get; }

    public GameGlobalContext Context { get; }
    public UiRoot Root { get; }
    public GameAppServices Services { get; }

    public HomeController? Home { get; private set; }
    public PopFormController? PopFrm { get; private set; }
    public GameRootController? GameRoot { get; private set; }
    public AdController? Ad { get; private set; }

    /// <summary>What the page and pop-up controllers are built with.</summary>
    public ScreenServices? Screens { get; private set; }

    /// <summary>What a press inside a pop-up spent or earned, floating from the button.</summary>
    public GainFloats? Floats { get; private set; }

    /// <summary>The desktop's video, when the host brought no SDK of its own.</summary>
    public SimulatedVideoSdk? SimulatedVideo { get; private set; }

    /// <summary>Builds the scene and shows the start screen.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;

        var palette = Root.Palette.TryGet("bg", out _) ? Root.Palette : GamePalette.Create();
        var canvas = Root.Canvas;
        Root.ShowScrollIndicators = true;
        Root.ReduceMotion = Context.Settings.ReduceMotion;

        var paths = new ElementPaths(Context.Log, Services.StrictElementPaths);

        // Built inactive and filled before it joins the tree, so nothing enables half-made.
        var video = Layouts.Load(VideoName, palette);
        video.SetActive(false);
        IRewardedVideoSdk sdk;
        if (Services.Video != null) sdk = Services.Video;
        else
        {
            video.AddBehaviour(new SimulatedVideoController { Paths = paths });
            sdk = SimulatedVideo = new SimulatedVideoSdk(Root, video, Context.Settings);
        }
        var ad = Ad = new AdController(Context, sdk);
        // After the front has paid the reward.
        sdk.RewardEarned += (_, _) =>
        {
            Sounds.Play(SoundCue.Reward);
            // A watched video's reward is the player's own doing, like a press.
            _pressed = true;
        };

        var screens = Screens = new ScreenServices(Context, ad, Services, palette) { Sounds = Sounds, Paths = paths, ReturnToStartScreen = ReturnToStartScreen };
        var home = Layouts.Load(HomeName, palette);
        home.SetActive(false);
        // Each screen keeps the keyboard's focus to itself while it is the one on top.
        home.IsFocusScope = true;
        // The start screen fades out over the home screen fading in, rather than cutting.
        home.Entrance = UiEntrance.Fade;
        Home = home.AddBehaviour(new HomeController(screens));
        AttachCounters(home, palette, paths);
        canvas.AddChild(home);

        var pages = Layouts.Load(PagesName, palette);
        var layer = Layouts.Load(LayerName, palette);
        layer.SetActive(false);
        // In name order, as the layout folders list them.
        foreach (var entry in ScreenRegistry.Screens.OrderBy(e => e.LayoutName, StringComparer.Ordinal))
        {
            var screen = Layouts.Load(entry.LayoutPath, palette);
            screen.SetActive(false);
            screen.IsFocusScope = true;
            screen.AddBehaviour(entry.Create(screens));
            screen.Entrance = entry.Kind == ScreenKind.Page ? UiEntrance.SlideFade : UiEntrance.ScaleFade;
            (entry.Kind == ScreenKind.Page ? pages : layer).AddChild(screen);
        }
        canvas.AddChild(pages);

        layer.Entrance = UiEntrance.Fade;
        PopFrm = layer.AddBehaviour(new PopFormController(Context) { Paths = paths });
        layer.Tapped = PopFrm.OnLayerTapped;
        canvas.AddChild(layer);
        Context.PopFrm = PopFrm;
        var floats = new UiElement(FloatsName) { Rect = UiRect.Stretch };
        Floats = floats.AddBehaviour(new GainFloats(palette.Resolve("success", UiColor.White), palette.Resolve("danger", UiColor.White), palette.Resolve("toast", UiColor.Black)));
        canvas.AddChild(floats);

        var toasts = Layouts.Load(ToastsName, palette);
        toasts.RaycastTarget = false;
        var toastTemplate = Layouts.Load("Rows/提示", palette);

        var startScreen = Layouts.Load(StartScreenName, palette);
        startScreen.SetActive(false);
        startScreen.IsFocusScope = true;
        if (startScreen.Find("删除确认框") is { } confirm) confirm.IsFocusScope = true;
        startScreen.Entrance = UiEntrance.Fade;
        GameRoot = startScreen.AddBehaviour(new GameRootController(Context, Services, layer, toasts, toastTemplate) { Paths = paths });
        canvas.AddChild(startScreen);
        canvas.AddChild(toasts);
        toasts.AddBehaviour(new TipsBand(layer, home) { Paths = paths });
        video.IsFocusScope = true;
        canvas.AddChild(video);

        Root.EscapePressed += CloseTopmost;
        Root.InputFocused += OnInputFocused;
        Root.KeyPressed += (_hotkeys ??= new HotkeyRouter(this)).OnKey;
        // Every press may change the record; the context tells the screens, which redraw once.
        Root.Clicked += Context.AnnounceChange;
        Root.Clicked += OnPressed;
        Context.RecordChanged += OnRecordChanged;

        Notices = SaveNoticeController.Attach(Context, canvas, palette, Services.Platform, startScreen, paths);
        if (Notices.Element.FindChild(SaveNoticeController.CloseDialog) is { } closeDialog) closeDialog.IsFocusScope = true;

        startScreen.SetActive(true);
        ad.Start();
    }

    /// <summary>The save-failure banner, the settings notice and the close confirmation.</summary>
    public SaveNoticeController? Notices { get; private set; }

    /// <summary>The window's close button: true when the window may close now (see <see cref="SaveNoticeController.RequestClose"/>).</summary>
    public bool RequestClose() => Notices?.RequestClose() ?? true;

    /// <summary>The window was minimised or hidden: the day clock stops.</summary>
    public void Pause()
    {
        if (Home != null) Home.Paused = true;
    }

    /// <summary>The window came back: the time away is paid as offline earnings.</summary>
    public void Resume()
    {
        if (Home == null) return;
        Home.Paused = false;
        if (Context.State == 1 && Home.IsShown) Home.CalcOffline();
    }

    /// <summary>The window is closing: save now, past the throttle.</summary>
    public void Shutdown()
    {
        try
        {
            if (Context.Player != null && Notices is not { QuitWithoutSaving: true }) Context.GameSave?.SaveFile(true);
            // Quitting waits for the save writer.
            Context.GameSave?.Flush();
        }
        catch (Exception e)
        {
            Context.Log.LogError(e, "Save at shutdown failed: {Message}", e.Message);
        }
    }

    /// <summary>Esc: closes the video, else the pop-up on top, else the page on show, else the delete confirmation.</summary>
    public void CloseTopmost()
    {
        if (SimulatedVideo != null && SimulatedVideo.CloseEarly()) return;
        if (PopFrm?.Topmost is { } popup)
        {
            PopFrm.Close(popup);
            return;
        }
        // A page leaves for home as its back button does.
        if (Home is { } home && home.Element.ActiveInHierarchy && Root.Find(PagesName) is { } pages && pages.Children.Any(c => c.ActiveSelf))
        {
            home.CloseAllPage();
            return;
        }
        if (GameRoot is { } start && start.Element.ActiveInHierarchy && start.Element.Find("删除确认框") is { ActiveSelf: true } confirm)
            confirm.SetActive(false);
    }

    /// <summary>A field a pad put the focus on gets the on-screen keyboard: the player has no keys to type with.</summary>
    private void OnInputFocused(UiElement field)
    {
        if (Root.LastDevice != UiInputDevice.Pad || PopFrm == null || PopFrm.IsOpen<PopKeyboardController>()) return;
        PopFrm.Show<PopKeyboardController, UiElement>(field);
    }

    /// <summary>
    /// After another record replaced the game (an imported save): every page and pop-up closes
    /// and the start screen comes back, so the next start builds the home screen on the new
    /// record exactly as a fresh launch does.
    /// </summary>
    public void ReturnToStartScreen()
    {
        Home?.CloseAllPage();
        PopFrm?.CloseAll();
        Home?.Element.SetActive(false);
        GameRoot?.Element.SetActive(true);
        Context.AnnounceChange();
    }

    // Every open screen draws the record once in the frame in which it changed, however many
    // actions and ticks changed it.
    private void OnRecordChanged() => Root.AddOnce(_redraw ??= RedrawOpenScreens);

    private void RedrawOpenScreens()
    {
        Redraw(Root.Canvas);
        // The header's figures start counting in the frame that changed them.
        foreach (var counter in _counters) counter.Follow(_pressed, Root.FrameSeconds);
        FloatGains();
        SoundGains();
    }

    private readonly List<FigureCounter> _counters = new();

    /// <summary>The header's figures that count to a new value rather than jump.</summary>
    public IReadOnlyList<FigureCounter> Counters => _counters;

    private static readonly string[] CountedFigures =
    [
        "头部/头部信息/详情/金币/文本", "头部/头部信息/详情/钻石/文本", "头部/头部信息/详情/广告卡/文本",
        "头部/头部信息/详情/转世/文本", "头部/头部信息/详情/声望/文本", "头部/头部信息/名称",
    ];

    private void AttachCounters(UiElement home, UiPalette palette, ElementPaths paths)
    {
        var gain = palette.Resolve("success", UiColor.White);
        foreach (var path in CountedFigures)
            if (paths.Find(nameof(GameApp), home, path) is { } figure) _counters.Add(figure.AddBehaviour(new FigureCounter(gain)));
    }

    private readonly List<(string Name, double Delta)> _moved = new();
    private (double Jb, double Zs, double AdCard)? _floated;
    private string? _pressedPath;

    // Under a pop-up the header is dimmed: what the player's own press (or the video it started)
    // spent or earned floats from that button instead. As with the header's count, a frame that
    // passes no time just shows the figures.
    private void FloatGains()
    {
        var p = Context.Player;
        if (p == null) return;
        var now = (p.Jb, p.Zs, p.AdCard);
        if (_floated is { } was && _pressed && Root.FrameSeconds > 0 && PressedInPopup() is { } button)
        {
            _moved.Clear();
            if (now.Jb != was.Jb) _moved.Add(("金币", now.Jb - was.Jb));
            if (now.Zs != was.Zs) _moved.Add(("钻石", now.Zs - was.Zs));
            if (now.AdCard != was.AdCard) _moved.Add(("广告卡", now.AdCard - was.AdCard));
            if (_moved.Count > 0) Floats?.Show(button, _moved);
        }
        _floated = now;
    }

    /// <summary>
    /// The button last pressed when it shows in the pop-up on top. Found again by its path, since
    /// a list redrawn by the press (or by the reward of the video it started) may have rebuilt it.
    /// </summary>
    private UiElement? PressedInPopup()
    {
        if (_pressedPath == null || PopFrm?.Topmost is not { } popup) return null;
        if (Root.Find(_pressedPath) is not { ActiveInHierarchy: true, Destroyed: false } button) return null;
        for (var e = button; e != null; e = e.Parent)
            if (e == popup) return button;
        return null;
    }

    private bool _pressed;
    private (double Jb, double Zs, int Relive)? _heard;

    private void OnPressed()
    {
        Sounds.Play(SoundCue.Press);
        _pressed = true;
        // Paths are kept from below the canvas, as Find takes them.
        if (Root.LastClicked is { } b) _pressedPath = b.Path[(b.Path.IndexOf('/') + 1)..];
    }

    // Gains are heard where they land in the record, so every screen that pays sounds alike;
    // the day's income is no press of the player's and stays quiet.
    private void SoundGains()
    {
        var p = Context.Player;
        if (p == null) return;
        var now = (p.Jb, p.Zs, p.Relive);
        if (_heard is { } was)
        {
            if (now.Relive > was.Relive) Sounds.Play(SoundCue.Rebirth);
            else
            {
                if (now.Zs > was.Zs) Sounds.Play(SoundCue.Diamond);
                if (_pressed && now.Jb > was.Jb) Sounds.Play(SoundCue.Coin);
            }
        }
        _heard = now;
        _pressed = false;
    }

    private static void Redraw(UiElement element)
    {
        if (!element.ActiveSelf || element.Destroyed) return;
        var behaviours = element.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is ScreenBehaviour screen) screen.Redraw();
        // A redraw may rebuild rows under this element; the list is walked as it stands.
        var children = element.Children;
        for (var i = 0; i < children.Count; i++) Redraw(children[i]);
    }
}
