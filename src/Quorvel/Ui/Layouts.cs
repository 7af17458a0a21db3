using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>Reads the game's layout files, embedded as "Layout/" + path without extension.</summary>
public static class Layouts
{
    public static UiElement Load(string name, UiPalette palette) =>
        UiLayoutLoader.LoadEmbedded(typeof(Layouts).Assembly, "Layout/" + name, palette);

    /// <summary>Starts parsing every layout file on a background thread (see <see cref="UiLayoutLoader.ReadAhead"/>).</summary>
    public static Task ReadAhead() =>
        UiLayoutLoader.ReadAhead(typeof(Layouts).Assembly,
            typeof(Layouts).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("Layout/", StringComparison.Ordinal)).Order(StringComparer.Ordinal));

    /// <summary>Every layout file directly in the folder ("Pop", "Page"), in name order.</summary>
    public static IEnumerable<UiElement> LoadFolder(string folder, UiPalette palette)
    {
        var prefix = "Layout/" + folder.TrimEnd('/') + "/";
        var names = typeof(Layouts).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.IndexOf('/', prefix.Length) < 0)
            .Order(StringComparer.Ordinal);
        foreach (var resource in names) yield return Load(resource["Layout/".Length..], palette);
    }
}
