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

    /// <summary>Colours from "#RRGGBB"; a string that is no colour leaves the text as it is.</summary>
    public static void SetTextColor(UiElement? element, string? colorString)
    {
        if (element == null) return;
        if (UiColor.TryParseHtml(colorString, out var color)) element.AddText().Color = color;
    }
}
