using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Page;

/// <summary>"页面/商城面板": the diamond and ad-card shops.</summary>
public sealed class PageShopController : BaseBehaviour, IPage
{
    private readonly ScreenServices _screens;

    public PageShopController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize()
    {
    }
}
