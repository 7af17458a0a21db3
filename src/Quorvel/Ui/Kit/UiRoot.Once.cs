namespace Quorvel.Ui.Kit;

// "Run once this frame": many changes in one frame cost one refresh.
public sealed partial class UiRoot
{
    // A frame rarely holds more than a handful; a list keeps the order they were asked in.
    private readonly List<Action> _once = new();
    private readonly List<Action> _onceRunning = new();

    /// <summary>
    /// A button was clicked and its listeners have run (the shell announces the change of the
    /// record from here, so no screen has to remember to).
    /// </summary>
    public event Action? Clicked;

    /// <summary>Whether work asked for with <see cref="AddOnce"/> still waits for the end of the frame.</summary>
    public bool HasScheduledWork => _once.Count > 0;

    /// <summary>
    /// Runs work at the end of this frame (or before the next layout, whichever comes first);
    /// the same delegate asked for again before then still runs once.
    /// </summary>
    public void AddOnce(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!_once.Contains(work)) _once.Add(work);
    }

    /// <summary>Runs what <see cref="AddOnce"/> scheduled; work that schedules more runs in the same pass.</summary>
    public void RunScheduled()
    {
        // Bounded, so two refreshes that keep asking for each other cannot hang the frame.
        for (var pass = 0; pass < 4 && _once.Count > 0; pass++)
        {
            _onceRunning.Clear();
            _onceRunning.AddRange(_once);
            _once.Clear();
            for (var i = 0; i < _onceRunning.Count; i++) _onceRunning[i]();
        }
        _onceRunning.Clear();
    }

    /// <summary>The button whose click was announced last: where what the press brought is shown.</summary>
    public UiElement? LastClicked { get; private set; }

    internal void RaiseClicked(UiElement button)
    {
        LastClicked = button;
        Clicked?.Invoke();
    }
}
