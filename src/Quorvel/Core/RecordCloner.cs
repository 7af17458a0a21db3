namespace Quorvel.Core;

/// <summary>
/// A deep copy of a record: what the save serializes (public fields and read-write properties)
/// is copied, lists and sub-records anew. The frame thread hands such a copy to the save writer,
/// so the rules may go on changing the record while it is written. The copy is plain code
/// written for every record type while the library compiles (<see cref="RecordShapes"/>).
/// </summary>
public static class RecordCloner
{
    public static T Clone<T>(T record) where T : class =>
        record == null ? null! : (T)RecordShapes.Of(record.GetType()).Clone(record);

    /// <summary>
    /// The same copy, written into an earlier copy's objects (<paramref name="into"/>, which only
    /// the caller may hold) wherever they fit. The save writer's copy of a late game is megabytes
    /// of objects made every few seconds that die old; into the last save's copy, a save makes
    /// almost none.
    /// </summary>
    public static T CopyInto<T>(T record, T? into) where T : class =>
        record == null ? null! : (T)RecordShapes.Of(record.GetType()).CopyInto(record, into);
}
