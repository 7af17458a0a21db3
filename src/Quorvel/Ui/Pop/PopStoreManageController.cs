using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Pop;

/// <summary>"店铺管理弹出框": running an owned company.</summary>
public sealed class PopStoreManageController : BaseBehaviour
{
    private readonly ScreenServices _screens;

    public PopStoreManageController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize(ProfessionModel model)
    {
    }
}
