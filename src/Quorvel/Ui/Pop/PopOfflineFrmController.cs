using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;

namespace Quorvel.Ui.Pop;

/// <summary>The offline earnings pop-up "离线收益弹出框".</summary>
public sealed class PopOfflineFrmController : BaseBehaviour
{
    private readonly GameGlobalContext _context;

    public PopOfflineFrmController(GameGlobalContext context, AdController ad)
    {
        _context = context;
        Ad = ad;
    }

    public AdController Ad { get; }

    public void Initialize(OfflineModel model) => throw new NotImplementedException();
}
