namespace Quorvel.Ui.Kit;

/// <summary>
/// A named node of the screen tree. The game finds elements by slash-separated paths of their
/// names, also under inactive elements, so names are kept exactly as the layouts give them.
/// Every visible change calls Invalidate, so the root lays out and rebuilds its draw list only
/// after something changed.
/// </summary>
public sealed class UiElement
{
    private readonly List<UiElement> _children = new();
    private readonly List<UiBehaviour> _behaviours = new();
    private string _name;
    private bool _activeSelf = true;
    private UiRect _rect = UiRect.Stretch;
    private bool _raycastTarget;

    public UiElement(string name) => _name = name ?? "";

    public string Name { get => _name; set { _name = value ?? ""; Invalidate(); } }

    public UiElement? Parent { get; private set; }

    public IReadOnlyList<UiElement> Children => _children;

    public IReadOnlyList<UiBehaviour> Behaviours => _behaviours;

    // The per-frame paths walk these directly: the read-only interfaces would box an enumerator.
    internal List<UiElement> ChildList => _children;
    internal List<UiBehaviour> BehaviourList => _behaviours;

    /// <summary>Set on the root's own Canvas only.</summary>
    internal UiRoot? OwnerRoot { get; set; }

    /// <summary>The root whose tree this element hangs in; null while detached (a template, say).</summary>
    public UiRoot? Root => OwnerRootOfTree();

