using MessagePack;

namespace Quorvel.Model;

/// <summary>One boost event of today.</summary>
[MessagePackObject(true)]
public sealed class EventsModel
{
    public string? Id { get; set; }
    public int FinalTime { get; set; }
    public int Count { get; set; }
}
