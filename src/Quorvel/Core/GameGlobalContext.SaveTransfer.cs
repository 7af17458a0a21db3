using Microsoft.Extensions.Logging;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    public const string ImportDone = "存档导入成功";
    public const string ImportNotKept = "当前存档无法保留，未导入";
    public const string ImportNotWritten = "存档导入失败，当前进度未改变";
    public const string ExportNoFolder = "存档导出失败";

    private DatedBackups? _datedCopies;

    /// <summary>
    /// The daily copies of the save, beside a save on disk; a save kept elsewhere (in memory,
    /// in tests) has none.
    /// </summary>
    public DatedBackups? DatedCopies =>
        _datedCopies ??= _services.SaveStorage.DiskFolder is { } folder ? new DatedBackups(folder, DeviceClock, Log, bytes => _services.Serializer.Deserialize(bytes)) : null;

    /// <summary>The current record as one line of text, with the save's own serializer.</summary>
    public string ExportSaveLine() => SaveTransfer.Export(P, _services.Serializer);

    /// <summary>
    /// Writes the current record's line to 存档导出-&lt;date&gt;-&lt;time&gt;.txt in the data
    /// folder; the line comes back with the result for the clipboard.
    /// </summary>
    public (string Line, ActionOutcome<string> File) ExportSaveToDataFolder()
    {
        var line = ExportSaveLine();
        var file = _services.SaveStorage.DiskFolder is { } folder
            ? SaveTransfer.WriteExportFile(folder, line, DeviceClock.Now)
            : ActionOutcome<string>.Refused(ExportNoFolder);
        return (line, file);
    }

    /// <summary>
    /// Replaces the game with a record that <see cref="SaveTransfer.Import"/> accepted, as a
    /// restart on it would: the current progress is kept in backups/ first (no import without
    /// that copy), the record is saved through the save's own path and read back, and only
    /// then does the context start on it, with its repairs and the day's reset. The save is
    /// stamped now, so the time the text lay in a file pays no offline earnings. Anything that
    /// fails leaves the current game as it was. The screens are rebuilt by the caller.
    /// </summary>
    public ActionOutcome LoadImportedSave(SaveImportResult import)
    {
        if (!import.Ok || import.Record is not { } record) return ActionOutcome.Refused(import.Message);
        var current = P;
        var save = GameSave ?? throw new InvalidOperationException("No save: Initialize the context first.");

        if (DatedCopies is { } copies && copies.KeepBeforeReplace(_services.Serializer.Serialize(current)) == null)
            return ActionOutcome.Refused(ImportNotKept);

        RecordStamps.StampImported(record, CurrentDateTime);
        Player = record;
        save.ForgetLastSave();
        save.SaveFile(true);
        // The writer may run in the background; what is checked must be what reached the disk.
        save.Flush();
        if (!SavedRecordIs(save, record))
        {
            Log.LogWarning("The imported save could not be written; the current game goes on");
            Player = current;
            save.ForgetLastSave();
            save.SaveFile(true);
            return ActionOutcome.Refused(ImportNotWritten);
        }

        Player = null;
        Initialize(null, null);
        save.ForgetLastSave();
        return ActionOutcome.Done(ImportDone);
    }

    /// <summary>Whether the save on disk now holds exactly this record (a refused write leaves the older one).</summary>
    private bool SavedRecordIs(GameSaveFile save, Model.GameFileModel record)
    {
        try
        {
            return save.Storage.Read(save.SavePath).AsSpan().SequenceEqual(_services.Serializer.Serialize(record));
        }
        catch (Exception e)
        {
            Log.LogWarning(e, "The imported save does not read back: {Message}", e.Message);
            return false;
        }
    }
}
