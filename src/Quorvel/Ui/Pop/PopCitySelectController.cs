using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Pop;

/// <summary>"城市选择弹出框": choosing the city.</summary>
public sealed class PopCitySelectController : BaseBehaviour
{
    private readonly ScreenServices _screens;

    public PopCitySelectController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize()
    {
    }
}
