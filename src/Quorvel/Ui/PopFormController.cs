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
public sealed class PopFormController : BaseBehaviour, IPopupManager
{
    private readonly GameGlobalContext _context;

    public PopFormController(GameGlobalContext context) => _context = context;

    public void PopOfflineFrm(OfflineModel model) => Open("离线收益弹出框")?.GetBehaviour<PopOfflineFrmController>()?.Initialize(model);

    public void PopFlFrm() => Open("福利弹出框")?.GetBehaviour<PopEventsController>()?.Initialize();

    public void PopCitySelectFrm() => OpenPlaceholder("城市选择弹出框")?.GetBehaviour<PopCitySelectController>()?.Initialize();

    public void PopProfessionSelectFrm(int type) => OpenPlaceholder("行业选择弹出框")?.GetBehaviour<PopProfessionSelectController>()?.Initialize(type);

    public void PopStoreInfoFrm(ProfessionModel model) => OpenPlaceholder("店铺详情弹出框")?.GetBehaviour<PopStoreInfoController>()?.Initialize(model);

    public void PopStoreManageFrm(ProfessionModel model) => OpenPlaceholder("店铺管理弹出框")?.GetBehaviour<PopStoreManageController>()?.Initialize(model);

    public void PopEmployeeDetailFrm(string id) => OpenPlaceholder("店长详情弹出框")?.GetBehaviour<PopEmployeeDetailController>()?.Initialize(id);

    public void PopEquipmentDetailFrm(PlayerBagModel item) => OpenPlaceholder("装备详情弹出框")?.GetBehaviour<PopEquipmentDetailController>()?.Initialize(item);

    public void PopEmployeeSelectFrm(string id) => OpenPlaceholder("雇员选择弹出框")?.GetBehaviour<PopEmployeeSelectController>()?.Initialize(id);

    public void PopSmBeginFrm() => OpenGuide<SmBeginController>("游戏介绍弹出框", SmBeginController.GuideKey);

    public void PopSmHomeFrm() => OpenGuide<SmHomeController>("首页引导弹出框", SmHomeController.GuideKey);

    public void PopSmAttrFrm() => OpenGuide<SmAttrController>("属性引导弹出框", SmAttrController.GuideKey);

    public void PopSmEmployeeFrm() => OpenGuide<SmEmployeeController>("雇员引导弹出框", SmEmployeeController.GuideKey);

    public void PopSmLcFrm() => OpenGuide<SmLcController>("理财引导弹出框", SmLcController.GuideKey);

    public void PopSmQyFrm() => OpenGuide<SmQyController>("奇遇引导弹出框", SmQyController.GuideKey);

    public void PopSmFirendFrm() => OpenGuide<SmFirendController>("好友引导弹出框", SmFirendController.GuideKey);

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
        GameHelper.SetChildActive(Element, false);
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

    private void OpenGuide<T>(string name, string key) where T : SmGuideController
    {
        // A guide seen once stays closed, whichever screen asks for it again.
        if (_context.Player?.MyPopGuideList?.Contains(key) == true) return;
        Open(name)?.GetBehaviour<T>()?.Initialize();
    }

    // Binds a "关闭" button found anywhere in the pop-up to close it, so a pop-up closes even
    // before its own controller binds its buttons; controllers rebind their own afterwards.
    private UiElement? OpenPlaceholder(string name)
    {
        var popup = Open(name);
        if (popup == null || FindByName(popup, "关闭")?.Button is not { } close) return popup;
        close.RemoveAllListeners();
        close.AddListener(() => Close(popup));
        return popup;
    }

    private static UiElement? FindByName(UiElement element, string name)
    {
        foreach (var child in element.Children)
        {
            if (child.Name == name) return child;
            if (FindByName(child, name) is { } found) return found;
        }
        return null;
    }
}
