using System.Diagnostics;
using Quorvel.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// A child process saves as fast as it can and is killed outright at a random moment; the next
/// start must find a whole record that holds every save the child had finished.
/// </summary>
public class CrashDuringSaveTests
{
    private static readonly string Probe = Trials.Metadata("SaveProbe");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_at_any_moment_of_a_save_leaves_a_whole_record_with_every_finished_save(bool background)
    {
        var kills = Trials.Count(ci: 50, full: 200);
        var random = new Random(8_2024);
        var folder = Trials.NewFolder("crash");
        try
        {
            long lastRead = 0;
            for (var round = 0; round < kills; round++)
            {
                var reported = RunAndKill(folder, TimeSpan.FromMilliseconds(random.Next(0, 40)), background);

                var game = TestGame.Create(storage: new FileSaveStorage(folder), initialize: false);
                game.Context.Initialize(null, null);

                // The save itself reads: no fall-back to the backup, nothing moved aside.
                Assert.Empty(game.Toasts.Messages);
                Assert.Equal("save-probe", game.Player.Id);
                var generation = (long)game.Player.Jb;
                // The one save in flight may be lost, never one the child had finished.
                Assert.InRange(generation, Math.Max(lastRead, reported), reported + 1);
                Assert.Equal(generation * 3, game.Player.Zs);
                Assert.Equal((int)(generation % 40), game.Player.MyPopGuideList!.Count);
                lastRead = generation;
            }

            // Whatever a kill left behind is only ever the save, its backup and half-made copies.
            var names = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
            Assert.All(names, n => Assert.Contains(n, new[] { GameSaveFile.SaveName, GameSaveFile.SaveName + GameSaveFile.BackupSuffix, GameSaveFile.TempName, GameSaveFile.SaveName + GameSaveFile.BackupSuffix + ".part" }));
            Assert.True(lastRead > kills, $"the child saved only {lastRead} times in {kills} runs");
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    /// <summary>Starts the probe, lets it save for a while after its first save, kills it; returns the last generation it reported.</summary>
    private static long RunAndKill(string folder, TimeSpan after, bool background)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Probe);
        start.ArgumentList.Add(folder);
        if (background) start.ArgumentList.Add("--background");

        using var child = Process.Start(start)!;
        long last = 0;
        var first = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                Volatile.Write(ref last, long.Parse(line, System.Globalization.CultureInfo.InvariantCulture));
                first.Set();
            }
            first.Set();
        });
        reader.Start();
        var errors = child.StandardError.ReadToEndAsync();

        try
        {
            Assert.True(first.Wait(TimeSpan.FromSeconds(30)), "the probe never saved");
            if (child.HasExited) Assert.Fail("the probe stopped by itself: " + errors.Result);
            Thread.Sleep(after);
            child.Kill();
            child.WaitForExit();
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
        reader.Join();
        Assert.Equal(137, child.ExitCode);
        return Volatile.Read(ref last);
    }
}
