namespace Quorvel.Core;

/// <summary>Every random draw of the game goes through this, so tests can force each outcome.</summary>
public interface IRandomSource
{
    /// <summary>A uniform whole number x with min ≤ x &lt; max.</summary>
    int Next(int min, int max);

    void NextBytes(Span<byte> buffer);
}

/// <summary>The running game's source: uniform integers, and cryptographic bytes for identifiers.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    public int Next(int min, int max) => Random.Shared.Next(min, max);

    public void NextBytes(Span<byte> buffer) => SystemEntropy.Fill(buffer);
}
