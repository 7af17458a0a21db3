namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>Grows with every announced change of the record; a screen compares it to know it is behind.</summary>
    public long RecordVersion { get; private set; }

    /// <summary>
    /// The record changed (an action, a tick, a reward). The screens listen here and redraw once
    /// in the frame, instead of each action refreshing the screens it knows of.
    /// </summary>
    public event Action? RecordChanged;

    /// <summary>Tells the screens that the record changed.</summary>
    public void AnnounceChange()
    {
        RecordVersion++;
        RecordChanged?.Invoke();
    }

    /// <summary>Keeps what an action changed: saves (throttled) and tells the screens.</summary>
    public void Commit()
    {
        if (State == 0) return;
        if (Player == null) Initialize(null, null);
        Save();
        AnnounceChange();
    }
}
