/*
 * Puts a temporary data folder in trouble, runs the game on it as a separate process, and judges
 * the run by its exit code, its output, its screenshot and the files left behind. Other tests call
 * InstanceLock or SettingsWriter directly in the test process, where a held lock plays the part of
 * a running game. The trouble has to be in place before the game starts. Locals declared with
 * using are disposed in reverse order, so locks and mounted disks go before the temporary folder
 * they lie in.
 */
using System.Diagnostics;
using Quorvel.Core;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The real game on a data folder in trouble: held by another game, a damaged settings file,
/// saves refused, the save lost with its backup left.
/// </summary>
public class FilesInUseWindowTests
{
    [DisplayFact]
    public void A_second_game_on_a_folder_in_use_shows_why_writes_nothing_and_exits_with_its_code()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // This test process holds the lock, as a running game would: the game below is another process.
        using var held = InstanceLock.TryAcquire(data, out _);
        // If the lock were not held here, the game below would have no reason to refuse.
        Assert.NotNull(held);
        var shot = dir.File("second.png");

        var run = HostProcess.Run("--data-dir", data, "--screenshot", shot);

        Assert.True(run.ExitCode == InstanceLock.AlreadyRunningExitCode, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains(AlreadyRunningWindow.Message, run.Output);
        // The folder must exist by now, or this call would throw. Finding it empty shows that
        // neither the lock held above nor the refused game left a file in it.
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.True(File.Exists(shot), run.Output);
        var image = PngImage.Read(shot);
        // A blank window has one colour or a few, while the blended edges of text add many shades,
        // so more than ten distinct colours counts as text drawn.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
            colours.Add(image[x, y]);
        Assert.True(colours.Count > 10, "the notice window shows no text");
    }

    [Fact]
    public void A_folder_that_takes_no_lock_file_still_lets_the_game_start()
    {
        using var dir = new TempFolder();
        var blocked = dir.File("a-file");
        // With a plain file where the parent folder should be, the data folder cannot be created,
        // whatever rights the user has.
        File.WriteAllText(blocked, "");

        using var unlocked = InstanceLock.TryAcquire(Path.Combine(blocked, "data"), out var problem);

        // Failing to make a lock is kept apart from being refused one: the caller still gets an
        // object and no problem text, and null is left for a folder in use.
        Assert.NotNull(unlocked);
        Assert.Null(problem);
    }

    [Fact]
    public void Only_a_lock_held_elsewhere_refuses_and_nothing_in_the_folder_can_stand_in_for_it()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // An old lock file, and a folder in its place: neither is a game.
        Directory.CreateDirectory(Path.Combine(data, InstanceLock.FileName));

