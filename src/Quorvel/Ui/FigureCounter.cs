using System.Globalization;
using Quorvel.Core;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// Makes a header figure ("金币:1.5万") count to its new value over a moment instead of
/// jumping, and floats the gain ("+500") beside it. Only the drawn text moves: the element's
/// text is the real figure from the first frame, and the count ends exactly on it.
/// </summary>
public sealed class FigureCounter : UiBehaviour, IUiEveryFrame, IUiMotion
{
    public const float CountSeconds = 0.3f;
    public const float FloatSeconds = 0.9f;

    private readonly UiColor _gainColor;
    private string? _seen;
    private string _prefix = "";
    private double _from, _to;
    private float _counting = -1;
    private float _floating = -1;

    public FigureCounter(UiColor gainColor) => _gainColor = gainColor;

    public bool IsMoving => _counting >= 0 || _floating >= 0 || !ReferenceEquals(Element.Text?.Value, _seen);

    /// <summary>
    /// Takes up a change of the figure: when the player's own action brought it (a press, a
    /// watched video) it counts to it and floats the gain; the day's pay just shows, so the
    /// window at rest draws no more than the clock asks. A frame that passes no time (a test
    /// reading the frame at once) shows the new figure as it is, and so does a player who asked
    /// for less motion.
    /// </summary>
    public void Follow(bool byPlayer, float dt)
    {
        var text = Element.Text;
        if (text == null || ReferenceEquals(text.Value, _seen)) return;
        var still = Element.Root?.ReduceMotion == true;
        Begin(text, dt > 0 && byPlayer && !still, byPlayer && !still);
    }

    void IUiEveryFrame.Update(float dt)
    {
        var text = Element.Text;
        if (text == null) return;
        if (Element.Root?.ReduceMotion == true && (_counting >= 0 || _floating >= 0)) Stop(text);
        Follow(false, dt);
        if (_counting >= 0)
        {
            _counting += dt;
            if (_counting >= CountSeconds)
            {
                _counting = -1;
                text.DrawnValue = null;
            }
            else
            {
                var t = _counting / CountSeconds;
                var eased = 1 - (1 - t) * (1 - t);
                text.DrawnValue = _prefix + GameHelper.FormatNumberWithUnit(Math.Round(_from + (_to - _from) * eased));
            }
        }
        if (_floating >= 0)
        {
            _floating += dt;
            if (_floating >= FloatSeconds)
            {
                _floating = -1;
                text.Badge = null;
            }
            else
            {
                var t = _floating / FloatSeconds;
                text.BadgeRise = 14 * t;
                text.BadgeAlpha = t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f;
            }
        }
    }

    private void Stop(UiText text)
    {
        _counting = _floating = -1;
        text.DrawnValue = null;
        text.Badge = null;
    }

    private void Begin(UiText text, bool count, bool floatGain)
    {
        var was = _seen;
        _seen = text.Value;
        // The first figure shown, and any text that is no figure, just appear.
        if (!count || was == null || !TryRead(was, out var prefix, out var from) || !TryRead(text.Value, out var prefix2, out var to) || prefix != prefix2 || from == to)
        {
            _counting = -1;
            text.DrawnValue = null;
            return;
        }
        // A count under way starts again from where it is drawn.
        if (_counting >= 0 && _prefix == prefix)
        {
            var t = _counting / CountSeconds;
            from = _from + (_to - _from) * (1 - (1 - t) * (1 - t));
        }
        _prefix = prefix;
        _from = from;
        _to = to;
        _counting = 0;
        text.DrawnValue = was;
        if (floatGain && to > from)
        {
            text.Badge = "+" + GameHelper.FormatNumberWithUnit(to - from);
            text.BadgeColor = _gainColor;
            text.BadgeRise = 0;
            text.BadgeAlpha = 1;
            _floating = 0;
        }
    }

    /// <summary>"金币:1.5万" → ("金币:", 15000); false for a text that is not a prefix and one figure in the game's format.</summary>
    public static bool TryRead(string text, out string prefix, out double value)
    {
        prefix = "";
        value = 0;
        var colon = text.IndexOf(':');
        if (colon < 0) return false;
        prefix = text[..(colon + 1)];
        var rest = text[(colon + 1)..];
        var end = 0;
        if (end < rest.Length && rest[end] == '-') end++;
        while (end < rest.Length && (char.IsAsciiDigit(rest[end]) || rest[end] == '.')) end++;
        if (end == 0 || !double.TryParse(rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) return false;
        // The figure's unit is whichever one the game's own format gives back the same text with.
        var scaled = number;
        for (var unit = 0; unit < 19; unit++, scaled *= 10000)
        {
            if (GameHelper.FormatNumberWithUnit(scaled) != rest) continue;
            value = scaled;
            return true;
        }
        return false;
    }
}
