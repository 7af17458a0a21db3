/*
 * Checks that a game exported as one line can be imported again, mostly against real files in a
 * temporary folder. A test exports while Jb holds one figure, changes it, imports the line, and
 * then looks at the player, the save and the backups folder to see which record each holds.
 * LoadImportedSave does it in a single call, while BeginImport, WriteImport and FinishImport are
 * steps taken in that order, with the write able to run on another thread. An import that is
 * refused must leave the game in play and its save as they were.
 */
using Quorvel.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public sealed class SaveImportLoadTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each gets a folder of its own
    /// and cases cannot see each other's saves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-import-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleaning up must not fail a test that passed: the folder is missing when a test kept its
        // save in memory, and a file still held open raises an IOException, which is dropped.
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_save_on_disk_keeps_the_day_s_first_save_as_its_daily_copy()
    {
        var game = TestGame.Create(storage: new FileSaveStorage(_dir));
        game.Player.Jb = 321;
        game.Context.GameSave!.SaveFile(true);
        game.Player.Jb = 654;
        game.Context.GameSave.SaveFile(true);

        // Two saves on one day must leave a single daily copy; Assert.Single fails on none as well
        // as on two.
        var daily = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "backups"), "gmrk_1-*.txt"));
        var first = MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(daily));
        // 654 belongs to the second save, so finding it here would mean that the day's copy had
        // been overwritten.
        Assert.NotEqual(654, first.Jb);
        Assert.Equal(654, game.Context.GameSave.ReadFile().Jb);
    }

    [Fact]
    public void An_imported_save_replaces_the_game_as_a_restart_on_it_would_after_the_current_one_is_kept()
    {
        var game = TestGame.Create(storage: new FileSaveStorage(_dir));
        game.Player.Jb = 111;
        game.Player.Name = "导出时";
        // The line is a finished string holding 111, so the changes to the player after it cannot
        // reach it.
        var line = game.Context.ExportSaveLine();
        game.Player.Jb = 999;
        game.Player.Name = "导入前";

        var outcome = game.Context.LoadImportedSave(SaveTransfer.Import(line));

        Assert.Equal(ActionOutcome.Done("存档导入成功"), outcome);
        Assert.Equal((111.0, "导出时"), (game.Player.Jb, game.Player.Name));
        // The save on disk is the imported record, and the next start continues from it.
        var next = game.Restart();
        Assert.Equal(111, next.Player.Jb);
        // The progress it replaced is kept in backups/.
        var kept = Directory.GetFiles(Path.Combine(_dir, "backups"), "gmrk_1-before-import-*.txt");
        // The record kept is the one in memory at the import, 999, although the test itself never
        // asked for it to be saved.
        var keptRecord = MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(Assert.Single(kept)));
        Assert.Equal((999.0, "导入前"), (keptRecord.Jb, keptRecord.Name));
    }

    [Fact]
    public void While_an_import_is_written_no_save_of_the_game_it_replaces_reaches_the_disk()
    {
        var game = TestGame.Create(storage: new FileSaveStorage(_dir), saveInBackground: true);
        game.Player.Jb = 111;
        var line = game.Context.ExportSaveLine();
        game.Player.Jb = 999;
        game.Context.GameSave!.SaveFile(true);

        // The plan comes first, and from here until FinishImport a save of the old record must not
        // reach the disk.
        var plan = game.Context.BeginImport(SaveTransfer.Import(line))!;
        // A save of the record in play asked for meanwhile (the quit's, say) would put it back over the import.
        var written = Task.Run(() => game.Context.WriteImport(plan));
        // This runs while the import may still be writing, so the threads can meet in either
        // order; 998 must not end up in the save in either.
        game.Player.Jb = 998;
        game.Context.GameSave.SaveFile(true);
        // Reading Result waits for the write to end, so the import is never finished on a
        // half-written file.
        var outcome = game.Context.FinishImport(plan, written.Result);

        Assert.Equal(ActionOutcome.Done("存档导入成功"), outcome);
        Assert.Equal(111, game.Player.Jb);
        // Saves run in the background here. Without waiting for the writer, a late 998 could land
        // after the check and go unseen.
        game.Context.GameSave.Flush();
        Assert.Equal(111, game.Context.GameSave.ReadFile().Jb);
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "backups"), "gmrk_1-before-import-*.txt"));
    }

    [Fact]
    public void The_export_goes_to_a_dated_file_in_the_data_folder()
    {
        // One-digit hour, minute and second show the padding in the file name: 7, 8 and 9 become
        // 070809.
        var game = TestGame.Create(storage: new FileSaveStorage(_dir), clock: new ManualClock(new DateTime(2026, 12, 24, 7, 8, 9)));

        var (line, file) = game.Context.ExportSaveToDataFolder();

        Assert.True(file.Ok);
        Assert.Equal(Path.Combine(_dir, "存档导出-20261224-070809.txt"), file.Value);
        // Trimmed because the file may close the line with a line break that the returned string
        // lacks.
        Assert.Equal(line, File.ReadAllText(file.Value!).Trim());
        // Import is given the path here and the line itself elsewhere; it must accept both.
        Assert.True(SaveTransfer.Import(file.Value).Ok);
    }

    [Fact]
    public void A_refused_line_loads_nothing()
    {
        var game = TestGame.Create();
        game.Player.Jb = 5;

        // The refused result is handed on as it is, so the outcome must carry the importer's own
        // message.
        var outcome = game.Context.LoadImportedSave(SaveTransfer.Import("QVL1:nonsense"));

        Assert.Equal(ActionOutcome.Refused(SaveTransfer.BadFormat), outcome);
        Assert.Equal(5, game.Player.Jb);
    }

    [Theory]
    [InlineData("WriteDurable")]
    [InlineData("Replace")]
    public void An_import_the_disk_refuses_leaves_the_current_game_and_its_save(string failing)
    {
        var storage = new FaultyStorage();
        var game = TestGame.Create(storage: storage);
        game.Player.Jb = 111;
        var line = game.Context.ExportSaveLine();
        game.Player.Jb = 999;
        game.Context.GameSave!.SaveFile(true);
        var current = game.Player;

        // Set after the forced save, so that the fault strikes the import's own write.
        storage.FailNext = failing;
        var outcome = game.Context.LoadImportedSave(SaveTransfer.Import(line));

        Assert.Equal(ActionOutcome.Refused("导入的存档无法写入磁盘：请检查磁盘空间和写入权限后重试。当前进度没有改变"), outcome);
        // Same and not Equal: a refused import must keep the very record in play and not swap in a
        // copy.
        Assert.Same(current, game.Player);
        Assert.Equal(999, game.Context.GameSave.ReadFile().Jb);
    }

    [Fact]
    public void No_import_without_a_copy_of_the_current_progress()
    {
        // File.WriteAllText does not create folders, so the data folder has to exist before the
        // blocking file is put in it.
        Directory.CreateDirectory(_dir);
        // Before any save: the daily copy of the first save would make the folder itself.
        File.WriteAllText(Path.Combine(_dir, "backups"), "a file where the folder goes");
        var game = TestGame.Create(storage: new FileSaveStorage(_dir));
        game.Player.Jb = 111;
        var line = game.Context.ExportSaveLine();
        game.Player.Jb = 999;
        // A plain save still lands although the backups folder cannot be made. Only the import,
        // which would replace progress, insists on a copy first.
        game.Context.GameSave!.SaveFile(true);

        var outcome = game.Context.LoadImportedSave(SaveTransfer.Import(line));

        Assert.Equal(ActionOutcome.Refused("当前进度无法先备份到备份文件夹，所以没有导入：请检查存档文件夹能否写入。当前进度没有改变"), outcome);
        Assert.Equal(999, game.Player.Jb);
        Assert.Equal(999, game.Context.GameSave.ReadFile().Jb);
    }
}
