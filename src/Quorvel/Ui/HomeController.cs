using Quorvel.Core;
using Quorvel.Services;

namespace Quorvel.Ui;

/// <summary>The home screen "游戏主页": header, information bar, company list, bottom menu and the day clock.</summary>
public sealed class HomeController : BaseBehaviour, IHomeScreen
{
    private readonly GameGlobalContext _context;

    public HomeController(GameGlobalContext context, AdController ad)
    {
        _context = context;
        Ad = ad;
    }

    public AdController Ad { get; }

    /// <summary>While set (window minimised) the day clock does not tick.</summary>
    public bool Paused { get; set; }

    public void CalcOffline() => throw new NotImplementedException();
    public void InitializedHeader() => throw new NotImplementedException();
    public void UpdateResource(bool isAddResource) => throw new NotImplementedException();
    public void UpdateOnlyResource(bool isAddResource) => throw new NotImplementedException();
    public void CloseAllPage() => throw new NotImplementedException();
    public void UpdateCityAndProfession() => throw new NotImplementedException();
    public void GetStoreList() => throw new NotImplementedException();
}
