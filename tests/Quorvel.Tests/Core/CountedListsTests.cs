/*
 * Tests the shortcut from both ends. Reflection first walks the kinds that implement
 * ICountsChanges and demands that their setters raise the static Changes<T>.Sets; then a record
 * with 600 employees is copied, altered and copied again to see whether the copy follows.
 * PassedOver brings a copy to the point where the shortcut applies, and AssertSame compares
 * serialized bytes, so order counts as much as values.
 */
using System.Reflection;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.Core;

/// <summary>
/// The save writer's copy passes over a long list of records that count their changes while it
/// holds the same records and none of their kind was set. A change that reaches the record in any
/// other way than a setter (a record moved, swapped, put twice) must still be copied.
/// </summary>
public sealed class CountedListsTests
{
    /// <summary>
    /// Found by reflection, so a new class that counts its changes is tested without being listed
    /// here.
    /// </summary>
    public static TheoryData<string> CountingKinds() => new(typeof(GameFileModel).Assembly.GetTypes()
        .Where(t => t.IsClass && typeof(ICountsChanges).IsAssignableFrom(t)).Select(t => t.Name));

    [Theory]
    [MemberData(nameof(CountingKinds))]
    public void Every_setter_of_a_kind_that_counts_its_changes_counts(string kind)
    {
        // The test data carries only the name, so the type is looked up again; Single fails if a
        // counting kind lives outside GameFileModel's namespace.
        var type = typeof(GameFileModel).Assembly.GetTypes().Single(t => t.Name == kind && t.Namespace == typeof(GameFileModel).Namespace);
        // The counter is static on the closed generic type, which makes one per kind of record.
        // EmployeeModel only lends nameof a valid type argument.
        var sets = typeof(Changes<>).MakeGenericType(type).GetProperty(nameof(Changes<EmployeeModel>.Sets))!;
        var record = RecordGraph.Populated(type);
        var properties = RecordGraph.DataProperties(type).ToList();
        Assert.NotEmpty(properties);
        // A public field could be written without any setter running, and that change would go
        // uncounted.
        Assert.Empty(type.GetFields(BindingFlags.Public | BindingFlags.Instance));
        foreach (var property in properties)
        {
            var before = (long)sets.GetValue(null)!;
            var value = property.GetValue(record);
            // The new value has to differ from the old one: 5 becomes 6, true becomes false, a
            // null text becomes a character. A property type without a case throws, so it cannot
            // slip through untested.
            property.SetValue(record, value switch
            {
                string s => s + "改",
                int i => i + 1,
                double d => d + 1,
                bool b => !b,
                null when property.PropertyType == typeof(string) => "改",
                _ => throw new InvalidOperationException($"{kind}.{property.Name}: teach this test a change of a {property.PropertyType.Name}"),
            });
            Assert.True((long)sets.GetValue(null)! > before, $"{kind}.{property.Name} was set and not counted: the copy would pass over the change");
        }
    }

    /// <summary>
    /// Long, because only a long list is passed over; distinct ids and names make a moved record
    /// visible in the bytes.
    /// </summary>
    private static GameFileModel LateRecord() => new()
    {
        Id = "counted",
        EmployeeList = Enumerable.Range(0, 600).Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i, Salary = 100 + i }).ToList(),
    };

    // Copied twice, nothing changed between: from here the copy passes over the employees.
    private static GameFileModel PassedOver(GameFileModel record)
    {
        // A null target gives a fresh copy, which the second call then writes into.
        var copy = MessagePackSaveSerializer.Instance.Snapshot(record, null);
        return MessagePackSaveSerializer.Instance.Snapshot(record, copy);
    }

    private static void AssertSame(GameFileModel record, GameFileModel copy, string what) =>
        Assert.True(MessagePackSaveSerializer.Instance.Serialize(record).AsSpan().SequenceEqual(MessagePackSaveSerializer.Instance.Serialize(copy)), $"after {what} the copy is not the record");

    [Fact]
    public void An_untouched_list_is_passed_over_and_a_set_value_is_copied()
    {
        var record = LateRecord();
        var copy = PassedOver(record);
        // Changed behind the copy's back (no setter, so nothing counts): a copy that compared would mend it.
        typeof(EmployeeModel).GetField("<Name>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(copy.EmployeeList![5], "暗改");

        // The planted name surviving proves that the list was skipped. Without this proof the
        // other tests could pass on a copy that goes through everything each time.
        Assert.Same(copy, MessagePackSaveSerializer.Instance.Snapshot(record, copy));
        Assert.Equal("暗改", copy.EmployeeList[5].Name);

        // One counted set ends the shortcut for the whole list, so the planted name at index 5
        // must be mended too before the bytes can match.
        record.EmployeeList![300].Salary += 1;
        MessagePackSaveSerializer.Instance.Snapshot(record, copy);
        AssertSame(record, copy, "a salary set");
    }

    [Theory]
    [InlineData("a value set")]
    [InlineData("two swapped")]
    [InlineData("one put in another's place")]
    [InlineData("one gone and a new one added")]
    [InlineData("the same records in a new list")]
    [InlineData("a value set on an employee of another record")]
    [InlineData("the list reversed")]
    public void Whatever_moved_in_a_passed_over_list_is_copied(string what)
    {
        var record = LateRecord();
        var copy = PassedOver(record);
        var employees = record.EmployeeList!;
        switch (what)
        {
            case "a value set":
                employees[599].Name = "新名";
                break;
            // No employee setter runs in a swap, so the counter stands still and only the places
            // of the records give it away.
            case "two swapped":
                (employees[10], employees[20]) = (employees[20], employees[10]);
                break;
            case "one put in another's place":
                employees[10] = employees[20];
                break;
            case "one gone and a new one added":
                // The other 599 move forward by one and the addition brings the length back to
                // 600, so the length shows nothing.
                employees.RemoveAt(0);
                employees.Add(new EmployeeModel { Id = "新" });
                break;
            case "the same records in a new list":
                record.EmployeeList = new List<EmployeeModel>(employees);
                break;
            case "a value set on an employee of another record":
                // The counter belongs to the kind and not to one list, so this raises it although
                // the copied record is untouched.
                LateRecord().EmployeeList![0].Level = 9;
                break;
            case "the list reversed":
                employees.Reverse();
                break;
        }

        // The result is ignored because the assertion looks at the copy itself, which must have
        // been updated in place.
        MessagePackSaveSerializer.Instance.Snapshot(record, copy);

        AssertSame(record, copy, what);
        // And passed over again once it is copied.
        MessagePackSaveSerializer.Instance.Snapshot(record, copy);
        AssertSame(record, copy, what + ", copied once more");
    }
}
