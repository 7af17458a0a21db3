using MessagePack;

namespace Quorvel.Model;

/// <summary>Turnover factor of one industry.</summary>
[MessagePackObject(true)]
public sealed class CompanySetModel
{
    public int Trade { get; set; }
    public double Value { get; set; }
}
