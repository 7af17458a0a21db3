using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Page;

/// <summary>"页面/任务面板": daily tasks and achievements.</summary>
public sealed class PageTaskController : BaseBehaviour, IPage
{
    private readonly ScreenServices _screens;

    public PageTaskController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize()
    {
    }
}
