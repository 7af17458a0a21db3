using Quorvel.Core;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>The base of every screen component.</summary>
public abstract class BaseBehaviour : UiBehaviour
{
    /// <summary>Empties a list container before its rows are built again; gone before the next frame is drawn.</summary>
    public void DestroyChild(UiElement? element) => element?.DestroyChildren();

    /// <summary>
    /// Binds the button at the path under this element, removing what was bound before, so a
    /// screen opened again never runs one press twice.
    /// </summary>
    protected void BindButton(string path, Action action)
    {
        var button = Element.Find(path)?.AddButton();
        if (button == null) return;
        button.RemoveAllListeners();
        button.AddListener(action);
    }

    protected void SetTextAt(string path, string? text) => GameHelper.SetText(Element.Find(path), text);

    /// <summary>Hides this pop-up; the layer goes too unless another pop-up is still open on it.</summary>
    protected void ClosePopup()
    {
        if (Element.Parent?.GetBehaviour<PopFormController>() is { } manager) manager.Close(Element);
        else
        {
            Element.SetActive(false);
            Element.Parent?.SetActive(false);
        }
    }
}
