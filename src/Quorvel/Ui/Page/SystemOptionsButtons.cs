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
        bind(GroupPath + "导出按钮", () => Export(page, context, popups));
        bind(GroupPath + "导入按钮", () => popups()?.Show<PopImportController>());
    }

    /// <summary>
    /// Writes the line to its file and the clipboard. A written file is shown in the result
    /// pop-up, which stays to be read; a file that could not be written is said in a toast,
    /// with the clipboard's toast when the line went there all the same.
    /// </summary>
    public static void Export(UiElement page, GameGlobalContext context, Func<PopFormController?> popups)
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
        var copied = page.Root?.CopyToClipboard(line) == true;
        if (file is { Ok: true, Value: { } path })
        {
            context.Log.LogInformation("Save exported to {Path}", path);
            if (popups()?.Show<PopExportController, PopExportController.Written>(new(path, copied)) == null) context.Toast(ExportedTo);
            return;
        }
        context.Toast(file.Message);
        if (copied) context.Toast(Copied);
    }
}
