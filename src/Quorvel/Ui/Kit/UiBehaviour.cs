namespace Quorvel.Ui.Kit;

/// <summary>
/// A component attached to an element: the screens' controllers and the toast derive from it.
/// The tree calls OnEnable when the element becomes active in the hierarchy (and on attach
/// when it already is), Start once before the first Update, Update every frame while active,
/// OnDisable when it stops being active or is destroyed.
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

    protected internal virtual void Update(float dt) { }

    protected internal virtual void OnDisable() { }
}
