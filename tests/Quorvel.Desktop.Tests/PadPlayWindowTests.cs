/*
 * Plays a whole session in the real game window using the pad alone. The script from the docs
 * folder is copied with its screenshot paths redirected, run by a separate game process, and
 * judged by exit code, saved settings and screenshots.
 */
using Quorvel.Core;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

public class PadPlayWindowTests
{
    [DisplayFact]
    public void The_pad_only_play_runs_in_the_real_window_from_a_new_game_to_a_changed_setting()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        var script = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "scripts", "pad-play.txt"))
            .Replace("docs/screenshots/", dir.Path + "/", StringComparison.Ordinal);
        // These three checks keep the script honest: pointer, key or typing commands would let it
        // pass without the pad. The newline and space match a command at the start of a line, not
        // letters inside another word.
        Assert.DoesNotContain("\npress ", script, StringComparison.Ordinal);
        Assert.DoesNotContain("\nkey ", script, StringComparison.Ordinal);
        Assert.DoesNotContain("\ntype ", script, StringComparison.Ordinal);
        File.WriteAllText(dir.File("pad-play.txt"), script);

        var run = HostProcess.Run("--data-dir", data, "--script", dir.File("pad-play.txt"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // Read back from the data folder after the process ended, so the volume set by pad was
        // really saved.
        Assert.Equal(0.7, GameSettings.LoadOrCreate(data).EffectsVolume);
        Assert.True(File.Exists(dir.File("pad-keyboard.png")));
        Assert.True(File.Exists(dir.File("pad-hints.png")));
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quorvel.sln"))) return d.FullName;
        throw new InvalidOperationException("Quorvel.sln not found above " + AppContext.BaseDirectory);
    }
}
