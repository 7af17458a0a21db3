/*
 * Checks how GameSaveFile throttles, writes, backs up and rolls back the save, through a TestGame
 * whose clock, storage and log the tests control. Most tests put a marker in Jb, ask for a save
 * and read the stored file back, so the number found tells which save landed. The clock has two
 * sides, the device time Now and the run time Elapsed, and both the throttle and the stamp must
 * follow the second. Failures come from a ThrowingSerializer, or from naming a storage operation
 * in FaultyStorage.FailNext. Tests on real disk work in a temporary folder of their own and delete
 * it in a finally block.
 */
using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public class SaveFileTests
{
    private const string Save = GameSaveFile.SaveName;
    private const string Temp = GameSaveFile.TempName;
    /// <summary>
    /// The suffix is appended to the whole save name, so the save sorts before its backup in
    /// ordinal order. The folder listings further down rely on that order.
    /// </summary>
    private const string Backup = GameSaveFile.SaveName + GameSaveFile.BackupSuffix;

    /// <summary>
    /// Reads the stored bytes and not the record in memory, so the result is the marker of the last
    /// save that really landed.
    /// </summary>
    private static double JbIn(ISaveStorage storage, string name) =>
        MessagePackSaveSerializer.Instance.Deserialize(storage.Read(name)).Jb;

    /// <summary>Sets the gold to a marker and asks for an unforced save, as every caller does.</summary>
    private static void SaveWithJb(TestGame game, double jb)
    {
        // The marker is set even when the save is then skipped or fails, so memory can be ahead of
        // the stored file. The tests depend on telling the two apart.
        game.Player.Jb = jb;
        game.Context.GameSave!.SaveFile(false);
    }

    /// <summary>
    /// The limit is inclusive: at 3.9 seconds the second request is dropped and the file still
    /// reads 1, at 4.0 it is written and reads 2.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0.5, false)]
    [InlineData(3.9, false)]
    [InlineData(4.0, true)]
    [InlineData(4.1, true)]
    [InlineData(60, true)]
    public void An_unforced_save_waits_four_seconds_after_the_last_one(double secondsLater, bool written)
    {
        var game = TestGame.Create();
        SaveWithJb(game, 1);
        var firstStamp = game.Player.LastModifyTime;

        game.Clock.AdvanceSeconds(secondsLater);
        SaveWithJb(game, 2);

        Assert.Equal(written ? 2 : 1, JbIn(game.Storage, Save));
        // A dropped request must leave the stamp alone too, or the record would claim a save time
        // that no file has.
        if (!written) Assert.Equal(firstStamp, game.Player.LastModifyTime);
    }

    [Fact]
    public void A_skipped_save_does_not_move_the_throttle()
    {
        var game = TestGame.Create();
        SaveWithJb(game, 1);
        // Written at 0, dropped at 3, asked again at 4. Had the dropped request restarted the
        // wait, only one second would have passed and the file would still read 1.
        game.Clock.AdvanceSeconds(3);
        SaveWithJb(game, 2);
        game.Clock.AdvanceSeconds(1);

        SaveWithJb(game, 3);

        Assert.Equal(3, JbIn(game.Storage, Save));
    }

    [Fact]
    public void A_forced_save_ignores_the_throttle()
    {
        var game = TestGame.Create();
        SaveWithJb(game, 1);

        // The clock has not moved since the first save, so only the force flag can let this one
        // through.
        game.Player.Jb = 2;
        game.Context.GameSave!.SaveFile(true);

        Assert.Equal(2, JbIn(game.Storage, Save));
    }

    [Fact]
    public void The_first_save_of_a_run_is_never_skipped()
    {
        var game = TestGame.Create();
        SaveWithJb(game, 1);

        // No time passes across the restart. The new run must not inherit the old run's last save
        // time, while it does share the storage, which is why the first game's storage can be read
        // below.
        var next = game.Restart();
        SaveWithJb(next, 2);

        Assert.Equal(2, JbIn(game.Storage, Save));
    }

    /// <summary>
    /// Run seconds alone decide. With the device clock an hour back and 5 seconds of run the save
    /// is written; with it 8 hours ahead and 1 second of run it is dropped.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, true)]
    [InlineData(-24, 4, true)]
    [InlineData(8, 1, false)]
    [InlineData(-8, 1, false)]
    public void The_throttle_follows_the_run_and_not_the_device_clock(double deviceHours, double runSeconds, bool written)
    {
        var game = TestGame.Create();
        SaveWithJb(game, 1);

        // The two sides are moved separately here so that they disagree, which a single step of
        // the clock would not show.
        game.Clock.Now += TimeSpan.FromHours(deviceHours);
        game.Clock.Elapsed += TimeSpan.FromSeconds(runSeconds);
        SaveWithJb(game, 2);

        Assert.Equal(written ? 2 : 1, JbIn(game.Storage, Save));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(8)]
    public void Saves_asked_for_every_second_are_written_every_fourth_second(double deviceJumpHours)
    {
        var game = TestGame.Create();

        // Twenty requests at seconds 0 to 19 should be written at 0, 4, 8, 12 and 16, which makes
        // five. The device clock jumps at second 6, between two writes, so a throttle reading it
        // would shift or lose the later ones.
        for (var second = 0; second < 20; second++)
        {
            if (second == 6) game.Clock.Now += TimeSpan.FromHours(deviceJumpHours);
            game.Context.GameSave!.SaveFile(false);
            game.Clock.AdvanceSeconds(1);
        }

        // Successes are counted in the log because the stored file shows only the last save.
        Assert.Equal(5, game.Log.Lines.Count(l => l.Text == "Game saved successfully."));
    }

    [Fact]
    public void A_save_is_stamped_with_the_start_time_carried_forward_by_the_run()
    {
        var game = TestGame.Create();
        var start = game.Context.CurrentDateTime;
        // Only the run time moves, so the expected stamp is the start time plus 90 seconds.
        game.Clock.Elapsed += TimeSpan.FromSeconds(90);
        // The device clock says something else entirely; the stamp must not follow it.
        game.Clock.Now = new DateTime(2001, 1, 1);

        game.Context.GameSave!.SaveFile(false);

        var expected = start.AddSeconds(90);
        // Memory and file must carry the same stamp, so it has to be set on the record before the
        // record is serialized.
        Assert.Equal(expected, game.Player.LastModifyTime);
        Assert.Equal(expected, MessagePackSaveSerializer.Instance.Deserialize(game.Storage.Read(Save)).LastModifyTime);
    }

    [Fact]
    public void The_first_save_makes_no_backup_and_leaves_no_temporary_file()
    {
        var game = TestGame.Create();
        // The cast gives access to Names; it holds because TestGame.Create is given no storage
        // here.
        var storage = (MemorySaveStorage)game.Storage;

        SaveWithJb(game, 1);

        // Comparing the whole list of names rules out a backup, a temporary file and anything else
        // at once.
        Assert.Equal(new[] { Save }, storage.Names);
        Assert.True(game.Context.GameSave!.IsExistFile());
        Assert.True(game.Log.Has("Game saved successfully."));
    }

    [Fact]
    public void A_second_save_keeps_the_first_as_the_backup()
    {
        var game = TestGame.Create();
        SaveWithJb(game, 1);
        // Exactly the throttle's wait, so the unforced second save is written.
        game.Clock.AdvanceSeconds(4);

        SaveWithJb(game, 2);

        Assert.Equal(2, JbIn(game.Storage, Save));
        Assert.Equal(1, JbIn(game.Storage, Backup));
        Assert.False(game.Storage.Exists(Temp));
    }

    /// <summary>
    /// With one good save there is no backup yet. With two, the backup holds 1 and the save 2, so a
    /// needless rollback would show as 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_serializer_failure_keeps_the_last_good_save(int goodSaves)
    {
        var serializer = new ThrowingSerializer();
        var game = TestGame.Create(serializer: serializer);
        for (var i = 1; i <= goodSaves; i++)
        {
            SaveWithJb(game, i);
            game.Clock.AdvanceSeconds(4);
        }

        serializer.FailWrites = true;
        // Moves the run well past the throttle, so that the save fails in the serializer and is
        // not simply dropped. It also gives the failed attempt a stamp of its own.
        game.Clock.Elapsed += TimeSpan.FromSeconds(30);
        SaveWithJb(game, 99);

        // The backup holds an older save still; going back to it would lose the last good one.
        Assert.Equal(goodSaves, JbIn(game.Storage, Save));
        Assert.True(game.Log.Has("Error saving game: serializer broke"));
        // The exception itself goes with the line, so the log keeps where it was thrown.
        Assert.Contains(game.Log.Exceptions, e => e.Message == "serializer broke" && e.StackTrace != null);
        // The stamp of the failed attempt stays on the record in memory.
        Assert.Equal(game.Context.CurrentDateTime, game.Player.LastModifyTime);
        // The failure must not take back progress in memory: the player still has 99 while the
        // file keeps the last good figure.
        Assert.Equal(99, game.Player.Jb);
    }

    [Fact]
    public void After_a_failed_save_the_next_one_goes_through()
    {
        var serializer = new ThrowingSerializer();
        var game = TestGame.Create(serializer: serializer);
        SaveWithJb(game, 1);
        game.Clock.AdvanceSeconds(4);
        serializer.FailWrites = true;
        SaveWithJb(game, 2);
        serializer.FailWrites = false;

        // Waiting the full four seconds again lets the third save through whether or not the
        // failed attempt counted for the throttle.
        game.Clock.AdvanceSeconds(4);
        SaveWithJb(game, 3);

        Assert.Equal(3, JbIn(game.Storage, Save));
    }

    /// <summary>
    /// Each case names the storage call that fails during the third save. Only when the save itself
    /// is torn before Replace fails is a rollback expected; otherwise the file was never touched
    /// and must be left alone.
    /// </summary>
    [Theory]
    [InlineData("WriteDurable", false)]
    [InlineData("Copy", false)]
    [InlineData("Replace", false)]
    [InlineData("Replace", true)]
    public void A_disk_failure_keeps_or_restores_the_last_good_save(string operation, bool tearsTheSave)
    {
        var storage = new FaultyStorage();
        var game = TestGame.Create(storage: storage);
        SaveWithJb(game, 1);
        game.Clock.AdvanceSeconds(4);
        SaveWithJb(game, 2);
        game.Clock.AdvanceSeconds(4);

        storage.FailNext = operation;
        storage.TearSaveFirst = tearsTheSave;
        SaveWithJb(game, 3);

        // The fault is cleared once it strikes, so null proves that the named operation was really
        // reached.
        Assert.Null(storage.FailNext);
        // In the torn case the 2 comes out of the backup, so the second save must already have
        // been copied there when Replace failed. A backup still holding 1 would lose a good save.
        Assert.Equal(2, JbIn(storage, Save));
        Assert.True(game.Log.Has("Error saving game: disk full"));
        Assert.Equal(tearsTheSave, game.Log.Has("Rollback to previous save."));
        // Two successes for three requests: a restored save must not be reported as a successful
        // one.
        Assert.Equal(2, game.Log.Lines.Count(l => l.Text == "Game saved successfully."));
    }

    /// <summary>
    /// With neither a save nor a backup there is nothing to restore, so the failure must end in an
    /// error line and must not leave a file under the save's name.
    /// </summary>
    [Fact]
    public void A_failed_first_save_finds_no_backup()
    {
        var serializer = new ThrowingSerializer { FailWrites = true };
        var game = TestGame.Create(serializer: serializer);

        SaveWithJb(game, 1);

        Assert.False(game.Storage.Exists(Save));
        Assert.Contains(game.Log.Lines, l => l.Text == "No backup found for rollback." && l.Level == LogLevel.Error);
        Assert.False(game.Log.Has("Game saved successfully."));
    }

    [Fact]
    public void Rollback_puts_the_backup_back()
    {
        var game = TestGame.Create();
        SaveWithJb(game, 1);
        game.Clock.AdvanceSeconds(4);
        SaveWithJb(game, 2);

        var answer = game.Context.GameSave!.RollbackSave();

        // RollbackSave answers with text and not with a flag, so the exact wording is compared.
        Assert.Equal("回滚成功", answer);
        Assert.Equal(1, JbIn(game.Storage, Save));
        Assert.True(game.Log.Has("Rollback to previous save."));
    }

    [Fact]
    public void Rollback_without_a_backup_fails_and_says_so()
    {
        var game = TestGame.Create();
        // A single save makes no backup, so the rollback has no source and must leave the existing
        // save as it is.
        SaveWithJb(game, 1);

        var answer = game.Context.GameSave!.RollbackSave();

        Assert.Equal("无存档，回滚失败", answer);
        Assert.Equal(1, JbIn(game.Storage, Save));
        Assert.Contains(game.Log.Lines, l => l.Text == "No backup found for rollback." && l.Level == LogLevel.Error);
    }

    [Fact]
    public void Rollback_that_cannot_copy_the_backup_fails_says_so_and_logs_why()
    {
        var storage = new FaultyStorage();
        var game = TestGame.Create(storage: storage);
        SaveWithJb(game, 1);
        game.Clock.AdvanceSeconds(4);
        SaveWithJb(game, 2);
        // Set only after both saves, since saving copies too and would use the fault up before the
        // rollback.
        storage.FailNext = "Copy";

        // The answer is the same as when no backup exists; only the log line tells the two causes
        // apart.
        Assert.Equal("无存档，回滚失败", game.Context.GameSave!.RollbackSave());
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Rollback failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Saving_after_a_refused_save_says_once_that_it_works_again()
    {
        var storage = new FaultyStorage();
        var game = TestGame.Create(storage: storage);
        var save = game.Context.GameSave!;
        // A success with no failure before it must not announce a recovery.
        save.SaveFile(true);
        Assert.False(game.Log.Has("Saving works again."));

        storage.FailNext = "WriteDurable";
        save.SaveFile(true);
        Assert.NotNull(save.FailureReason);
        // The first success after the refusal logs the recovery and the second must stay silent,
        // hence exactly one line at the end.
        save.SaveFile(true);
        save.SaveFile(true);

        Assert.Single(game.Log.Lines, l => l.Text == "Saving works again.");
    }

    /// <summary>
    /// The names cover the temporary file and the ".part" form of the temporary file, the save and
    /// the backup.
    /// </summary>
    [Theory]
    [InlineData(Temp)]
    [InlineData(Temp + ".part")]
    [InlineData(Save + ".part")]
    [InlineData(Backup + ".part")]
    public void A_leftover_of_an_interrupted_save_is_removed_and_the_save_kept(string leftover)
    {
        var game = TestGame.Create();
        game.Context.GameSave!.SaveFile(true);
        game.Storage.WriteDurable(leftover, new byte[] { 1, 2, 3 });

        game.Context.GameSave.RemoveLeftovers();

        Assert.False(game.Storage.Exists(leftover));
        Assert.True(game.Storage.Exists(Save));
    }

    [Fact]
    public void A_leftover_that_cannot_be_removed_is_logged_and_the_others_still_go()
    {
        var storage = new FaultyStorage();
        var game = TestGame.Create(storage: storage);
        storage.WriteDurable(Temp, new byte[] { 1 });
        storage.WriteDurable(Backup + ".part", new byte[] { 2 });
        // The fault hits one Delete call only. The warning is expected to name Temp, so Temp has
        // to be the first file deleted, and the loop must go on to the backup's part after the
        // failure.
        storage.FailNext = "Delete";

        game.Context.GameSave!.RemoveLeftovers();

        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Leftover file " + Temp + " could not be removed", StringComparison.Ordinal));
        Assert.False(storage.Exists(Backup + ".part"));
    }

    [Fact]
    public void On_disk_the_files_lie_inside_the_data_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), "quorvel-save-" + Guid.NewGuid().ToString("N"));
        // The data folder sits one level below root so that a file written beside it by mistake
        // would show up when root is listed.
        var folder = Path.Combine(root, "data");
        try
        {
            var game = TestGame.Create(storage: new FileSaveStorage(folder));
            SaveWithJb(game, 1);
            game.Clock.AdvanceSeconds(4);
            SaveWithJb(game, 2);

            // Directory.GetFiles promises no order, so the names are sorted ordinally before they
            // are compared.
            Assert.Equal(new[] { Save, Backup }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal(new[] { folder }, Directory.GetFileSystemEntries(root));
            Assert.Equal(2, game.Restart().Player.Jb);
        }
        finally
        {
            // The test may fail before the folder is made, and deleting a missing folder would
            // then hide the real error.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void On_disk_a_file_moved_aside_never_replaces_an_earlier_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            var storage = new FileSaveStorage(folder);
            storage.WriteDurable(Save, new byte[] { 1 });
            // MoveAside picks the new name itself and returns it. Calling it twice with the same
            // name and reason must give two names, or the second call would destroy the file kept
            // first.
            var first = storage.MoveAside(Save, "damaged");
            storage.WriteDurable(Save, new byte[] { 2 });
            var second = storage.MoveAside(Save, "damaged");

            Assert.NotEqual(first, second);
            Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(Path.Combine(folder, first)));
            Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(Path.Combine(folder, second)));
            Assert.False(storage.Exists(Save));
            Assert.Equal(Path.Combine(folder, second), storage.Describe(second));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void On_disk_each_backup_keeps_the_save_before_it_while_later_saves_replace_the_save()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = TestGame.Create(storage: new FileSaveStorage(folder));
            // Each save comes four seconds after the one before, so all four are written, leaving
            // 4 in the save and 3 in the backup.
            for (var jb = 1; jb <= 4; jb++)
            {
                SaveWithJb(game, jb);
                game.Clock.AdvanceSeconds(4);
            }

            // The backup may share the earlier save's file; replacing the save must not reach it.
            Assert.Equal(3, game.Context.GameSave!.ReadBackup().Jb);
            Assert.Equal(4, game.Context.GameSave.ReadFile().Jb);
            Assert.Equal(new[] { Save, Backup }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

            // A rollback copies the backup back in place, and the next save leaves that backup as it was.
            Assert.Equal("回滚成功", game.Context.GameSave.RollbackSave());
            Assert.Equal(3, game.Context.GameSave.ReadFile().Jb);
            // The loop ended by moving the clock four seconds, so this unforced save is not
            // throttled. The save it replaces is the rolled-back 3, so the backup must read 3
            // again and not 4.
            SaveWithJb(game, 5);
            Assert.Equal(3, game.Context.GameSave.ReadBackup().Jb);
            Assert.Equal(5, game.Context.GameSave.ReadFile().Jb);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
