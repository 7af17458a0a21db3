using Quorvel.Ui.Kit;

namespace Quorvel.Desktop;

/// <summary>What a scripted play acts on: the tree and the host's screenshot.</summary>
internal interface IScriptTarget
{
    UiElement? Find(string path);
    void Tap(UiElement element);
    void TypeChar(int codepoint);
    void Key(UiKey key);

    /// <summary>Writes a PNG of the frame drawn after this call.</summary>
    void RequestShot(string path);
}
