using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>The base of every screen component.</summary>
public abstract class BaseBehaviour : UiBehaviour
{
    /// <summary>Empties a list container before its rows are built again; gone before the next frame is drawn.</summary>
    public void DestroyChild(UiElement? element) => element?.DestroyChildren();
}
