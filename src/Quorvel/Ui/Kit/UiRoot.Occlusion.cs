namespace Quorvel.Ui.Kit;

// A page is an opaque panel over the home screen's middle: what lies wholly under it cannot be
// seen, yet drawing it cost a software renderer most of an open page's frame. Only square,
// fully opaque, still panels one or two levels below the canvas hide what earlier layers drew.
public sealed partial class UiRoot
{
    private readonly List<(int Layer, RectF Rect)> _occluders = new();
    private int _emittingLayer = -1;

    private void FindOccluders()
    {
        _occluders.Clear();
        var layers = Canvas.ChildList;
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (!layer.ActiveSelf || !IsStill(layer)) continue;
            if (IsOccluder(layer)) _occluders.Add((i, layer.Bounds));
            var children = layer.ChildList;
            for (var j = 0; j < children.Count; j++)
                if (children[j].ActiveSelf && IsOccluder(children[j])) _occluders.Add((i, children[j].Bounds));
        }
    }

    private bool IsOccluder(UiElement e) =>
        e.Image is { Picture: null, Radius: 0 } image && image.Color.A == 255 && e.DrawAlpha >= 1 && IsStill(e);

    private bool IsStill(UiElement e) => LocalTransform(e).IsIdentity;

    /// <summary>True when a panel of a later layer covers the element whole.</summary>
    private bool IsHidden(UiElement e)
    {
        if (_emittingLayer < 0 || _occluders.Count == 0) return false;
        var b = e.Bounds;
        for (var i = 0; i < _occluders.Count; i++)
        {
            var (layer, r) = _occluders[i];
            if (layer > _emittingLayer && b.X >= r.X && b.Y >= r.Y && b.Right <= r.Right && b.Bottom <= r.Bottom) return true;
        }
        return false;
    }
}
