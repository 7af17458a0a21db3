using MessagePack;

namespace Quorvel.Model;

/// <summary>One activity counter: today's count or the running total of a kind.</summary>
[MessagePackObject(true)]
public sealed class PlayerRecordModel
{
    public RecordTypeEnum Type { get; set; }
    public double Value { get; set; }
    public bool IsToday { get; set; }
}
