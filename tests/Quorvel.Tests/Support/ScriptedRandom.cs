using Quorvel.Core;

namespace Quorvel.Tests.Support;

/// <summary>
/// Returns the scripted values in order; once they run out, the lowest value of each range.
/// A scripted value outside the asked range fails the test, which catches draws made in the
/// wrong order or with the wrong bounds.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _values;
    private readonly Queue<byte> _bytes = new();

    public ScriptedRandom(params int[] values) => _values = new Queue<int>(values);

    public List<(int Min, int Max)> Draws { get; } = new();

    public int Remaining => _values.Count;

    public ScriptedRandom Then(params int[] values)
    {
        foreach (var v in values) _values.Enqueue(v);
        return this;
    }

    public ScriptedRandom Bytes(params byte[] bytes)
    {
        foreach (var b in bytes) _bytes.Enqueue(b);
        return this;
    }

    public int Next(int min, int max)
    {
        Draws.Add((min, max));
        if (_values.Count == 0) return min;
        var v = _values.Dequeue();
        if (v < min || v >= max) throw new InvalidOperationException($"Scripted value {v} is outside [{min}, {max}) at draw {Draws.Count}.");
        return v;
    }

    public void NextBytes(Span<byte> buffer)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = _bytes.Count > 0 ? _bytes.Dequeue() : (byte)0;
    }
}

/// <summary>A seeded source for long runs where only the spread of draws matters.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);

    public int Next(int min, int max) => _random.Next(min, max);

    public void NextBytes(Span<byte> buffer) => _random.NextBytes(buffer);
}
