using System.Text;

namespace Quorvel.Core;

/// <summary>
/// The record's shape: every class of <c>Quorvel.Model</c> with its members, a factory and a typed
/// deep copy. The table is written by <c>Quorvel.Generators</c> while the library compiles (see
/// the generated <c>RecordShapes.g.cs</c>), so it needs no reflection at run time and always
/// lists what the types declare: the save writer's copy, the shaper of a damaged save, the guard
/// against impossible figures and the keeper of a newer version's fields all walk it.
/// </summary>
internal static partial class RecordShapes
{
    private static readonly RecordType[] Types = Describe();

    private static readonly Dictionary<Type, RecordType> ByType = Link(Types);

    /// <summary>Every record type, in the order of their names.</summary>
    public static IReadOnlyList<RecordType> All => Types;

    /// <summary>The shape of a record type, or null when the type is not one of the record's.</summary>
    public static RecordType? Find(Type type) => ByType.GetValueOrDefault(type);

    /// <summary>The shape of a record type; a type that is not one of the record's is a fault of the caller.</summary>
    public static RecordType Of(Type type) => Find(type) ?? throw new NotSupportedException($"{type} is not part of the record.");

    /// <summary>The element type of a list or array, or null.</summary>
    public static Type? ElementOf(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    private static Dictionary<Type, RecordType> Link(RecordType[] types)
    {
        var byType = types.ToDictionary(t => t.Type);
        foreach (var type in types)
        {
            foreach (var member in type.Members)
            {
                if (byType.TryGetValue(member.Target, out var record)) member.Record = record;
                else if (member.ElementType != null && byType.TryGetValue(member.ElementType, out var element)) member.Element = element;
            }
        }
        return byType;
    }
}

/// <summary>Something generic made for one element type of the record's lists (see <c>RecordShapes.ForListOf</c>).</summary>
internal interface IListTypes<out T>
{
    T Of<TElement>() where TElement : class;
}

/// <summary>What a member holds, as a save's reader tells one value from another.</summary>
internal enum ValueKind
{
    /// <summary>A whole number of any width.</summary>
    Integer,
    /// <summary>A double, a float or a decimal.</summary>
    Figure,
    Flag,
    Text,
    Date,
    /// <summary>An enum.</summary>
    Choice,
    /// <summary>A List or an array.</summary>
    List,
    /// <summary>A record type of the model.</summary>
    Record,
    /// <summary>Anything else; the typed read judges it.</summary>
    Other,
}

/// <summary>One record type: its members as the save holds them, how to make one and how to copy one.</summary>
internal sealed class RecordType
{
    public RecordType(Type type, string name, Func<object> create, Func<object, object> clone, Func<object, object?, object> copyInto, RecordMember[] members)
    {
        CopyInto = copyInto;
        Type = type;
        Name = name;
        Create = create;
        Clone = clone;
        Members = members;
        Saved = members.Where(m => !m.Ignored).ToArray();
        foreach (var member in Saved) _byName[member.Name] = member;
        _byChars = _byName.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    private readonly Dictionary<string, RecordMember>.AlternateLookup<ReadOnlySpan<char>> _byChars;

    private readonly Dictionary<string, RecordMember> _byName = new(StringComparer.Ordinal);

    public Type Type { get; }

    public string Name { get; }

    /// <summary>A new object of the type, as its constructor leaves it.</summary>
    public Func<object> Create { get; }

    /// <summary>A deep copy of an object of the type: lists and sub-records anew.</summary>
    public Func<object, object> Clone { get; }

    /// <summary>
    /// The same copy written into an earlier copy (the second argument, which may be null or of
    /// another type) wherever its objects fit, and anew where they do not; gives the copy.
    /// </summary>
    public Func<object, object?, object> CopyInto { get; }

    /// <summary>Every public instance property, then every public instance field.</summary>
    public RecordMember[] Members { get; }

    /// <summary>The members the save holds (all but those marked not to be serialized).</summary>
    public RecordMember[] Saved { get; }

    /// <summary>The member of that name the save holds, or null.</summary>
    public RecordMember? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The member the save holds under a key's UTF-8 bytes, or null; no string is made for a name of ordinary length.</summary>
    public RecordMember? Find(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > 256) return Find(Encoding.UTF8.GetString(utf8));
        Span<char> chars = stackalloc char[utf8.Length];
        var n = Encoding.UTF8.GetChars(utf8, chars);
        return _byChars.TryGetValue(chars[..n], out var member) ? member : null;
    }
}

/// <summary>One member of a record type.</summary>
internal sealed class RecordMember
{
    public RecordMember(string name, Type type, Type? elementType, bool isField, bool ignored, Func<object, object?>? get, Action<object, object?>? set, Func<object>? create)
    {
        Create = create;
        Name = name;
        Utf8 = Encoding.UTF8.GetBytes(name);
        Type = type;
        Target = Nullable.GetUnderlyingType(type) ?? type;
        IsNullable = Target != type;
        ElementType = elementType;
        Kind = KindOf(Target);
        IsField = isField;
        Ignored = ignored;
        Get = get;
        Set = set;
    }

    public string Name { get; }

    /// <summary>The name as a save's key holds it.</summary>
    public byte[] Utf8 { get; }

    public Type Type { get; }

    /// <summary>The type without its nullable wrapper.</summary>
    public Type Target { get; }

    /// <summary>A <see cref="Nullable{T}"/> value: empty is allowed.</summary>
    public bool IsNullable { get; }

    /// <summary>What the member holds (a sub-record is <see cref="ValueKind.Record"/> once linked).</summary>
    public ValueKind Kind { get; private set; }

    /// <summary>The element type of a list or array member.</summary>
    public Type? ElementType { get; }

    public bool IsField { get; }

    /// <summary>Marked not to be serialized: not in the save.</summary>
    public bool Ignored { get; }

    /// <summary>Reads the member of an object of its type; null when it has no public getter.</summary>
    public Func<object, object?>? Get { get; }

    /// <summary>Writes the member; null when it has no public setter (or is a read-only field).</summary>
    public Action<object, object?>? Set { get; }

    /// <summary>A new, empty value of the member's type (a list, a sub-record); null for values and texts.</summary>
    public Func<object>? Create { get; }

    /// <summary>The record type of a sub-record member.</summary>
    public RecordType? Record
    {
        get => _record;
        internal set
        {
            _record = value;
            if (value != null) Kind = ValueKind.Record;
        }
    }

    private RecordType? _record;

    /// <summary>What a value of the type is, leaving records (known only to the table) as <see cref="ValueKind.Other"/>.</summary>
    public static ValueKind KindOf(Type t)
    {
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)) return ValueKind.Integer;
        if (t == typeof(double) || t == typeof(float) || t == typeof(decimal)) return ValueKind.Figure;
        if (t == typeof(bool)) return ValueKind.Flag;
        if (t == typeof(string)) return ValueKind.Text;
        if (t == typeof(DateTime)) return ValueKind.Date;
        if (t.IsEnum) return ValueKind.Choice;
        if (RecordShapes.ElementOf(t) != null) return ValueKind.List;
        return ValueKind.Other;
    }

    /// <summary>The record type of the entries of a list of records.</summary>
    public RecordType? Element { get; internal set; }
}
