/*
 * Checks the table of record shapes against reflection, then checks the code that walks it:
 * copying, reading damaged saves, mending figures and keeping unknown fields. Most theories run
 * once per record type, on an object filled by RecordGraph.Populated. The tests of damaged and
 * newer fields turn a save into a tree of plain maps and arrays, change that tree, write it back
 * to bytes and read it through the serializer. The helpers at the end walk such trees or object
 * graphs and name each place by a path such as GameFileModel.EmployeeList[1], which ties a map in
 * the save to its record type.
 */
using System.Collections;
using System.Reflection;
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// The record's shape is written while the library compiles; the copy, the shaper, the guard and
/// the keeper of newer fields walk only that table. These tests hold it against what reflection
/// sees in the record types and fill every member of every type, so a field added to a record
/// that one of the walks would lose fails here, by name.
/// </summary>
public class RecordShapeTests
{
    private static readonly MessagePackSaveSerializer Serializer = MessagePackSaveSerializer.Instance;

    /// <summary>
    /// Found by reflection, so a new public class in the namespace joins the theories without being
    /// listed here. Static classes drop out because the runtime marks them abstract. The ordinal
    /// order is the one the table's names are sorted into before they are compared.
    /// </summary>
    private static readonly Type[] ModelTypes = typeof(GameFileModel).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(GameFileModel).Namespace && t.IsClass && t.IsPublic && !t.IsAbstract)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// Hands out names, so each case is shown by its type name; ModelType turns the name back into
    /// the type.
    /// </summary>
    public static TheoryData<string> RecordTypeNames() => new(ModelTypes.Select(t => t.Name));

    private static Type ModelType(string name) => ModelTypes.Single(t => t.Name == name);

    [Fact]
    public void The_table_holds_every_class_of_the_record_and_nothing_else()
    {
        Assert.Equal(ModelTypes.Select(t => t.Name), RecordShapes.All.Select(t => t.Name).Order(StringComparer.Ordinal));
        Assert.All(ModelTypes, t => Assert.Same(t, RecordShapes.Of(t).Type));
        // Find answers null for a type without a shape, while Of throws. An enum and a list of
        // records have none, although record members may be of such types.
        Assert.Null(RecordShapes.Find(typeof(RecordTypeEnum)));
        Assert.Null(RecordShapes.Find(typeof(List<EmployeeModel>)));
        Assert.Throws<NotSupportedException>(() => RecordShapes.Of(typeof(string)));
    }

    /// <summary>
    /// The native build reads the save without the keyed hash its maps and sets would need (see
    /// NativeBuild.Substitutions.xml): a map in the record would read here and fail there.
    /// </summary>
    [Fact]
    public void The_record_holds_no_map_or_set()
    {
        // The four interfaces are enough to catch concrete kinds: a List<Dictionary<string, int>>
        // leads to its argument Dictionary<string, int>, which implements IDictionary<,>. The type
        // itself is put in front because GetInterfaces leaves it out, and a member declared as
        // IDictionary<,> would slip through.
        var hashed = ModelTypes
            .SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => (t, p.Name, Type: p.PropertyType))
                .Concat(t.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (t, f.Name, Type: f.FieldType))))
            .Where(m => Kinds(m.Type).Any(k => k.IsGenericType && k.GetGenericTypeDefinition() is var d
                && (d == typeof(IDictionary<,>) || d == typeof(IReadOnlyDictionary<,>) || d == typeof(ISet<>) || d == typeof(IReadOnlySet<>))))
            .Select(m => $"{m.t.Name}.{m.Name}")
            .ToList();
        Assert.Empty(hashed);

        // The kind itself, what it implements and, for a generic kind, its arguments all the way down.
        static IEnumerable<Type> Kinds(Type type) =>
            type.GetInterfaces().Prepend(type).Concat(type.IsGenericType ? type.GetGenericArguments().SelectMany(Kinds) : []);
    }

    [Theory]
    [MemberData(nameof(RecordTypeNames))]
    public void A_record_type_lists_its_members_as_reflection_sees_them(string typeName)
    {
        var type = ModelType(typeName);
        var shape = RecordShapes.Of(type);
        // GetGetMethod and GetSetMethod return public accessors only, so a property with a private
        // setter must be listed without Set. Indexers are left out because they cannot be read
        // without an argument.
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0)
            .Select(p => (p.Name, Type: p.PropertyType, IsField: false, Get: p.GetGetMethod() != null, Set: p.GetSetMethod() != null, Ignored: p.GetCustomAttribute<IgnoreMemberAttribute>() != null));
        // A readonly field can be read but must be listed without a setter.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => (f.Name, Type: f.FieldType, IsField: true, Get: true, Set: !f.IsInitOnly, Ignored: f.GetCustomAttribute<IgnoreMemberAttribute>() != null));
        var expected = properties.Concat(fields).OrderBy(m => m.Name, StringComparer.Ordinal).ToArray();
        // Both sides are sorted by name, so the table may list members in any order, but a
        // missing, extra or wrongly described one breaks the comparison.
        var listed = shape.Members.Select(m => (m.Name, m.Type, m.IsField, Get: m.Get != null, Set: m.Set != null, m.Ignored)).OrderBy(m => m.Name, StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, listed);

        var fresh = Activator.CreateInstance(type)!;
        Assert.IsType(type, shape.Create());
        foreach (var member in shape.Members)
        {
            var target = Nullable.GetUnderlyingType(member.Type) ?? member.Type;
            // Takes the entry type of a List<> or an array and null for anything else. For
            // List<EmployeeModel> it is EmployeeModel, so ElementType and Element must be set and
            // Record must be null. For a nullable value type the type inside counts.
            var element = target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>) ? target.GetGenericArguments()[0] : target.GetElementType();
            Assert.Equal(element, member.ElementType);
            Assert.Equal(ModelTypes.Contains(target) ? target : null, member.Record?.Type);
            Assert.Equal(element != null && ModelTypes.Contains(element) ? element : null, member.Element?.Type);
            // The getter reads the very member: the fresh object's own value comes back.
            if (member.Get != null) Assert.Equal(Reflected(type, member.Name, fresh), member.Get(fresh));
            if (member.Create != null) Assert.IsType(target, member.Create());
            else Assert.True(target.IsValueType || target == typeof(string), $"{typeName}.{member.Name} can be given no new value");
        }
        // Saved has to be Members without the ignored ones, in the same order.
        Assert.Equal(shape.Members.Where(m => !m.Ignored).Select(m => m.Name), shape.Saved.Select(m => m.Name));
    }

    [Theory]
    [MemberData(nameof(RecordTypeNames))]
    public void The_setter_writes_the_very_member_it_is_listed_for(string typeName)
    {
        var type = ModelType(typeName);
        var filled = RecordGraph.Populated(type);
        var copy = RecordShapes.Of(type).Create();
        // Moves each value through the table alone. A setter tied to the wrong member would leave
        // its own member at the fresh value, which the comparison reports. Lists and sub-records
        // are handed over by reference here, so nothing is said about sharing.
        foreach (var member in RecordShapes.Of(type).Members.Where(m => m.Get != null && m.Set != null)) member.Set!(copy, member.Get!(filled));
        RecordGraph.AssertEqual(filled, copy, typeName);
    }

    [Theory]
    [MemberData(nameof(RecordTypeNames))]
    public void Every_member_of_every_record_type_survives_the_copy_and_nothing_is_shared(string typeName)
    {
        var type = ModelType(typeName);
        var filled = RecordGraph.Populated(type);
        var copy = RecordCloner.Clone(filled);

        RecordGraph.AssertEqual(filled, copy, typeName);
        AssertNothingShared(filled, copy, typeName);
    }

    [Theory]
    [MemberData(nameof(RecordTypeNames))]
    public void A_copy_written_into_an_earlier_copy_is_the_record_in_every_member_and_keeps_nothing_of_the_earlier(string typeName)
    {
        var type = ModelType(typeName);
        var filled = RecordGraph.Populated(type);
        var empty = RecordShapes.Of(type).Create();

        // Into an empty earlier copy: every member filled, nothing shared with the record.
        var copy = RecordCloner.CopyInto(filled, RecordShapes.Of(type).Create());
        RecordGraph.AssertEqual(filled, copy, typeName);
        AssertNothingShared(filled, copy, typeName);

        // Into a filled one: every member back to what the empty record holds, lists and sub-records gone.
        var earlier = RecordCloner.Clone(filled);
        // The source comes first and the target second, and the target is what comes back. The
        // source is the empty record, so a copy that skipped null or default members would leave
        // old values standing in the target.
        var emptied = RecordCloner.CopyInto(empty, earlier);
        Assert.Same(earlier, emptied);
        RecordGraph.AssertEqual(empty, emptied, typeName);
    }

    [Fact]
    public void A_save_copy_written_into_the_last_one_reuses_its_objects_and_writes_the_record_as_it_is_now()
    {
        var record = RecordGraph.Populated<GameFileModel>();
        var first = Serializer.Snapshot(record, null);
        // Remembered to show that entries are reused by place: the employee at index 0 stays there
        // through the changes below, so its copy must be the same object with the new level.
        var kept = first.EmployeeList![0];

        // A month of play: staff leave and join, a list empties, a sub-record goes.
        record.EmployeeList!.RemoveAt(1);
        record.EmployeeList[0].Level = 77;
        // An empty place must come out as null even if the earlier copy has an object to reuse
        // there.
        record.EmployeeList.Add(null!);
        record.EmployeeList.Add(new EmployeeModel { Id = "新", Name = "新人" });
        record.PlayerBagList!.Clear();
        record.PlayerStats = null;
        var second = Serializer.Snapshot(record, first);

        Assert.Same(first, second);
        Assert.Same(kept, second.EmployeeList![0]);
        // Compared as saved bytes, so leftovers of the earlier copy would show in any saved
        // member.
        Assert.Equal(Serializer.Serialize(record), Serializer.Serialize(second));
        AssertNothingShared(record, second, "record");
        // The record itself is never its own copy.
        Assert.NotSame(record, Serializer.Snapshot(record, record));
        Assert.Equal(Serializer.Serialize(record), Serializer.Serialize(Serializer.Snapshot(record, record)));
    }

    /// <summary>
    /// Pairs a long list with a shorter one in both directions, with lengths set by
    /// RecordCopyChunks.ParallelFrom. When the list shrinks, the surplus entries of the earlier
    /// copy must go; when it grows, the places it lacks must be filled.
    /// </summary>
    [Theory]
    [InlineData(RecordCopyChunks.ParallelFrom * 3, RecordCopyChunks.ParallelFrom + 5)]
    [InlineData(RecordCopyChunks.ParallelFrom + 5, RecordCopyChunks.ParallelFrom * 3)]
    [InlineData(RecordCopyChunks.ParallelFrom * 2, 3)]
    [InlineData(3, RecordCopyChunks.ParallelFrom * 2)]
    public void A_long_list_copied_into_an_earlier_copy_of_another_length_comes_out_whole(int before, int after)
    {
        // The ids repeat between the two lists, but the levels run from 1 to 7 before and from 50
        // to 56 after, so an entry left over from the earlier copy is noticed.
        static List<EmployeeModel> Staff(int n, int level) =>
            Enumerable.Range(0, n).Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i, Level = level + i % 7 }).ToList();
        var record = new GameFileModel { Id = "late", EmployeeList = Staff(before, 1) };
        var earlier = Serializer.Snapshot(record, null);

        record.EmployeeList = Staff(after, 50);
        var copy = Serializer.Snapshot(record, earlier);

        Assert.Equal(Serializer.Serialize(record), Serializer.Serialize(copy));
        Assert.Equal(after, copy.EmployeeList!.Count);
        AssertNothingShared(record, copy, "record");
    }

    [Fact]
    public void The_copy_of_a_whole_record_writes_the_same_save_and_keeps_empty_places_empty()
    {
        var filled = RecordGraph.Populated<GameFileModel>();
        // A null entry, a null list inside a sub-record and a null list at the top must each stay
        // null and not turn into an empty object or list.
        filled.EmployeeList!.Insert(1, null!);
        filled.PlayerStats!.PastLives = null;
        filled.PlayerBagList = null;

        var copy = Serializer.Snapshot(filled);

        Assert.Equal(Serializer.Serialize(filled), Serializer.Serialize(copy));
        Assert.Null(copy.EmployeeList![1]);
        Assert.Null(copy.PlayerStats!.PastLives);
        Assert.Null(copy.PlayerBagList);
        Assert.Throws<NotSupportedException>(() => RecordCloner.Clone(new object()));
    }

    /// <summary>Which member of each record type gets the wrong kind.</summary>
    public enum Pick
    {
        First,
        Middle,
        Last,
    }

    [Theory]
    [InlineData(Pick.First)]
    [InlineData(Pick.Middle)]
    [InlineData(Pick.Last)]
    public void A_field_of_the_wrong_kind_in_every_record_type_costs_that_field_and_nothing_else(Pick pick)
    {
        // Populated is called again for the expected record, so it has to give equal content each
        // time. Only then do the damaged members account for the whole difference.
        var filled = RecordGraph.Populated<GameFileModel>();
        var tree = Tree(Serializer.Serialize(filled));
        // The expected record is the filled one with each damaged member at its constructor's value.
        var expected = RecordGraph.Populated<GameFileModel>();
        var damaged = new List<(string Owner, string Member)>();
        Damage(tree, expected, typeof(GameFileModel), "GameFileModel", pick, damaged);
        var warnings = new List<string>();

        var read = Serializer.Deserialize(MessagePackSerializer.Serialize<object>(tree), warnings.Add);

        RecordGraph.AssertEqual(expected, read);
        // One warning for each damaged field: more would mean that a neighbour was lost too, fewer
        // that a loss went unreported.
        Assert.Equal(damaged.Count, warnings.Count);
        foreach (var (owner, member) in damaged) Assert.Contains(warnings, w => w.StartsWith($"{owner}.{member} holds ", StringComparison.Ordinal));
        // Every record type the save holds was reached and damaged somewhere.
        var saved = SavedTypes().Select(t => t.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(saved, damaged.Select(d => TypeAt(d.Owner)).Distinct().Order(StringComparer.Ordinal).ToArray());
    }

    /// <summary>
    /// Types without a double or float are left out, since the test would pass on them without
    /// checking anything.
    /// </summary>
    public static TheoryData<string> RecordTypesWithFigures() =>
        new(ModelTypes.Where(t => Figures(RecordGraph.Populated(t)).Count > 0).Select(t => t.Name));

    [Theory]
    [MemberData(nameof(RecordTypesWithFigures))]
    public void Every_figure_of_every_record_type_is_mended(string typeName)
    {
        var filled = RecordGraph.Populated(ModelType(typeName));
        var figures = Figures(filled);
        // Takes turns through the three values by position: figure 0 gets NaN, 1 positive
        // infinity, 2 negative infinity and 3 NaN again. All three survive the cast to float in
        // the setter.
        foreach (var (set, i) in figures.Select((f, i) => (f.Set, i))) set(i % 3 == 0 ? double.NaN : i % 3 == 1 ? double.PositiveInfinity : double.NegativeInfinity);
        var lines = new List<string>();

        var mended = RecordGuard.Sanitize(filled, lines.Add);

        Assert.Equal(figures.Count, mended);
        Assert.Equal(figures.Count, lines.Count);
        Assert.All(figures, f => Assert.Equal(0, f.Get()));
        // A second pass finds nothing left to mend, so the zeros written by the first count as
        // sound.
        Assert.Equal(0, RecordGuard.Sanitize(filled, lines.Add));
    }

    [Fact]
    public void A_newer_field_in_every_record_map_is_kept_with_its_object_and_written_back()
    {
        var tree = Tree(Serializer.Serialize(RecordGraph.Populated<GameFileModel>()));
        var maps = new List<(string Path, Dictionary<object, object?> Map)>();
        Maps(tree, typeof(GameFileModel), "GameFileModel", maps);
        // The value carries the path of its own map, so a field that comes back on another object
        // can be told from one that stayed. The maps were collected beforehand, so adding keys
        // does not disturb the walk.
        foreach (var (path, map) in maps) map["Newer" + TypeAt(path)] = new object[] { path, 7 };
        var save = MessagePackSerializer.Serialize<object>(tree);
        var warnings = new List<string>();

        var read = Serializer.Deserialize(save, warnings.Add);

        Assert.Contains(warnings, w => w.Contains($"{maps.Count} field(s) this version does not know", StringComparison.Ordinal));
        // Written once from the record just read and once from a snapshot of it, because the copy
        // has to carry the unknown fields along too.
        foreach (var written in new[] { Serializer.Serialize(read), Serializer.Serialize(Serializer.Snapshot(read)) })
        {
            var again = new List<(string Path, Dictionary<object, object?> Map)>();
            Maps(Tree(written), typeof(GameFileModel), "GameFileModel", again);
            // The same paths in the same order mean that no record map was lost or added, so each
            // map below can be checked against its own path.
            Assert.Equal(maps.Select(m => m.Path), again.Select(m => m.Path));
            foreach (var (path, map) in again)
            {
                var kept = Assert.IsType<object[]>(map["Newer" + TypeAt(path)]);
                Assert.Equal(path, kept[0]);
            }
        }
        Assert.Equal(SavedTypes().Select(t => t.Name).Order(StringComparer.Ordinal), maps.Select(m => TypeAt(m.Path)).Distinct().Order(StringComparer.Ordinal));
    }

    // ---- helpers ----------------------------------------------------------------------------

    private static object? Reflected(Type type, string name, object owner) =>
        type.GetProperty(name) is { } p ? p.GetValue(owner) : type.GetField(name)!.GetValue(owner);

    /// <summary>
    /// Walks both graphs side by side by index and member, so the copy must already be known to
    /// match the original; the callers compare the two first. Strings and value types may be the
    /// same, since changing one side cannot alter the other. Null entries and members are passed
    /// over.
    /// </summary>
    private static void AssertNothingShared(object original, object copy, string path)
    {
        if (original is string || original.GetType().IsValueType) return;
        Assert.False(ReferenceEquals(original, copy), $"{path} is shared between the record and its copy");
        if (original is IList list)
        {
            for (var i = 0; i < list.Count; i++)
                if (list[i] != null) AssertNothingShared(list[i]!, ((IList)copy)[i]!, $"{path}[{i}]");
            return;
        }
        foreach (var member in RecordShapes.Of(original.GetType()).Members.Where(m => m.Get != null))
            if (member.Get!(original) is { } value) AssertNothingShared(value, member.Get(copy)!, path + "." + member.Name);
    }

    /// <summary>
    /// Reads the save without the record types: maps become dictionaries, arrays become object
    /// arrays, and the tests can change them at will.
    /// </summary>
    private static Dictionary<object, object?> Tree(byte[] save) => (Dictionary<object, object?>)MessagePackSerializer.Deserialize<object>(save, RawSave.Options)!;

    /// <summary>The record types a save holds: the record and what it reaches.</summary>
    private static HashSet<Type> SavedTypes()
    {
        var found = new HashSet<Type>();
        void Visit(Type t)
        {
            // A type already found ends the walk here, so record types that refer to each other do
            // not loop forever.
            if (!found.Add(t)) return;
            foreach (var m in RecordShapes.Of(t).Saved)
                if ((m.Record ?? m.Element) is { } next) Visit(next.Type);
        }
        Visit(typeof(GameFileModel));
        return found;
    }

    /// <summary>The record type of a path such as "GameFileModel.EmployeeList[1]", by walking the table.</summary>
    private static string TypeAt(string path)
    {
        var type = RecordShapes.Of(typeof(GameFileModel));
        foreach (var part in path.Split('.').Skip(1))
        {
            // The index is cut off before the lookup: "EmployeeList[1]" becomes "EmployeeList",
            // whose Element shape is the next type. The path has to start at GameFileModel, as its
            // first part is skipped unread.
            var member = type.Find(part.Split('[')[0])!;
            type = member.Record ?? member.Element!;
        }
        return type.Name;
    }

    /// <summary>Every map of the save that holds a record, with its path.</summary>
    private static void Maps(Dictionary<object, object?> map, Type type, string path, List<(string, Dictionary<object, object?>)> found)
    {
        // Added before its children, so a parent comes before what it holds and two trees of the
        // same shape give the same order.
        found.Add((path, map));
        foreach (var member in RecordShapes.Of(type).Saved)
        {
            // A member missing from the map is skipped, and so are null entries below, but the
            // index in the path still counts them.
            if (!map.TryGetValue(member.Name, out var value)) continue;
            if (member.Record != null && value is Dictionary<object, object?> child) Maps(child, member.Record.Type, path + "." + member.Name, found);
            if (member.Element != null && value is object?[] items)
                for (var i = 0; i < items.Length; i++)
                    if (items[i] is Dictionary<object, object?> entry) Maps(entry, member.Element.Type, $"{path}.{member.Name}[{i}]", found);
        }
    }

    /// <summary>
    /// Gives one member of every record map of the save a value of the wrong kind and sets that
    /// member of the matching object to what its constructor gives. The member is one holding a
    /// value, a text or a list of those, so every sub-record below is still reached.
    /// </summary>
    private static void Damage(Dictionary<object, object?> map, object owner, Type type, string path, Pick pick, List<(string Owner, string Member)> damaged)
    {
        var shape = RecordShapes.Of(type);
        foreach (var member in shape.Saved)
        {
            // Read from the object in step with the map, so both must be fully filled: a null
            // sub-record or list entry would break the casts below.
            var value = member.Get!(owner);
            if (member.Record != null && map[member.Name] is Dictionary<object, object?> child) Damage(child, value!, member.Record.Type, path + "." + member.Name, pick, damaged);
            if (member.Element != null && map[member.Name] is object?[] items)
                for (var i = 0; i < items.Length; i++)
                    Damage((Dictionary<object, object?>)items[i]!, ((IList)value!)[i]!, member.Element.Type, $"{path}.{member.Name}[{i}]", pick, damaged);
        }
        var leaves = shape.Saved.Where(m => m.Record == null && m.Element == null).ToArray();
        // With five leaves the picks are 0, 2 and 4. A record type needs at least one leaf, or
        // there is nothing to index.
        var victim = leaves[pick switch { Pick.First => 0, Pick.Middle => leaves.Length / 2, _ => leaves.Length - 1 }];
        var target = victim.Target;
        // The value must not be readable as the member's kind. A text gets a number, and an enum
        // gets true, since a number or a name might be taken for one. Numbers, flags and lists get
        // a text.
        map[victim.Name] = target == typeof(string) ? 7 : target.IsEnum ? true : "错";
        // The value comes from a newly created object, so a default list is not shared between
        // expected records.
        victim.Set!(owner, victim.Get!(shape.Create()));
        damaged.Add((path, victim.Name));
    }

    /// <summary>Every double and float of a record graph, members and list entries, to read and set.</summary>
    private static List<(Func<double> Get, Action<double> Set)> Figures(object node)
    {
        var found = new List<(Func<double>, Action<double>)>();
        void Visit(object n)
        {
            if (n is IList list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    // Copied because the getter and setter run after the loop. They would all
                    // share i, which by then equals the count and lies outside the list.
                    var at = i;
                    if (list[i] is double) found.Add((() => (double)list[at]!, v => list[at] = v));
                    else if (list[i] is { } item && RecordShapes.Find(item.GetType()) != null) Visit(item);
                }
                return;
            }
            // Goes by reflection and not by the members in the table, so a figure the table left
            // out is still counted and the guard's total would not match.
            foreach (var property in n.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanRead && p.CanWrite))
            {
                if (property.PropertyType == typeof(double)) found.Add((() => (double)property.GetValue(n)!, v => property.SetValue(n, v)));
                else if (property.PropertyType == typeof(float)) found.Add((() => (float)property.GetValue(n)!, v => property.SetValue(n, (float)v)));
                else if (property.GetValue(n) is { } child and not string && (child is IList || RecordShapes.Find(child.GetType()) != null)) Visit(child);
            }
        }
        Visit(node);
        return found;
    }
}
