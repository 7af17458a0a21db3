using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Page;

/// <summary>"页面/雇员面板": own employees, recruiting and their growth.</summary>
public sealed class PageEmployeeController : BaseBehaviour, IPage
{
    private readonly ScreenServices _screens;

    public PageEmployeeController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize()
    {
    }
}
