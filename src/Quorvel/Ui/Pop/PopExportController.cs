using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>
/// The export's result "导出结果弹出框": the whole folder path and the file name of the written
/// save, whether the clipboard holds it too, and a button that shows the folder in the
/// desktop's file manager where there is one. It stays until closed, so it can be read and
/// copied down at leisure.
/// </summary>
public sealed class PopExportController : ScreenBehaviour, IScreen, IPopup<PopExportController.Written>
{
    /// <summary>What the pop-up shows: the whole path of the written file, and whether the clipboard took the line.</summary>
    public readonly record struct Written(string Path, bool Copied);

    public static string LayoutName => "导出结果弹出框";

    public const string FolderPath = "内容/文件夹/路径";
    public const string FileNamePath = "内容/文件/文件名";
    public const string ClipboardPath = "内容/剪贴板";
    public const string OpenButtonPath = "内容/打开文件夹";
    public const string StatusPath = "内容/状态";

    public const string Copied = "存档文本也已复制到剪贴板，可直接粘贴到导入框";
    public const string NotCopied = "未能复制到剪贴板；文件里是同一段存档文本";
    public const string NoFileManager = "本机没有可用的文件管理器，请按上面的路径找到文件夹";
    public const string NotOpened = "文件夹未能打开，请按上面的路径找到它";
    public const string Opened = "已交给文件管理器打开";

    private string _folder = "";

    public PopExportController(ScreenServices screens) : base(screens) { }

    /// <summary>Shows where a written export lies; the path is whole (the data folder's own).</summary>
    public void Initialize(Written written)
    {
        var (path, copied) = written;
        _folder = System.IO.Path.GetDirectoryName(path) ?? "";
        BindButton("标题区域/关闭按钮", ClosePopup);
        BindButton(OpenButtonPath, OpenFolder);
        SetTextAt(FolderPath, _folder);
        FitPath(At(FolderPath));
        SetTextAt(FileNamePath, System.IO.Path.GetFileName(path));
        SetTextAt(ClipboardPath, copied ? Copied : NotCopied);
        var can = Screens.App.Platform.CanOpenFolder;
        if (At(OpenButtonPath)?.Button is { } button) button.Interactable = can;
        var palette = Screens.Palette;
        if (At(OpenButtonPath) is { } open)
        {
            if (open.Image != null) open.Image.Color = palette.Resolve(can ? "accent" : "tabOff", open.Image.Color);
            if (open.FindChild("文本")?.Text is { } label) label.Color = palette.Resolve(can ? "accentText" : "buttonText", label.Color);
        }
        SetTextAt(StatusPath, can ? "" : NoFileManager);
    }

    /// <summary>A deep folder steps its text down until every character of the path fits the box.</summary>
    private static void FitPath(UiElement? path)
    {
        if (path?.Text is not { } text || path.Root is not { } root) return;
        var (w, h) = (path.Rect.PreferredWidth, path.Rect.PreferredHeight);
        if (w <= 0 || h <= 0) return;
        var lines = new List<string>();
        var widths = new List<float>();
        foreach (var size in new float[] { 18, 16, 14, 12 })
        {
            text.Size = size;
            lines.Clear();
            TextWrap.Break(text.Value, size, w, root.Measurer, lines, widths);
            if (lines.Count * root.Measurer.LineHeight(size) <= h) return;
        }
    }

    private void OpenFolder()
    {
        if (Screens.App.Platform.OpenFolder(_folder, out var error))
        {
            SetTextAt(StatusPath, Opened);
            return;
        }
        Context.Log.LogWarning("The export folder could not be opened: {Error}", error);
        SetTextAt(StatusPath, NotOpened);
    }
}
