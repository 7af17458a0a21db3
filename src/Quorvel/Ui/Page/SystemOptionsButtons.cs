using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Pop;

namespace Quorvel.Ui.Page;

/// <summary>
/// The system page's group "存档与设置": the settings and statistics pop-ups, and the save's
/// export (to the clipboard and a dated file in the data folder) and import.
/// </summary>
public static class SystemOptionsButtons
{
    public const string GroupPath = "系统内容/存档与设置/";
    public const string Copied = "存档文本已复制到剪贴板";
    public const string ExportedTo = "存档已导出到数据文件夹";

    /// <summary>Binds the group's buttons through the page's own binding, so a misspelt name is caught as the page's.</summary>
    public static void Bind(UiElement page, GameGlobalContext context, Func<PopFormController?> popups, Action<string, Action> bind)
    {
        bind(GroupPath + "设置按钮", () => popups()?.Show<PopSettingsController>());
        bind(GroupPath + "统计按钮", () => popups()?.Show<PopStatsController>());
        bind(GroupPath + "导出按钮", () => Export(page, context));
        bind(GroupPath + "导入按钮", () => popups()?.Show<PopImportController>());
    }

    /// <summary>Writes the line to its file and the clipboard; a toast for each that worked, or why not.</summary>
    public static void Export(UiElement page, GameGlobalContext context)
    {
        if (context.Player == null) return;
        string line;
        ActionOutcome<string> file;
        try
        {
            (line, file) = context.ExportSaveToDataFolder();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            context.Log.LogError(e, "Export failed: {Message}", e.Message);
            context.Toast(SaveTransfer.ExportFailed);
            return;
        }
        if (file is { Ok: true, Value: { } path })
        {
            // A whole path does not fit a toast; the folder is the data folder, and the log keeps the path.
            context.Log.LogInformation("Save exported to {Path}", path);
            context.Toast(ExportedTo);
            context.Toast(System.IO.Path.GetFileName(path));
        }
        else context.Toast(file.Message);
        if (page.Root?.CopyToClipboard(line) == true) context.Toast(Copied);
    }
}
