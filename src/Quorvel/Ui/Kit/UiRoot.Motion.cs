namespace Quorvel.Ui.Kit;

/// <summary>How an element enters the screen when it is shown.</summary>
public enum UiEntrance
{
    None,
    /// <summary>Grows from a little smaller while it fades in (a pop-up).</summary>
    ScaleFade,
    /// <summary>Slides up a few units while it fades in (a page).</summary>
    SlideFade,
    /// <summary>Fades in (the dimmed layer behind the pop-ups).</summary>
    Fade,
}

// Motion that only changes how the tree is drawn: entrances, the fade of a closed pop-up, the
// dip of a pressed button and drawn-only texts (a figure counting). Layout, hit tests and every
// text a rule or a test reads stay as they are, and nothing here runs once all is still.
public sealed partial class UiRoot
{
    public const float EntranceSeconds = 0.15f;
    public const float ExitSeconds = 0.12f;
    private const float PressedScale = 0.96f;

    private readonly List<Entrance> _entrances = new();
    private readonly List<Ghost> _ghosts = new();
    private int _drawGeneration;

    private sealed class Entrance
    {
        public required UiElement Element;
        public UiEntrance Kind;
        public float Elapsed;
    }

    private sealed class Ghost
    {
        public required UiDrawCommand[] Commands;
        public int Start, End, Generation;
        public float Elapsed;
    }

    private bool _reduceMotion;

    /// <summary>
    /// Nothing enters, fades or dips: a shown element is drawn whole at once and a hidden one is
    /// gone at once. Switching it on stops what is under way.
    /// </summary>
    public bool ReduceMotion
    {
        get => _reduceMotion;
        set
        {
            if (_reduceMotion == value) return;
            _reduceMotion = value;
            _entrances.Clear();
            _ghosts.Clear();
            Invalidate();
        }
    }

    /// <summary>Entrances or fades are running: the window must keep drawing.</summary>
    public bool IsAnimating => _entrances.Count > 0 || _ghosts.Count > 0;

    /// <summary>The pointer rests on something that takes a press (a button or an input field); the host shows a hand.</summary>
    public bool PointerOverPressable => _hoveredButton != null && _hoveredButton.ActiveInHierarchy && !_hoveredButton.Destroyed || PointerOverInput;

    /// <summary>The pointer rests on an input field; the host shows a text cursor there rather than the hand.</summary>
    public bool PointerOverInput => _hoveredInput != null && _hoveredInput.ActiveInHierarchy && !_hoveredInput.Destroyed;

    internal void ElementShown(UiElement e)
    {
        if (e.Entrance == UiEntrance.None || _reduceMotion) return;
        for (var i = 0; i < _entrances.Count; i++)
            if (_entrances[i].Element == e) { _entrances[i].Elapsed = 0; return; }
        _entrances.Add(new Entrance { Element = e, Kind = e.Entrance });
    }

    /// <summary>A closed element with an entrance fades out from what was last drawn of it.</summary>
    internal void ElementHidden(UiElement e)
    {
        if (e.Entrance == UiEntrance.None || _reduceMotion || e.DrawGeneration != _drawGeneration || e.DrawEnd <= e.DrawStart) return;
        if (e.DrawEnd > _commands.Count) return;
        // The layer closing with its pop-up: one fade of both, in their drawn order.
        _ghosts.RemoveAll(g => g.Generation == _drawGeneration && g.Start >= e.DrawStart && g.End <= e.DrawEnd);
        var copy = new UiDrawCommand[e.DrawEnd - e.DrawStart];
        _commands.CopyTo(e.DrawStart, copy, 0, copy.Length);
        _ghosts.Add(new Ghost { Commands = copy, Start = e.DrawStart, End = e.DrawEnd, Generation = _drawGeneration });
        for (var i = _entrances.Count - 1; i >= 0; i--)
            if (_entrances[i].Element == e) _entrances.RemoveAt(i);
    }

    /// <summary>The step a window moves motion on by at most in one frame (see <see cref="MotionStepLimit"/>).</summary>
    public const float MaxMotionStep = 0.05f;

    /// <summary>
    /// The most one frame moves the motion on; unlimited unless the host sets it. In a window the
    /// frame after a heavy press (the home screen built on 开始游戏) can last longer than a whole
    /// entrance, which would then be over before it was ever seen; the loops and timers still get
    /// the frame's whole time.
    /// </summary>
    public float MotionStepLimit { get; set; } = float.PositiveInfinity;

