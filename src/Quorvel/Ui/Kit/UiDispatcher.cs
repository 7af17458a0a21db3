using System.Collections.Concurrent;

namespace Quorvel.Ui.Kit;

/// <summary>
/// The frame loop's synchronisation context: awaited web requests post their continuations
/// here and the root runs them at the start of the next frame, on the game's one thread.
/// </summary>
public sealed class UiDispatcher : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        Posted?.Invoke();
    }

    /// <summary>
    /// Told after each post, on the posting thread: a host that sleeps until input wakes itself
    /// here, so an answer from another thread is run at once rather than at the next input.
    /// </summary>
    public Action? Posted { get; set; }

    public override void Send(SendOrPostCallback d, object? state) => Post(d, state);

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    public void RunPending()
    {
        var n = _queue.Count;
        if (n == 0) return;
        // Continuations run with this context current, so their next await comes back here too.
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < n && _queue.TryDequeue(out var item); i++) item.Item1(item.Item2);
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
