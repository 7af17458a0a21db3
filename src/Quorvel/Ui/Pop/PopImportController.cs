using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>
/// "导入存档弹出框": takes an exported line or the path of its file, reads it completely (the
/// codec checks prefix, checksum, sizes and the record itself) before anything changes, shows
/// what it holds and only on confirmation replaces the game with it. A refused line leaves the
/// game exactly as it was and says why. The check and the load run off the frame thread (a
/// large save takes a moment), with "正在检查…" or "正在导入…" on show and the window drawing on.
/// </summary>
public sealed class PopImportController : ScreenBehaviour, IScreen, IPopup, IUiMotion
{
    public static string LayoutName => "导入存档弹出框";

    public const string FieldPath = "内容/输入框/存档文本";
    public const string MessagePath = "内容/消息";
    public const string ConfirmPath = "内容/确认框";
    public const string NothingToPaste = "剪贴板里没有文本";
    public const string Checking = "正在检查…";
    public const string Importing = "正在导入…";

    private SaveImportResult? _checked;
    private bool _busy;
    private bool _importing;
    // Bumped when the pop-up is opened again or closed: work finishing later is for a pop-up no longer there.
    private int _generation;

    /// <summary>Whether a check or a load is under way (the buttons wait for it).</summary>
    public bool IsBusy => _busy;

    bool IUiMotion.IsMoving => _busy;

    public PopImportController(ScreenServices screens) : base(screens) { }

    /// <summary>The record the confirmation would load, while it is on show.</summary>
    public GameFileModel? Pending => _checked?.Record;

    public void Initialize()
    {
        BindButton("标题区域/关闭按钮", Close);
        BindButton("内容/按钮框/粘贴", Paste);
        BindButton("内容/按钮框/检查", Check);
        BindButton(ConfirmPath + "/取消", Cancel);
        BindButton(ConfirmPath + "/确定", Confirm);
        if (At(FieldPath)?.Input is { } field)
        {
            // A whole save must fit, and one more character so a longer paste reads as too large, not as damaged.
            field.CharacterLimit = SaveTransfer.MaxTextLength + 1;
            field.Value = "";
        }
        if (!_importing)
        {
            _generation++;
            _busy = false;
        }
        Cancel();
    }

    private void Close()
    {
        // A load under way finishes what it started; it cannot be left half done.
        if (_busy && _importing) return;
        _generation++;
        _busy = false;
        ClosePopup();
    }

    private void Paste()
    {
        if (_busy) return;
        var text = Element.Root?.Clipboard?.Invoke();
        if (string.IsNullOrWhiteSpace(text))
        {
            Say(NothingToPaste);
            return;
        }
        if (At(FieldPath)?.Input is { } field) field.Value = text.Length > field.CharacterLimit ? text[..field.CharacterLimit] : text.Trim();
        Cancel();
    }

    private void Check()
    {
        if (_busy) return;
        var text = At(FieldPath)?.Input?.Value ?? "";
        Cancel();
        Say(Checking, busy: true);
        RunOff(() => SaveTransfer.Import(text), ShowChecked, _ => SaveImportResult.Refused(SaveTransfer.Unreadable));
    }

    private void ShowChecked(SaveImportResult result)
    {
        if (!result.Ok || result.Record is not { } record)
        {
            Cancel();
            Say(result.Message);
            return;
        }
        _checked = result;
        Say("");
        SetTextAt(ConfirmPath + "/年龄", "年龄：" + GameHelper.Plain(Math.Floor(record.AgeSumDays / 360.0)) + "岁");
        SetTextAt(ConfirmPath + "/金币", "金币：" + GameHelper.FormatNumberWithUnit(record.Jb));
        SetTextAt(ConfirmPath + "/重生", "重生：" + GameHelper.Plain(record.Relive) + "次");
        At(ConfirmPath)?.SetActive(true);
    }

    private void Confirm()
    {
        if (_busy || _checked is not { } import) return;
        if (Context.BeginImport(import) is not { } plan) return;
        At(ConfirmPath)?.SetActive(false);
        Say(Importing, busy: true);
        _importing = true;
        RunOff(() => Context.WriteImport(plan), written =>
        {
            _importing = false;
            var outcome = Context.FinishImport(plan, written);
            if (!outcome.Ok)
            {
                Cancel();
                Say(outcome.Message);
                return;
            }
            _checked = null;
            Show(Context, outcome);
            Screens.ReturnToStartScreen?.Invoke();
        }, _ => ActionOutcome.Refused(GameGlobalContext.ImportNotWritten), always: true);
    }

    /// <summary>
    /// Runs the work on the thread pool and hands its answer to <paramref name="then"/> on the
    /// frame thread at the start of a frame; without a window (no frame loop) it runs in place.
    /// A failure of the work itself answers with <paramref name="failed"/>. Unless
    /// <paramref name="always"/>, an answer for a pop-up closed or opened again meanwhile is dropped.
    /// </summary>
    private void RunOff<T>(Func<T> work, Action<T> then, Func<Exception, T> failed, bool always = false)
    {
        _busy = true;
        var generation = _generation;
        var frame = Element.Root?.Dispatcher;
        void Finish(T answer)
        {
            if (!always && generation != _generation) return;
            _busy = false;
            then(answer);
        }
        if (frame == null)
        {
            T answer;
            try { answer = work(); }
            catch (Exception e) { answer = failed(e); }
            Finish(answer);
            return;
        }
        Task.Run(work).ContinueWith(t =>
        {
            var answer = t.IsCompletedSuccessfully ? t.Result : failed(t.Exception!.GetBaseException());
            frame.Post(_ => Finish(answer), null);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Cancel()
    {
        _checked = null;
        At(ConfirmPath)?.SetActive(false);
        Say("");
    }

    private void Say(string message, bool busy = false)
    {
        SetTextAt(MessagePath, message);
        // A refusal is shown as a warning; the work under way is not one.
        if (At(MessagePath)?.Text is { } text) text.Color = Screens.Palette.Resolve(busy ? "muted" : "danger", text.Color);
    }
}
