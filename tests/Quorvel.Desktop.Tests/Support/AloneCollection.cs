namespace Quorvel.Desktop.Tests.Support;

/// <summary>
/// Tests that nothing else may run beside: some move and click the display's own pointer, one
/// asks where an object ends in the heap, which is the whole process's affair.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
