using Quorvel.Model;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;
using Quorvel.Ui.Pop;

namespace Quorvel.Ui;

/// <summary>A screen built from a layout of its own: its controller names the layout.</summary>
public interface IScreen
{
    /// <summary>The layout's file name under its folder, which is also the screen's element name.</summary>
    static abstract string LayoutName { get; }
}

/// <summary>A pop-up that opens on nothing more than the record: its Initialize binds and fills it.</summary>
public interface IPopup
{
    void Initialize();
}

/// <summary>A pop-up that opens on something (a company, an employee, a piece): its Initialize binds and fills it.</summary>
public interface IPopup<in TArg>
{
    void Initialize(TArg arg);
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
/// the layout) and one line here; the pop-up then opens with <c>PopFormController.Show&lt;T&gt;()</c>.
/// A line accepts only a controller with an Initialize to open it (<see cref="IPage"/>,
/// <see cref="IPopup"/> or <see cref="IPopup{TArg}"/>), so no screen opens unfilled.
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

        Popup<PopOfflineFrmController, OfflineModel>(s => new(s)),
        Popup<PopEventsController>(s => new(s)),
        Popup<SmBeginController>(s => new(s)),
        Popup<SmHomeController>(s => new(s)),
        Popup<SmAttrController>(s => new(s)),
        Popup<SmEmployeeController>(s => new(s)),
        Popup<SmLcController>(s => new(s)),
        Popup<SmQyController>(s => new(s)),
        Popup<SmFirendController>(s => new(s)),
        Popup<PopCitySelectController>(s => new(s)),
        Popup<PopProfessionSelectController, int>(s => new(s)),
        Popup<PopStoreInfoController, ProfessionModel>(s => new(s)),
        Popup<PopStoreManageController, ProfessionModel>(s => new(s)),
        Popup<PopEmployeeDetailController, string>(s => new(s)),
        Popup<PopEmployeeSelectController, string>(s => new(s)),
        Popup<PopEquipmentDetailController, PlayerBagModel>(s => new(s)),
        Popup<PopSettingsController>(s => new(s)),
        Popup<PopHotkeysController>(s => new(s)),
        Popup<PopImportController>(s => new(s)),
        Popup<PopStatsController>(s => new(s)),
        Popup<PopExportController, PopExportController.Written>(s => new(s)),
        Popup<PopKeyboardController, UiElement>(s => new(s)),
    };

    private static ScreenEntry Page<T>(Func<ScreenServices, T> create) where T : ScreenBehaviour, IScreen, IPage =>
        new(ScreenKind.Page, T.LayoutName, create);

    private static ScreenEntry Popup<T>(Func<ScreenServices, T> create) where T : ScreenBehaviour, IScreen, IPopup =>
        new(ScreenKind.Popup, T.LayoutName, create);

    private static ScreenEntry Popup<T, TArg>(Func<ScreenServices, T> create) where T : ScreenBehaviour, IScreen, IPopup<TArg> =>
        new(ScreenKind.Popup, T.LayoutName, create);
}
