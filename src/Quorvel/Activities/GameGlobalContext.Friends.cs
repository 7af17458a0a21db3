using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>The catalogue's people for a tab: 1 the wider network (everyone not yet a friend), 2 the friends.</summary>
    public List<FriendModel> GetFriendList(int showType) =>
        (FriendList ?? new()).Where(f => showType == 2 ? f.Status == 4 : f.Status != 4).ToList();
}
