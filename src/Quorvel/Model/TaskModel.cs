/*
 * MessagePack stores a row as a map keyed by property name, so renaming a property orphans its
 * value in data already written.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>A task row; the player's copy carries its progress.</summary>
[MessagePackObject(true)]
public sealed class TaskModel
{
    public string? Code { get; set; }
    public string? Name { get; set; }
    public int ShowType { get; set; }
    public int TaskType { get; set; }
    public double Value { get; set; }
    public double AwardType { get; set; }
    public double AwardValue { get; set; }
    /// <summary>
    /// A new row starts at 1, not the numeric default 0.
    /// </summary>
    public double Status { get; set; } = 1;
    public double ProcessValue { get; set; }
}
