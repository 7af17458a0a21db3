using System.Diagnostics;
using Quorvel.Core;

namespace Quorvel.Bench;

/// <summary>
/// The device date runs from a fixed noon so that no run crosses midnight (the daily reset would
/// clear the boosts half-way); the run clock is real, so the save throttle works as in play.
/// </summary>
public sealed class BenchClock : IDeviceClock, IRunClock
{
    public static readonly DateTime Start = new(2026, 6, 15, 12, 0, 0);

    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public DateTime Now => Start + _watch.Elapsed;

    public TimeSpan Elapsed => _watch.Elapsed;
}

/// <summary>Seeded draws, so every build of the record is the same record.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    private readonly Random _random;

    public SeededRandomSource(int seed) => _random = new Random(seed);

    public int Next(int min, int max) => _random.Next(min, max);

    public void NextBytes(Span<byte> buffer) => _random.NextBytes(buffer);
}
