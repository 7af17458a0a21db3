using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// What reading an exported save gave: on success the record as a start would load it (read
/// and repaired) and the save's bytes to put in the save's place; on failure only the message.
/// </summary>
public sealed record SaveImportResult(bool Ok, string Message, GameFileModel? Record = null, byte[]? SaveBytes = null)
{
    public static SaveImportResult Refused(string message) => new(false, message);
}
