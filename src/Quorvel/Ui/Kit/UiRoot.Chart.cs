namespace Quorvel.Ui.Kit;

// The chart part turned into draw commands: labels and axes as texts and thin panels, the
// series as one polyline, so the host needs only one new kind to draw it.
public sealed partial class UiRoot
{
    private const float ChartGap = 6;
    private const float AxisWidth = 2;

    private void EmitChart(UiElement e, UiChart chart)
    {
        var b = e.Bounds;
        var size = chart.LabelSize;
        var lh = Measurer.LineHeight(size);
        var values = chart.Values;

        if (values.Count == 0)
        {
            if (chart.EmptyText.Length > 0) EmitLabel(chart.EmptyText, b, TextAlign.Center, TextVAlign.Middle, chart.LabelColor, size);
            return;
        }

        double lo = 0, hi = 0;
        for (var i = 0; i < values.Count; i++)
        {
            lo = Math.Min(lo, values[i]);
            hi = Math.Max(hi, values[i]);
        }
        var ticks = UiChart.Ticks(lo, hi);
        lo = ticks[0];
        hi = ticks[^1];
        var labels = chart.Labels(ticks);
        float labelW = 0;
        foreach (var l in labels) labelW = Math.Max(labelW, Measurer.MeasureWidth(l, size));
        var hasTimeLabels = chart.StartLabel.Length > 0 || chart.EndLabel.Length > 0 || chart.TimeLabels.Count > 0;

        // The plot keeps half a label line above and below, so the top and bottom labels sit whole on their gridlines.
        var plot = new RectF(b.X + labelW + ChartGap, b.Y + lh / 2, b.W - labelW - ChartGap, b.H - lh - (hasTimeLabels ? lh : 0));
        if (plot.W <= 0 || plot.H <= 0) return;

        float YOf(double v) => plot.Bottom - (float)((v - lo) / (hi - lo)) * plot.H;
        var step = values.Count > 1 ? plot.W / (values.Count - 1) : 0;
        float XOf(int i) => values.Count > 1 ? plot.X + i * step : plot.X + plot.W / 2;

        var axis = chart.AxisColor;
        for (var t = 0; t < ticks.Length; t++)
        {
            var y = YOf(ticks[t]);
            EmitLabel(labels[t], new RectF(b.X, y - lh / 2, labelW, lh), TextAlign.Right, TextVAlign.Middle, chart.LabelColor, size);
            // A faint gridline at each tick; the zero line (the axis itself when nothing is lost) stands out.
            if (ticks[t] == 0 && t > 0)
                _commands.Add(new UiDrawCommand { Kind = DrawKind.Panel, Rect = new RectF(plot.X, y, plot.W, 1), Color = axis.WithAlpha((byte)(axis.A * 2 / 3)) });
            else if (t > 0)
                _commands.Add(new UiDrawCommand { Kind = DrawKind.Panel, Rect = new RectF(plot.X, y, plot.W, 1), Color = axis.WithAlpha((byte)(axis.A / 3)) });
        }
        if (hasTimeLabels)
        {
            var row = new RectF(plot.X, plot.Bottom + lh / 2, plot.W, lh);
            EmitLabel(chart.StartLabel, row, TextAlign.Left, TextVAlign.Middle, chart.LabelColor, size);
            EmitLabel(chart.EndLabel, row, TextAlign.Right, TextVAlign.Middle, chart.LabelColor, size);
            EmitTimeLabels(chart, row, XOf, values.Count, size);
        }

        _commands.Add(new UiDrawCommand { Kind = DrawKind.Panel, Rect = new RectF(plot.X, plot.Y, AxisWidth, plot.H), Color = axis });
        _commands.Add(new UiDrawCommand { Kind = DrawKind.Panel, Rect = new RectF(plot.X, plot.Bottom - AxisWidth, plot.W, AxisWidth), Color = axis });

        var points = new float[values.Count * 2];
        for (var i = 0; i < values.Count; i++)
        {
            points[2 * i] = XOf(i);
            points[2 * i + 1] = YOf(values[i]);
        }
        _commands.Add(new UiDrawCommand { Kind = DrawKind.Polyline, Rect = plot, Color = chart.LineColor, BorderWidth = chart.LineWidth, Points = points });
    }

    /// <summary>
    /// The time axis's labels, each centred under its sample and held inside the plot; laid from
    /// the newest back, so a label that would touch the one after it is the one left out.
    /// </summary>
    private void EmitTimeLabels(UiChart chart, RectF row, Func<int, float> xOf, int count, float size)
    {
        var right = float.PositiveInfinity;
        for (var k = chart.TimeLabels.Count - 1; k >= 0; k--)
        {
            var (index, text) = chart.TimeLabels[k];
            if (index < 0 || index >= count) continue;
            var w = Measurer.MeasureWidth(text, size);
            var x = Math.Clamp(xOf(index) - w / 2, row.X, Math.Max(row.X, row.Right - w));
            if (x + w + ChartGap > right) continue;
            EmitLabel(text, new RectF(x, row.Y, w, row.H), TextAlign.Left, TextVAlign.Middle, chart.LabelColor, size);
            right = x;
        }
    }

    private void EmitLabel(string text, RectF box, TextAlign align, TextVAlign valign, UiColor color, float size)
    {
        if (text.Length == 0) return;
        var w = Measurer.MeasureWidth(text, size);
        var lh = Measurer.LineHeight(size);
        var x = align switch { TextAlign.Center => box.X + (box.W - w) / 2, TextAlign.Right => box.Right - w, _ => box.X };
        var y = valign switch { TextVAlign.Top => box.Y, TextVAlign.Bottom => box.Bottom - lh, _ => box.Y + (box.H - lh) / 2 };
        _commands.Add(new UiDrawCommand { Kind = DrawKind.Text, Rect = new RectF(x, y, w, lh), Color = color, Value = text, Size = size });
    }
}
