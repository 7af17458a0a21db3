/*
 * Stores one person's values and reports each assignment to Changes<EmployeeModel>, the counter
 * that all records of this kind share. Each setter writes the backing field first and counts
 * second, even when the new value equals the old one. A property added without that call would let
 * the save writer's copy pass over a long list whose record had changed.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>A generated person: a company leader or one of the player's own employees.</summary>
[MessagePackObject(true)]
public sealed class EmployeeModel : ICountsChanges
{
    public string? Name { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public string? Id { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public int Quality { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public int Level { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public int Star { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public int Position { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public int Age { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public string? City { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public int Profession { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public string? ProfessionCode { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public int Exp { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public double LevelGrow { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public double StarGrow { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public double Rate { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public double Salary { get; set { field = value; Changes<EmployeeModel>.Count(); } }
    public double LeadSpeed { get; set { field = value; Changes<EmployeeModel>.Count(); } }

    public bool IsOwn { get; set { field = value; Changes<EmployeeModel>.Count(); } }

    /// <summary>
    /// The initializer writes the backing field directly and bypasses the setter, so creating a
    /// person who is on work by default counts nothing; a later assignment does count.
    /// </summary>
    public bool IsOnWork { get; set { field = value; Changes<EmployeeModel>.Count(); } } = true;
}
