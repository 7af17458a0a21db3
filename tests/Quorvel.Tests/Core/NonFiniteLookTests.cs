using System.Buffers;
using CsCheck;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.Core;

/// <summary>
/// Every save is looked at for a NaN or an infinity before it reaches the disk. The look first
/// searches the bytes for what could be one and walks the save only then: it must never miss
/// one the walk would find, wherever the save's pieces are cut.
/// </summary>
public sealed class NonFiniteLookTests
{
    private static readonly Gen<double> Figure = Gen.Frequency(
        (6, Gen.Double[-1e6, 1e6]),
        (2, Gen.Double),
        (1, Gen.OneOf(double.NaN, double.PositiveInfinity, double.NegativeInfinity, double.MaxValue, double.MinValue, double.Epsilon, -0.0)));

    [Fact]
    public void The_look_finds_every_non_finite_figure_the_walk_finds_however_the_save_is_cut()
    {
        Gen.Select(Figure.Array[1, 6], Gen.String[0, 12], Gen.Int[1, 64]).Sample((figures, text, cut) =>
        {
            var record = new GameFileModel
            {
                Id = text,
                Jb = figures[0],
                Zs = figures.Length > 1 ? figures[1] : 0,
                EmployeeList = figures.Skip(2).Select((f, i) => new EmployeeModel { Id = text + i, Name = text }).ToList(),
                AdCard = figures[^1],
            };
            var bytes = MessagePackSaveSerializer.Instance.Serialize(record);
            var expected = figures.Take(2).Append(figures[^1]).Any(f => !double.IsFinite(f));

            Assert.Equal(expected, RecordGuard.HasNonFinite(bytes));
            Assert.Equal(expected, RecordGuard.HasNonFinite(Cut(bytes, cut)));
        }, iter: 2_000, seed: "0N0XIzNsQ0O2");
    }

    [Theory]
    [InlineData(new byte[] { 0xcb, 0x7f, 0xf0, 0, 0, 0, 0, 0, 0 }, true)]
    [InlineData(new byte[] { 0xcb, 0xff, 0xf8, 0, 0, 0, 0, 0, 0 }, true)]
    [InlineData(new byte[] { 0xca, 0x7f, 0x80, 0, 0 }, true)]
    [InlineData(new byte[] { 0xcb, 0x7f, 0xef, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff }, false)]
    [InlineData(new byte[] { 0xca, 0x7f, 0x7f, 0xff, 0xff }, false)]
    [InlineData(new byte[] { 0x93, 0x01, 0x02, 0x03 }, false)]
    public void What_may_be_a_non_finite_figure_is_told_from_what_cannot(byte[] bytes, bool maybe)
    {
        Assert.Equal(maybe, RecordGuard.MayHoldNonFinite(new ReadOnlySequence<byte>(bytes)));
        // A marker whose exponent lies in the next piece is a maybe.
        Assert.True(RecordGuard.MayHoldNonFinite(Cut(bytes, 2)) || !maybe);
    }

    private static ReadOnlySequence<byte> Cut(byte[] bytes, int every)
    {
        if (bytes.Length <= every) return new ReadOnlySequence<byte>(bytes);
        var first = new Piece(bytes.AsMemory(0, every), 0);
        var last = first;
        for (var at = every; at < bytes.Length; at += every) last = last.Append(bytes.AsMemory(at, Math.Min(every, bytes.Length - at)));
        return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
    }

    [Fact]
    public void The_look_on_the_way_to_the_disk_says_what_the_look_over_the_whole_says_however_the_bytes_are_cut()
    {
        // Bytes rich in markers and exponents, cut at any places, pieces of one byte included.
        var rich = Gen.Frequency((3, Gen.Byte), (2, Gen.OneOf((byte)0xcb, (byte)0xca)), (2, Gen.OneOf((byte)0x7f, (byte)0xff)), (2, Gen.OneOf((byte)0xf0, (byte)0x80, (byte)0xef)));
        Gen.Select(rich.Array[0, 40], Gen.Int[1, 5].Array[1, 12]).Sample((bytes, cuts) =>
        {
            var look = new NonFiniteLook();
            var at = 0;
            for (var k = 0; at < bytes.Length; k++)
            {
                var n = Math.Min(cuts[k % cuts.Length], bytes.Length - at);
                look.See(bytes.AsSpan(at, n));
                at += n;
            }
            look.End();

            Assert.Equal(WholeLook(bytes), look.Maybe);
            Assert.Equal(WholeLook(bytes), RecordGuard.MayHoldNonFinite(new ReadOnlySequence<byte>(bytes)));
        }, iter: 20_000, seed: "0N0XIzNsQ0O2");
    }

    /// <summary>The look over the whole bytes at once, byte by byte: the answer the pieces must give.</summary>
    private static bool WholeLook(byte[] bytes)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] is not (0xcb or 0xca)) continue;
            if (i + 2 >= bytes.Length) return true;
            if ((bytes[i + 1] & 0x7f) == 0x7f && (bytes[i] == 0xcb ? bytes[i + 2] >= 0xf0 : bytes[i + 2] >= 0x80)) return true;
        }
        return false;
    }

    private sealed class Piece : ReadOnlySequenceSegment<byte>
    {
        public Piece(ReadOnlyMemory<byte> memory, long runningIndex)
        {
            Memory = memory;
            RunningIndex = runningIndex;
        }

        public Piece Append(ReadOnlyMemory<byte> memory)
        {
            var next = new Piece(memory, RunningIndex + Memory.Length);
            Next = next;
            return next;
        }
    }
}
