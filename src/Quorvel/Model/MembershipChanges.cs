namespace Quorvel.Model;

/// <summary>
/// Counts every change of the flags that decide which companies and people the daily figures
/// sum (a company bought or sold, an employee hired, appointed or sent home). The rules keep
/// their short lists of owned companies and idle staff while this count stands still, so the
/// figures never walk every record the player has looked at.
/// </summary>
internal static class MembershipChanges
{
    private static int _count;

    public static int Count => Volatile.Read(ref _count);

    public static void Note() => Interlocked.Increment(ref _count);
}
