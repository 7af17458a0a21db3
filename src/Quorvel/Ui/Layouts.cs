using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>Reads the game's layout files, embedded as "Layout/" + path without extension.</summary>
public static class Layouts
{
    public static UiElement Load(string name, UiPalette palette) =>
        UiLayoutLoader.LoadEmbedded(typeof(Layouts).Assembly, "Layout/" + name, palette);
}
