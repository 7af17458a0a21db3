using MessagePack;

namespace Quorvel.Model;

/// <summary>A welfare target; the player's copy carries today's completion flag.</summary>
[MessagePackObject(true)]
public sealed class FlBigModel
{
    public string? Id { get; set; }
    public string? Name { get; set; }
    public int AdRequest { get; set; }
    public int RewardType { get; set; }
    public double RewardValue { get; set; }
    public bool IsComplete { get; set; }
}
