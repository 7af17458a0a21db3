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
        Assert.NotNull(held);
        var shot = dir.File("second.png");

        var run = HostProcess.Run("--data-dir", data, "--screenshot", shot);

        Assert.True(run.ExitCode == InstanceLock.AlreadyRunningExitCode, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains(AlreadyRunningWindow.Message, run.Output);
        Assert.Equal(new[] { InstanceLock.FileName }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.True(File.Exists(shot), run.Output);
        var image = PngImage.Read(shot);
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
        File.WriteAllText(blocked, "");

        using var unlocked = InstanceLock.TryAcquire(Path.Combine(blocked, "data"), out var problem);

        Assert.NotNull(unlocked);
        Assert.Null(problem);
    }

    [DisplayFact]
    public void A_running_game_holds_its_folder_and_the_system_frees_it_when_the_game_is_killed()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        var script = dir.File("long.txt");
        File.WriteAllText(script, "wait 60\nquit\n");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { HostProcess.DllPath, "--data-dir", data, "--script", script }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(data, FileConsoleLogger.FileName);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (!File.Exists(log) && DateTime.UtcNow < deadline && !game.HasExited) Thread.Sleep(100);
            Assert.True(File.Exists(log), "the game never started");

            using (var refused = InstanceLock.TryAcquire(data, out var problem))
            {
                Assert.Null(refused);
                Assert.NotNull(problem);
            }

            game.Kill();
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
        Assert.False(File.Exists(Path.Combine(data, GameSaveFile.SaveName)));
        Assert.True(File.Exists(shot));
    }

    [DisplayFact]
    public void Closing_the_window_while_saves_fail_keeps_it_open_with_retry_and_quit_without_saving()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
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
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { HostProcess.DllPath, "--data-dir", data, "--script", script }) start.ArgumentList.Add(a);
        var output = new System.Text.StringBuilder();
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(data, FileConsoleLogger.FileName);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            // Wait for the first refused save, then close the window.
            while (DateTime.UtcNow < deadline && !game.HasExited && !(File.Exists(log) && ReadShared(log).Contains("Error saving game", StringComparison.Ordinal)))
                Thread.Sleep(100);
            Assert.True(WindowCloser.TryClose("Quorvel"), "no game window to close:\n" + output);

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
            game.WaitForExit();
            lock (output)
            {
                Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{output}");
                Assert.Contains("The player quit without saving: 没有写入权限", output.ToString());
            }
            Assert.True(File.Exists(shot));
            Assert.False(File.Exists(Path.Combine(data, GameSaveFile.SaveName)));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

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
        var first = dir.File("first.txt");
        // Long enough for two saves, so the backup exists.
        File.WriteAllText(first, "wait 1\ntap 开始界面/主要按钮/开始游戏\nwait 6\nquit\n");
        var run = HostProcess.Run("--data-dir", data, "--script", first);
        Assert.True(run.ExitCode == 0, run.Output);
        var save = Path.Combine(data, GameSaveFile.SaveName);
        var id = MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(save)).Id;
        File.Delete(save);

        var second = dir.File("second.txt");
        File.WriteAllText(second, "wait 1\ntap 开始界面/主要按钮/开始游戏\nwait 6\nquit\n");
        run = HostProcess.Run("--data-dir", data, "--script", second);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("The save is missing; a backup is there.", run.Output);
        Assert.Equal(id, MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(save)).Id);
        Assert.Equal(id, MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(save + GameSaveFile.BackupSuffix)).Id);
    }
}
