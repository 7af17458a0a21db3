using System.Collections;
using System.Reflection;

namespace Quorvel.Tests.Core;

/// <summary>
/// Fills and compares record graphs by reflection, so a field added to a record later is filled
/// and compared without anyone having to remember the save tests.
/// </summary>
internal static class RecordGraph
{
    private static readonly DateTimeKind[] Kinds = { DateTimeKind.Local, DateTimeKind.Utc, DateTimeKind.Unspecified };

    /// <summary>
    /// A record whose every public property, down the whole graph, differs from what the
    /// constructor gives: each list holds two entries and each optional value is present.
    /// </summary>
    public static T Populated<T>() where T : class, new() => (T)Populated(typeof(T));

    /// <summary>As <see cref="Populated{T}"/>, for a record type known only at run time.</summary>
    public static object Populated(Type type)
    {
        var counter = 0;
        return Fill(type, ref counter, null);
    }

    /// <summary>The public instance fields a record's copy and save carry (none today; a field added later is filled and compared too).</summary>
    public static IEnumerable<FieldInfo> DataFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly);

    public static IEnumerable<PropertyInfo> DataProperties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.CanWrite && p.GetSetMethod() != null && p.GetIndexParameters().Length == 0);

    private static object Fill(Type type, ref int counter, object? current)
    {
        counter++;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return Fill(underlying, ref counter, null);
        if (type == typeof(string)) return "值" + counter;
        if (type == typeof(int)) return 1000 + counter;
        if (type == typeof(double)) return 1000 + counter + 0.25;
        if (type == typeof(float)) return 1000 + counter + 0.5f;
        if (type == typeof(long)) return 5_000_000_000L + counter;
        if (type == typeof(bool)) return current is not true;
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            var pick = values.GetValue(counter % values.Length)!;
            return Equals(pick, current) ? values.GetValue((counter + 1) % values.Length)! : pick;
        }
        if (type == typeof(DateTime))
        {
            // Daytime hours in spring, clear of any daylight-saving change, so a local time reads back as written.
            return DateTime.SpecifyKind(new DateTime(2020, 4, 1, 9, 0, 0).AddDays(counter).AddSeconds(counter * 37).AddTicks(counter), Kinds[counter % Kinds.Length]);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            var element = type.GetGenericArguments()[0];
            list.Add(Fill(element, ref counter, null));
            list.Add(Fill(element, ref counter, null));
            return list;
        }
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var instance = Activator.CreateInstance(type)!;
            foreach (var property in DataProperties(type))
            {
                property.SetValue(instance, Fill(property.PropertyType, ref counter, property.GetValue(instance)));
            }
            foreach (var field in DataFields(type))
            {
                field.SetValue(instance, Fill(field.FieldType, ref counter, field.GetValue(instance)));
            }
            return instance;
        }
        throw new NotSupportedException($"No test value for {type}: teach RecordGraph this type.");
    }

    /// <summary>Equal field by field over the whole graph; date-times must keep their kind too.</summary>
    public static void AssertEqual(object? expected, object? actual, string path = "record")
    {
        if (expected == null || actual == null)
        {
            if (expected != null || actual != null) Assert.Fail($"{path}: expected {Show(expected)}, read {Show(actual)}");
            return;
        }
        var type = expected.GetType();
        if (type != actual.GetType()) Assert.Fail($"{path}: expected a {type.Name}, read a {actual.GetType().Name}");

        if (expected is DateTime e && actual is DateTime a)
        {
            if (e.Ticks != a.Ticks || e.Kind != a.Kind) Assert.Fail($"{path}: expected {e:O} ({e.Kind}), read {a:O} ({a.Kind})");
            return;
        }
        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
        {
            if (!Equals(expected, actual)) Assert.Fail($"{path}: expected {Show(expected)}, read {Show(actual)}");
            return;
        }
        if (expected is IList expectedList)
        {
            var actualList = (IList)actual;
            if (expectedList.Count != actualList.Count) Assert.Fail($"{path}: expected {expectedList.Count} entries, read {actualList.Count}");
            for (var i = 0; i < expectedList.Count; i++) AssertEqual(expectedList[i], actualList[i], $"{path}[{i}]");
            return;
        }
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0))
        {
            AssertEqual(property.GetValue(expected), property.GetValue(actual), path + "." + property.Name);
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            AssertEqual(field.GetValue(expected), field.GetValue(actual), path + "." + field.Name);
        }
    }

    private static string Show(object? value) => value switch
    {
        null => "absent",
        string s => "\"" + s + "\"",
        _ => value.ToString() ?? "?",
    };
}
