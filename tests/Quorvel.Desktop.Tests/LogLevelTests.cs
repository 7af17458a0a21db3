using Microsoft.Extensions.Logging;

namespace Quorvel.Desktop.Tests;

/// <summary>The log stays small in a long session and quiet about routine saves unless asked.</summary>
public class LogLevelTests
{
    [Fact]
    public void The_log_rolls_over_as_it_writes_keeping_one_earlier_file()
    {
        using var dir = new Support.TempFolder();
        var path = Path.Combine(dir.Path, FileConsoleLogger.FileName);
        const long limit = 10_000;

        using (var log = new FileConsoleLogger(dir.Path, TextWriter.Null, maxBytes: limit))
            for (var i = 0; i < 1_000; i++) log.LogWarning("Error saving game: line {Index} of a long session", i);

        Assert.InRange(new FileInfo(path).Length, 1, limit + 200);
        Assert.InRange(new FileInfo(path + ".old").Length, limit, limit + 200);
        Assert.Contains("line 999 ", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Routine_saves_are_logged_only_with_verbose(bool verbose)
    {
        using var dir = new Support.TempFolder();
        var console = new StringWriter();

        using (var log = new FileConsoleLogger(dir.Path, console, verbose ? LogLevel.Debug : LogLevel.Information))
        {
            log.LogDebug("Game saved successfully.");
            log.LogInformation("Screenshot written");
        }

        Assert.Equal(verbose, console.ToString().Contains("Game saved successfully.", StringComparison.Ordinal));
        Assert.Contains("Screenshot written", console.ToString());
        Assert.Equal(verbose, File.ReadAllText(Path.Combine(dir.Path, FileConsoleLogger.FileName)).Contains("Game saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Verbose_is_a_flag_of_its_own()
    {
        Assert.True(HostOptions.TryParse(["--verbose", "--frames", "3"], "/tmp/q", out var o, out _));
        Assert.True(o.Verbose);
        Assert.Equal(3, o.Frames);
        Assert.True(HostOptions.TryParse([], "/tmp/q", out var plain, out _));
        Assert.False(plain.Verbose);
    }

    [DisplayFact]
    public void A_default_run_keeps_routine_saves_out_of_the_log()
    {
        using var dir = new Support.TempFolder();
        var script = dir.File("play.txt");
        File.WriteAllText(script, "wait 1\ntap 开始界面/主要按钮/开始游戏\nwait 5\nquit\n");

        var quiet = Support.HostProcess.Run("--data-dir", dir.File("data"), "--script", script);
        var verbose = Support.HostProcess.Run("--data-dir", dir.File("data2"), "--script", script, "--verbose");

        Assert.DoesNotContain("Game saved successfully.", quiet.Output);
        Assert.Contains("Game saved successfully.", verbose.Output);
    }
}
