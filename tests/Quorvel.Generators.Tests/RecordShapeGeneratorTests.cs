/*
 * Runs RecordShapeGenerator over small sources compiled in memory and checks either the table it
 * generates or the diagnostics it reports. Compilation joins the test's source with the stub
 * attribute, the global usings and three source texts from the output folder. Build runs the
 * generator over that and, unless errors are expected, insists on a compile without warnings, then
 * emits and loads the assembly. The loaded types are unknown when the tests are compiled, so they
 * are reached by reflection through Prop and by dynamic calls. Tests of refused members get no
 * assembly and look only at diagnostics whose id starts with QVR.
 */
using System.Collections;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.Loader;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Quorvel.Generators;

namespace Quorvel.Generators.Tests;

/// <summary>
/// The generator on small record namespaces of its own, with the kinds of member the game's
/// record does not hold today (fields, inherited members, members left out of the save, ones it
/// cannot copy): what a developer who adds one gets, a working table or a build error that says
/// what to do.
/// </summary>
public class RecordShapeGeneratorTests
{
    /// <summary>
    /// The references chosen in Compilation leave MessagePack out, so the attribute is declared
    /// here under the namespace and name that the test source writes.
    /// </summary>
    private const string Stubs = """
        namespace MessagePack { public sealed class IgnoreMemberAttribute : System.Attribute { } }
        """;