    public bool Destroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e.Parent)
                if (!e._activeSelf) return false;
            return true;
        }
    }

    public UiRect Rect { get => _rect; set { _rect = value; Invalidate(); } }

    /// <summary>Where the last layout pass placed the element, in canvas units.</summary>
    public RectF Bounds { get; internal set; }

    /// <summary>Takes taps (buttons, input fields and panels that swallow taps do).</summary>
    public bool RaycastTarget { get => _raycastTarget || Button != null || Input != null; set { if (_raycastTarget != value) { _raycastTarget = value; Invalidate(); } } }

    public UiText? Text { get; private set; }
    public UiImage? Image { get; private set; }
    public UiButton? Button { get; private set; }
    public UiInputField? Input { get; private set; }
    public UiScrollView? Scroll { get; private set; }
    public UiLayoutGroup? Layout { get; private set; }
    public UiChart? Chart { get; private set; }

    /// <summary>
    /// A screen of its own for the keyboard and the pad (a pop-up, a page, the home screen):
    /// the last open one in drawing order holds the focus, and the focus stays inside it.
    /// </summary>
    public bool IsFocusScope { get; set; }

    private bool _padHint;

    /// <summary>A pad glyph: drawn only while a pad is the last input, and then the screen's key hints name its buttons.</summary>
    public bool PadHint { get => _padHint; set { if (_padHint != value) { _padHint = value; Invalidate(); } } }

    /// <summary>Set on a scroll view's Content whose rows a virtual list builds for what is in view.</summary>
    public UiVirtualList? VirtualList { get; internal set; }

    /// <summary>
    /// Called with the element that was under the pointer when a tap lands on this element or
    /// on a descendant that handles no taps of its own (the pop-up layer's background rule).
    /// </summary>
    public Action<UiElement>? Tapped { get; set; }

    public UiText AddText() => Text ??= new UiText(this);
    public UiImage AddImage() => Image ??= new UiImage(this);
    public UiButton AddButton() => Button ??= new UiButton(this);
    public UiInputField AddInput() => Input ??= new UiInputField(this);
    public UiScrollView AddScroll() => Scroll ??= new UiScrollView(this);
    public UiLayoutGroup AddLayout() => Layout ??= new UiLayoutGroup { Owner = this };

    /// <summary>Lets the children's own rects place them again.</summary>
    public void RemoveLayout()
    {
        if (Layout == null) return;
        Layout = null;
        Invalidate();
    }
    public UiChart AddChart() => Chart ??= new UiChart(this);

    public T AddBehaviour<T>(T behaviour) where T : UiBehaviour
    {
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        OwnerRootOfTree()?.BehaviourAdded(this, behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t) return t;
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var root = OwnerRootOfTree();
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Invalidate();
        if (root != null && wasActive != ActiveInHierarchy)
        {
            if (Entrance != UiEntrance.None)
            {
                if (active) root.ElementShown(this);
                else root.ElementHidden(this);
            }
            root.ActiveChanged(this, !wasActive);
        }
    }

    private float _drawAlpha = 1;

    /// <summary>How opaque the element and its subtree are drawn (a toast fading in and out); drawing only.</summary>
    public float DrawAlpha { get => _drawAlpha; set { value = Math.Clamp(value, 0, 1); if (_drawAlpha != value) { _drawAlpha = value; Invalidate(); } } }

    /// <summary>How the element comes in when shown (and fades when hidden); drawing only.</summary>
    public UiEntrance Entrance { get; set; }

    // Where the element's commands lay in the last draw list, for the fade after it closes.
    internal int DrawStart, DrawEnd, DrawGeneration = -1;

    public void AddChild(UiElement child, int index = -1)
    {
        if (child.Parent != null) child.Parent.RemoveChildInternal(child);
        child.Parent = this;
        if (index < 0 || index > _children.Count) _children.Add(child);
        else _children.Insert(index, child);
        Invalidate();
        var root = OwnerRootOfTree();
        if (root != null && child.ActiveInHierarchy) root.ActiveChanged(child, true);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves the element to the end of its parent's children, so it draws on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
        Invalidate();
    }

    /// <summary>The first direct child of that name, active or not.</summary>
    public UiElement? FindChild(string name)
    {
        foreach (var c in _children)
            if (c._name == name) return c;
        return null;
    }

    /// <summary>Follows a slash-separated path of child names from here; null when a step is missing.</summary>
    public UiElement? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var e = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            // A virtual list builds a row that is out of view when it is asked for by its key.
            e = e.FindChild(part) ?? e.VirtualList?.RowFor(part);
            if (e == null) return null;
        }
        return e;
    }

    /// <summary>The path of names from the top of the tree, for logs and test messages.</summary>
    public string Path => Parent == null ? _name : Parent.Path + "/" + _name;

    /// <summary>Removes the element and its subtree from the tree at once.</summary>
    public void Destroy()
    {
        if (Destroyed) return;
        OwnerRootOfTree()?.DisableForDestroy(this);
        Parent?.RemoveChildInternal(this);
        MarkDestroyed(this);
    }

    /// <summary>Removes every direct child: list screens empty their containers before refilling them.</summary>
    public void DestroyChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
    }

    /// <summary>A deep copy of this element (behaviours are not copied: screens attach their own).</summary>
    public UiElement Clone(string? name = null)
    {
        var copy = new UiElement(name ?? _name) { _activeSelf = _activeSelf, _rect = _rect, _raycastTarget = _raycastTarget, Bounds = Bounds, _padHint = _padHint };
        if (Text != null) copy.AddText().CopyFrom(Text);
        if (Image != null) copy.AddImage().CopyFrom(Image);
        if (Button != null) { var b = copy.AddButton(); b.Interactable = Button.Interactable; }
        if (Input != null) copy.AddInput().CopyFrom(Input);
        if (Scroll != null) copy.AddScroll().CopyFrom(Scroll);
        if (Layout != null) copy.AddLayout().CopyFrom(Layout);
        if (Chart != null) copy.AddChart().CopyFrom(Chart);
        foreach (var c in _children)
        {
            var cc = c.Clone();
            cc.Parent = copy;
            copy._children.Add(cc);
        }
        return copy;
    }

    /// <summary>Copies template under parent with the given name, like instantiating a row prefab.</summary>
    public static UiElement Instantiate(UiElement template, UiElement parent, string? name = null)
    {
        var copy = template.Clone(name);
        parent.AddChild(copy);
        return copy;
    }

    internal void Invalidate() => OwnerRootOfTree()?.Invalidate();

    internal UiRoot? OwnerRootOfTree()
    {
        var e = this;
        while (e.Parent != null) e = e.Parent;
        return e.OwnerRoot;
    }

    /// <summary>Takes the element out of its parent without destroying it (a virtual list keeps it for reuse).</summary>
    internal void Detach() => Parent?.RemoveChildInternal(this);

    private void RemoveChildInternal(UiElement child)
    {
        _children.Remove(child);
        child.Parent = null;
        Invalidate();
    }

    private static void MarkDestroyed(UiElement e)
    {
        e.Destroyed = true;
        foreach (var c in e._children) MarkDestroyed(c);
    }

    public override string ToString() => Path;
}
