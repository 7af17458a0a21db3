namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    private DatedBackups? _datedCopies;

    /// <summary>
    /// The daily copies of the save, beside a save on disk; a save kept elsewhere (in memory,
    /// in tests) has none.
    /// </summary>
    public DatedBackups? DatedCopies =>
        _datedCopies ??= _services.SaveStorage is FileSaveStorage disk ? new DatedBackups(disk.Folder, DeviceClock, Log) : null;
}
