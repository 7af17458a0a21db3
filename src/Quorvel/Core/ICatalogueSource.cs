using System.Reflection;

namespace Quorvel.Core;

/// <summary>Where the read-only catalogue texts come from.</summary>
public interface ICatalogueSource
{
    /// <summary>The whole text of the resource, or null when the game ships no such resource.</summary>
    string? ReadText(string resourceName);
}

/// <summary>The catalogues embedded in the game library.</summary>
public sealed class EmbeddedCatalogueSource : ICatalogueSource
{
    public static readonly EmbeddedCatalogueSource Instance = new();

    private static readonly Assembly Assembly = typeof(EmbeddedCatalogueSource).Assembly;

    public string? ReadText(string resourceName)
    {
        using var stream = Assembly.GetManifestResourceStream(resourceName);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
