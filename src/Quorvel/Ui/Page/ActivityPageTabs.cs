/*
 * Finds a tab button by path to attach its action, and recolours the tabs of a bar so the one
 * named as on show stands out. A missing button or bar is skipped.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Page;

/// <summary>The two-tab switch the activity pages share: binding and marking the tab on show.</summary>
internal static class ActivityPageTabs
{
    public static void Bind(UiElement page, string path, Action action)
    {
        var button = page.Find(path)?.AddButton();
        if (button == null) return;
        // Earlier listeners go first, so binding the same button again replaces its action instead
        // of stacking a second one.
        button.RemoveAllListeners();
        button.AddListener(action);
    }

    public static void Highlight(UiElement page, UiPalette palette, string barPath, string onTab)
    {
        var bar = page.Find(barPath);
        if (bar == null) return;
        foreach (var tab in bar.Children)
        {
            var on = tab.Name == onTab;
            if (tab.Image != null) tab.Image.Color = palette.Resolve(on ? "tabOn" : "tabOff", tab.Image.Color);
            if (tab.FindChild("文本")?.Text is { } text) text.Color = palette.Resolve(on ? "accentText" : "buttonText", text.Color);
        }
    }
}
