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

    /// <summary>Each way of drawing for less, against the plain way it stands for: a whole-window panel drawn as the clear, atlases of one byte a pixel.</summary>
    [DisplayTheory]
    [InlineData(Renderer.PanelClearOffVariable)]
    [InlineData(FontLibrary.GrayAlphaVariable)]
    public void A_cheaper_way_of_drawing_gives_the_very_pixels_of_the_plain_way(string plainVariable)
    {
        using var dir = new TempFolder();
        // One account for both runs: the start screen shows its name.
        var first = HostProcess.Run("--data-dir", dir.File("seed"), "--frames", "2");
        Assert.True(first.ExitCode == 0, first.Output);
        foreach (var (name, off) in new[] { ("cheaper", "0"), ("plain", "1") })
        {
            var data = dir.File(name);
            Directory.CreateDirectory(data);
            File.Copy(dir.File("seed/settings.json"), Path.Combine(data, "settings.json"));
            var play = dir.File(name + ".txt");
            File.WriteAllText(play, string.Join('\n',
                "wait 1", $"shot {data}/start.png",
                "press 开始界面/主要按钮/开始游戏", "wait 1", $"shot {data}/guide.png",
                "press 弹出框/游戏介绍弹出框/面板/下一步", "press 弹出框/首页引导弹出框/面板/关闭", "wait 2", $"shot {data}/home.png"));
            using var game = HostProcess.Start(new Dictionary<string, string> { [plainVariable] = off }, "--data-dir", data, "--script", play);
            var run = game.WaitForExit();
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        }
        foreach (var shot in new[] { "start", "guide", "home" })
        {
            var cheaper = PngImage.Read(Path.Combine(dir.File("cheaper"), shot + ".png"));
            var plain = PngImage.Read(Path.Combine(dir.File("plain"), shot + ".png"));
            Assert.Equal((plain.Width, plain.Height), (cheaper.Width, cheaper.Height));
            for (var y = 0; y < plain.Height; y++)
                for (var x = 0; x < plain.Width; x++)
                    if (cheaper[x, y] != plain[x, y]) Assert.Fail($"{plainVariable}, {shot}: pixel ({x}, {y}) is {cheaper[x, y]} the cheaper way and {plain[x, y]} the plain way");
        }
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorvel.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }
}
