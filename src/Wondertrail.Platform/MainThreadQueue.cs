using System.Collections.Concurrent;

namespace Wondertrail.Platform;

/// <summary>
/// Work finished on other threads comes back through this queue; the engine drains it at the start of each frame
/// on the main thread. <see cref="Post"/> may be called from any thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int expected;

    /// <summary>Queues an action to run on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int Count => queue.Count;

    /// <summary>
    /// True while work on other threads that the game waits for is still going: a task handed to
    /// <see cref="Expect{T}"/> that has not finished, or a completion posted here and not yet run. A headless run
    /// that waits for such work paces its frames to the wall clock meanwhile, so game time does not outrun it.
    /// </summary>
    public bool AwaitingOutsideWork => Volatile.Read(ref expected) > 0 || !queue.IsEmpty;

    /// <summary>Counts <paramref name="task"/> as outside work until it has finished; returns it.</summary>
    public T Expect<T>(T task)
        where T : Task
    {
        Interlocked.Increment(ref expected);
        task.ContinueWith(_ => Interlocked.Decrement(ref expected), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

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
