using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Page;

/// <summary>"页面/奇遇面板": adventures.</summary>
public sealed class PageQyController : BaseBehaviour, IPage
{
    private readonly ScreenServices _screens;

    public PageQyController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize()
    {
    }
}