    [Fact]
    public void Fields_inherited_members_and_members_left_out_of_the_save_are_listed_and_copied()
    {
        // The compilation turns nullable on and Build fails on any warning. Without the disable,
        // the uninitialized Name, Marks, Children and Inner would each warn and fail the test
        // before the table is looked at.
        var (assembly, diagnostics) = Build("""
            #nullable disable
            using System.Collections.Generic;
            namespace Quorvel.Model
            {
                public class Base { public double Money { get; set; } }
                public sealed class Child : Base
                {
                    public int Count;
                    public readonly int Fixed = 3;
                    public string Name { get; set; }
                    public string Shown => "x";
                    [MessagePack.IgnoreMember] public int Scratch { get; set; }
                    public List<int> Marks { get; set; }
                    public List<Child> Children { get; set; }
                    public Base Inner { get; set; }
                    public System.DateTime? When { get; set; }
                }
                internal sealed class NotOfTheRecord { public int X { get; set; } }
                public enum Kind { A, B }
            }
            """);
        Assert.Empty(diagnostics);

        var shapes = assembly.GetType("Quorvel.Core.RecordShapes", throwOnError: true)!;
        var all = ((IEnumerable)shapes.GetProperty("All", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!).Cast<object>().ToArray();
        // The internal class and the enum share the namespace but get no entry.
        Assert.Equal(new[] { "Base", "Child" }, all.Select(t => (string)Prop(t, "Name")!));

        var child = all.Single(t => (string)Prop(t, "Name")! == "Child");
        var members = ((Array)Prop(child, "Members")!).Cast<object>().ToDictionary(m => (string)Prop(m, "Name")!);
        // The order is checked too: the type's own properties as declared, then the inherited
        // Money, then the fields, although Count and Fixed stand first in the source.
        Assert.Equal(new[] { "Name", "Shown", "Scratch", "Marks", "Children", "Inner", "When", "Money", "Count", "Fixed" }, members.Keys);
        Assert.Equal(true, Prop(members["Count"], "IsField"));
        // A readonly field and a getter-only property stay listed, but a null Set marks them as
        // not writable.
        Assert.Null(Prop(members["Fixed"], "Set"));
        Assert.Null(Prop(members["Shown"], "Set"));
        Assert.Equal(true, Prop(members["Scratch"], "Ignored"));
        // An ignored member is in Members but not in Saved. The copy still takes it, as the 9 in
        // Scratch shows further down.
        Assert.DoesNotContain("Scratch", ((Array)Prop(child, "Saved")!).Cast<object>().Select(m => (string)Prop(m, "Name")!));
        Assert.Equal("Child", Prop(Prop(members["Children"], "Element")!, "Name"));
        Assert.Equal("Base", Prop(Prop(members["Inner"], "Record")!, "Name"));
        // Element is filled in when the list's items are records, as with Children, and is null
        // for a list of plain values.
        Assert.Null(Prop(members["Marks"], "Element"));

        // The copy takes every member it can write, the inherited one and the field too, lists anew.
        dynamic original = assembly.CreateInstance("Quorvel.Model.Child")!;
        original.Money = 12.5;
        original.Count = 7;
        original.Name = "甲";
        original.Scratch = 9;
        original.Marks = new List<int> { 1, 2 };
        // Child is known only at run time, so its list type has to be built by reflection. The
        // null added as second item checks that the copy keeps an empty place instead of failing
        // or dropping it.
        original.Children = (dynamic)Activator.CreateInstance(typeof(List<>).MakeGenericType(assembly.GetType("Quorvel.Model.Child")!))!;
        ((IList)original.Children).Add(assembly.CreateInstance("Quorvel.Model.Child"));
        ((IList)original.Children).Add(null);
        original.When = new DateTime(2026, 5, 1);
        // Inner is declared as Base but holds a Child, so a copy made by the declared type would
        // lose Name.
        original.Inner = (dynamic)assembly.CreateInstance("Quorvel.Model.Child")!;
        original.Inner.Name = "乙";
        // The delegate takes and returns object, which lets the test call it without knowing the
        // record type.
        var clone = (Func<object, object>)Prop(child, "Clone")!;
        dynamic copy = clone(original);
        Assert.Equal(12.5, (double)copy.Money);
        Assert.Equal(7, (int)copy.Count);
        Assert.Equal("甲", (string)copy.Name);
        Assert.Equal(9, (int)copy.Scratch);
        Assert.Equal(new[] { 1, 2 }, (List<int>)copy.Marks);
        // Equal contents alone would also pass if both records shared one list, so identity is
        // checked as well.
        Assert.NotSame(original.Marks, copy.Marks);
        Assert.Equal(2, (int)copy.Children.Count);
        Assert.NotSame(original.Children[0], copy.Children[0]);
        Assert.Null(copy.Children[1]);
        // A sub-record of a derived type is copied as what it is.
        Assert.Equal("Quorvel.Model.Child", ((object)copy.Inner).GetType().FullName);
        Assert.Equal("乙", (string)copy.Inner.Name);
        Assert.NotSame(original.Inner, copy.Inner);
        Assert.Equal(new DateTime(2026, 5, 1), (DateTime?)copy.When);

        // Into an earlier copy: its objects are kept where they fit, the field and the inherited
        // member written too; a sub-record of another type than the earlier one's is made anew.
        var copyInto = (Func<object, object?, object>)Prop(child, "CopyInto")!;
        dynamic earlier = assembly.CreateInstance("Quorvel.Model.Child")!;
        // Three old items against two new ones: the kept list must end as 1, 2 with no 9 left
        // over.
        earlier.Marks = new List<int> { 9, 9, 9 };
        // A Base cannot hold the Name of the Child in the original, so this object cannot be
        // reused.
        earlier.Inner = (dynamic)assembly.CreateInstance("Quorvel.Model.Base")!;
        earlier.Children = (dynamic)Activator.CreateInstance(typeof(List<>).MakeGenericType(assembly.GetType("Quorvel.Model.Child")!))!;
        // The lists are remembered before the call. Afterwards into and earlier are the same
        // object, so comparing their properties with each other would prove nothing.
        var keptMarks = earlier.Marks;
        var keptChildren = earlier.Children;
        dynamic into = copyInto(original, earlier);
        Assert.Same(earlier, into);
        Assert.Same(keptMarks, into.Marks);
        Assert.Same(keptChildren, into.Children);
        Assert.Equal(new[] { 1, 2 }, (List<int>)into.Marks);
        Assert.Equal(2, (int)into.Children.Count);
        Assert.Null(into.Children[1]);
        Assert.Equal(12.5, (double)into.Money);
        Assert.Equal(7, (int)into.Count);
        Assert.Equal("Quorvel.Model.Child", ((object)into.Inner).GetType().FullName);
        Assert.Equal("乙", (string)into.Inner.Name);
        Assert.NotSame(original.Inner, into.Inner);
    }

    /// <summary>
    /// Each row gives a member to put into Bad, the expected id and the start of the message. In
    /// the last row the constructor with a parameter takes away the implicit parameterless one, so
    /// the error names the type and not a member.
    /// </summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        { "public System.Collections.Generic.Dictionary<string, int> Scores { get; set; }", "QVR001", "Bad.Scores is of type Dictionary<string, int>" },
        { "public int[] Slots { get; set; }", "QVR001", "Bad.Slots is of type int[]" },
        { "public object Anything;", "QVR001", "Bad.Anything is of type object" },
        { "public System.Collections.Generic.List<System.Collections.Generic.List<int>> Grid { get; set; }", "QVR001", "Bad.Grid is of type List<List<int>>" },
        { "public Bad(int x) { }", "QVR002", "Bad is a record type" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_member_the_copy_cannot_take_stops_the_build_saying_what_to_do(string member, string id, string message)
    {
        // With two dollar signs only double braces are filled in, so the single braces of the C#
        // source stay as they are.
        var (_, diagnostics) = Build($$"""
            namespace Quorvel.Model
            {
                public sealed class Good { public int X { get; set; } }
                public sealed class Bad { {{member}} }
            }
            """, expectErrors: true);

        // The compiler's own diagnostics are in the list too, such as the nullable warning for an
        // uninitialized Scores, hence the filter by id. Single also proves that Good is not
        // complained about.
        var diagnostic = Assert.Single(diagnostics, d => d.Id.StartsWith("QVR", StringComparison.Ordinal));
        Assert.Equal(id, diagnostic.Id);
        Assert.Equal(DiagnosticSeverity.Error, diagnostic.Severity);
        Assert.StartsWith(message, diagnostic.GetMessage(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows try a list, a nested record, a field and a class that is not sealed. X in the last
    /// row is the same property that passes in the first, where only Marks is named; the difference
    /// is the missing sealed.
    /// </summary>
    [Theory]
    [InlineData("public sealed class Bad : ICountsChanges { public int X { get; set; } public System.Collections.Generic.List<int> Marks { get; set; } }", "Bad", "Marks")]
    [InlineData("public sealed class Bad : ICountsChanges { public Good Inner { get; set; } }", "Bad", "Inner")]
    [InlineData("public sealed class Bad : ICountsChanges { public int Count; }", "Bad", "Count")]
    [InlineData("public class Bad : ICountsChanges { public int X { get; set; } }", "Bad", "X")]
    public void A_kind_that_counts_its_changes_holds_only_values_its_setters_count(string type, string name, string member)
    {
        var (_, diagnostics) = Build($$"""
            namespace Quorvel.Model
            {
                public sealed class Good { public int X { get; set; } }
                {{type}}
            }
            """, expectErrors: true);

        var diagnostic = Assert.Single(diagnostics, d => d.Id.StartsWith("QVR", StringComparison.Ordinal));
        Assert.Equal("QVR003", diagnostic.Id);
        Assert.Equal(DiagnosticSeverity.Error, diagnostic.Severity);
        Assert.StartsWith($"{name} counts its changes (ICountsChanges), so the save's copy passes over a list of them that no setter touched; {member} is", diagnostic.GetMessage(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_assembly_without_the_record_namespace_gets_no_table()
    {
        var compilation = Compilation("namespace Elsewhere { public sealed class Row { public int X { get; set; } } }");
        var driver = Driver().RunGenerators(compilation);
        // Looks at the generated trees because a table generated without need would not show up as
        // a diagnostic.
        Assert.Empty(driver.GetRunResult().GeneratedTrees);
    }

    /// <summary>
    /// Shared by the driver and every parsed tree, because Roslyn rejects a compilation whose trees
    /// differ in language version, and the generated trees join the same compilation.
    /// </summary>
    private static readonly CSharpParseOptions ParseOptions = new(LanguageVersion.Latest);

    private static GeneratorDriver Driver() => CSharpGeneratorDriver.Create([new RecordShapeGenerator().AsSourceGenerator()], parseOptions: ParseOptions);

    /// <summary>
    /// Looks the property up on the runtime type. A name that does not exist fails with a null
    /// reference, while a property that holds null returns null, which the asserts on Set and
    /// Element rely on.
    /// </summary>
    private static object? Prop(object owner, string name) => owner.GetType().GetProperty(name)!.GetValue(owner);

    private static CSharpCompilation Compilation(string source)
    {
        // This is the runtime's list of assembly paths, which also holds the test project's own
        // dependencies. The filter keeps the framework ones, so the sources compile against little
        // else.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) is "netstandard.dll" or "Microsoft.CSharp.dll")
            .Select(p => MetadataReference.CreateFromFile(p));
        // The three texts are read at run time, so the build must place them beside the test
        // assembly; a missing one throws here.
        var description = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "RecordShapes.cs.txt"));
        var chunks = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "RecordCopyChunks.cs.txt"));
        var counts = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ICountsChanges.cs.txt"));
        var options = ParseOptions;
        // The random name keeps assemblies of different tests apart. The global usings are a tree
        // of their own because no project file supplies implicit usings here.
        return CSharpCompilation.Create(
            "Shapes" + Guid.NewGuid().ToString("N"),
            [CSharpSyntaxTree.ParseText(source, options), CSharpSyntaxTree.ParseText(Stubs, options), CSharpSyntaxTree.ParseText("global using System; global using System.Collections.Generic; global using System.Linq;", options), CSharpSyntaxTree.ParseText(description, options), CSharpSyntaxTree.ParseText(chunks, options), CSharpSyntaxTree.ParseText(counts, options)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
    }

    /// <summary>Compiles the source with the generator; gives the loaded assembly (null when it has errors) and the generator's and compiler's diagnostics.</summary>
    private static (Assembly Assembly, ImmutableArray<Diagnostic> Diagnostics) Build(string source, bool expectErrors = false)
    {
        var driver = Driver().RunGeneratorsAndUpdateCompilation(Compilation(source), out var output, out var generated);
        // Warnings count as well as errors, and the updated compilation includes the generated
        // trees, so generated code that warns fails the tests too.
        var diagnostics = generated.AddRange(output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning));
        // The assembly is null here despite its non-nullable type; callers that expect errors must
        // not touch it.
        if (expectErrors) return (null!, diagnostics);
        Assert.Empty(diagnostics);
        using var image = new MemoryStream();
        var emitted = output.Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        // The context has no resolver of its own, so framework assemblies come from the default
        // context. That is why the tests can cast a loaded record's list to their own List<int>.
        var context = new AssemblyLoadContext(null, isCollectible: true);
        return (context.LoadFromStream(new MemoryStream(image.ToArray())), diagnostics);
    }
}
