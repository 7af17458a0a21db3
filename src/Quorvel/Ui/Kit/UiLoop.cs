namespace Quorvel.Ui.Kit;

/// <summary>
/// A repeating timer owned by an element, like a coroutine that waits a second between steps.
/// It only counts while its owner is active in the hierarchy, so a hidden page pauses it.
/// </summary>
public sealed class UiLoop
{
    internal UiLoop(UiElement owner, float interval, Action tick)
    {
        Owner = owner;
        Interval = interval;
        Tick = tick;
    }

    public UiElement Owner { get; }
    public float Interval { get; }
    internal Action Tick { get; }

    /// <summary>Seconds counted towards the next tick.</summary>
    public float Elapsed { get; internal set; }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;
}
