using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Page;

/// <summary>"页面/系统面板": gift codes, the chat group and rating.</summary>
public sealed class PageSystemController : BaseBehaviour, IPage
{
    private readonly ScreenServices _screens;

    public PageSystemController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize()
    {
    }
}
