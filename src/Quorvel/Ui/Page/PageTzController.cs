using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Page;

/// <summary>"页面/理财面板": wealth-management products.</summary>
public sealed class PageTzController : BaseBehaviour, IPage
{
    private readonly ScreenServices _screens;

    public PageTzController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize()
    {
    }
}
