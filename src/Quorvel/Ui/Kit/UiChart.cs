namespace Quorvel.Ui.Kit;

/// <summary>
/// A line chart part: one series of values drawn left to right across the element, with a
/// value axis labelled at its top, middle and bottom and an optional label under each end of
/// the time axis. The kit knows no number format; the screen gives one.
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

    internal void CopyFrom(UiChart o)
    {
        _values.Clear();
        _values.AddRange(o._values);
        _lineColor = o._lineColor; _axisColor = o._axisColor; _labelColor = o._labelColor;
        _lineWidth = o._lineWidth; _labelSize = o._labelSize; _emptyText = o._emptyText;
        _startLabel = o._startLabel; _endLabel = o._endLabel; _format = o._format;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _owner.Invalidate();
    }
}