        // The block ends the first lock's life before the last acquire below, which needs the
        // folder free again.
        using (var first = InstanceLock.TryAcquire(data, out var problem))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            // The same process asks twice, so the refusal has to work per acquire and not merely
            // between processes.
            using var second = InstanceLock.TryAcquire(data, out problem);
            Assert.Null(second);
            Assert.NotNull(problem);
        }

        using var again = InstanceLock.TryAcquire(data, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_program_the_game_starts_does_not_keep_the_folder_locked()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // Not a using local, because the lock has to be released by hand while the child is still
        // running.
        var held = InstanceLock.TryAcquire(data, out _);
        Assert.NotNull(held);
        // As the desktop's opener would be, started while the lock is held and still running after.
        using var child = Process.Start(new ProcessStartInfo("sleep", "20") { UseShellExecute = false })!;
        try
        {
            // If the child had inherited the lock's descriptor, closing it here would not free the
            // folder, and the tries below would go on failing.
            held.Dispose();
            // Tests beside this one start processes too: one forked in this instant holds a copy
            // of the descriptor until its exec closes it, a few milliseconds. The sleeping child
            // would hold it for all of its 20 s.
            InstanceLock? next = null;
            string? problem = null;
            // The sleep runs after each try: 50 ms after a failure, none after a success. The 3 s
            // limit is far below the child's 20 s, so a lock the child kept cannot pass by simply
            // waiting it out.
            for (var waited = Stopwatch.StartNew(); next == null && waited.Elapsed < TimeSpan.FromSeconds(3); Thread.Sleep(next == null ? 50 : 0))
                next = InstanceLock.TryAcquire(data, out problem);
            // A using variable cannot be assigned in a loop, so the result is handed to one here;
            // a null is allowed and disposes nothing.
            using var taken = next;
            Assert.True(next != null, "the child kept the lock: " + problem);
        }
        finally
        {
            // Disposing a Process only lets go of the handle, so without this the sleep would
            // outlive the test.
            child.Kill();
        }
    }

    [MountFact]
    public void A_read_only_data_folder_holding_an_old_lock_file_is_locked_all_the_same()
    {
        using var dir = new TempFolder();
        using var disk = TmpfsMount.Mount(dir.File("data"), "size=64k");
        // The old lock file has to be written before the remount, after which the disk takes no
        // writes.
        File.WriteAllText(Path.Combine(disk.Path, InstanceLock.FileName), "");
        disk.Remount("ro");

        using var first = InstanceLock.TryAcquire(disk.Path, out var problem);
        Assert.NotNull(first);
        Assert.Null(problem);
        // This refusal shows that the first acquire took a real lock, and not the unlocked pass
        // given where no lock can be made.
        using var second = InstanceLock.TryAcquire(disk.Path, out problem);
        Assert.Null(second);
    }

    [MountFact(display: true)]
    public void A_game_on_a_read_only_folder_plays_with_the_save_notice_and_exits_normally()
    {
        using var dir = new TempFolder();
        using var disk = TmpfsMount.Mount(dir.File("data"), "size=1m");
        File.WriteAllText(Path.Combine(disk.Path, InstanceLock.FileName), "");
        disk.Remount("ro");
        // The picture and the script lie beside the mounted disk, not on it, since the game could
        // not write a picture there.
        var shot = dir.File("read-only.png");
        var script = dir.File("play.txt");
        // One command per line; the empty last item gives the text a closing line break. The shot
        // stands after the expect, so its file also shows that the script got past the notice.
        File.WriteAllText(script, string.Join('\n',
            "wait 1",
            "tap 开始界面/主要按钮/开始游戏",
            "wait 1",
            "key Escape",
            "wait 5",
            "expect 存档提示/存档失败/文本 存档失败：存档文件夹只读，进度尚未保存",
            $"shot {shot}",
            "quit", ""));

        var run = HostProcess.Run("--data-dir", disk.Path, "--script", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // A folder that cannot be written must not be taken for one in use.
        Assert.DoesNotContain(AlreadyRunningWindow.Message, run.Output);
        Assert.True(File.Exists(shot));
    }

    [DisplayFact]
    public void A_folder_in_the_lock_file_s_place_does_not_let_a_second_game_in()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The folder is put in the lock file's place before the first game starts, so both games
        // meet the same obstacle.
        Directory.CreateDirectory(Path.Combine(data, InstanceLock.FileName));
        using var game = HostProcess.StartRunning(data, dir.Path);
        try
        {

            var second = HostProcess.Run("--data-dir", data);

            Assert.True(second.ExitCode == InstanceLock.AlreadyRunningExitCode, $"exit code {second.ExitCode}:\n{second.Output}");
            Assert.Contains(AlreadyRunningWindow.Message, second.Output);
        }
        finally
        {
            // The first game is still running when the assertions are done or have failed, so it
            // is ended here together with any processes it started.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [DisplayFact]
    public void A_running_game_holds_its_folder_and_the_system_frees_it_when_the_game_is_killed()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        using var game = HostProcess.StartRunning(data, dir.Path);
        try
        {

            using (var refused = InstanceLock.TryAcquire(data, out var problem))
            {
                Assert.Null(refused);
                Assert.NotNull(problem);
            }

            // A kill gives the game no chance to release anything itself, so a lock that is free
            // afterwards was freed by the system.
            game.Kill();
            // Kill can return before the process is gone, and the lock may be held until it is.
            game.WaitForExit();
            using var freed = InstanceLock.TryAcquire(data, out _);
            Assert.NotNull(freed);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [DisplayFact]
    public void A_damaged_settings_file_is_named_on_the_start_screen_and_left_as_it_was()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, GameSettings.FileName);
        const string typo = "{\n  \"AccountName\": \"玩家0042\",\n  \"AccountOpenId\": \"abc\",\n}\n";
        File.WriteAllText(settings, typo);
        var shot = dir.File("start.png");
        var script = dir.File("play.txt");
        File.WriteAllText(script, string.Join('\n',
            "wait 1.5",
            "expect 存档提示/设置错误/文本 设置文件第 4 行第 1 个字符处有误，本次使用默认设置，文件未改动",
            $"shot {shot}",
            "tap 开始界面/主要按钮/开始游戏",
            "wait 1",
            "quit", ""));

        var run = HostProcess.Run("--data-dir", data, "--script", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // The first login made an account for this run; the file still holds the player's own.
        Assert.Equal(typo, File.ReadAllText(settings));
        Assert.Contains("at line 4", run.Output);
        // Only the settings file is left alone: the game itself is still saved in the same folder.
        Assert.True(File.Exists(Path.Combine(data, GameSaveFile.SaveName)), run.Output);
    }

    [DisplayFact]
    public void Refused_saves_keep_a_notice_on_screen_naming_the_cause()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // A folder where the temporary save belongs refuses every save, whoever runs the game.
        Directory.CreateDirectory(Path.Combine(data, GameSaveFile.TempName));
        var shot = dir.File("refused.png");
        var script = dir.File("play.txt");
        File.WriteAllText(script, string.Join('\n',
            "wait 1",
            "tap 开始界面/主要按钮/开始游戏",
            "wait 1",
            "key Escape",
            "wait 5",
            "expect 存档提示/存档失败/文本 存档失败：没有写入权限，进度尚未保存",
            $"shot {shot}",
            "quit", ""));

        var run = HostProcess.Run("--data-dir", data, "--script", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("Error saving game", run.Output);
        // A refused temporary file must stop the save before anything appears under its final
        // name.
        Assert.False(File.Exists(Path.Combine(data, GameSaveFile.SaveName)));
        Assert.True(File.Exists(shot));
    }

    [DisplayFact]
    public void Closing_the_window_while_saves_fail_keeps_it_open_with_retry_and_quit_without_saving()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The same obstacle as in the test above: a folder under the temporary save's name makes
        // saving fail for the whole run.
        Directory.CreateDirectory(Path.Combine(data, GameSaveFile.TempName));
        var shot = dir.File("closing.png");
        var script = dir.File("play.txt");
        const string dialog = "存档提示/关闭确认框";
        // The close arrives from outside during the long wait; the taps after it only work (a tap
        // on a hidden element ends the run with code 2) if the window stayed open with the question.
        File.WriteAllText(script, string.Join('\n',
            "wait 1",
            "tap 开始界面/主要按钮/开始游戏",
            "wait 1",
            "key Escape",
            "wait 12",
            $"shot {shot}",
            "tap " + dialog + "/按钮框/重试",
            "wait 0.5",
            "tap " + dialog + "/按钮框/不保存退出",
            "wait 30",
            "quit", ""));
        // Started by hand because the test has to act while the game runs: it watches the log,
        // closes the window and only then waits for the end.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { HostProcess.DllPath, "--data-dir", data, "--script", script }) start.ArgumentList.Add(a);
        // Both output events arrive on other threads and append to this one builder, so the
        // handlers take a lock on it.
        var output = new System.Text.StringBuilder();
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        // Reading both streams as they come keeps a full pipe from blocking the game.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(data, FileConsoleLogger.FileName);
            // The wait ends at the first refused save, when the game exits, or after 60 s. In the
            // last two cases the close below is still tried, and its failure message carries the
            // output.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            // Wait for the first refused save, then close the window.
            while (DateTime.UtcNow < deadline && !game.HasExited && !(File.Exists(log) && ReadShared(log).Contains("Error saving game", StringComparison.Ordinal)))
                Thread.Sleep(100);
            Assert.True(WindowCloser.TryClose("Quorvel", game.Id), "no game window to close:\n" + output);

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
            // The timed wait can return before the redirected output has been read to its end;
            // this one without a limit waits for that too, so the log line checked below has
            // arrived.
            game.WaitForExit();
            lock (output)
            {
                Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{output}");
                Assert.Contains("The player quit without saving: 没有写入权限", output.ToString());
            }
            Assert.True(File.Exists(shot));
            // Neither the retry nor the quit may leave a save behind, since the obstacle is still
            // there.
            Assert.False(File.Exists(Path.Combine(data, GameSaveFile.SaveName)));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Reads a log that the game still holds open. Sharing has to allow writing: File.ReadAllText
    /// shares for reading only and can fail while another process has the file open to write.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [DisplayFact]
    public void A_save_lost_beside_its_backup_is_continued_in_the_window_and_the_backup_kept()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // Long enough for two saves, so the backup exists.
        var id = WindowPlay.FirstGame(dir, data, 6);
        var save = Path.Combine(data, GameSaveFile.SaveName);
        // Only the save goes; the backup beside it stays as the one source for the next start.
        File.Delete(save);

        var run = WindowPlay.Play(dir, data, "second.txt", WindowPlay.StartAndPlay(6));

        Assert.Contains("The save is missing; a backup is there.", run.Output);
        // The same id as in the first game shows that the play went on from the backup and did not
        // start a new game over it.
        Assert.Equal(id, MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(save)).Id);
        Assert.Equal(id, MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(save + GameSaveFile.BackupSuffix)).Id);
    }

    [DisplayFact]
    public void With_the_save_and_backup_damaged_the_window_continues_from_the_day_s_copy()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        var id = WindowPlay.FirstGame(dir, data, 2);
        var save = Path.Combine(data, GameSaveFile.SaveName);
        // The daily copy has to exist before the two newer files are spoilt, or there would be
        // nothing to continue from.
        Assert.Single(Directory.GetFiles(Path.Combine(data, DatedBackups.FolderName), "gmrk_1-*.txt"));
        // 0xC1 is the one byte that MessagePack leaves unused, so neither file can be decoded,
        // whatever type is asked for.
        File.WriteAllBytes(save, [0xC1, 0xC1, 0xC1]);
        File.WriteAllBytes(save + GameSaveFile.BackupSuffix, [0xC1]);

        var shot = dir.File("rescued.png");
        var run = WindowPlay.Play(dir, data, "second.txt", WindowPlay.StartAndPlay(6, $"wait 0.3\nshot {shot}\n"));

        Assert.Contains("Continuing from the daily copy", run.Output);
        Assert.Equal(id, MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(save)).Id);
        // One file for the save and one for its backup: the damaged bytes are put aside under new
        // names, not overwritten. The star after the save's name also lets the backup's suffix
        // match.
        Assert.Equal(2, Directory.GetFiles(data, "gmrk_1.txt*damaged-*").Length);
        Assert.True(File.Exists(shot));
    }

    [MountFact(display: true)]
    public void On_a_full_disk_a_setting_changed_and_a_quit_end_the_game_normally()
    {
        using var dir = new TempFolder();
        using var disk = TmpfsMount.Mount(dir.File("data"), "size=64k");
        // The disk is filled before the game starts, so its first save already finds no room.
        disk.Fill();
        var shot = dir.File("full.png");
        var script = dir.File("play.txt");
        File.WriteAllText(script, string.Join('\n',
            "wait 1",
            "tap 开始界面/主要按钮/开始游戏",
            "wait 1",
            "key Escape",
            "wait 5",
            "expect 存档提示/存档失败/文本 存档失败：磁盘空间不足，进度尚未保存",
            $"shot {shot}",
            // A setting changed: full screen and back, each written to settings.json (refused).
            "key F11",
            "wait 1",
            "key F11",
            "wait 1",
            "quit", ""));

        var run = HostProcess.Run("--data-dir", disk.Path, "--script", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("Settings could not be written", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Output);
        // A write that runs out of room must take its half-written temporary file away again.
        Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));
    }

    [MountFact]
    public void A_settings_write_refused_by_a_full_disk_leaves_the_old_file_and_no_temporary_one()
    {
        using var dir = new TempFolder();
        using var disk = TmpfsMount.Mount(dir.File("data"), "size=64k");
        // The settings are created while there is still room; filling the disk first would leave
        // no old file to protect.
        var settings = GameSettings.LoadOrCreate(disk.Path);
        var path = Path.Combine(disk.Path, GameSettings.FileName);
        var before = File.ReadAllText(path);
        disk.Fill();
        // The character takes three bytes in UTF-8, so the name alone needs about 12,000 bytes,
        // far more than the short file already there.
        settings.AccountName = new string('玩', 4000);

        Assert.ThrowsAny<IOException>(() => SettingsWriter.Save(disk.Path, settings));

        // Unchanged text means the new settings were not written straight over the old file.
        Assert.Equal(before, File.ReadAllText(path));
        Assert.False(File.Exists(path + WholeFile.TempSuffix));
    }
}
