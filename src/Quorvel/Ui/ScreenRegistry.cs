using Quorvel.Ui.Page;
using Quorvel.Ui.Pop;

namespace Quorvel.Ui;

/// <summary>A screen built from a layout of its own: its controller names the layout.</summary>
public interface IScreen
{
    /// <summary>The layout's file name under its folder, which is also the screen's element name.</summary>
    static abstract string LayoutName { get; }
}

/// <summary>Where a registered screen joins the tree.</summary>
public enum ScreenKind
{
    /// <summary>A page behind the bottom menu, under "页面", from Layout/Page.</summary>
    Page,

    /// <summary>A pop-up in the layer "弹出框", from Layout/Pop.</summary>
    Popup,
}

/// <summary>One registered screen: its layout, where it goes, and how its controller is made.</summary>
public sealed record ScreenEntry(ScreenKind Kind, string LayoutName, Func<ScreenServices, ScreenBehaviour> Create)
{
    /// <summary>The layout's path under Layout/.</summary>
    public string LayoutPath => (Kind == ScreenKind.Page ? "Page/" : "Pop/") + LayoutName;
}

/// <summary>
/// Every page and pop-up of the game. A new screen is its layout, its controller (which names
/// the layout) and one line here; the pop-up then opens with <c>PopFormController.Open&lt;T&gt;()</c>.
/// </summary>
public static class ScreenRegistry
{
    public static IReadOnlyList<ScreenEntry> Screens { get; } = new[]
    {
        Page<PageAttributeController>(s => new(s)),
        Page<PageBackpackController>(s => new(s)),
        Page<PageShopController>(s => new(s)),
        Page<PageTaskController>(s => new(s)),
        Page<PageEmployeeController>(s => new(s)),
        Page<PageTzController>(s => new(s)),
        Page<PageQyController>(s => new(s)),
        Page<PageFriendController>(s => new(s)),
        Page<PageSystemController>(s => new(s)),

        Popup<PopOfflineFrmController>(s => new(s.Context, s.Ad)),
        Popup<PopEventsController>(s => new(s.Context, s.Ad)),
        Popup<PopKeyboardController>(s => new(s)),
        Popup<SmBeginController>(s => new(s.Context)),
        Popup<SmHomeController>(s => new(s.Context)),
        Popup<SmAttrController>(s => new(s.Context)),
        Popup<SmEmployeeController>(s => new(s.Context)),
        Popup<SmLcController>(s => new(s.Context)),
        Popup<SmQyController>(s => new(s.Context)),
        Popup<SmFirendController>(s => new(s.Context)),
        Popup<PopCitySelectController>(s => new(s)),
        Popup<PopProfessionSelectController>(s => new(s)),
        Popup<PopStoreInfoController>(s => new(s)),
        Popup<PopStoreManageController>(s => new(s)),
        Popup<PopEmployeeDetailController>(s => new(s)),
        Popup<PopEmployeeSelectController>(s => new(s)),
        Popup<PopEquipmentDetailController>(s => new(s)),
        Popup<PopSettingsController>(s => new(s)),
        Popup<PopHotkeysController>(s => new(s)),
        Popup<PopImportController>(s => new(s)),
        Popup<PopStatsController>(s => new(s)),
    };

    private static ScreenEntry Page<T>(Func<ScreenServices, T> create) where T : ScreenBehaviour, IScreen =>
        new(ScreenKind.Page, T.LayoutName, create);

    private static ScreenEntry Popup<T>(Func<ScreenServices, T> create) where T : ScreenBehaviour, IScreen =>
        new(ScreenKind.Popup, T.LayoutName, create);
}
