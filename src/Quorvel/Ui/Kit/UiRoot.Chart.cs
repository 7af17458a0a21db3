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
        // A flat series at zero still gets an axis that reads as a range.
        if (hi - lo <= 0) hi = lo + 1;

        var top = chart.Label(hi);
        var mid = chart.Label((hi + lo) / 2);
        var bottom = chart.Label(lo);
        var labelW = Math.Max(Measurer.MeasureWidth(top, size), Math.Max(Measurer.MeasureWidth(mid, size), Measurer.MeasureWidth(bottom, size)));
        var hasTimeLabels = chart.StartLabel.Length > 0 || chart.EndLabel.Length > 0;

        // The plot keeps half a label line above and below, so the top and bottom labels sit whole on their gridlines.
        var plot = new RectF(b.X + labelW + ChartGap, b.Y + lh / 2, b.W - labelW - ChartGap, b.H - lh - (hasTimeLabels ? lh : 0));
        if (plot.W <= 0 || plot.H <= 0) return;

        float YOf(double v) => plot.Bottom - (float)((v - lo) / (hi - lo)) * plot.H;

        EmitLabel(top, new RectF(b.X, plot.Y - lh / 2, labelW, lh), TextAlign.Right, TextVAlign.Middle, chart.LabelColor, size);
        EmitLabel(mid, new RectF(b.X, plot.Y + plot.H / 2 - lh / 2, labelW, lh), TextAlign.Right, TextVAlign.Middle, chart.LabelColor, size);
        EmitLabel(bottom, new RectF(b.X, plot.Bottom - lh / 2, labelW, lh), TextAlign.Right, TextVAlign.Middle, chart.LabelColor, size);
        if (hasTimeLabels)
        {
            var row = new RectF(plot.X, plot.Bottom + lh / 2, plot.W, lh);
            EmitLabel(chart.StartLabel, row, TextAlign.Left, TextVAlign.Middle, chart.LabelColor, size);
            EmitLabel(chart.EndLabel, row, TextAlign.Right, TextVAlign.Middle, chart.LabelColor, size);
        }

        var axis = chart.AxisColor;
        _commands.Add(new UiDrawCommand { Kind = DrawKind.Panel, Rect = new RectF(plot.X, plot.Y, AxisWidth, plot.H), Color = axis });
        _commands.Add(new UiDrawCommand { Kind = DrawKind.Panel, Rect = new RectF(plot.X, plot.Bottom - AxisWidth, plot.W, AxisWidth), Color = axis });
        _commands.Add(new UiDrawCommand { Kind = DrawKind.Panel, Rect = new RectF(plot.X, plot.Y, plot.W, 1), Color = axis.WithAlpha((byte)(axis.A / 3)) });
        // Below zero the zero line is drawn too, so losses read as losses.
        if (lo < 0 && hi > 0)
            _commands.Add(new UiDrawCommand { Kind = DrawKind.Panel, Rect = new RectF(plot.X, YOf(0), plot.W, 1), Color = axis.WithAlpha((byte)(axis.A * 2 / 3)) });

        var points = new float[values.Count * 2];
        var step = values.Count > 1 ? plot.W / (values.Count - 1) : 0;
        for (var i = 0; i < values.Count; i++)
        {
            points[2 * i] = values.Count > 1 ? plot.X + i * step : plot.X + plot.W / 2;
            points[2 * i + 1] = YOf(values[i]);
        }
        _commands.Add(new UiDrawCommand { Kind = DrawKind.Polyline, Rect = plot, Color = chart.LineColor, BorderWidth = chart.LineWidth, Points = points });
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
