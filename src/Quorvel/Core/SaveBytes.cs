using System.Buffers;

namespace Quorvel.Core;

/// <summary>
/// A written save, possibly held in pieces borrowed from the shared pool; disposing hands them
/// back. A late save is megabytes written every few seconds: copied out into one array, each
/// save was a new large object that only a full collection frees, and the process grew by a
/// save's size with every save until one came.
/// </summary>
public sealed class SaveBytes : IDisposable
{
    private Action? _release;

    private SaveBytes(ReadOnlySequence<byte> bytes, Action? release) => (Sequence, _release) = (bytes, release);

    /// <summary>The save's bytes; not to be used after disposing.</summary>
    public ReadOnlySequence<byte> Sequence { get; }

    public long Length => Sequence.Length;

    /// <summary>Bytes that are already one array and owned by nobody else.</summary>
    public static SaveBytes Of(byte[] bytes) => new(new ReadOnlySequence<byte>(bytes), null);

    /// <summary>Pieces given back by <paramref name="release"/> once the save is written.</summary>
    internal static SaveBytes Borrowed(ReadOnlySequence<byte> bytes, Action release) => new(bytes, release);

    public byte[] ToArray() => Sequence.ToArray();

    public void Dispose()
    {
        var release = Interlocked.Exchange(ref _release, null);
        release?.Invoke();
    }

    /// <summary>A chain of pieces as one sequence.</summary>
    internal sealed class Piece : ReadOnlySequenceSegment<byte>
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
