using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// A deep copy of a record, made in a few compiled steps per type: what the save serializes
/// (public fields and read-write properties) is copied, lists and sub-records anew. The frame
/// thread hands such a copy to the save writer, so the rules may go on changing the record
/// while it is written. A long list of records (the looked-at world's companies and staff) is
/// copied in parts on several cores while the frame thread waits for them: the rules do not run
/// meanwhile, so the copy is still of one moment, and the frame pays a part of the copy's time.
/// </summary>
public static class RecordCloner
{
    private static readonly ConcurrentDictionary<Type, Func<object, object>> Cloners = new();
    private static readonly MethodInfo CloneAnyMethod = typeof(RecordCloner).GetMethod(nameof(CloneAny), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo CloneListMethod = typeof(RecordCloner).GetMethod(nameof(CloneList), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static T Clone<T>(T record) where T : class => (T)CloneAny(record)!;

    private static object? CloneAny(object? value) => value == null ? null : Cloners.GetOrAdd(value.GetType(), Build)(value);

    private static bool IsCopiedAsIs(Type t) => t.IsValueType || t == typeof(string);

    private static Func<object, object> Build(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var method = CloneListMethod.MakeGenericMethod(element);
            var list = Expression.Parameter(typeof(object), "list");
            var call = Expression.Call(method, Expression.Convert(list, type), Expression.Constant(!IsCopiedAsIs(element)));
            return Expression.Lambda<Func<object, object>>(Expression.Convert(call, typeof(object)), list).Compile();
        }
        if (type.IsArray || type.Namespace != typeof(GameFileModel).Namespace || type.GetConstructor(Type.EmptyTypes) == null)
            throw new NotSupportedException($"{type} is not part of the record.");

        var source = Expression.Parameter(typeof(object), "source");
        var typed = Expression.Variable(type, "from");
        var copy = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(typed, Expression.Convert(source, type)),
            Expression.Assign(copy, Expression.New(type)),
        };
        var members = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.CanWrite && p.GetSetMethod() != null && p.GetIndexParameters().Length == 0)
            .Select(p => (Member: (MemberInfo)p, Type: p.PropertyType))
            .Concat(type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).Select(f => (Member: (MemberInfo)f, Type: f.FieldType)));
        foreach (var (member, memberType) in members)
        {
            Expression value = Expression.MakeMemberAccess(typed, member);
            if (!IsCopiedAsIs(memberType))
                value = Expression.Convert(Expression.Call(CloneAnyMethod, Expression.Convert(value, typeof(object))), memberType);
            body.Add(Expression.Assign(Expression.MakeMemberAccess(copy, member), value));
        }
        body.Add(Expression.Convert(copy, typeof(object)));
        return Expression.Lambda<Func<object, object>>(Expression.Block([typed, copy], body), source).Compile();
    }

    /// <summary>Below this many records a list is copied on the calling thread: handing out parts costs more.</summary>
    internal const int ParallelFrom = 2048;

    // Parts of a few thousand records: enough to spread over the cores, few enough to hand out cheaply.
    private const int PartSize = 1024;

    private static List<T> CloneList<T>(List<T> source, bool deep)
    {
        if (!deep) return new List<T>(source);
        var count = source.Count;
        if (count < ParallelFrom || Environment.ProcessorCount < 2)
        {
            var copy = new List<T>(count);
            for (var i = 0; i < count; i++) copy.Add((T)CloneAny(source[i])!);
            return copy;
        }
        var result = new List<T>(count);
        CollectionsMarshal.SetCount(result, count);
        var parts = (count + PartSize - 1) / PartSize;
        try
        {
            Parallel.For(0, parts, part =>
            {
                var items = CollectionsMarshal.AsSpan(result);
                var end = Math.Min(count, (part + 1) * PartSize);
                for (var i = part * PartSize; i < end; i++) items[i] = (T)CloneAny(source[i])!;
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            // The same fault as a copy on one thread reports.
            ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
        return result;
    }
}
