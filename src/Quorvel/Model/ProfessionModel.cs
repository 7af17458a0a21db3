using MessagePack;

namespace Quorvel.Model;

/// <summary>A company type of the catalogue; it exists once in every city.</summary>
[MessagePackObject(true)]
public sealed class ProfessionModel
{
    public string? Code { get; set; }
    public string? Name { get; set; }
    public int Sort { get; set; }
    public int Trade { get; set; }
}
