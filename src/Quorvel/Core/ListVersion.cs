using System.Runtime.CompilerServices;

namespace Quorvel.Core;

/// <summary>
/// The change count every <see cref="List{T}"/> keeps for its enumerators: it moves on every
/// add, insert, removal, replacement, sort or clear. Reading it tells an index in one step
/// whether the list is still the one it was built from. Should a runtime ever lack the field,
/// <see cref="Available"/> is false and the indexes fall back to searching the list.
/// </summary>
internal static class ListVersion<T>
{
    public static readonly bool Available = Probe();

    public static int Of(List<T> list) => Field(list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int Field(List<T> list);

    private static bool Probe()
    {
        try
        {
            var list = new List<T>();
            var before = Field(list);
            list.Add(default!);
            var added = Field(list);
            list[0] = default!;
            return added != before && Field(list) != added;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
