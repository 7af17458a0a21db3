using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Pop;

/// <summary>"店长详情弹出框": one employee and their growth.</summary>
public sealed class PopEmployeeDetailController : BaseBehaviour
{
    private readonly ScreenServices _screens;

    public PopEmployeeDetailController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize(string id)
    {
    }
}
