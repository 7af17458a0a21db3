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
}
