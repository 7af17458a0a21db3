using Quorvel.Model;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;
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
        // Each core writes into the copy's own new records, which no count needs.
        Parallel.For(0, pieces, k => Changes.Uncounting(() =>
        {
            var items = CollectionsMarshal.AsSpan(copy);
            var end = Math.Min(count, (k + 1) * Piece);
            for (var i = k * Piece; i < end; i++) items[i] = clone(source[i]);
            return 0;
        }));
        return copy;
    }

    /// <summary>
    /// As <see cref="CloneList{T}"/>, into an earlier copy: each element copied into the element
    /// at its place there, the list cut or grown to the source's length. <paramref name="changed"/>
    /// is set when any element differs from the earlier one at its place.
    /// </summary>
    public static List<T> CopyListInto<T>(List<T> source, List<T> target, CopyNoting<T> copyInto, ICopyNotes? notes, ref bool changed)
    {
        var count = source.Count;
        CollectionsMarshal.SetCount(target, count);
        var pieces = (count + Piece - 1) / Piece;
        // Once one piece found a difference, the others stop comparing as they start.
        var differs = changed ? 1 : 0;
        Parallel.For(0, pieces, k => Changes.Uncounting(() =>
        {
            var items = CollectionsMarshal.AsSpan(target);
            var end = Math.Min(count, (k + 1) * Piece);
            var d = Volatile.Read(ref differs) != 0;
            for (var i = k * Piece; i < end; i++)
            {
                // An element copied into the one already at its place is not stored again.
                var item = copyInto(source[i], items[i], notes, ref d);
                if (!ReferenceEquals(item, items[i])) items[i] = item;
            }
            if (d) Volatile.Write(ref differs, 1);
            return 0;
        }));
        changed = differs != 0;
        return target;
    }

    /// <summary>A list of plain values copied into an earlier copy's list, which keeps its room; <paramref name="changed"/> set when they differ.</summary>
    public static List<T>? CopyPlain<T>(List<T>? source, List<T>? target, ref bool changed)
    {
        if (source == null)
        {
            if (target != null) changed = true;
            return null;
        }
        if (target == null || ReferenceEquals(source, target))
        {
            changed = true;
            return new List<T>(source);
        }
        if (!changed && !SameValues<T>(CollectionsMarshal.AsSpan(source), CollectionsMarshal.AsSpan(target))) changed = true;
        target.Clear();
        target.AddRange(source);
        return target;
    }

    // Two values are the same when the save writes the same bytes for them: figures by their
    // bits (0 and -0 differ, a NaN equals itself), dates by their ticks and kind, texts ordinally.
    public static bool Same(double a, double b) => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b);

    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(double? a, double? b) => a.HasValue == b.HasValue && (!a.HasValue || Same(a.GetValueOrDefault(), b.GetValueOrDefault()));

    public static bool Same(float? a, float? b) => a.HasValue == b.HasValue && (!a.HasValue || Same(a.GetValueOrDefault(), b.GetValueOrDefault()));

    // The whole of a date-time: its ticks, its kind, and whether a local time fell in the hour a clock change repeats.
    public static bool Same(DateTime a, DateTime b) => Unsafe.As<DateTime, ulong>(ref a) == Unsafe.As<DateTime, ulong>(ref b);

    public static bool Same(DateTime? a, DateTime? b) => a.HasValue == b.HasValue && (!a.HasValue || Same(a.GetValueOrDefault(), b.GetValueOrDefault()));

    public static bool Same(decimal a, decimal b)
    {
        Span<int> x = stackalloc int[4], y = stackalloc int[4];
        decimal.GetBits(a, x);
        decimal.GetBits(b, y);
        return x.SequenceEqual(y);
    }

    public static bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>Whole numbers, flags and choices: equal values write equal bytes.</summary>
    public static bool Same<T>(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    private static bool SameValues<T>(ReadOnlySpan<T> a, ReadOnlySpan<T> b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (!SameValue(a[i], b[i])) return false;
        return true;
    }

    private static bool SameValue<T>(T a, T b) => (a, b) switch
    {
        (double x, double y) => Same(x, y),
        (float x, float y) => Same(x, y),
        (DateTime x, DateTime y) => Same(x, y),
        (decimal x, decimal y) => Same(x, y),
        (string x, string y) => Same(x, y),
        _ => Same<T>(a, b),
    };
}

/// <summary>One element's copy into an earlier copy's, setting <paramref name="changed"/> when they differ.</summary>
internal delegate T CopyNoting<T>(T source, T target, ICopyNotes? notes, ref bool changed);

/// <summary>Told, for every list a copy wrote into an earlier copy's list, whether anything in it differed.</summary>
internal interface ICopyNotes
{
    void Noted(System.Collections.IList list, bool changed);

    /// <summary>
    /// Whether the copy's list holds, as they are, the records that the source holds: at its last
    /// copy it was given these very records in this order, and none of their kind was set since
    /// (<paramref name="sets"/> is the kind's count now, <see cref="Quorvel.Model.Changes{T}"/>).
    /// </summary>
    bool Unmoved(System.Collections.IList copy, System.Collections.IList source, long sets) => false;

    /// <summary>The copy's list was just made to hold the source's records, the kind's count read before it began.</summary>
    void Remember(System.Collections.IList copy, System.Collections.IList source, long sets)
    {
    }
}
