using Quorvel.Core;
using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

/// <summary>The stand-in record the save reader is readied on must go through the real reader, lists and texts filled.</summary>
public class SaveWarmUpTests
{
    [Fact]
    public void The_stand_in_record_round_trips_with_every_list_filled()
    {
        var record = SaveWarmUp.StandIn();
        var read = MessagePackSaveSerializer.Instance.Deserialize(MessagePackSaveSerializer.Instance.Serialize(record));

        Assert.NotEmpty(read.EmployeeList!);
        Assert.NotEmpty(read.StoreInfoList!);
        Assert.NotEmpty(read.PlayerBagList!);
        Assert.Equal(record.EmployeeList![0].Name, read.EmployeeList![0].Name);
        Assert.Equal(record.StoreInfoList!.Count, read.StoreInfoList!.Count);
    }

    [Fact]
    public async Task The_warm_up_ends_when_the_game_stops()
    {
        using var stop = new CancellationTokenSource();
        var warm = SaveWarmUp.Start(MessagePackSaveSerializer.Instance, stop.Token);
        stop.Cancel();
        // WhenAny does not throw if the warm-up was cancelled or failed, and a hung one costs ten
        // seconds and then fails the assertion below instead of blocking the run.
        await Task.WhenAny(warm, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(warm.IsCompleted);
    }
}
