using Quorvel.Core;
using Quorvel.Services;

namespace Quorvel.Ui.Pop;

/// <summary>The welfare pop-up "福利弹出框": targets to claim and boosts to watch for.</summary>
public sealed class PopEventsController : BaseBehaviour
{
    private readonly GameGlobalContext _context;

    public PopEventsController(GameGlobalContext context, AdController ad)
    {
        _context = context;
        Ad = ad;
    }

    public AdController Ad { get; }

    public void Initialize() => throw new NotImplementedException();
}
