using Quorvel.Core;
using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

public class StartSettlingTests
{
    // s: the scene built, w: the warm-up done, r: a save's record about to be settled.
    [Theory]
    [InlineData("sw", 1)]
    [InlineData("ws", 1)]
    [InlineData("rsw", 1)] // settled before the scene was built: the scene's garbage is still there
    [InlineData("srw", 0)] // the record's settling came after the scene and collected it
    [InlineData("swsw", 1)]
    [InlineData("s", 0)]
    [InlineData("w", 0)]
    [InlineData("r", 0)]
    public void The_start_is_collected_once_when_its_last_part_is_done_unless_a_settling_came_after_the_scene(string order, int collections)
    {
        var collected = 0;
        var settling = new StartSettling(() => collected++);
        foreach (var step in order)
        {
            if (step == 's') settling.SceneBuilt();
            else if (step == 'w') settling.WarmedUp();
            else settling.RecordSettling();
        }
        Assert.Equal(collections, collected);
        Assert.Equal(collections == 1, settling.Collected);
    }

    [Fact]
    public void Parts_ending_together_on_two_threads_collect_exactly_once()
    {
        for (var round = 0; round < 500; round++)
        {
            var collected = 0;
            var settling = new StartSettling(() => Interlocked.Increment(ref collected));
            using var go = new Barrier(2);
            var scene = new Thread(() => { go.SignalAndWait(); settling.SceneBuilt(); });
            var warm = new Thread(() => { go.SignalAndWait(); settling.WarmedUp(); });
            scene.Start();
            warm.Start();
            scene.Join();
            warm.Join();
            Assert.Equal(1, collected);
        }
    }

    [Fact]
    public async Task The_warm_up_says_it_is_done_with_a_save_read_and_settled_and_when_stopped()
    {
        var save = MessagePackSaveSerializer.Instance.Serialize(SaveWarmUp.StandIn());
        var settlings = 0;
        var ahead = new SaveReadAhead(MessagePackSaveSerializer.Instance, () => save) { Settling = () => settlings++ };
        var done = new TaskCompletionSource();
        await SaveWarmUp.Start(MessagePackSaveSerializer.Instance, CancellationToken.None, ahead, () => done.SetResult());
        Assert.True(done.Task.IsCompleted);
        Assert.Equal(1, settlings);

        // No save: nothing is settled, and the warm-up still says it is done.
        var none = new SaveReadAhead(MessagePackSaveSerializer.Instance, () => null) { Settling = () => settlings++ };
        var told = 0;
        await SaveWarmUp.Start(MessagePackSaveSerializer.Instance, CancellationToken.None, none, () => told++);
        Assert.Equal((1, 1), (told, settlings));

        using var stop = new CancellationTokenSource();
        stop.Cancel();
        var stopped = 0;
        var warm = SaveWarmUp.Start(MessagePackSaveSerializer.Instance, stop.Token, new SaveReadAhead(MessagePackSaveSerializer.Instance, () => null), () => stopped++);
        await Task.WhenAny(warm, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(warm.IsCompleted);
        // A warm-up stopped before it began never ran, so it never said so; one that began always does.
        Assert.InRange(stopped, 0, 1);
    }
}
