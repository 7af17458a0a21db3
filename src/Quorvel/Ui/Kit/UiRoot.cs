namespace Quorvel.Ui.Kit;

/// <summary>
/// The top of a screen tree on the 540 × 960 design canvas: runs the frame (posted work,
/// behaviours, one-second loops), lays the tree out when it changed, turns it into draw
/// commands and takes the host's input.
/// </summary>
public sealed partial class UiRoot
{
    public const float CanvasWidth = 540;
    public const float CanvasHeight = 960;

    private readonly List<UiLoop> _loops = new();
    private readonly List<UiBehaviour> _frameBehaviours = new();

    public UiRoot(ITextMeasurer? measurer = null, UiPalette? palette = null)
    {
        _measurer = measurer ?? FixedAdvanceMeasurer.Instance;
        Palette = palette ?? new UiPalette();
        Canvas = new UiElement("Canvas") { OwnerRoot = this };
        Canvas.Bounds = new RectF(0, 0, CanvasWidth, CanvasHeight);
    }

    public UiElement Canvas { get; }
    private ITextMeasurer _measurer;

    /// <summary>Measures texts for wrapping and alignment; a new measurer lays everything out again.</summary>
    public ITextMeasurer Measurer
    {
        get => _measurer;
        set { ArgumentNullException.ThrowIfNull(value); if (_measurer != value) { _measurer = value; Invalidate(); } }
    }
    public UiPalette Palette { get; }
    public UiDispatcher Dispatcher { get; } = new();

    /// <summary>Grows with every visible change; the host and the layout pass compare it.</summary>
    public long Version { get; private set; }

    /// <summary>Esc reached the tree with no input field to take it (the shell closes the topmost pop-up).</summary>
    public event Action? EscapePressed;

    public UiElement? Find(string path) => Canvas.Find(path);

    /// <summary>Runs tick every interval seconds while owner is active in the hierarchy.</summary>
    public UiLoop Every(UiElement owner, float interval, Action tick)
    {
        var loop = new UiLoop(owner, interval, tick);
        _loops.Add(loop);
        return loop;
    }

    /// <summary>One frame of dt seconds: posted continuations, then behaviours in tree order, then the loops, then the work scheduled once.</summary>
    /// <summary>The seconds the frame being run stands for (0 outside a frame or in one that passes no time).</summary>
    public float FrameSeconds { get; private set; }

    public void Update(float dt)
    {
        FrameSeconds = dt;
        Dispatcher.RunPending();
        AdvanceMotion(dt);

        _frameBehaviours.Clear();
        CollectActiveBehaviours(Canvas, _frameBehaviours);
        for (var i = 0; i < _frameBehaviours.Count; i++)
        {
            var b = _frameBehaviours[i];
            if (!b.Enabled || b.Element.Destroyed) continue;
            if (!b.Started)
            {
                b.Started = true;
                b.Start();
            }
            if (b is IUiEveryFrame everyFrame && b.Enabled && !b.Element.Destroyed) everyFrame.Update(dt);
        }

        for (var i = 0; i < _loops.Count; i++)
        {
            var loop = _loops[i];
            if (!loop.IsRunning || loop.Owner.Destroyed) continue;
            if (!loop.Owner.ActiveInHierarchy || loop.Owner.OwnerRootOfTree() != this) continue;
            loop.Elapsed += dt;
            // One tick per frame at most: a long stall must not replay a burst of game days.
            if (loop.Elapsed >= loop.Interval)
            {
                loop.Elapsed = Math.Min(loop.Elapsed - loop.Interval, loop.Interval);
                loop.Tick();
            }
        }
        // Compact in place: a lambda here would allocate every frame.
        var kept = 0;
        for (var i = 0; i < _loops.Count; i++)
        {
            var loop = _loops[i];
            if (!loop.IsRunning || loop.Owner.Destroyed) continue;
            _loops[kept++] = loop;
        }
        if (kept < _loops.Count) _loops.RemoveRange(kept, _loops.Count - kept);

        RunScheduled();
    }

    internal void Invalidate() => Version++;

    internal void BehaviourAdded(UiElement element, UiBehaviour behaviour)
    {
        if (element.ActiveInHierarchy && !behaviour.Enabled)
        {
            behaviour.Enabled = true;
            behaviour.OnEnable();
        }
    }

    /// <summary>Runs OnEnable/OnDisable in the subtree whose effective activity changed.</summary>
    internal void ActiveChanged(UiElement element, bool becameActive)
    {
        if (becameActive) EnableSubtree(element);
        else
        {
            DisableSubtree(element, force: false);
            ForgetClosedScopes();
        }
    }

    internal void DisableForDestroy(UiElement element)
    {
        DisableSubtree(element, force: true);
        ForgetClosedScopes();
    }

    private static void EnableSubtree(UiElement e)
    {
        if (!e.ActiveInHierarchy) return;
        foreach (var b in e.Behaviours.ToArray())
        {
            if (b.Enabled) continue;
            b.Enabled = true;
            b.OnEnable();
        }
        foreach (var c in e.Children.ToArray()) EnableSubtree(c);
    }

    private static void DisableSubtree(UiElement e, bool force)
    {
        foreach (var b in e.Behaviours.ToArray())
        {
            if (!b.Enabled || (!force && e.ActiveInHierarchy)) continue;
            b.Enabled = false;
            b.OnDisable();
        }
        foreach (var c in e.Children.ToArray()) DisableSubtree(c, force);
    }

    private static void CollectActiveBehaviours(UiElement e, List<UiBehaviour> into)
    {
        if (!e.ActiveSelf) return;
        var bs = e.BehaviourList;
        for (var i = 0; i < bs.Count; i++) into.Add(bs[i]);
        var cs = e.ChildList;
        for (var i = 0; i < cs.Count; i++) CollectActiveBehaviours(cs[i], into);
    }
}
