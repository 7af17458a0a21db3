using Quorvel.Ui.Kit;

namespace Quorvel.Desktop;

/// <summary>What a scripted play acts on: the tree and the host's screenshot.</summary>
internal interface IScriptTarget
{
    UiElement? Find(string path);
    void Tap(UiElement element);
    void TypeChar(int codepoint);
    void Key(UiKey key);

    /// <summary>A press of a pad button, through the same path as the real pad.</summary>
    void Pad(PadButtons button);

    /// <summary>The element the keyboard's focus is on, or null.</summary>
    UiElement? Focused => null;

    /// <summary>Writes a PNG of the frame drawn after this call.</summary>
    void RequestShot(string path);

    /// <summary>Why a player could not press the element (clipped, covered, off the screen), or null when a press reaches it.</summary>
    string? PressProblem(UiElement element) => element.Root is { } root ? root.PressProblem(element) : "is not on the screen";

    /// <summary>Scrolls the element's scroll views until it shows whole; false when none holds it.</summary>
    bool ScrollIntoView(UiElement element) => element.Root is { } root && root.ScrollIntoView(element);
}
