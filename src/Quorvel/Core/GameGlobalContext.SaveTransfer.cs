using Microsoft.Extensions.Logging;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    public const string ImportDone = "存档导入成功";
    public const string ImportNotKept = "当前进度无法先备份到备份文件夹，所以没有导入：请检查存档文件夹能否写入。当前进度没有改变";
    public const string ImportNotWritten = "导入的存档无法写入磁盘：请检查磁盘空间和写入权限后重试。当前进度没有改变";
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
    /// The three steps can also be taken one by one, the middle one off the frame thread
    /// (<see cref="BeginImport"/>, <see cref="WriteImport"/>, <see cref="FinishImport"/>).
    /// </summary>
    public ActionOutcome LoadImportedSave(SaveImportResult import)
    {
        if (BeginImport(import) is not { } plan) return ActionOutcome.Refused(import.Message);
        return FinishImport(plan, WriteImport(plan));
    }

    /// <summary>What an import under way replaces and brings.</summary>
    public sealed class ImportPlan
    {
        internal ImportPlan(Model.GameFileModel current, Model.GameFileModel record, int state)
        {
            Current = current;
            Record = record;
            State = state;
        }

        internal Model.GameFileModel Current { get; }

        internal Model.GameFileModel Record { get; }

        internal int State { get; }
    }

    /// <summary>
    /// On the frame thread: takes a copy of the current record for backups/, stops the day clock
    /// and holds every save of the record in play until the import is finished; null when
    /// there is nothing to import.
    /// </summary>
    public ImportPlan? BeginImport(SaveImportResult import)
    {
        if (!import.Ok || import.Record is not { } record) return null;
        if (GameSave == null) throw new InvalidOperationException("No save: Initialize the context first.");
        var plan = new ImportPlan(_services.Serializer.Snapshot(P), record, State);
        State = 0;
        GameSave.HoldsLiveSaves = true;
        return plan;
    }

    /// <summary>
    /// On any thread: keeps the current progress in backups/, then writes the imported record
    /// as the save and reads it back. Touches neither the record in play nor the screens.
    /// </summary>
    public ActionOutcome WriteImport(ImportPlan plan)
    {
        var save = GameSave!;
        try
        {
            if (DatedCopies is { } copies && copies.KeepBeforeReplace(_services.Serializer.Serialize(plan.Current)) == null)
                return ActionOutcome.Refused(ImportNotKept);
            save.SaveRecord(plan.Record);
            if (SavedRecordIs(save, plan.Record)) return ActionOutcome.Done(ImportDone);
        }
        catch (Exception e)
        {
            Log.LogWarning(e, "The import could not be written: {Message}", e.Message);
        }
        Log.LogWarning("The imported save could not be written; the current game goes on");
        return ActionOutcome.Refused(ImportNotWritten);
    }

    /// <summary>On the frame thread: starts on the imported save, or puts the current game back on disk and its clock back on.</summary>
    public ActionOutcome FinishImport(ImportPlan plan, ActionOutcome written)
    {
        var save = GameSave!;
        save.HoldsLiveSaves = false;
        if (!written.Ok)
        {
            State = plan.State;
            // The save may hold the imported record or a half-done write: the game in play goes back.
            if (written.Message == ImportNotWritten)
            {
                save.ForgetLastSave();
                save.SaveFile(true);
            }
            return written;
        }

        Player = null;
        Initialize(null, null);
        save.ForgetLastSave();
        return written;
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
