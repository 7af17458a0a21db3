namespace Quorvel.Ui.Kit;

/// <summary>
/// A line chart part: one series of values drawn left to right across the element, with a
/// value axis of round ticks (zero always among them, its line drawn and labelled) and labels
/// under chosen samples of the time axis. The kit knows no number format; the screen gives
/// one, for all the ticks of the axis at once, so it can write them in one unit.
/// </summary>
public sealed class UiChart
{
    private readonly UiElement _owner;
    private readonly List<double> _values = new();
    private UiColor _lineColor = UiColor.White;
    private UiColor _axisColor = new(128, 128, 128);
    private UiColor _labelColor = new(200, 200, 200);
    private float _lineWidth = 3;
    private float _labelSize = 16;
    private string _emptyText = "";
    private string _startLabel = "";
    private string _endLabel = "";
    private Func<double, string>? _format;
    private Func<IReadOnlyList<double>, IReadOnlyList<string>>? _formatTicks;
    private readonly List<(int Index, string Text)> _timeLabels = new();

    internal UiChart(UiElement owner) => _owner = owner;

    /// <summary>The series as drawn: the finite values given, oldest first.</summary>
    public IReadOnlyList<double> Values => _values;

    public UiColor LineColor { get => _lineColor; set => Set(ref _lineColor, value); }
    public UiColor AxisColor { get => _axisColor; set => Set(ref _axisColor, value); }
    public UiColor LabelColor { get => _labelColor; set => Set(ref _labelColor, value); }
    public float LineWidth { get => _lineWidth; set => Set(ref _lineWidth, value); }
    public float LabelSize { get => _labelSize; set => Set(ref _labelSize, value); }

    /// <summary>Shown in the middle instead of a line while the series is empty.</summary>
    public string EmptyText { get => _emptyText; set => Set(ref _emptyText, value ?? ""); }

    /// <summary>Under the left end of the time axis.</summary>
    public string StartLabel { get => _startLabel; set => Set(ref _startLabel, value ?? ""); }

    /// <summary>Under the right end of the time axis.</summary>
    public string EndLabel { get => _endLabel; set => Set(ref _endLabel, value ?? ""); }

    /// <summary>Writes a value-axis label; without one the labels are plain invariant numbers.</summary>
    public Func<double, string>? FormatValue { get => _format; set { _format = value; _owner.Invalidate(); } }

    /// <summary>
    /// Writes the labels of all the value axis's ticks at once (one per tick, lowest first);
    /// it wins over <see cref="FormatValue"/>.
    /// </summary>
    public Func<IReadOnlyList<double>, IReadOnlyList<string>>? FormatTicks { get => _formatTicks; set { _formatTicks = value; _owner.Invalidate(); } }

    /// <summary>Labels under the samples of those indexes (oldest 0); one that would touch a later one is left out.</summary>
    public IReadOnlyList<(int Index, string Text)> TimeLabels => _timeLabels;

    public void SetTimeLabels(IEnumerable<(int Index, string Text)>? labels)
    {
        var next = (labels ?? []).Where(l => !string.IsNullOrEmpty(l.Text)).ToList();
        if (next.SequenceEqual(_timeLabels)) return;
        _timeLabels.Clear();
        _timeLabels.AddRange(next);
        _owner.Invalidate();
    }

    /// <summary>At most this many ticks are aimed at on the value axis.</summary>
    public const int TargetTicks = 5;

    /// <summary>
    /// Round ticks over lo..hi (1, 2, 2.5 or 5 times a power of ten apart), from a multiple of the
    /// step at or below lo to one at or above hi; zero is among them whenever the range holds it.
    /// A range that cannot be cut so (too wide for a double) keeps its two ends and zero.
    /// </summary>
    public static double[] Ticks(double lo, double hi, int target = TargetTicks)
    {
        if (!double.IsFinite(lo) || !double.IsFinite(hi)) return [0, 1];
        if (hi < lo) (lo, hi) = (hi, lo);
        if (hi - lo <= 0) hi = lo + (lo == 0 ? 1 : Math.Abs(lo));
        var range = hi - lo;
        if (double.IsFinite(range) && target >= 2)
        {
            var raw = range / (target - 1);
            var mag = Math.Pow(10, Math.Floor(Math.Log10(raw)));
            var norm = raw / mag;
            var step = (norm <= 1 ? 1 : norm <= 2 ? 2 : norm <= 2.5 ? 2.5 : norm <= 5 ? 5 : 10) * mag;
            var first = Math.Floor(lo / step);
            var last = Math.Ceiling(hi / step);
            if (double.IsFinite(step) && step > 0 && last - first is >= 1 and <= 12)
            {
                var ticks = new double[(int)(last - first) + 1];
                for (var k = 0; k < ticks.Length; k++)
                {
                    var v = (first + k) * step;
                    // A tick that lands a hair off zero through rounding is zero.
                    ticks[k] = Math.Abs(v) < step * 1e-9 ? 0 : v;
                }
                if (ticks.All(double.IsFinite)) return ticks;
            }
        }
        return lo < 0 && hi > 0 ? [lo, 0, hi] : [lo, hi];
    }

    /// <summary>
    /// Replaces the series. Values that are no number (NaN, infinities) are left out: one bad
    /// sample must not flatten or blank the whole chart.
    /// </summary>
    public void SetValues(IEnumerable<double>? values)
    {
        var changed = false;
        var i = 0;
        foreach (var v in values ?? [])
        {
            if (!double.IsFinite(v)) continue;
            if (i < _values.Count)
            {
                if (_values[i] != v) { _values[i] = v; changed = true; }
            }
            else
            {
                _values.Add(v);
                changed = true;
            }
            i++;
        }
        if (i < _values.Count)
        {
            _values.RemoveRange(i, _values.Count - i);
            changed = true;
        }
        if (changed) _owner.Invalidate();
    }

    internal string Label(double v) =>
        _format?.Invoke(v) ?? v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The labels of an axis's ticks; a formatter that gives the wrong count is not trusted.</summary>
    internal IReadOnlyList<string> Labels(double[] ticks)
    {
        if (_formatTicks?.Invoke(ticks) is { } given && given.Count == ticks.Length) return given;
        return ticks.Select(Label).ToArray();
    }

    internal void CopyFrom(UiChart o)
    {
        _values.Clear();
        _values.AddRange(o._values);
        _lineColor = o._lineColor; _axisColor = o._axisColor; _labelColor = o._labelColor;
        _lineWidth = o._lineWidth; _labelSize = o._labelSize; _emptyText = o._emptyText;
        _startLabel = o._startLabel; _endLabel = o._endLabel; _format = o._format; _formatTicks = o._formatTicks;
        _timeLabels.Clear();
        _timeLabels.AddRange(o._timeLabels);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _owner.Invalidate();
    }
}
