namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>Whether the player closed the first-visit guide of this key once already.</summary>
    public bool IsGuideSeen(string key) => Player?.MyPopGuideList?.Contains(key) == true;

    /// <summary>Remembers a guide the player closed, so it never opens again for this record.</summary>
    public void MarkGuideSeen(string key)
    {
        if (Player is not { } p) return;
        p.MyPopGuideList ??= new List<string>();
        if (!p.MyPopGuideList.Contains(key)) p.MyPopGuideList.Add(key);
        Save();
    }
}
