using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// The start screen: registers the shell with the context, fetches the server date, logs the
/// player in, and offers start, delete and quit. It also raises every toast of the game.
/// </summary>
public sealed class GameRootController : ScreenBehaviour, IToastSink
{
    private static readonly string[] LoginScopes = ["public_profile"];

    private readonly GameGlobalContext _context;
    private readonly IDateService _date;
    private readonly ILoginSdk _login;
    private readonly IPlatform _platform;
    private bool _startupBegun;
    private bool _dateRequested;

    public GameRootController(GameGlobalContext context, GameAppServices services, UiElement popFrmContainer, UiElement tipsContainer, UiElement tipsTemplate)
    {
        _context = context;
        _date = services.Date;
        _login = services.Login;
        _platform = services.Platform;
        PopFrmContainer = popFrmContainer;
        TipsContainer = tipsContainer;
        TipsTemplate = tipsTemplate;
    }

    /// <summary>The element that carries the pop-up manager.</summary>
    public UiElement PopFrmContainer { get; }

    /// <summary>Toasts are created under this element.</summary>
    public UiElement TipsContainer { get; }

    /// <summary>The toast every message copies; kept out of the tree.</summary>
    public UiElement TipsTemplate { get; }

    /// <summary>The date request has ended, with a reply or without one.</summary>
    public bool DateRequestDone { get; private set; }

    /// <summary>The login has ended and the buttons respond.</summary>
    public bool StartupDone { get; private set; }

    protected internal override void OnEnable()
    {
        _context.PopFrm ??= PopFrmContainer.GetBehaviour<IPopupManager>();
        _context.GameRoot = this;
        _context.State = 0;
        if (_startupBegun) return;
        _startupBegun = true;
        _ = RunStartupAsync();
    }

    protected internal override void Start()
    {
        if (_dateRequested) return;
        _dateRequested = true;
        _ = RequestDateAsync();
    }

    public void Msg(string text)
    {
        var toast = UiElement.Instantiate(TipsTemplate, TipsContainer, TipsTemplate.Name);
        SetText(toast, "Text", text);
        // Comes in faded; its own update brings it up within the first tenth of its second.
        toast.DrawAlpha = 0;
        toast.SetActive(true);
        toast.AddBehaviour(new TipsController());
    }

    /// <summary>Logs in through the store platform; null when the player cancelled or the login failed.</summary>
    public async Task<TapTapModel?> Login(bool isForce)
    {
        try
        {
            var account = await OnFrame(_login.LoginAsync(LoginScopes));
            _context.Log.LogInformation("Logged in, union id: {UnionId}", account.UnionId);
            var current = await OnFrame(_login.GetCurrentAccountAsync()) ?? account;
            return new TapTapModel
            {
                ObjectId = current.UnionId,
                Name = current.Name,
                Avatar = current.Avatar,
                OpenId = current.OpenId,
                UnionId = current.UnionId,
                AccessToken = current.AccessToken,
            };
        }
        catch (OperationCanceledException)
        {
            _context.Log.LogInformation("The player cancelled the login.");
            return null;
        }
        catch (Exception e)
        {
            _context.Log.LogWarning(e, "Login failed: {Error}", e.Message);
            return null;
        }
    }

    private async Task RunStartupAsync()
    {
        try
        {
            _login.Initialize(_context.Settings.TapTapClientId, _context.Settings.TapTapToken);
            var account = await OnFrame(Login(false));
            if (account != null)
            {
                SetTextAt("用户登录框/名称", account.Name);
                _context.Avatar = account.Avatar;
                _context.Name = account.Name;
            }
            _context.TapTapLogin = account;
        }
        catch (Exception e)
        {
            // The account only matters for gift codes: the player must still be able to play.
            _context.Log.LogWarning(e, "Start-up failed before the buttons were bound: {Message}", e.Message);
            Msg(e.Message);
        }

        BindButtons();
        StartupDone = true;
    }

    private async Task RequestDateAsync()
    {
        DateTime? utc = null;
        try
        {
            utc = await OnFrame(_date.GetUtcNowAsync());
        }
        catch (Exception e)
        {
            _context.Log.LogWarning(e, "Date request failed: {Message}", e.Message);
        }

        DateRequestDone = true;
        if (utc is { } u && u <= DateTime.MaxValue.AddHours(-8))
        {
            var whole = new DateTime(u.Ticks - u.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);
            _context.CurrentDateTime = whole.AddHours(8);
            _context.IsGetSystemTime = true;
        }
        else
        {
            Msg("登录失败：获取时间失败");
        }
    }

    private void BindButtons()
    {
        BindButton("主要按钮/开始游戏", StartGame);
        BindButton("主要按钮/删除存档", AskToDelete);
        BindButton("删除确认框/按钮框/取消", () => At("删除确认框")?.SetActive(false));
        BindButton("删除确认框/按钮框/确定", DeleteSave);
        BindButton("主要按钮/退出游戏", Quit);
    }

    private void StartGame()
    {
        if (!TryInitialize(""))
            return;
        _context.State = 1;
        Element.SetActive(false);
        Element.Parent?.FindChild("游戏主页")?.SetActive(true);
        Msg("欢迎来到Quorvel游戏!");
    }

    /// <summary>The text of the answer to 删除存档 when there is no progress to delete.</summary>
    public const string NothingToDelete = "还没有存档，无需删除";

    // A fresh install has nothing to lose: the question would offer to delete progress that
    // does not exist, and its yes would quit the game for nothing.
    private void AskToDelete()
    {
        if (!_context.HasSavedProgress())
        {
            Msg(NothingToDelete);
            return;
        }
        At("删除确认框")?.SetActive(true);
    }

    private void DeleteSave()
    {
        _context.State = 0;
        if (!TryInitialize("")) return;
        var id = _context.Player?.Id;
        if (string.IsNullOrWhiteSpace(id)) id = Guid.NewGuid().ToString("D");
        if (!TryInitialize(id)) return;

        _context.Player!.LastModifyTime = null;
        _context.GameSave?.ForgetLastSave();
        _context.GameSave?.SaveFile(false);
        At("删除确认框")?.SetActive(false);
        Quit();
        Msg("删除存档成功!");
    }

    private bool TryInitialize(string id)
    {
        try
        {
            _context.Initialize(id, null);
            return true;
        }
        catch (Exception e)
        {
            _context.Log.LogError(e, "Initialize failed: {Message}", e.Message);
            Msg(e.Message);
            return false;
        }
    }

    private void Quit()
    {
        try
        {
            _platform.Quit();
        }
        catch (Exception e)
        {
            _context.Log.LogWarning(e, "Quit request failed: {Message}", e.Message);
        }
    }

    // Replies resume on the frame loop, whatever thread completed them.
    private FrameAwaitable<T> OnFrame<T>(Task<T> task) => new(task, Element.Root?.Dispatcher);

    private readonly struct FrameAwaitable<T>(Task<T> task, SynchronizationContext? frame) : ICriticalNotifyCompletion
    {
        public FrameAwaitable<T> GetAwaiter() => this;

        public bool IsCompleted => task.IsCompleted;

        public T GetResult() => task.GetAwaiter().GetResult();

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
        {
            var target = frame;
            task.ContinueWith(
                _ =>
                {
                    if (target == null) continuation();
                    else target.Post(_ => continuation(), null);
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
    }
}
