using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Pop;

namespace Quorvel.Ui;

/// <summary>
/// The pop-up layer "弹出框": every pop-up is one of its children. Each operation shows the
/// layer and the pop-up by name and hands the arguments to the pop-up's controller.
/// </summary>
public sealed class PopFormController : ScreenBehaviour, IPopupManager
{
    private readonly GameGlobalContext _context;

    public PopFormController(GameGlobalContext context) => _context = context;

    public void PopOfflineFrm(OfflineModel model) => Show<PopOfflineFrmController, OfflineModel>(model);

    public void PopFlFrm() => Show<PopEventsController>();

    public void PopCitySelectFrm() => Show<PopCitySelectController>();

    public void PopProfessionSelectFrm(int type) => Show<PopProfessionSelectController, int>(type);

    public void PopStoreInfoFrm(ProfessionModel model) => Show<PopStoreInfoController, ProfessionModel>(model);

    public void PopStoreManageFrm(ProfessionModel model) => Show<PopStoreManageController, ProfessionModel>(model);

    public void PopEmployeeDetailFrm(string id) => Show<PopEmployeeDetailController, string>(id);

    public void PopEquipmentDetailFrm(PlayerBagModel item) => Show<PopEquipmentDetailController, PlayerBagModel>(item);

    public void PopEmployeeSelectFrm(string id) => Show<PopEmployeeSelectController, string>(id);

    public void PopSmBeginFrm() => OpenGuide<SmBeginController>(SmBeginController.GuideKey);

    public void PopSmHomeFrm() => OpenGuide<SmHomeController>(SmHomeController.GuideKey);

    public void PopSmAttrFrm() => OpenGuide<SmAttrController>(SmAttrController.GuideKey);

    public void PopSmEmployeeFrm() => OpenGuide<SmEmployeeController>(SmEmployeeController.GuideKey);

    public void PopSmLcFrm() => OpenGuide<SmLcController>(SmLcController.GuideKey);

    public void PopSmQyFrm() => OpenGuide<SmQyController>(SmQyController.GuideKey);

    public void PopSmFirendFrm() => OpenGuide<SmFirendController>(SmFirendController.GuideKey);

    /// <summary>Shows the pop-up of controller T on top and initialises it; its controller.</summary>
    public T? Show<T>() where T : ScreenBehaviour, IScreen, IPopup
    {
        var popup = Open<T>();
        popup?.Initialize();
        return popup;
    }

    /// <summary>Shows the pop-up of controller T on top and initialises it on what it shows; its controller.</summary>
    public T? Show<T, TArg>(TArg arg) where T : ScreenBehaviour, IScreen, IPopup<TArg>
    {
        var popup = Open<T>();
        popup?.Initialize(arg);
        return popup;
    }

    /// <summary>Shows the layer and the pop-up of controller T on top, not yet initialised; <see cref="Show{T}"/> does both.</summary>
    public T? Open<T>() where T : ScreenBehaviour, IScreen => Open(T.LayoutName)?.GetBehaviour<T>();

    /// <summary>Closes the pop-up of controller T when it is open; the layer goes with the last one.</summary>
    public void Close<T>() where T : ScreenBehaviour, IScreen
    {
        if (Element.FindChild(T.LayoutName) is { ActiveSelf: true } popup) Close(popup);
    }

    /// <summary>Whether the pop-up of controller T is showing.</summary>
    public bool IsOpen<T>() where T : ScreenBehaviour, IScreen =>
        Element.ActiveSelf && Element.FindChild(T.LayoutName) is { ActiveSelf: true };

    /// <summary>The open pop-up drawn on top, or null when the layer is hidden.</summary>
    public UiElement? Topmost
    {
        get
        {
            if (!Element.ActiveSelf) return null;
            for (var i = Element.Children.Count - 1; i >= 0; i--)
                if (Element.Children[i].ActiveSelf) return Element.Children[i];
            return null;
        }
    }

    /// <summary>
    /// Closes one pop-up. The layer goes with it unless another pop-up is still open beneath
    /// (the offline earnings under the beginner guide, say), which would otherwise vanish unclaimed.
    /// </summary>
    public void Close(UiElement popup)
    {
        popup.SetActive(false);
        if (Topmost == null) Element.SetActive(false);
    }

    /// <summary>Hides the layer and every pop-up in it.</summary>
    public void CloseAll()
    {
        ElementSetters.SetChildActive(Element, false);
        Element.SetActive(false);
    }

    /// <summary>A tap that no inner element handled: on the layer or a pop-up's own background it closes everything.</summary>
    public void OnLayerTapped(UiElement pressed)
    {
        if (pressed.Name.Contains("弹出框", StringComparison.Ordinal)) CloseAll();
    }

    private UiElement? Open(string name)
    {
        var popup = Element.FindChild(name);
        if (popup == null)
        {
            _context.Log.LogWarning("Pop-up {Name} is not in the layer.", name);
            return null;
        }

        Element.SetActive(true);
        // The newest pop-up covers any that is still open.
        popup.SetAsLastSibling();
        popup.SetActive(true);
        return popup;
    }

    private void OpenGuide<T>(string key) where T : SmGuideController, IScreen
    {
        // A guide seen once stays closed, whichever screen asks for it again.
        if (_context.IsGuideSeen(key)) return;
        Show<T>();
    }
}
