using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// Keeps the player told about their files: while saves are refused a banner names the cause
/// and stays until a save goes through; an unreadable settings file is named on the start
/// screen; and closing the window with progress not on disk asks before anything is lost.
/// </summary>
public sealed class SaveNoticeController : ScreenBehaviour, IUiEveryFrame, IUiMotion
{
    // It only looks at the save's state; a refusal found while the window rests shows at the
    // next update, which the day clock brings within a second.
    public bool IsMoving => false;

    public const string LayoutName = "存档提示";
    public const string FailureBanner = "存档失败";
    public const string SettingsBanner = "设置错误";
    public const string CloseDialog = "关闭确认框";

    private readonly GameGlobalContext _context;
    private readonly IPlatform _platform;
    private readonly UiElement? _startScreen;
    private string? _shownFailure;
    private UiElement? _settingsBanner;

    public SaveNoticeController(GameGlobalContext context, IPlatform platform, UiElement? startScreen)
    {
        _context = context;
        _platform = platform;
        _startScreen = startScreen;
    }

    /// <summary>The player chose to quit without saving: the shutdown must not try again.</summary>
    public bool QuitWithoutSaving { get; private set; }

    /// <summary>Builds the notices from their layout on top of the canvas.</summary>
    public static SaveNoticeController Attach(GameGlobalContext context, UiElement canvas, UiPalette palette, IPlatform platform, UiElement? startScreen, ElementPaths? paths = null)
    {
        var element = Layouts.Load(LayoutName, palette);
        element.RaycastTarget = false;
        var controller = element.AddBehaviour(new SaveNoticeController(context, platform, startScreen) { Paths = paths ?? ElementPaths.Unchecked });
        canvas.AddChild(element);
        return controller;
    }

    protected internal override void Start()
    {
        BindButton(CloseDialog + "/按钮框/重试", Retry);
        BindButton(CloseDialog + "/按钮框/不保存退出", QuitUnsaved);
        if (_context.Settings.ReadError is { } why)
        {
            SetTextAt(SettingsBanner + "/文本", why);
            _settingsBanner = At(SettingsBanner);
            _settingsBanner?.SetActive(true);
        }
    }

    void IUiEveryFrame.Update(float dt)
    {
        var failure = _context.GameSave?.FailureReason;
        if (failure != _shownFailure)
        {
            _shownFailure = failure;
            if (failure != null) SetTextAt(FailureBanner + "/文本", $"存档失败：{failure}，进度尚未保存");
            At(FailureBanner)?.SetActive(failure != null);
        }
        // The settings notice belongs to the start screen, shown once: gone when the game starts.
        // Every frame comes here, so nothing is looked up by path once it has gone.
        if (_settingsBanner != null && _startScreen is { ActiveInHierarchy: false })
        {
            _settingsBanner.SetActive(false);
            _settingsBanner = null;
        }
    }

    /// <summary>
    /// The window is asked to close: true when it may. With the record not saved, one more save
    /// is tried; if that is refused too the window stays with the reason and two choices.
    /// </summary>
    public bool RequestClose()
    {
        if (QuitWithoutSaving) return true;
        if (At(CloseDialog) is { ActiveSelf: true }) return false;
        if (!TrySave()) return true;
        var save = _context.GameSave;
        if (save == null || save.IsSaved) return true;
        ShowDialog(save.FailureReason!);
        return false;
    }

    // True when a save was attempted (there is a record to save).
    private bool TrySave()
    {
        if (_context.Player == null || _context.GameSave == null) return false;
        _context.GameSave.SaveFile(true);
        _context.GameSave.Flush();
        return true;
    }

    private void ShowDialog(string reason)
    {
        SetTextAt(CloseDialog + "/内容", $"存档失败：{reason}。\n现在退出，上次保存之后的进度将会丢失。\n可以先解决问题再重试保存。");
        At(CloseDialog)?.SetActive(true);
    }

    private void Retry()
    {
        TrySave();
        if (_context.GameSave is { IsSaved: false } save)
        {
            ShowDialog(save.FailureReason!);
            return;
        }
        At(CloseDialog)?.SetActive(false);
        Quit();
    }

    private void QuitUnsaved()
    {
        QuitWithoutSaving = true;
        _context.Log.LogWarning("The player quit without saving: {Reason}", _context.GameSave?.FailureReason ?? "");
        At(CloseDialog)?.SetActive(false);
        Quit();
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
}
