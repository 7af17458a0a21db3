using MessagePack;

namespace Quorvel.Model;

/// <summary>A generated person: a company leader or one of the player's own employees.</summary>
[MessagePackObject(true)]
public sealed class EmployeeModel
{
    public string? Name { get; set; }
    public string? Id { get; set; }
    public int Quality { get; set; }
    public int Level { get; set; }
    public int Star { get; set; }
    public int Position { get; set; }
    public int Age { get; set; }
    public string? City { get; set; }
    public int Profession { get; set; }
    public string? ProfessionCode { get; set; }
    public int Exp { get; set; }
    public double LevelGrow { get; set; }
    public double StarGrow { get; set; }
    public double Rate { get; set; }
    public double Salary { get; set; }
    public double LeadSpeed { get; set; }

    public bool IsOwn { get; set; }

    public bool IsOnWork { get; set; } = true;
}
