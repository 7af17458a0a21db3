using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Pop;

/// <summary>"雇员选择弹出框": choosing an employee to appoint.</summary>
public sealed class PopEmployeeSelectController : BaseBehaviour
{
    private readonly ScreenServices _screens;

    public PopEmployeeSelectController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize(string id)
    {
    }
}
