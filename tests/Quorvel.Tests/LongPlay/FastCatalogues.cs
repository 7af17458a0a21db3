using Quorvel.Core;

namespace Quorvel.Tests.LongPlay;

/// <summary>
/// The shipped catalogues for long runs. Only the speed boost differs from the shipped data: it
/// lasts 50 000 hours, long enough for a whole run, and its factor of 12 shortens a day to one
/// tick, so that game years pass in thousands of frames rather than millions.
/// </summary>
public sealed class FastCatalogues : ICatalogueSource
{
    public static readonly ICatalogueSource Instance = new FastCatalogues(EmbeddedCatalogueSource.Instance);

    private readonly ICatalogueSource _inner;

    private FastCatalogues(ICatalogueSource inner) => _inner = inner;

    public string? ReadText(string resourceName)
    {
        var text = _inner.ReadText(resourceName);
        if (resourceName != "Data/fljl" || text == null) return text;
        var kinds = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsArray();
        foreach (var kind in kinds)
        {
            if ((string?)kind!["Id"] != "16006") continue;
            kind["Time"] = 50_000;
            kind["Effect"] = 12;
        }
        return kinds.ToJsonString();
    }
}
