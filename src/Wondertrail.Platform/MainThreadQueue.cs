using System.Collections.Concurrent;

namespace Wondertrail.Platform;

/// <summary>
/// Work finished on other threads comes back through this queue; the engine drains it at the start of each frame
/// on the main thread. <see cref="Post"/> may be called from any thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Queues an action to run on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int Count => queue.Count;

    internal void Drain(GameRuntime runtime)
    {
        // only what was queued before the drain began runs this frame, so a self-posting action cannot stall the loop.
        var n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex, "main-thread queue");
            }
        }
    }
}
