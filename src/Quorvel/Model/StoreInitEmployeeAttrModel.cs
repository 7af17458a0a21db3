using MessagePack;

namespace Quorvel.Model;

/// <summary>Attribute template of a new employee; computed, never saved.</summary>
[MessagePackObject(true)]
public sealed class StoreInitEmployeeAttrModel
{
    public int Age { get; set; }
    public double Salary { get; set; }
    public double LeadSpeed { get; set; }
    public double LevelGrow { get; set; }
    public double StarGrow { get; set; }
    public double BaseRise { get; set; }
}
