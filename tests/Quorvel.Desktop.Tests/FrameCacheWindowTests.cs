using System.Text.RegularExpressions;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The kept frame in the real window: plays that change a few words a second (the clock, the
/// header's figures), move the focus ring, open and close pop-ups and pages and show toasts,
/// with every frame drawn in pieces also drawn whole beside it and compared pixel for pixel.
/// </summary>
public class FrameCacheWindowTests
{
    [DisplayTheory]
    [InlineData("home.txt")]
    [InlineData("keyboard-play.txt")]
    public void Every_frame_drawn_in_pieces_comes_out_as_the_whole_frame(string play)
    {
        using var dir = new TempFolder();
        var text = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "scripts", play));
        File.WriteAllText(dir.File("play.txt"), text.Replace("docs/screenshots/", dir.Path + "/", StringComparison.Ordinal));

        using var game = HostProcess.Start(new Dictionary<string, string> { [FrameCache.CheckVariable] = "1" },
            "--data-dir", dir.File("data"), "--script", dir.File("play.txt"));
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.DoesNotContain("differ from the whole frame", run.Output);
        var counts = Regex.Match(run.Output, @"Frames drawn whole (\d+), in pieces (\d+), shown unchanged (\d+)");
        Assert.True(counts.Success, $"the kept frame's figures were not logged:\n{run.Output}");
        // The play did change the picture in pieces, and the check compared them.
        Assert.True(int.Parse(counts.Groups[2].Value) >= 10, $"only {counts.Groups[2].Value} frames were drawn in pieces");
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorvel.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }
}
