using System.Runtime.InteropServices;
using System.Threading.Tasks;

namespace Quorvel.Core;

/// <summary>
/// The long lists of a late record (tens of thousands of employees) copied in pieces on several
/// cores at once. The save writer's copy is made between two frames, and a frame that needs
/// the record back before the copy is done waits for it: copied on one core, a 10x record
/// kept the frame thread waiting 2–6 ms.
/// </summary>
internal static class RecordCopyChunks
{
    /// <summary>Below this a list is copied where it stands; the pieces' hand-out costs more than they save.</summary>
    public const int ParallelFrom = 8192;

    private const int Piece = 2048;

    public static List<T> CloneList<T>(List<T> source, Func<T, T> clone)
    {
        var count = source.Count;
        var copy = new List<T>(count);
        // Written in place, piece by piece, rather than gathered in an array and copied in again.
        CollectionsMarshal.SetCount(copy, count);
        var pieces = (count + Piece - 1) / Piece;
        // The calling thread takes pieces too, so a copy that no other core picks up is no slower than before.
        Parallel.For(0, pieces, k =>
        {
            var items = CollectionsMarshal.AsSpan(copy);
            var end = Math.Min(count, (k + 1) * Piece);
            for (var i = k * Piece; i < end; i++) items[i] = clone(source[i]);
        });
        return copy;
    }

    /// <summary>
    /// As <see cref="CloneList{T}"/>, into an earlier copy: each element copied into the element
    /// at its place there, the list cut or grown to the source's length.
    /// </summary>
    public static List<T> CopyListInto<T>(List<T> source, List<T> target, Func<T, T, T> copyInto)
    {
        var count = source.Count;
        CollectionsMarshal.SetCount(target, count);
        var pieces = (count + Piece - 1) / Piece;
        Parallel.For(0, pieces, k =>
        {
            var items = CollectionsMarshal.AsSpan(target);
            var end = Math.Min(count, (k + 1) * Piece);
            for (var i = k * Piece; i < end; i++) items[i] = copyInto(source[i], items[i]);
        });
        return target;
    }

    /// <summary>A list of plain values copied into an earlier copy's list, which keeps its room.</summary>
    public static List<T> CopyPlain<T>(List<T> source, List<T>? target)
    {
        if (target == null || ReferenceEquals(source, target)) return new List<T>(source);
        target.Clear();
        target.AddRange(source);
        return target;
    }
}
