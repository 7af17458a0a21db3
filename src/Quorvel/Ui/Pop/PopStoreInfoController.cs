using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Pop;

/// <summary>"店铺详情弹出框": positions, applying, part-time work and acquisition.</summary>
public sealed class PopStoreInfoController : BaseBehaviour
{
    private readonly ScreenServices _screens;

    public PopStoreInfoController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize(ProfessionModel model)
    {
    }
}
