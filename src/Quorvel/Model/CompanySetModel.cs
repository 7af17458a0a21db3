namespace Quorvel.Model;

/// <summary>Turnover factor of one industry.</summary>
public sealed class CompanySetModel
{
    public int Trade { get; set; }
    public double Value { get; set; }
}
