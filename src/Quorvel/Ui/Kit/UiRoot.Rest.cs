namespace Quorvel.Ui.Kit;

// What the host asks before it decides to sleep: does anything change by itself, and when
// is the next piece of timed work due. Both are answered from what the last Update saw.
public sealed partial class UiRoot
{
    /// <summary>
    /// Something in the tree changes from frame to frame on its own: posted work is waiting, or
    /// an active behaviour runs every frame (a toast ageing, a video counting down). While this
    /// holds, frames are drawn at the full pace; otherwise only input, a change of the tree or
    /// the next timed work calls for one.
    /// </summary>
    public bool IsMoving
    {
        get
        {
            if (Dispatcher.Pending > 0 || IsAnimating) return true;
            for (var i = 0; i < _frameBehaviours.Count; i++)
            {
                var b = _frameBehaviours[i];
                if (!b.Enabled || !b.IsAttached || b.Element.Destroyed || !b.Element.ActiveInHierarchy) continue;
                if (MovesByItself(b)) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Seconds until the next running loop ticks (the day clock, a countdown), zero when one is
    /// due now; null when no loop runs. Time spent asleep must be handed to the next Update in
    /// full, so that the loops see the real time that passed.
    /// </summary>
    public double? SecondsToNextLoop()
    {
        double? next = null;
        for (var i = 0; i < _loops.Count; i++)
        {
            var loop = _loops[i];
            if (!loop.IsRunning || loop.Owner.Destroyed || !loop.Owner.ActiveInHierarchy) continue;
            if (loop.Owner.OwnerRootOfTree() != this) continue;
            var left = Math.Max(0, loop.Interval - loop.Elapsed);
            if (next == null || left < next) next = left;
        }
        return next;
    }

    /// <summary>Whether an active behaviour keeps the window drawing: one that says so itself, or else one with work every frame.</summary>
    internal static bool MovesByItself(UiBehaviour b) => b is IUiMotion motion ? motion.IsMoving : b is IUiEveryFrame;
}
