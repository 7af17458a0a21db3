using MessagePack;

namespace Quorvel.Model;

/// <summary>One position line of a company's computed view; never saved.</summary>
[MessagePackObject(true)]
public sealed class StoreEmployeeModel
{
    public string? Name { get; set; }
    public string? Id { get; set; }
    public int Position { get; set; }
    public int Num { get; set; }
    public int MaxNum { get; set; }
    public int ExpRequest { get; set; }
    public double Salary { get; set; }
}
