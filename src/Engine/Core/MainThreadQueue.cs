using System.Collections.Concurrent;

namespace PuzzleIsland.Engine;

/// <summary>
/// Background work (loading, HTTP, downloads) hands its completion here; the world runs the queued actions on
/// the main thread at the start of the next step.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _outstanding;

    /// <summary>Background operations started and not yet completed; hosts use it to wait in tests.</summary>
    public int Outstanding => Volatile.Read(ref _outstanding);

    public void BeginOperation() => Interlocked.Increment(ref _outstanding);

    /// <summary>Queues the completion of an operation started with <see cref="BeginOperation"/>.</summary>
    public void EndOperation(Action completion)
    {
        _queue.Enqueue(() =>
        {
            Interlocked.Decrement(ref _outstanding);
            completion();
        });
    }

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>
    /// Runs what was queued before the drain began; what those actions queue (and what background threads queue
    /// meanwhile) waits for the next step, so a completion that queues another can never hold the frame up.
    /// </summary>
    internal void Drain(bool strict)
    {
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e) when (!strict)
            {
                Log.Error($"Main-thread completion failed: {e}");
            }
        }
    }
}
