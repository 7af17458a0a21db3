using Quorvel.Core;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Desktop.Tests;

/// <summary>A new game played with keys alone in the real window, and the focus ring it draws there.</summary>
public class KeyboardPlayWindowTests
{
    [DisplayFact]
    public void The_keyboard_play_starts_buys_claims_redeems_and_changes_a_setting_without_a_pointer()
    {
        using var dir = new TempFolder();
        var root = RepositoryRoot();
        var data = dir.File("data");
        var text = File.ReadAllText(Path.Combine(root, "docs", "scripts", "keyboard-play.txt"));
        // Keys only: the play must not reach for the pointer.
        Assert.DoesNotMatch(@"(?m)^\s*(press|tap|scroll)\b", text);
        File.WriteAllText(dir.File("play.txt"), text.Replace("docs/screenshots/", dir.Path + "/", StringComparison.Ordinal));

        var run = HostProcess.Run("--data-dir", data, "--script", dir.File("play.txt"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.False(GameSettings.LoadOrCreate(data).EffectsOn);

        // The ring around 开始游戏 (120, 500; 300 × 68 canvas units, a pixel each here) is drawn
        // in the accent a few units outside the button, where the start screen is otherwise bare.
        var shot = PngImage.Read(dir.File("keyboard-start.png"));
        var accent = GamePalette.Create().Resolve("accent", UiColor.White);
        int Accent(int y)
        {
            var hits = 0;
            for (var x = 160; x < 380; x++)
            {
                var (r, g, b) = shot[x * shot.Width / 540, y * shot.Height / 960];
                if (Math.Abs(r - accent.R) + Math.Abs(g - accent.G) + Math.Abs(b - accent.B) < 40) hits++;
            }
            return hits;
        }
        Assert.True(Accent(500 - 5) > 200, "no focus ring above 开始游戏");
        Assert.True(Accent(568 + 4) > 200, "no focus ring below 开始游戏");
        // 删除存档 below it has no ring.
        Assert.True(Accent(590 - 5) < 10, "a ring around 删除存档 too");
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quorvel.sln"))) return d.FullName;
        throw new InvalidOperationException("Quorvel.sln not found above " + AppContext.BaseDirectory);
    }
}
