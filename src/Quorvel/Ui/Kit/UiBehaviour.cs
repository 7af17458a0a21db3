namespace Quorvel.Ui.Kit;

/// <summary>
/// A component attached to an element: the screens' controllers and the toast derive from it.
/// The tree calls OnEnable when the element becomes active in the hierarchy (and on attach
/// when it already is), Start once before its first frame, Update every frame while active
/// for a behaviour that is an <see cref="IUiEveryFrame"/>, OnDisable when it stops being
/// active or is destroyed.
/// </summary>
public abstract class UiBehaviour
{
    private UiElement? _element;

    public UiElement Element => _element ?? throw new InvalidOperationException("Behaviour is not attached to an element.");

    public bool IsAttached => _element != null;

    internal bool Started { get; set; }
    internal bool Enabled { get; set; }

    internal void Attach(UiElement element) => _element = element;

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void OnDisable() { }
}

/// <summary>
/// A behaviour with work of its own every frame (a toast ageing, a video counting down). Being
/// one is what tells the window that the tree moves by itself: while such a behaviour is active
/// the window draws at the full pace, unless it is also an <see cref="IUiMotion"/> that says it
/// is still. A behaviour without it is never updated, so the window may rest under it.
/// </summary>
public interface IUiEveryFrame
{
    void Update(float dt);
}
