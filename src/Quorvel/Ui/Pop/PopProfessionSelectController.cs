using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Pop;

/// <summary>"行业选择弹出框": choosing the industry (type 1) or the industry of a company (type 2).</summary>
public sealed class PopProfessionSelectController : BaseBehaviour
{
    private readonly ScreenServices _screens;

    public PopProfessionSelectController(ScreenServices screens) => _screens = screens;

    private GameGlobalContext Context => _screens.Context;

    public void Initialize(int type)
    {
    }
}
