using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// Keeps the toasts in a band where they hide nothing the player reads: clear of the topmost
/// pop-up's texts and buttons, the header's figures and the bottom menu. It looks for the free
/// horizontal strip tall enough for every toast on show, nearest to where toasts normally sit,
/// and moves the container there. With no toast it does nothing.
/// </summary>
public sealed class TipsBand : UiBehaviour
{
    /// <summary>Where the band's top sits when nothing is in the way.</summary>
    public const float PreferredTop = 420;
    public const float Side = 50;
    private const float Margin = 6;

    private readonly UiElement _layer;
    private readonly UiElement _home;
    private readonly List<(float Top, float Bottom)> _taken = new();
    private float _top = float.NaN;

    public TipsBand(UiElement layer, UiElement home)
    {
        _layer = layer;
        _home = home;
    }

    private UiRoot? _root;

    protected internal override void OnEnable()
    {
        _root = Element.Root;
        if (_root != null) _root.LaidOut += Place;
    }

    protected internal override void OnDisable()
    {
        if (_root != null) _root.LaidOut -= Place;
        _root = null;
    }

    /// <summary>Moves the band clear of what the player reads; runs after every layout pass, with the bounds known.</summary>
    private void Place()
    {
        var count = LiveToasts();
        if (count == 0) return;
        var layout = Element.Layout;
        var toastHeight = 52f;
        for (var i = 0; i < Element.Children.Count; i++)
            if (Element.Children[i] is { Destroyed: false, ActiveSelf: true } t) { toastHeight = t.Rect.PreferredHeight; break; }
        var spacing = layout?.Spacing ?? 8;
        var height = count * toastHeight + (count - 1) * spacing;

        // Clear of the pop-up's panels when there is room, which reads best; else clear of its
        // texts and buttons only.
        _taken.Clear();
        CollectTaken(panels: true);
        var left = Side;
        var right = Side;
        var fits = TryChooseTop(height, out var top);
        if (!fits)
        {
            _taken.Clear();
            CollectTaken(panels: false);
            fits = TryChooseTop(height, out top);
        }
        if (!fits)
        {
            // A pop-up that fills the screen with figures leaves no strip: the header's slogan,
            // which is no figure, makes way instead.
            if (_home.ActiveInHierarchy && _home.Find("头部/头部信息/标语") is { ActiveSelf: true } slogan)
            {
                top = 0;
                left = slogan.Bounds.X;
                right = UiRoot.CanvasWidth - slogan.Bounds.Right;
            }
        }
        if (top == _top && left == _left) return;
        _top = top;
        _left = left;
        Element.Rect = new UiRect { AnchorMaxX = 1, Left = left, Top = top, Right = -right, Bottom = top + height };
    }

    private float _left = float.NaN;

    private int LiveToasts()
    {
        var n = 0;
        var list = Element.Children;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].Destroyed && list[i].ActiveSelf) n++;
        return n;
    }

    private void CollectTaken(bool panels)
    {
        if (_home.ActiveInHierarchy)
        {
            if (_home.Find("头部/头部信息/名称") is { ActiveSelf: true } vip) Take(vip.Bounds);
            if (_home.Find("头部/头部信息/详情") is { ActiveSelf: true } figures) Take(figures.Bounds);
            if (_home.FindChild("底部菜单栏") is { ActiveSelf: true } menu) Take(menu.Bounds);
        }
        if (_layer.GetBehaviour<PopFormController>()?.Topmost is not { } popup) return;
        var part = ReadPart(popup);
        CollectReadable(part, new RectF(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight));
        if (!panels) return;
        foreach (var c in part.Children)
        {
            if (!c.ActiveSelf || c.Destroyed || c.Image == null) continue;
            var b = c.Bounds;
            // A dimming backdrop as large as the pop-up is no panel.
            if (b.W >= part.Bounds.W && b.H >= part.Bounds.H) continue;
            Take(b);
        }
    }

    /// <summary>
    /// The part of a pop-up the player reads: a box it opened over itself (a confirmation that
    /// dims the rest and takes every tap) when one is open, else the whole pop-up.
    /// </summary>
    public static UiElement ReadPart(UiElement popup)
    {
        var list = popup.Children;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.ActiveSelf || c.Destroyed || !c.RaycastTarget || c.Button != null) continue;
            var b = c.Bounds;
            if (b.X <= popup.Bounds.X && b.Y <= popup.Bounds.Y && b.Right >= popup.Bounds.Right && b.Bottom >= popup.Bounds.Bottom) return c;
        }
        return popup;
    }

    /// <summary>Every text, button and input field of the pop-up, as far as it shows.</summary>
    private void CollectReadable(UiElement e, RectF clip)
    {
        if (!e.ActiveSelf || e.Destroyed) return;
        var b = e.Bounds.Intersect(clip);
        if (b.W <= 0 || b.H <= 0) return;
        if (e.Button != null || e.Input != null || !string.IsNullOrEmpty(e.Text?.Value)) Take(b);
        // A scroll view shows its rows only inside its viewport.
        var inner = e.Parent?.Scroll?.Viewport == e ? b : clip;
        var list = e.Children;
        for (var i = 0; i < list.Count; i++) CollectReadable(list[i], inner);
    }

    private void Take(RectF r)
    {
        // Only what lies under the band's columns matters.
        if (r.Right <= Side || r.X >= UiRoot.CanvasWidth - Side || r.H <= 0) return;
        _taken.Add((r.Y - Margin, r.Bottom + Margin));
    }

    /// <summary>The top of the free strip nearest the preferred place; false when no strip is tall enough.</summary>
    private bool TryChooseTop(float height, out float best)
    {
        _taken.Sort((a, b) => a.Top.CompareTo(b.Top));
        best = PreferredTop;
        var bestDistance = float.MaxValue;
        var cursor = 0f;
        for (var i = 0; i <= _taken.Count; i++)
        {
            var gapEnd = i < _taken.Count ? _taken[i].Top : UiRoot.CanvasHeight;
            if (gapEnd - cursor >= height)
            {
                var top = Math.Clamp(PreferredTop, cursor, gapEnd - height);
                var distance = Math.Abs(top - PreferredTop);
                if (distance < bestDistance) { bestDistance = distance; best = top; }
            }
            if (i < _taken.Count) cursor = Math.Max(cursor, _taken[i].Bottom);
        }
        return bestDistance < float.MaxValue;
    }
}
