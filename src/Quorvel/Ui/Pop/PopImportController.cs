using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Pop;

/// <summary>
/// "导入存档弹出框": takes an exported line or the path of its file, reads it completely (the
/// codec checks prefix, checksum, sizes and the record itself) before anything changes, shows
/// what it holds and only on confirmation replaces the game with it. A refused line leaves the
/// game exactly as it was and says why.
/// </summary>
public sealed class PopImportController : ScreenBehaviour, IScreen, IPopup
{
    public static string LayoutName => "导入存档弹出框";

    public const string FieldPath = "内容/输入框/存档文本";
    public const string MessagePath = "内容/消息";
    public const string ConfirmPath = "内容/确认框";
    public const string NothingToPaste = "剪贴板里没有文本";

    private SaveImportResult? _checked;

    public PopImportController(ScreenServices screens) : base(screens) { }

    /// <summary>The record the confirmation would load, while it is on show.</summary>
    public GameFileModel? Pending => _checked?.Record;

    public void Initialize()
    {
        BindButton("标题区域/关闭按钮", ClosePopup);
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
        Cancel();
    }

    private void Paste()
    {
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
        var text = At(FieldPath)?.Input?.Value ?? "";
        var result = SaveTransfer.Import(text);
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
        if (_checked is not { } import) return;
        var outcome = Context.LoadImportedSave(import);
        if (!outcome.Ok)
        {
            Cancel();
            Say(outcome.Message);
            return;
        }
        _checked = null;
        Show(Context, outcome);
        Screens.ReturnToStartScreen?.Invoke();
    }

    private void Cancel()
    {
        _checked = null;
        At(ConfirmPath)?.SetActive(false);
        Say("");
    }

    private void Say(string message) => SetTextAt(MessagePath, message);
}
