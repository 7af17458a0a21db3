namespace Quorvel.Ui.Kit;

/// <summary>Makes an element clickable. Listeners run in the order they were added.</summary>
public sealed class UiButton
{
    private readonly UiElement _owner;
    private readonly List<Action> _listeners = new();
    private bool _interactable = true;

    internal UiButton(UiElement owner) => _owner = owner;

    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; _owner.Invalidate(); } } }

    /// <summary>Pointer is over the button (the host's hover feedback).</summary>
    public bool Hovered { get; private set; }

    /// <summary>Pointer went down on the button and has not been released.</summary>
    public bool Pressed { get; private set; }

    internal void SetHovered(bool on) { if (Hovered != on) { Hovered = on; _owner.Invalidate(); } }

    internal void SetPressed(bool on) { if (Pressed != on) { Pressed = on; _owner.Invalidate(); } }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// What a tap does: runs every listener when the button and its element can be used. Tests
    /// press buttons through this; the tree's input handling calls it too.
    /// </summary>
    public void Click()
    {
        // A row destroyed by a rebuild is gone from the screen; a press kept from it does nothing.
        if (!_interactable || _owner.Destroyed || !_owner.ActiveInHierarchy) return;
        // A listener may rebind the button (pages rebuild themselves), so run a snapshot.
        var root = _owner.OwnerRootOfTree();
        foreach (var l in _listeners.ToArray()) l();
        root?.RaiseClicked(_owner);
    }
}
