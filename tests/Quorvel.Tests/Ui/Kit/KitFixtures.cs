/*
 * Builds small element trees for the UI tests, so that each test states only names and
 * coordinates. Box makes and attaches every plain element; Button and List start from it and add
 * the parts that make it clickable or scrollable. CountingMeasurer wraps the fixed-advance text
 * measurer to count width measurements.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

internal static class Kit
{
    public static UiElement Box(UiElement parent, string name, float x, float y, float w, float h)
    {
        var e = new UiElement(name) { Rect = UiRect.Fixed(x, y, w, h) };
        parent.AddChild(e);
        return e;
    }

    /// <summary>
    /// For children that a layout will place, so the position is left at zero.
    /// </summary>
    public static UiElement Sized(UiElement parent, string name, float w, float h) => Box(parent, name, 0, 0, w, h);

    /// <summary>
    /// Each click adds the button's name to the log. Pass one list to several buttons to record
    /// their clicks in order; without one, the button gets a new list, which is returned.
    /// </summary>
    public static (UiElement button, List<string> clicks) Button(UiElement parent, string name, float x, float y, float w, float h, List<string>? log = null)
    {
        var b = Box(parent, name, x, y, w, h);
        b.AddImage().Color = new UiColor(100, 100, 100);
        log ??= new List<string>();
        var l = log;
        b.AddButton().AddListener(() => l.Add(name));
        return (b, log);
    }

    /// <summary>A vertical list at (x, y, w, h) whose content holds rows of the given height.</summary>
    public static UiElement List(UiElement parent, string name, float x, float y, float w, float h, int rows, float rowHeight, float spacing = 0)
    {
        var list = Box(parent, name, x, y, w, h);
        list.AddScroll();
        var vp = new UiElement("Viewport");
        list.AddChild(vp);
        // Anchored across the full width of the viewport; its height is left to the layout.
        var content = new UiElement("Content") { Rect = new UiRect { AnchorMaxX = 1 } };
        var l = content.AddLayout();
        l.Spacing = spacing;
        // Makes the content as tall as its rows, which gives the list something to scroll: six
        // rows of 60 with gaps of 10 come to 410.
        l.FitContent = true;
        vp.AddChild(content);
        for (var i = 0; i < rows; i++) Sized(content, "行" + i, 0, rowHeight);
        return list;
    }

    /// <summary>
    /// Works only on an element with a scroll, such as one from List; on any other the null Scroll
    /// throws.
    /// </summary>
    public static UiElement Content(UiElement list) => list.Scroll!.Content!;
}

/// <summary>Counts measurements so tests see when text is measured again.</summary>
internal sealed class CountingMeasurer : ITextMeasurer
{
    /// <summary>
    /// Grows with each MeasureWidth call and is not reset here; LineHeight calls are not counted.
    /// </summary>
    public int Calls;

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        Calls++;
        return FixedAdvanceMeasurer.Instance.MeasureWidth(text, size);
    }

    public float LineHeight(float size) => FixedAdvanceMeasurer.Instance.LineHeight(size);
}
