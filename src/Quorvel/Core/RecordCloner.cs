using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// A deep copy of a record, made in a few compiled steps per type: what the save serializes
/// (public fields and read-write properties) is copied, lists and sub-records anew. The frame
/// thread hands such a copy to the save writer, so the rules may go on changing the record
/// while it is written.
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

    private static List<T> CloneList<T>(List<T> source, bool deep)
    {
        if (!deep) return new List<T>(source);
        var copy = new List<T>(source.Count);
        for (var i = 0; i < source.Count; i++) copy.Add((T)CloneAny(source[i])!);
        return copy;
    }
}
