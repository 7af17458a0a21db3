using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Page;

/// <summary>"页面/背包面板": equipment and items in the bag.</summary>
public sealed class PageBackpackController : BaseBehaviour, IPage
{
    private readonly ScreenServices _screens;

    public PageBackpackController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize()
    {
    }
}
