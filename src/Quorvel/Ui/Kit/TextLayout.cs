namespace Quorvel.Ui.Kit;

/// <summary>
/// The lines one text breaks into, kept until its text, size, wrap width or measurer changes,
/// so a steady frame measures nothing.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<string> Lines = new();
    public readonly List<float> Widths = new();

    private string? _value;
    private float _size = -1;
    private float _width = -1;
    private ITextMeasurer? _measurer;

    /// <summary>How many times the lines were worked out (a changed text shows up here once).</summary>
    public int Builds { get; private set; }

    public void Update(string value, float size, float wrapWidth, ITextMeasurer measurer)
    {
        // Without wrapping the width does not matter, so a resize must not remeasure.
        if (wrapWidth <= 0) wrapWidth = 0;
        if (ReferenceEquals(value, _value) && size == _size && wrapWidth == _width && measurer == _measurer) return;
        if (value == _value && size == _size && wrapWidth == _width && measurer == _measurer) { _value = value; return; }
        _value = value; _size = size; _width = wrapWidth; _measurer = measurer;
        Builds++;
        Lines.Clear();
        Widths.Clear();
        TextWrap.Break(value, size, wrapWidth, measurer, Lines, Widths);
    }
}

/// <summary>
/// Greedy line breaking: '\n' always breaks; Latin words stay whole where they fit; CJK may
/// break between any two characters, except that closing punctuation stays with the character
/// before it and opening punctuation with the one after. A line that must break goes back to
/// the last punctuation (the end of a list item, a clause) or space on it before it breaks
/// inside a word, as long as the line stays well filled.
/// </summary>
internal static class TextWrap
{
    private const string Closing = "，。、！？；：）》」』】〉”’…·%,.!?;:)]}";
    private const string Opening = "（《「『【〈“‘([{";

    /// <summary>A better break is taken only where the line keeps at least this share of the width.</summary>
    private const float MinFill = 0.6f;

    // How good a place between two runs is for a break.
    private const int InsideWord = 0, AtSpace = 1, AfterPunctuation = 2;

    /// <summary>wrapWidth 0 keeps every paragraph on one line.</summary>
    public static void Break(string s, float size, float wrapWidth, ITextMeasurer m, List<string> lines, List<float> widths)
    {
        var start = 0;
        while (true)
        {
            var nl = s.IndexOf('\n', start);
            var end = nl < 0 ? s.Length : nl;
            var pEnd = end > start && s[end - 1] == '\r' ? end - 1 : end;
            Paragraph(s, start, pEnd, size, wrapWidth, m, lines, widths);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private static void Paragraph(string s, int start, int end, float size, float maxW, ITextMeasurer m, List<string> lines, List<float> widths)
    {
        if (maxW <= 0 || start == end)
        {
            Emit(s, start, end, size, m, lines, widths);
            return;
        }

        var lineStart = start;
        float lineW = 0;
        var afterBreak = false;
        // The best place met on this line to go back to: where it is, how good, and the line's width there.
        int bestAt = -1, bestKind = -1;
        float bestW = 0;
        var i = start;
        while (i < end)
        {
            var j = UnitEnd(s, i, end);
            var space = s[i] == ' ';
            if (space && afterBreak && lineStart == i)
            {
                // Spaces that a break landed on are not carried to the new line's start.
                lineStart = i = j;
                continue;
            }
            var uw = m.MeasureWidth(s.AsSpan(i, j - i), size);
            if (lineW > 0 && lineW + uw > maxW)
            {
                // Back to the better place when it keeps the line well filled; the runs after
                // it are laid again on the next line.
                var here = KindBefore(s, i, start);
                if (bestKind > here && bestW >= maxW * MinFill)
                {
                    Emit(s, lineStart, bestAt, size, m, lines, widths);
                    lineStart = i = bestAt;
                    lineW = 0;
                    afterBreak = true;
                    bestAt = bestKind = -1;
                    continue;
                }
                Emit(s, lineStart, i, size, m, lines, widths);
                lineStart = i;
                lineW = 0;
                afterBreak = true;
                bestAt = bestKind = -1;
                if (space) { lineStart = i = j; continue; }
            }
            else if (lineW > 0)
            {
                var kind = KindBefore(s, i, start);
                if (kind > InsideWord && kind >= bestKind)
                {
                    bestAt = i;
                    bestKind = kind;
                    bestW = lineW;
                }
            }
            if (!space && uw > maxW)
            {
                // A word wider than the whole line is cut between characters.
                var k = i;
                while (k < j)
                {
                    var n = char.IsHighSurrogate(s[k]) && k + 1 < j && char.IsLowSurrogate(s[k + 1]) ? 2 : 1;
                    var cw = m.MeasureWidth(s.AsSpan(k, n), size);
                    if (lineW > 0 && lineW + cw > maxW)
                    {
                        Emit(s, lineStart, k, size, m, lines, widths);
                        lineStart = k;
                        lineW = 0;
                        afterBreak = true;
                    }
                    lineW += cw;
                    k += n;
                }
                bestAt = bestKind = -1;
                i = j;
                continue;
            }
            lineW += uw;
            i = j;
        }
        if (lineStart < end || !afterBreak) Emit(s, lineStart, end, size, m, lines, widths);
    }

    /// <summary>How good a break is just before the run at i: after punctuation (and the spaces that follow it), at a space, or inside a word.</summary>
    private static int KindBefore(string s, int i, int start)
    {
        if (i <= start) return InsideWord;
        var k = i;
        while (k > start && s[k - 1] == ' ') k--;
        if (k > start && Closing.Contains(s[k - 1]) && s[k - 1] != '%') return AfterPunctuation;
        return k < i || s[i] == ' ' ? AtSpace : InsideWord;
    }

    private static void Emit(string s, int start, int end, float size, ITextMeasurer m, List<string> lines, List<float> widths)
    {
        while (end > start && s[end - 1] == ' ') end--;
        var line = start == 0 && end == s.Length ? s : s.Substring(start, end - start);
        lines.Add(line);
        widths.Add(line.Length == 0 ? 0 : m.MeasureWidth(line, size));
    }

    /// <summary>End of the unbreakable run that starts at i.</summary>
    private static int UnitEnd(string s, int i, int end)
    {
        if (s[i] == ' ')
        {
            var k = i + 1;
            while (k < end && s[k] == ' ') k++;
            return k;
        }
        int j;
        if (IsWide(s, i))
        {
            j = i + CharLen(s, i, end);
            // Opening punctuation holds on to what follows it.
            while (Opening.Contains(s[j - 1]) && j < end && s[j] != ' ') j += CharLen(s, j, end);
        }
        else
        {
            j = i;
            while (j < end && s[j] != ' ' && !IsWide(s, j)) j++;
            if (j == i) j = i + 1;
        }
        // Closing punctuation is never left at the start of a line.
        while (j < end && Closing.Contains(s[j])) j++;
        return j;
    }

    private static int CharLen(string s, int i, int end) =>
        char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;

    private static bool IsWide(string s, int i) => s[i] >= 0x2E80;
}
