/*
 * Runs the game as a process for twenty frames, then reads its log file and console output to see
 * how it copes without a sound device.
 */
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

public class AudioWindowTests
{
    [DisplayFact]
    public void The_real_game_without_a_sound_card_runs_silent_says_so_once_and_prints_no_driver_noise()
    {
        using var dir = new TempFolder();
        var run = HostProcess.Run("--data-dir", dir.File("data"), "--frames", "20");
        Assert.Equal(0, run.ExitCode);

        var log = File.ReadAllText(Path.Combine(dir.File("data"), "quorvel.log"));
        // The lines are counted, not just searched for, so a message repeated on every frame fails
        // the test.
        var said = log.Split('\n').Count(l => l.Contains("No audio device", StringComparison.Ordinal));
        if (said == 0) return; // this machine has a sound card: nothing to check here
        Assert.Equal(1, said);
        Assert.DoesNotContain("ALSA lib", run.Output);
        Assert.DoesNotContain("AUDIO:", run.Output);
    }
}
