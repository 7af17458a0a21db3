using MessagePack;

namespace Quorvel.Model;

/// <summary>The daily figures of one company, computed on every request and never saved.</summary>
[MessagePackObject(true)]
public sealed class StoreDetailModel
{
    public string? Code { get; set; }
    public string? CityCode { get; set; }
    public int Profession { get; set; }
    public int Level { get; set; }
    public int Star { get; set; }
    public string? Name { get; set; }
    public double Yye { get; set; }
    public double Rate { get; set; }
    public double Income { get; set; }
    public double TrueIncome { get; set; }
    public double Price { get; set; }
    public List<StoreEmployeeModel> StoreEmployeeList { get; set; } = new();
}
