using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Quorvel.Generators;

/// <summary>
/// Writes the record's shape into the game library while it compiles: for every class of
/// <c>Quorvel.Model</c> its members (name, type, element type, getter, setter), a factory and a
/// typed deep copy. The copy for the save writer, the shaper of a damaged save, the guard against
/// impossible figures and the keeper of a newer version's fields all read this one table, so the
/// native build needs no reflection over the record, and a field added to a record type is known
/// to all of them the moment it compiles. A member the copy cannot handle stops the build with a
/// message saying what to do, rather than being copied wrong at run time.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class RecordShapeGenerator : IIncrementalGenerator
{
    private const string ModelNamespace = "Quorvel.Model";

    private static readonly DiagnosticDescriptor UnknownKind = new(
        "QVR001",
        "A record member of a kind the record walks do not know",
        "{0}.{1} is of type {2}, which the record's copy cannot copy: use a number, a flag, a text, a date, a choice (enum), a record type of Quorvel.Model or a List of those, or mark it [IgnoreMember] and make it one of those",
        "Quorvel.Record",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor NoConstructor = new(
        "QVR002",
        "A record type without a public parameterless constructor",
        "{0} is a record type (a class of Quorvel.Model) but has no public parameterless constructor; a save is read into new objects, so give it one",
        "Quorvel.Record",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor CountsWhatItCannot = new(
        "QVR003",
        "A record type that counts its changes holds what its setters cannot count",
        "{0} counts its changes (ICountsChanges), so the save's copy passes over a list of them that no setter touched; {1} is a field, a record or a list, or the type is not sealed, and a change there would never be counted: keep such a type to sealed properties of numbers, flags, texts and dates",
        "Quorvel.Record",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    private const string CountsChanges = "Quorvel.Model.ICountsChanges";

    private static bool Counts(INamedTypeSymbol type) => type.AllInterfaces.Any(i => i.ToDisplayString() == CountsChanges);

    private static readonly SymbolDisplayFormat Display = SymbolDisplayFormat.FullyQualifiedFormat;

    public void Initialize(IncrementalGeneratorInitializationContext context) =>
        context.RegisterSourceOutput(context.CompilationProvider, static (output, compilation) => Emit(output, compilation));

    private static void Emit(SourceProductionContext output, Compilation compilation)
    {
        var records = RecordTypes(compilation).ToList();
        // Only the assembly that declares the record gets its shape.
        if (records.Count == 0) return;
        var names = new HashSet<INamedTypeSymbol>(records, SymbolEqualityComparer.Default);
        var ignore = compilation.GetTypeByMetadataName("MessagePack.IgnoreMemberAttribute");

        var table = new StringBuilder();
        var clones = new StringBuilder();
        var into = new StringBuilder();
        var listed = new List<INamedTypeSymbol>();
        foreach (var type in records)
        {
            var full = type.ToDisplayString(Display);
            if (!type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public))
            {
                output.ReportDiagnostic(Diagnostic.Create(NoConstructor, type.Locations.FirstOrDefault(), type.Name));
                continue;
            }
            table.Append("        new RecordType(typeof(").Append(full).Append("), \"").Append(type.Name).Append("\", static () => new ").Append(full)
                .Append("(), static o => Clone((").Append(full).Append(")o), static (o, t) => CopyInto((").Append(full).Append(")o, t as ").Append(full)
                .Append("), new RecordMember[]\n        {\n");
            clones.Append("    /// <summary>A deep copy: lists and sub-records anew, values and texts as they are.</summary>\n")
                .Append("    public static ").Append(full).Append(" Clone(").Append(full).Append(" s)\n    {\n")
                .Append("        if (s == null) return null;\n");
            // An object of a type derived from this one is copied as what it is.
            if (!type.IsSealed) clones.Append("        if (s.GetType() != typeof(").Append(full).Append(")) return (").Append(full).Append(")RecordShapes.Of(s.GetType()).Clone(s);\n");
            clones.Append("        return new ").Append(full).Append("\n        {\n");
            into.Append("    /// <summary>The same copy written into an earlier copy's objects where they fit; anything else anew.</summary>\n")
                .Append("    public static ").Append(full).Append(" CopyInto(").Append(full).Append(" s, ").Append(full).Append(" t)\n    {\n")
                .Append("        var c = false;\n        return CopyInto(s, t, null, ref c);\n    }\n\n")
                .Append("    /// <summary>As the copy into an earlier copy; <paramref name=\"c\"/> set when anything it holds differs from the earlier copy's, and each long list's verdict told to <paramref name=\"p\"/>.</summary>\n")
                .Append("    internal static ").Append(full).Append(" CopyInto(").Append(full).Append(" s, ").Append(full).Append(" t, ICopyNotes p, ref bool c)\n    {\n")
                .Append("        if (s == null)\n        {\n            if (t != null) c = true;\n            return null;\n        }\n");
            // A derived type's copy is not compared: it counts as changed.
            if (!type.IsSealed) into.Append("        if (s.GetType() != typeof(").Append(full).Append("))\n        {\n            c = true;\n            return (").Append(full).Append(")RecordShapes.Of(s.GetType()).CopyInto(s, t);\n        }\n");
            // The earlier copy is never the record itself: written into, the record would be its own copy.
            into.Append("        if (t == null || t.GetType() != typeof(").Append(full).Append(") || ReferenceEquals(s, t))\n        {\n            t = new ").Append(full).Append("();\n            c = true;\n        }\n");
            foreach (var member in MembersOf(type))
            {
                var (name, memberType, isField, getter, setter) = member;
                if (Counts(type) && (isField || !IsPlain(memberType) || !type.IsSealed))
                    output.ReportDiagnostic(Diagnostic.Create(CountsWhatItCannot, member.Symbol.Locations.FirstOrDefault(), type.Name, name));
                var ignored = ignore != null && member.Symbol.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, ignore));
                var element = ElementOf(memberType);
                table.Append("            new RecordMember(\"").Append(name).Append("\", typeof(").Append(memberType.ToDisplayString(Display)).Append("), ")
                    .Append(element == null ? "null" : "typeof(" + element.ToDisplayString(Display) + ")")
                    .Append(", isField: ").Append(isField ? "true" : "false")
                    .Append(", ignored: ").Append(ignored ? "true" : "false")
                    .Append(", get: ").Append(getter ? $"static o => (({full})o).{name}" : "null")
                    .Append(", set: ").Append(setter ? $"static (o, v) => (({full})o).{name} = ({memberType.ToDisplayString(Display)})v" : "null")
                    .Append(", create: ").Append(CanCreate(memberType) ? $"static () => new {memberType.ToDisplayString(Display)}()" : "null")
                    .Append("),\n");

                // What the save writer's copy takes: what it can both read and write.
                if (!getter || !setter) continue;
                string? copy, copyInto;
                var plain = IsPlain(memberType);
                if (plain) copy = copyInto = "s." + name;
                else if (memberType is INamedTypeSymbol named && names.Contains(named))
                {
                    copy = $"Clone(s.{name})";
                    copyInto = $"CopyInto(s.{name}, t.{name}, p, ref c)";
                }
                else if (IsList(memberType) && element != null && IsPlain(element))
                {
                    copy = $"s.{name} == null ? null : new {memberType.ToDisplayString(Display)}(s.{name})";
                    copyInto = $"RecordCopyChunks.CopyPlain(s.{name}, t.{name}, ref c)";
                }
                else if (IsList(memberType) && element is INamedTypeSymbol item && names.Contains(item))
                {
                    copy = $"CloneList(s.{name})";
                    copyInto = $"CopyListInto(s.{name}, t.{name}, p, ref c)";
                    if (!listed.Contains(item, SymbolEqualityComparer.Default)) listed.Add(item);
                }
                else copy = copyInto = null;
                if (copy == null)
                {
                    output.ReportDiagnostic(Diagnostic.Create(UnknownKind, member.Symbol.Locations.FirstOrDefault(), type.Name, name, memberType.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat)));
                    continue;
                }
                clones.Append("            ").Append(name).Append(" = ").Append(copy).Append(",\n");
                // Compared only until the first difference: after it, the verdict is known. A value
                // the earlier copy already holds is not written again, so an unchanged record is only read.
                if (plain)
                    into.Append("        if (c) t.").Append(name).Append(" = s.").Append(name).Append(";\n")
                        .Append("        else if (!RecordCopyChunks.Same(t.").Append(name).Append(", s.").Append(name).Append("))\n        {\n")
                        .Append("            c = true;\n            t.").Append(name).Append(" = s.").Append(name).Append(";\n        }\n");
                else into.Append("        t.").Append(name).Append(" = ").Append(copyInto).Append(";\n");
            }
            table.Append("        }),\n");
            clones.Append("        };\n    }\n\n");
            into.Append("        return t;\n    }\n\n");
        }
        foreach (var item in listed)
        {
            var full = item.ToDisplayString(Display);
            clones.Append("    private static global::System.Collections.Generic.List<").Append(full).Append("> CloneList(global::System.Collections.Generic.List<").Append(full).Append("> s)\n    {\n")
                .Append("        if (s == null) return null;\n")
                .Append("        if (s.Count >= RecordCopyChunks.ParallelFrom) return RecordCopyChunks.CloneList(s, static e => Clone(e));\n")
                .Append("        var c = new global::System.Collections.Generic.List<").Append(full).Append(">(s.Count);\n")
                .Append("        for (var i = 0; i < s.Count; i++) c.Add(Clone(s[i]));\n")
                .Append("        return c;\n    }\n\n");
            // Element by element into the earlier copy's objects at the same places.
            // Each list keeps its own verdict, told to the notes, and passes it on to the record that holds it.
            into.Append("    private static global::System.Collections.Generic.List<").Append(full).Append("> CopyListInto(global::System.Collections.Generic.List<").Append(full).Append("> s, global::System.Collections.Generic.List<").Append(full).Append("> t, ICopyNotes p, ref bool c)\n    {\n")
                .Append("        if (s == null)\n        {\n            if (t != null) c = true;\n            return null;\n        }\n")
                .Append("        var l = false;\n")
                .Append("        if (t == null || ReferenceEquals(s, t))\n        {\n            t = new global::System.Collections.Generic.List<").Append(full).Append(">(s.Count);\n            l = true;\n        }\n")
                .Append("        if (t.Count != s.Count) l = true;\n");
            // Records that count their changes: a list of them holding the same records as at its
            // last copy, none of their kind set since, is already what the copy holds.
            if (Counts(item))
                into.Append("        var n = global::Quorvel.Model.Changes<").Append(full).Append(">.Sets;\n")
                    .Append("        if (!l && p != null && p.Unmoved(t, s, n))\n        {\n            p.Noted(t, false);\n            return t;\n        }\n");
            into.Append("        if (s.Count >= RecordCopyChunks.ParallelFrom) t = RecordCopyChunks.CopyListInto(s, t, static (").Append(full).Append(" a, ").Append(full).Append(" b, ICopyNotes q, ref bool d) => CopyInto(a, b, q, ref d), p, ref l);\n")
                .Append("        else\n        {\n")
                .Append("            if (t.Count > s.Count) t.RemoveRange(s.Count, t.Count - s.Count);\n")
                .Append("            for (var i = 0; i < t.Count; i++) t[i] = CopyInto(s[i], t[i], p, ref l);\n")
                .Append("            for (var i = t.Count; i < s.Count; i++) t.Add(CopyInto(s[i], null, p, ref l));\n")
                .Append("        }\n")
                .Append("        p?.Noted(t, l);\n");
            if (Counts(item)) into.Append("        p?.Remember(t, s, n);\n");
            into.Append("        if (l) c = true;\n")
                .Append("        return t;\n    }\n\n");
        }

        // The kinds of list the record holds, each for a generic piece of code made for it by name.
        var lists = new StringBuilder()
            .Append("    /// <summary>What <paramref name=\"make\"/> makes for lists of <paramref name=\"element\"/> when the record holds such lists; else nothing.</summary>\n")
            .Append("    internal static T ForListOf<T>(global::System.Type element, IListTypes<T> make)\n    {\n");
        foreach (var item in listed)
        {
            var full = item.ToDisplayString(Display);
            lists.Append("        if (element == typeof(").Append(full).Append(")) return make.Of<").Append(full).Append(">();\n");
        }
        lists.Append("        return default;\n    }\n\n");

        var source = new StringBuilder()
            .Append("// <auto-generated/> by Quorvel.Generators from the classes of Quorvel.Model.\n")
            .Append("#nullable disable\n\nnamespace Quorvel.Core;\n\ninternal static partial class RecordShapes\n{\n")
            .Append("    private static RecordType[] Describe() => new RecordType[]\n    {\n")
            .Append(table)
            .Append("    };\n\n")
            .Append(clones)
            .Append(into)
            .Append(lists)
            .Append("}\n");
        output.AddSource("RecordShapes.g.cs", SourceText.From(source.ToString(), Encoding.UTF8));
    }

    /// <summary>The classes of the record's namespace declared in this compilation, by name so the output is stable.</summary>
    private static IEnumerable<INamedTypeSymbol> RecordTypes(Compilation compilation)
    {
        INamespaceSymbol? ns = compilation.Assembly.GlobalNamespace;
        foreach (var part in ModelNamespace.Split('.'))
        {
            ns = ns?.GetNamespaceMembers().FirstOrDefault(n => n.Name == part);
        }
        if (ns == null) return Enumerable.Empty<INamedTypeSymbol>();
        return ns.GetTypeMembers()
            .Where(t => t.TypeKind == TypeKind.Class && !t.IsStatic && !t.IsAbstract && !t.IsGenericType && t.DeclaredAccessibility == Accessibility.Public)
            .OrderBy(t => t.Name, System.StringComparer.Ordinal);
    }

    private readonly struct Member
    {
        public Member(ISymbol symbol, ITypeSymbol type, bool isField, bool getter, bool setter)
        {
            Symbol = symbol;
            Type = type;
            IsField = isField;
            Getter = getter;
            Setter = setter;
        }

        public ISymbol Symbol { get; }
        public ITypeSymbol Type { get; }
        public bool IsField { get; }
        public bool Getter { get; }
        public bool Setter { get; }

        public void Deconstruct(out string name, out ITypeSymbol type, out bool isField, out bool getter, out bool setter)
        {
            name = Symbol.Name;
            type = Type;
            isField = IsField;
            getter = Getter;
            setter = Setter;
        }
    }

    /// <summary>Public instance properties, then public instance fields, the type's own before its bases', as the save's serializer sees them.</summary>
    private static IEnumerable<Member> MembersOf(INamedTypeSymbol type)
    {
        var seen = new HashSet<string>();
        var chain = new List<INamedTypeSymbol>();
        for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType) chain.Add(t);
        var properties = new List<Member>();
        var fields = new List<Member>();
        foreach (var t in chain)
        {
            foreach (var symbol in t.GetMembers())
            {
                if (symbol.IsStatic || symbol.IsImplicitlyDeclared || !seen.Add(symbol.Name)) continue;
                if (symbol is IPropertySymbol p && !p.IsIndexer && p.DeclaredAccessibility == Accessibility.Public)
                {
                    var getter = p.GetMethod is { DeclaredAccessibility: Accessibility.Public };
                    var setter = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
                    if (getter || setter) properties.Add(new Member(p, p.Type, false, getter, setter));
                }
                else if (symbol is IFieldSymbol f && f.DeclaredAccessibility == Accessibility.Public && !f.IsConst)
                {
                    fields.Add(new Member(f, f.Type, true, true, !f.IsReadOnly));
                }
            }
        }
        return properties.Concat(fields);
    }

    /// <summary>A class the member can be given a new, empty one of: a list or a sub-record.</summary>
    private static bool CanCreate(ITypeSymbol t) =>
        t is INamedTypeSymbol { TypeKind: TypeKind.Class, IsAbstract: false, IsStatic: false } n && n.SpecialType == SpecialType.None
        && n.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public);

    private static bool IsPlain(ITypeSymbol t) => t.IsValueType || t.SpecialType == SpecialType.System_String;

    private static bool IsList(ITypeSymbol t) =>
        t is INamedTypeSymbol { IsGenericType: true } n && n.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>";

    private static ITypeSymbol? ElementOf(ITypeSymbol t) => t switch
    {
        IArrayTypeSymbol a => a.ElementType,
        INamedTypeSymbol n when IsList(n) => n.TypeArguments[0],
        _ => null,
    };
}
