using Quorvel.Core;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// What a press inside a pop-up spent or earned, floated up from the pressed button ("金币 +500"),
/// because the pop-up's dim layer hides the header where the figures count. Drawn above the
/// pop-ups and below the toasts; the floats take no taps and are gone within a second.
/// </summary>
public sealed class GainFloats : UiBehaviour, IUiEveryFrame, IUiMotion
{
    public const float Seconds = 0.9f;
    public const float LineHeight = 28;
    private const float Width = 300;
    private const float Rise = 36;

    private readonly UiColor _gain;
    private readonly UiColor _spend;
    private readonly UiColor _back;
    private readonly List<Float> _live = new();
    private UiRoot? _root;

    private sealed class Float
    {
        public required UiElement Element;
        public required UiElement From;
        public int Line;
        public float Y = float.NaN;
        public float Age;
    }

    /// <summary>Gains in <paramref name="gain"/>, spending in <paramref name="spend"/>, each on a pill of <paramref name="back"/> that keeps it legible over any row.</summary>
    public GainFloats(UiColor gain, UiColor spend, UiColor back)
    {
        _gain = gain;
        _spend = spend;
        _back = back;
    }

    public bool IsMoving => _live.Count > 0;

    /// <summary>The floats on show, oldest first.</summary>
    public IEnumerable<UiElement> Floats => _live.Select(f => f.Element);

    protected internal override void OnEnable()
    {
        _root = Element.Root;
        if (_root != null) _root.LaidOut += Anchor;
    }

    protected internal override void OnDisable()
    {
        if (_root != null) _root.LaidOut -= Anchor;
        _root = null;
    }

    /// <summary>
    /// Floats one line per figure that moved, the first nearest the button, from just above it
    /// (kept on the screen).
    /// </summary>
    public void Show(UiElement from, IReadOnlyList<(string Name, double Delta)> changes)
    {
        // Quick presses of one button: the newest float takes the place of the one still rising.
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].From != from && _live[i].From.Path != from.Path) continue;
            if (!_live[i].Element.Destroyed) _live[i].Element.Destroy();
            _live.RemoveAt(i);
        }
        var line = 0;
        foreach (var (name, delta) in changes)
        {
            if (delta == 0 || !double.IsFinite(delta)) continue;
            var e = new UiElement("飘字") { Rect = UiRect.Fixed(0, 0, Width, LineHeight), DrawAlpha = 0 };
            var pill = e.AddImage();
            pill.Color = _back;
            pill.Radius = LineHeight / 2;
            var text = e.AddText();
            text.Value = name + " " + (delta > 0 ? "+" : "-") + GameHelper.FormatNumberWithUnit(Math.Abs(delta));
            text.Color = delta > 0 ? _gain : _spend;
            text.Size = 22;
            text.Align = TextAlign.Center;
            Element.AddChild(e);
            _live.Add(new Float { Element = e, From = from, Line = line++ });
        }
    }

    // A button the press's redraw built anew has its place only once the tree is laid out.
    private void Anchor()
    {
        foreach (var f in _live)
        {
            if (!float.IsNaN(f.Y) || f.From.Bounds.W <= 0) continue;
            var b = f.From.Bounds;
            var text = f.Element.Text!;
            var w = Math.Min(Width, (_root?.Measurer ?? FixedAdvanceMeasurer.Instance).MeasureWidth(text.Value, text.Size) + 24);
            var x = Math.Clamp(b.X + b.W / 2 - w / 2, 0, UiRoot.CanvasWidth - w);
            f.Y = Math.Clamp(b.Y - LineHeight * (f.Line + 1), Rise, UiRoot.CanvasHeight - LineHeight);
            f.Element.Rect = UiRect.Fixed(x, f.Y, w, LineHeight);
            f.Element.DrawAlpha = 1;
        }
    }

    void IUiEveryFrame.Update(float dt)
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var f = _live[i];
            f.Age += dt;
            if (f.Age >= Seconds || f.Element.Destroyed)
            {
                if (!f.Element.Destroyed) f.Element.Destroy();
                _live.RemoveAt(i);
                continue;
            }
            if (float.IsNaN(f.Y)) continue;
            var t = f.Age / Seconds;
            var top = f.Y - Rise * (1 - (1 - t) * (1 - t));
            f.Element.Rect = f.Element.Rect with { Top = top, Bottom = top + LineHeight };
            f.Element.DrawAlpha = t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f;
        }
    }
}
