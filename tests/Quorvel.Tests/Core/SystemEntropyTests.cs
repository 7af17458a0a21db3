/*
 * Checks SystemEntropy from outside: Fill must cover exactly the span it is given, and Below must
 * stay under its bound and reach each small number. Since the output is random, the checks use
 * limits so wide that chance alone will practically never cross them.
 */
using Quorvel.Core;

namespace Quorvel.Tests.Core;

public class SystemEntropyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(4096)]
    [InlineData(1 << 20)]
    public void A_slice_is_filled_whole_and_nothing_beside_it_is_touched(int length)
    {
        // Margins on both sides keep the 0xA5 pattern, so a write before or after the slice shows
        // up.
        const int guard = 64;
        var buffer = new byte[length + 2 * guard];
        Array.Fill(buffer, (byte)0xA5);

        SystemEntropy.Fill(buffer.AsSpan(guard, length));

        Assert.All(buffer[..guard], b => Assert.Equal(0xA5, b));
        Assert.All(buffer[(guard + length)..], b => Assert.Equal(0xA5, b));
        var filled = buffer.AsSpan(guard, length);
        // A byte left as it was is one chance in 256; a run of them means the fill stopped short.
        var unchanged = 0;
        foreach (var b in filled) unchanged += b == 0xA5 ? 1 : 0;
        // With 4096 bytes, about 16 come out as 0xA5 by chance and 64 are allowed; a fill that
        // stopped halfway would leave over 2,000.
        Assert.True(unchanged <= Math.Max(3, length / 64), $"{unchanged} of {length} bytes were left as they were");
    }

    [Fact]
    public void Two_draws_differ_and_an_empty_one_is_allowed()
    {
        Span<byte> a = stackalloc byte[32];
        Span<byte> b = stackalloc byte[32];
        SystemEntropy.Fill(a);
        SystemEntropy.Fill(b);
        // Two equal draws of 32 random bytes have a chance of 1 in 2^256.
        Assert.False(a.SequenceEqual(b));
        SystemEntropy.Fill(Span<byte>.Empty);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(10000)]
    [InlineData(int.MaxValue)]
    public void A_number_below_a_bound_stays_below_it(int bound)
    {
        // InRange includes both ends, hence bound - 1. A bound of 1 leaves 0 as the only answer.
        for (var i = 0; i < 2000; i++) Assert.InRange(SystemEntropy.Below(bound), 0, bound - 1);
    }

    [Fact]
    public void Every_number_below_a_small_bound_comes_up_and_no_bound_below_one_is_taken()
    {
        var seen = new int[10];
        for (var i = 0; i < 5000; i++) seen[SystemEntropy.Below(10)]++;
        // 500 expected each; under 350 or over 650 is some ten standard deviations out.
        Assert.All(seen, n => Assert.InRange(n, 350, 650));
        Assert.Throws<ArgumentOutOfRangeException>(() => SystemEntropy.Below(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => SystemEntropy.Below(-5));
    }
}
