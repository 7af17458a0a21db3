using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Page;

/// <summary>The friends page.</summary>
public sealed class PageFriendController : BaseBehaviour, IPage
{
    private readonly ScreenServices _screens;

    public PageFriendController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize()
    {
    }
}
