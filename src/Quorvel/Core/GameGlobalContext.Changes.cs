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

    /// <summary>
    /// Saves at once, past the throttle, and waits until the save is on disk (or refused). For
    /// what the game cannot take back when a crash loses it: a code the service has spent, an ad
    /// watched, a purchase paid. Such actions are rare, so the wait for the writer costs no frame
    /// a player notices; every other action saves through the throttle.
    /// </summary>
    public void SaveNow()
    {
        if (GameSave is not { } save || Player == null) return;
        save.SaveFile(true);
        save.Flush();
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
