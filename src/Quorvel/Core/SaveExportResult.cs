namespace Quorvel.Core;

/// <summary>Where an exported save was written, or why it was not; the message is the toast's.</summary>
public sealed record SaveExportResult(bool Ok, string Message, string? Path = null);
