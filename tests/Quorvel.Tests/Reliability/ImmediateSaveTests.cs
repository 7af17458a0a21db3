/*
 * Runs one action per theory row in a child process, waits for the word that it acted, kills it,
 * then reads the save from the shared folder and checks the one figure that action changes.
 * RunAndKillAfterAction must return before the file is read, since only a dead child proves that
 * nothing was written later. The folder is deleted at the end whether or not the checks pass.
 */
using System.Diagnostics;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// What the game cannot take back (a code the service has spent, an ad watched, a purchase or a
/// travel paid) is on disk the moment the action returns: a child process does the action on a
/// running game, with the save throttle holding, and is killed outright right after it.
/// </summary>
public class ImmediateSaveTests
{
    private static readonly string Probe = Trials.Metadata("SaveProbe");

    public static TheoryData<string> Actions => new() { "gift-reply", "boost-ad", "travel-ad", "paid-travel", "attr-reset-ad", "shop-buy" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void An_action_that_spends_something_outside_the_record_is_on_disk_when_the_game_is_killed_right_after(string action)
    {
        var folder = Trials.NewFolder("at-once");
        try
        {
            RunAndKillAfterAction(folder, action);

            var saved = MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(Path.Combine(folder, GameSaveFile.SaveName)));
            switch (action)
            {
                case "gift-reply":
                    Assert.Equal(1_000_000 + 12345, saved.Jb);
                    break;
                case "boost-ad":
                    Assert.Equal(1, Assert.Single(saved.PlayerEventsList!).Count);
                    break;
                case "travel-ad":
                    Assert.Contains(saved.PlayerRecordList!, r => r.Type == RecordTypeEnum.AdView && r.IsToday && r.Value == 1);
                    break;
                case "paid-travel":
                    Assert.Equal(1, saved.QyCount);
                    break;
                case "attr-reset-ad":
                    Assert.Equal(1, saved.AttrAdCount);
                    break;
                case "shop-buy":
                    Assert.Equal(1, Assert.Single(saved.PlayerShopZsBuyHistoryList!).Num);
                    break;
            }
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    private static void RunAndKillAfterAction(string folder, string action)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Probe, folder, "--action", action }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        // Standard error is drained from the start, because a child that fills an unread pipe
        // blocks and would never print its line.
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            var line = child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            // A child that ends without printing gives a null line. Its errors are read only once
            // it has exited, as errors.Result waits for the stream to close.
            Assert.True(line == "acted", $"the probe did not act ({line}): {(child.HasExited ? errors.Result : "")}");
            child.Kill();
            child.WaitForExit();
        }
        finally
        {
            // Reached with a live child when the wait times out or the line is wrong; otherwise
            // the probe would outlive the test.
            if (!child.HasExited) child.Kill();
        }
        // 137 is 128 + 9, the exit code .NET reports on Unix for SIGKILL, so a probe that ended by
        // itself and could save on its way out fails here.
        Assert.Equal(137, child.ExitCode);
    }
}
