using System.Reflection;
using System.Text;

namespace Quorvel.Desktop;

/// <summary>
/// The characters the atlases start with: everything in the game's layout and catalogue
/// files, so the first screens draw without an atlas rebuild. Texts made in code arrive later
/// through measuring and the draw list.
/// </summary>
internal static class CodepointSeed
{
    public static HashSet<int> FromResources(Assembly assembly)
    {
        var set = new HashSet<int>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith("Layout/", StringComparison.Ordinal) && !name.StartsWith("Data/", StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(name);
            if (stream == null) continue;
            using var reader = new StreamReader(stream, Encoding.UTF8);
            AddText(set, reader.ReadToEnd());
        }
        return set;
    }

    public static void AddText(HashSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x80) set.Add(rune.Value);
    }
}
