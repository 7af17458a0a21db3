using Quorvel.Core;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// The base of every screen component. A screen shows the record: it draws itself when it
/// opens and again in <see cref="Redraw"/> whenever the record changed while it is open, so no
/// screen ever refreshes another.
/// </summary>
public abstract class ScreenBehaviour : UiBehaviour
{
    private readonly ScreenServices? _screens;
    private ElementPaths? _paths;

    /// <summary>For the shell's own parts outside the registry (start screen, toasts, notices, the video), built with what they need alone.</summary>
    protected ScreenBehaviour() { }

    /// <summary>For the pages and pop-ups, built with what every screen shares.</summary>
    protected ScreenBehaviour(ScreenServices screens) => _screens = screens;

    /// <summary>The context, the ad front, the app's services and the palette of a page or pop-up.</summary>
    protected ScreenServices Screens => _screens ?? throw new InvalidOperationException(GetType().Name + " was built without the screen services.");

    protected GameGlobalContext Context => Screens.Context;

    /// <summary>How a path that matches nothing is reported; the shell's own screens are given it by the app.</summary>
    public ElementPaths Paths
    {
        get => _paths ?? _screens?.Paths ?? ElementPaths.Unchecked;
        init => _paths = value;
    }

    /// <summary>The element at the path under this screen; a path that matches nothing is an error (see <see cref="ElementPaths"/>).</summary>
    protected UiElement? At(string path) => Paths.Find(GetType().Name, Element, path);

    /// <summary>The element at the path under any element of this screen (a row, say), checked as <see cref="At"/>.</summary>
    protected UiElement? Find(UiElement? from, string path) => Paths.Find(GetType().Name, from, path);

    /// <summary>
    /// Rewrites what the screen shows from the record. The shell calls it once in a frame in
    /// which the record changed, for every screen that is open; rows keep their order and place.
    /// </summary>
    public virtual void Redraw() { }

    /// <summary>
    /// Shows what an action answered: its toast, when it has one. True when the action went
    /// through, so a screen goes on to redraw what it changed.
    /// </summary>
    protected bool Show(GameGlobalContext context, ActionOutcome outcome)
    {
        if (outcome.Message.Length > 0) context.Toast(outcome.Message);
        if (!outcome.Ok) Sounds.Play(SoundCue.Refuse);
        return outcome.Ok;
    }

    /// <summary>The game's sounds (silent for the shell's own screens and while the player's switch is off).</summary>
    protected ISoundCues Sounds => _screens?.Sounds ?? NoSoundCues.Instance;

    /// <summary>Empties a list container before its rows are built again; gone before the next frame is drawn.</summary>
    public void DestroyChild(UiElement? element) => element?.DestroyChildren();

    /// <summary>
    /// Binds the button at the path under this element, removing what was bound before, so a
    /// screen opened again never runs one press twice.
    /// </summary>
    protected void BindButton(string path, Action action) => Bind(Element, path, action);

    /// <summary>Binds the button at the path under any element (a row, say; "" is that element), removing what was bound before.</summary>
    protected void Bind(UiElement? from, string path, Action action)
    {
        var button = Find(from, path)?.AddButton();
        if (button == null) return;
        button.RemoveAllListeners();
        button.AddListener(action);
    }

    protected void SetTextAt(string path, string? text) => ElementSetters.SetText(At(path), text);

    /// <summary>Writes the text of the element at the path under any element (a row, say).</summary>
    protected void SetText(UiElement? from, string path, string? text) => ElementSetters.SetText(Find(from, path), text);

    protected void SetPicture(UiElement? from, string path, string? picture) => ElementSetters.SetPicture(Find(from, path), picture);

    /// <summary>Dresses a tab (or menu button) as chosen or not, in the palette's tab roles.</summary>
    protected static void MarkTab(UiElement? tab, bool on, UiPalette palette)
    {
        if (tab?.Image is { } image) image.Color = palette.Resolve(on ? "tabOn" : "tabOff", image.Color);
        if (tab?.FindChild("文本")?.Text is { } text) text.Color = palette.Resolve(on ? "accentText" : "buttonText", text.Color);
    }

    /// <summary>Marks the one tab of a tab bar that is chosen, by its element name.</summary>
    protected void MarkTabs(string barPath, string onTab, UiPalette palette)
    {
        if (At(barPath) is not { } bar) return;
        foreach (var tab in bar.Children) MarkTab(tab, tab.Name == onTab, palette);
    }

    /// <summary>
    /// The tab buttons a pad's LB and RB step through, in their order, and the index of the one
    /// on show; none for a screen without tabs.
    /// </summary>
    public virtual (IReadOnlyList<UiElement?> Tabs, int Shown) TabStrip => ([], -1);

    /// <summary>Presses the tab step places after (or before) the one on show, round the end; false when the screen has no other tab.</summary>
    public bool SwitchTab(int step)
    {
        var (tabs, shown) = TabStrip;
        if (tabs.Count < 2 || step == 0) return false;
        var from = Math.Clamp(shown, 0, tabs.Count - 1);
        for (var i = 1; i < tabs.Count; i++)
        {
            var at = ((from + Math.Sign(step) * i) % tabs.Count + tabs.Count) % tabs.Count;
            // A tab hidden for now (a locked page, say) is stepped over.
            if (tabs[at] is not { Button: { Interactable: true } button } tab || !tab.ActiveInHierarchy) continue;
            button.Click();
            return true;
        }
        return false;
    }

    /// <summary>A pad's own button (LB, RB, Start, Back) while this screen is in view; true when the screen used it, else the shell's meaning holds.</summary>
    public virtual bool OnShortcut(UiKey key) => false;

    /// <summary>The elements at the paths under this screen, for <see cref="TabStrip"/>.</summary>
    protected IReadOnlyList<UiElement?> FindAll(IEnumerable<string> paths) => paths.Select(p => Element.Find(p)).ToList();

    /// <summary>The pop-up layer's manager, when this screen sits in the tree with it.</summary>
    protected PopFormController? Popups => Element.Parent?.GetBehaviour<PopFormController>()
        ?? Element.Root?.Find(GameApp.LayerName)?.GetBehaviour<PopFormController>();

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
