using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Pop;

/// <summary>"装备详情弹出框": one bag entry and its actions.</summary>
public sealed class PopEquipmentDetailController : BaseBehaviour
{
    private readonly ScreenServices _screens;

    public PopEquipmentDetailController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize(PlayerBagModel item)
    {
    }
}
