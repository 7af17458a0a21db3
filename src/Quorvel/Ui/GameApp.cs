using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;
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


    private bool _started;

    public GameApp(GameGlobalContext context, UiRoot root, GameAppServices services)
    {
        Context = context;
        Root = root;
        Services = services;
    }

    public GameGlobalContext Context { get; }
    public UiRoot Root { get; }
    public GameAppServices Services { get; }

    public HomeController? Home { get; private set; }
    public PopFormController? PopFrm { get; private set; }
    public GameRootController? GameRoot { get; private set; }
    public AdController? Ad { get; private set; }

    /// <summary>What the page and pop-up controllers are built with.</summary>
    public ScreenServices? Screens { get; private set; }

    /// <summary>The desktop's video, when the host brought no SDK of its own.</summary>
    public SimulatedVideoSdk? SimulatedVideo { get; private set; }

    /// <summary>Builds the scene and shows the start screen.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;

        var palette = Root.Palette.TryGet("bg", out _) ? Root.Palette : GamePalette.Create();
        var canvas = Root.Canvas;

        // Built inactive and filled before it joins the tree, so nothing enables half-made.
        var video = Layouts.Load(VideoName, palette);
        video.SetActive(false);
        IRewardedVideoSdk sdk;
        if (Services.Video != null) sdk = Services.Video;
        else sdk = SimulatedVideo = new SimulatedVideoSdk(Root, video, Context.Settings);
        var ad = Ad = new AdController(Context, sdk);

        var home = LoadOrEmpty(HomeName, palette);
        home.SetActive(false);
        Home = home.AddBehaviour(new HomeController(Context, ad));
        canvas.AddChild(home);

        var screens = Screens = new ScreenServices(Context, ad, Services, palette);
        var pages = LoadOrEmpty(PagesName, palette);
        foreach (var page in Layouts.LoadFolder("Page", palette))
        {
            page.SetActive(false);
            AttachPageController(page, screens);
            pages.AddChild(page);
        }
        canvas.AddChild(pages);

        var layer = Layouts.Load(LayerName, palette);
        layer.SetActive(false);
        foreach (var popup in Layouts.LoadFolder("Pop", palette))
        {
            popup.SetActive(false);
            AttachPopupController(popup, ad, screens);
            layer.AddChild(popup);
        }
        PopFrm = layer.AddBehaviour(new PopFormController(Context));
        layer.Tapped = PopFrm.OnLayerTapped;
        canvas.AddChild(layer);
        Context.PopFrm = PopFrm;

        var toasts = Layouts.Load(ToastsName, palette);
        toasts.RaycastTarget = false;
        var toastTemplate = Layouts.Load("Rows/提示", palette);

        var startScreen = Layouts.Load(StartScreenName, palette);
        startScreen.SetActive(false);
        GameRoot = startScreen.AddBehaviour(new GameRootController(Context, Services, layer, toasts, toastTemplate));
        canvas.AddChild(startScreen);
        canvas.AddChild(toasts);
        canvas.AddChild(video);

        Root.EscapePressed += CloseTopmost;

        Notices = SaveNoticeController.Attach(Context, canvas, palette, Services.Platform, startScreen);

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
            Context.Log.LogError("Save at shutdown failed: {Message}", e.Message);
        }
    }

    /// <summary>Esc: closes the video, else the pop-up on top, else the delete confirmation.</summary>
    public void CloseTopmost()
    {
        if (SimulatedVideo != null && SimulatedVideo.CloseEarly()) return;
        if (PopFrm?.Topmost is { } popup)
        {
            PopFrm.Close(popup);
            return;
        }
        if (GameRoot is { } start && start.Element.ActiveInHierarchy && start.Element.Find("删除确认框") is { ActiveSelf: true } confirm)
            confirm.SetActive(false);
    }

    private void AttachPopupController(UiElement popup, AdController ad, ScreenServices screens)
    {
        switch (popup.Name)
        {
            case "离线收益弹出框": popup.AddBehaviour(new PopOfflineFrmController(Context, ad)); break;
            case "福利弹出框": popup.AddBehaviour(new PopEventsController(Context, ad)); break;
            case "游戏介绍弹出框": popup.AddBehaviour(new SmBeginController(Context)); break;
            case "首页引导弹出框": popup.AddBehaviour(new SmHomeController(Context)); break;
            case "属性引导弹出框": popup.AddBehaviour(new SmAttrController(Context)); break;
            case "雇员引导弹出框": popup.AddBehaviour(new SmEmployeeController(Context)); break;
            case "理财引导弹出框": popup.AddBehaviour(new SmLcController(Context)); break;
            case "奇遇引导弹出框": popup.AddBehaviour(new SmQyController(Context)); break;
            case "好友引导弹出框": popup.AddBehaviour(new SmFirendController(Context)); break;
            case "城市选择弹出框": popup.AddBehaviour(new PopCitySelectController(screens)); break;
            case "行业选择弹出框": popup.AddBehaviour(new PopProfessionSelectController(screens)); break;
            case "店铺详情弹出框": popup.AddBehaviour(new PopStoreInfoController(screens)); break;
            case "店铺管理弹出框": popup.AddBehaviour(new PopStoreManageController(screens)); break;
            case "店长详情弹出框": popup.AddBehaviour(new PopEmployeeDetailController(screens)); break;
            case "雇员选择弹出框": popup.AddBehaviour(new PopEmployeeSelectController(screens)); break;
            case "装备详情弹出框": popup.AddBehaviour(new PopEquipmentDetailController(screens)); break;
        }
    }

    private static void AttachPageController(UiElement page, ScreenServices screens)
    {
        switch (page.Name)
        {
            case "属性面板": page.AddBehaviour(new PageAttributeController(screens)); break;
            case "背包面板": page.AddBehaviour(new PageBackpackController(screens)); break;
            case "商城面板": page.AddBehaviour(new PageShopController(screens)); break;
            case "任务面板": page.AddBehaviour(new PageTaskController(screens)); break;
            case "雇员面板": page.AddBehaviour(new PageEmployeeController(screens)); break;
            case "理财面板": page.AddBehaviour(new PageTzController(screens)); break;
            case "奇遇面板": page.AddBehaviour(new PageQyController(screens)); break;
            case "好友面板": page.AddBehaviour(new PageFriendController(screens)); break;
            case "系统面板": page.AddBehaviour(new PageSystemController(screens)); break;
        }
    }

    // The home screen and the pages come in their own files; until one exists an empty element
    // keeps its place, so the shell runs on its own.
    private UiElement LoadOrEmpty(string name, UiPalette palette)
    {
        if (typeof(Layouts).Assembly.GetManifestResourceInfo("Layout/" + name) != null) return Layouts.Load(name, palette);
        Context.Log.LogWarning("Layout {Name} is missing; an empty element stands in.", name);
        return new UiElement(name);
    }
}
