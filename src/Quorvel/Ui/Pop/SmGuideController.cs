using Quorvel.Core;

namespace Quorvel.Ui.Pop;

/// <summary>
/// A first-visit guide: shown once, and remembered in the record by its key when the player
/// closes it with its button.
/// </summary>
public abstract class SmGuideController : ScreenBehaviour
{
    protected readonly GameGlobalContext context;

    protected SmGuideController(GameGlobalContext context, string key, string buttonName)
    {
        this.context = context;
        Key = key;
        ButtonName = buttonName;
    }

    public string Key { get; }

    public string ButtonName { get; }

    public void Initialize()
    {
        Element.SetActive(true);
        // Only a button the layout made: a guide without one stays as it is.
        if (FindByName(Element, ButtonName) is { Button: not null } button) Bind(button, "", OnButton);
    }

    private void OnButton()
    {
        var layer = Element.Parent;
        if (layer?.GetBehaviour<PopFormController>() is { } manager) manager.Close(Element);
        else
        {
            Element.SetActive(false);
            layer?.SetActive(false);
        }

        if (context.Player is { } player)
        {
            player.MyPopGuideList ??= new List<string>();
            if (!player.MyPopGuideList.Contains(Key)) player.MyPopGuideList.Add(Key);
            context.GameSave?.SaveFile(false);
        }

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
