using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using MessagePack;
using Microsoft.Extensions.Logging;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// Keeps impossible figures out of the record. A NaN passes every "enough money?" comparison and
/// an infinity never comes back down, so neither may live in a record; a company or employee
/// listed twice would be paid twice.
/// </summary>
public static class RecordGuard
{
    private static readonly ConcurrentDictionary<Type, RecordMember[]> WalkedMembers = new();

    /// <summary>
    /// Mends every non-finite figure of the record, with a log line each; returns how many. A NaN
    /// becomes 0; an infinity becomes 0 too when <paramref name="capInfinities"/> is false (a
    /// figure read from a save), else the largest finite figure of its sign, so a fortune that
    /// outgrew the number range is kept as the most there can be rather than wiped.
    /// </summary>
    public static int Sanitize(object record, ILogger log, bool capInfinities = false) =>
        Sanitize(record, message => log.LogWarning("{Message}", message), capInfinities);

    public static int Sanitize(object record, Action<string> warn, bool capInfinities = false)
    {
        var fixedCount = 0;
        Walk(record, record.GetType().Name, warn, ref fixedCount, depth: 0, capInfinities);
        return fixedCount;
    }

    private static double Mend(double value, bool cap) =>
        !cap || double.IsNaN(value) ? 0 : value > 0 ? double.MaxValue : double.MinValue;

    /// <summary>Whether a serialized record holds a NaN or an infinity anywhere; a quick pass over the bytes.</summary>
    public static bool HasNonFinite(byte[] data) => HasNonFinite(new ReadOnlySequence<byte>(data));

    /// <inheritdoc cref="HasNonFinite(byte[])"/>
    public static bool HasNonFinite(ReadOnlySequence<byte> data) => MayHoldNonFinite(data) && WalkForNonFinite(data);

    /// <summary>
    /// False when no byte sequence in the save could be a NaN or an infinity: a float's marker
    /// (0xcb, 0xca) followed by an exponent of all ones. A true answer is only a maybe (the
    /// bytes may lie inside a text or another number), which the walk below settles. The walk
    /// took some 40 ms of every save of a 10x record; the look is a vectorised search.
    /// </summary>
    internal static bool MayHoldNonFinite(ReadOnlySequence<byte> data)
    {
        // The same look the save writer runs on its bytes as they go to the disk.
        var look = new NonFiniteLook();
        foreach (var piece in data) look.See(piece.Span);
        look.End();
        return look.Maybe;
    }

    private static bool WalkForNonFinite(ReadOnlySequence<byte> data)
    {
        var reader = new MessagePackReader(data);
        try
        {
            while (!reader.End)
            {
                switch (reader.NextMessagePackType)
                {
                    case MessagePackType.Map:
                        reader.ReadMapHeader();
                        break;
                    case MessagePackType.Array:
                        reader.ReadArrayHeader();
                        break;
                    case MessagePackType.Float:
                        if (!double.IsFinite(reader.ReadDouble())) return true;
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
        }
        catch (MessagePackSerializationException)
        {
            return false;
        }
        return false;
    }

    /// <summary>
    /// Merges companies listed twice (same city and code) and employees listed twice (same id),
    /// keeping the first of each, with a log line per merge.
    /// </summary>
    public static void MergeDuplicates(GameFileModel record, ILogger log)
    {
        if (record.StoreInfoList is { Count: > 1 } stores)
        {
            var seen = new HashSet<(string?, string?)>();
            var removed = stores.RemoveAll(s => s == null || !seen.Add((s.CityCode, s.Code)));
            if (removed > 0) log.LogWarning("The save listed {Count} companies twice (same city and code); the first of each is kept.", removed);
        }
        if (record.EmployeeList is { Count: > 1 } employees)
        {
            var seen = new HashSet<string?>();
            var removed = employees.RemoveAll(e => e == null || (e.Id != null && !seen.Add(e.Id)));
            if (removed > 0) log.LogWarning("The save listed {Count} employees twice (same id); the first of each is kept.", removed);
        }
    }

    private static void Walk(object node, string path, Action<string> log, ref int fixedCount, int depth, bool cap)
    {
        // The record is a tree a few levels deep; anything deeper is not ours to walk.
        if (depth > 16) return;
        if (node is IList list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var item = list[i];
                if (item is double d && !double.IsFinite(d))
                {
                    list[i] = Mend(d, cap);
                    fixedCount++;
                    log($"{path}[{i}] was {d}; set to {list[i]}.");
                }
                else if (item != null && IsRecordType(item.GetType())) Walk(item, $"{path}[{i}]", log, ref fixedCount, depth + 1, cap);
            }
            return;
        }

        foreach (var member in Walked(node.GetType()))
        {
            var type = member.Type;
            if (type == typeof(double))
            {
                var value = (double)member.Get!(node)!;
                if (double.IsFinite(value)) continue;
                var mended = Mend(value, cap);
                member.Set!(node, mended);
                fixedCount++;
                log($"{path}.{member.Name} was {value}; set to {mended}.");
            }
            else if (type == typeof(float))
            {
                var value = (float)member.Get!(node)!;
                if (float.IsFinite(value)) continue;
                var mended = (float)Math.Clamp(Mend(value, cap), float.MinValue, float.MaxValue);
                member.Set!(node, mended);
                fixedCount++;
                log($"{path}.{member.Name} was {value}; set to {mended}.");
            }
            else if (member.Record != null || typeof(IList).IsAssignableFrom(type))
            {
                if (member.Get!(node) is { } child) Walk(child, path + "." + member.Name, log, ref fixedCount, depth + 1, cap);
            }
        }
    }

    private static bool IsRecordType(Type type) => RecordShapes.Find(type) != null;

    /// <summary>The properties of a record type the guard reads and mends: those it can both read and write.</summary>
    private static RecordMember[] Walked(Type type) => WalkedMembers.GetOrAdd(type, static t =>
        RecordShapes.Of(t).Members.Where(m => !m.IsField && m.Get != null && m.Set != null).ToArray());
}