    private void AdvanceMotion(float dt)
    {
        if (!IsAnimating) return;
        dt = Math.Min(dt, MotionStepLimit);
        for (var i = _entrances.Count - 1; i >= 0; i--)
        {
            var en = _entrances[i];
            en.Elapsed += dt;
            if (en.Elapsed >= EntranceSeconds || !en.Element.ActiveInHierarchy || en.Element.Destroyed) _entrances.RemoveAt(i);
        }
        for (var i = _ghosts.Count - 1; i >= 0; i--)
        {
            _ghosts[i].Elapsed += dt;
            if (_ghosts[i].Elapsed >= ExitSeconds) _ghosts.RemoveAt(i);
        }
        Invalidate();
    }

    /// <summary>0 → 1 over the entrance, eased; 1 when the element is not entering.</summary>
    private float EntranceProgress(UiElement e, out UiEntrance kind)
    {
        kind = UiEntrance.None;
        if (_entrances.Count == 0) return 1;
        for (var i = 0; i < _entrances.Count; i++)
        {
            if (_entrances[i].Element != e) continue;
            kind = _entrances[i].Kind;
            var t = Math.Clamp(_entrances[i].Elapsed / EntranceSeconds, 0, 1);
            return 1 - (1 - t) * (1 - t);
        }
        return 1;
    }

    /// <summary>The drawn transform of an element: x → S·x + (Tx, Ty), colours' alpha × A.</summary>
    private readonly record struct DrawTransform(float S, float Tx, float Ty, float A)
    {
        public static readonly DrawTransform Identity = new(1, 0, 0, 1);
        public bool IsIdentity => S == 1 && Tx == 0 && Ty == 0 && A == 1;

        public RectF Apply(RectF r) => IsIdentity ? r : new RectF(r.X * S + Tx, r.Y * S + Ty, r.W * S, r.H * S);

        /// <summary>This transform after a local one that scales by s about (px, py), moves by (dx, dy) and fades by a.</summary>
        public DrawTransform Then(float s, float px, float py, float dx, float dy, float a)
        {
            var lt = (1 - s) * px + dx;
            var lty = (1 - s) * py + dy;
            return new DrawTransform(S * s, S * lt + Tx, S * lty + Ty, A * a);
        }
    }

    private DrawTransform LocalTransform(UiElement e)
    {
        var b = e.Bounds;
        var p = EntranceProgress(e, out var kind);
        var s = 1f;
        var dy = 0f;
        var a = 1f;
        if (kind == UiEntrance.ScaleFade) { s = 0.92f + 0.08f * p; a = p; }
        else if (kind == UiEntrance.Fade) a = p;
        else if (kind == UiEntrance.SlideFade) { dy = 16 * (1 - p); a = p; }
        if (e.Button is { Pressed: true, Interactable: true } && !_reduceMotion) s *= PressedScale;
        a *= e.DrawAlpha;
        if (s == 1 && dy == 0 && a == 1) return DrawTransform.Identity;
        // Applied to the commands of the whole subtree once it is emitted, so a child's own
        // motion comes first and its parent's wraps it.
        return DrawTransform.Identity.Then(s, b.X + b.W / 2, b.Y + b.H / 2, 0, dy, a);
    }

    /// <summary>Applies the element's drawn transform to the commands it added from index start on.</summary>
    private void TransformCommands(int start, DrawTransform t)
    {
        if (t.IsIdentity) return;
        for (var i = start; i < _commands.Count; i++)
        {
            var c = _commands[i];
            c.Color = Fade(c.Color, t.A);
            c.BorderColor = Fade(c.BorderColor, t.A);
            // A chart's points are its own; it fades with its pop-up but keeps its place.
            if (c.Kind is not (DrawKind.Panel or DrawKind.Picture or DrawKind.Text or DrawKind.PushClip or DrawKind.PopClip))
            {
                _commands[i] = c;
                continue;
            }
            c.Rect = t.Apply(c.Rect);
            c.Radius *= t.S;
            c.BorderWidth *= t.S;
            if (c.Kind == DrawKind.Text) c.Size *= t.S;
            _commands[i] = c;
        }
    }

    private static UiColor Fade(UiColor c, float a) => a >= 1 ? c : c.WithAlpha((byte)Math.Clamp(c.A * a, 0, 255));

    private void EmitGhosts()
    {
        for (var i = 0; i < _ghosts.Count; i++)
        {
            var g = _ghosts[i];
            var a = 1 - Math.Clamp(g.Elapsed / ExitSeconds, 0, 1);
            for (var j = 0; j < g.Commands.Length; j++)
            {
                var c = g.Commands[j];
                c.Color = Fade(c.Color, a);
                c.BorderColor = Fade(c.BorderColor, a);
                _commands.Add(c);
            }
        }
    }
}
