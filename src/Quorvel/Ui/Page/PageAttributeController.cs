using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Page;

/// <summary>"页面/属性面板": attributes, worn slots, experience and skill points.</summary>
public sealed class PageAttributeController : BaseBehaviour, IPage
{
    private readonly ScreenServices _screens;

    public PageAttributeController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize()
    {
    }
}
