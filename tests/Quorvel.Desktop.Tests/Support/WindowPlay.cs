using Quorvel.Core;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>Scripted runs of the real window on a data folder, for the trials that damage what a run left.</summary>
public static class WindowPlay
{
    /// <summary>Writes the script beside the data folder and plays it there; the run must end normally.</summary>
    public static HostProcess.Result Play(TempFolder dir, string data, string name, string script)
    {
        var path = dir.File(name);
        File.WriteAllText(path, script);
        var run = HostProcess.Run("--data-dir", data, "--script", path);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        return run;
    }

    /// <summary>Starts a new game, plays it for some seconds and quits; the id of the record it saved.</summary>
    /// <param name="seconds">six or more leave a backup beside the save as well</param>
    public static string? FirstGame(TempFolder dir, string data, double seconds)
    {
        Play(dir, data, "first.txt", StartAndPlay(seconds));
        return MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(Path.Combine(data, GameSaveFile.SaveName))).Id;
    }

    /// <summary>A script that presses 开始游戏, waits, and quits.</summary>
    public static string StartAndPlay(double seconds, string afterStart = "") =>
        $"wait 1\ntap 开始界面/主要按钮/开始游戏\n{afterStart}wait {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}\nquit\n";
}
