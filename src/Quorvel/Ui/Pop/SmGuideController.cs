using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>
/// A first-visit guide: shown once, and remembered in the record by its key when the player
/// closes it with its button.
/// </summary>
public abstract class SmGuideController : ScreenBehaviour, IPopup
{
    protected SmGuideController(ScreenServices screens, string key, string buttonName) : base(screens)
    {
        Key = key;
        ButtonName = buttonName;
    }

    public string Key { get; }

    public string ButtonName { get; }

    public void Initialize()
    {
        Element.SetActive(true);
        // The button may sit anywhere in the guide's panel; one the layout lacks is a miss like any path.
        Bind(FindByName(Element, ButtonName) ?? Find(Element, ButtonName), "", OnButton);
    }

    private void OnButton()
    {
        ClosePopup();
        Context.MarkGuideSeen(Key);
        AfterClose();
    }

    protected virtual void AfterClose() { }

    // The button may sit anywhere inside the guide's panel; the layout decides.
    private static Kit.UiElement? FindByName(Kit.UiElement element, string name)
    {
        foreach (var child in element.Children)
        {
            if (child.Name == name) return child;
            if (FindByName(child, name) is { } found) return found;
        }
        return null;
    }
}
