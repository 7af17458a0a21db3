using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

// The small element setters every screen shares. Each does nothing for an absent element.
public static class ElementSetters
{
    public static void SetChildActive(UiElement? element, bool isActive)
    {
        if (element == null) return;
        foreach (var child in element.Children.ToArray()) child.SetActive(isActive);
    }

    public static void SetText(UiElement? element, string? text)
    {
        if (element == null) return;
        element.AddText().Value = text ?? "";
    }

    /// <summary>Shows a picture by name (an icon beside a row's text); null shows none.</summary>
    public static void SetPicture(UiElement? element, string? picture)
    {
        if (element == null) return;
        element.AddImage().Picture = picture;
        element.SetActive(picture != null);
    }

    /// <summary>Fills a progress bar (its child "填充") to the fraction, clamped to 0..1; shown only with progress to show.</summary>
    public static void SetFill(UiElement? bar, double fraction, bool show = true)
    {
        if (bar == null) return;
        bar.SetActive(show);
        if (bar.FindChild("填充") is not { } fill) return;
        var f = double.IsFinite(fraction) ? (float)Math.Clamp(fraction, 0, 1) : 0;
        var r = fill.Rect;
        if (r.AnchorMaxX == f && r.AnchorMinX == 0) return;
        fill.Rect = new UiRect { AnchorMaxX = f, AnchorMaxY = 1 };
        fill.SetActive(f > 0);
    }

    /// <summary>Colours from "#RRGGBB"; a string that is no colour leaves the text as it is.</summary>
    public static void SetTextColor(UiElement? element, string? colorString)
    {
        if (element == null) return;
        if (UiColor.TryParseHtml(colorString, out var color)) element.AddText().Color = color;
    }
}
