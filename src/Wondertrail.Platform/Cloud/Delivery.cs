namespace Wondertrail.Platform.Cloud;

/// <summary>Where a cloud call's completion step runs.</summary>
public static class Delivery
{
    /// <summary>Runs <paramref name="step"/> on the main thread, at the start of the frame after the task completes.</summary>
    public static void ContinueOnMainThread<T>(this Task<T> task, MainThreadQueue mainThread, Action<Task<T>> step) =>
        mainThread.Expect(task.ContinueWith(t => mainThread.Post(() => step(t)), TaskScheduler.Default));

    /// <summary>Runs <paramref name="step"/> on the main thread, at the start of the frame after the task completes.</summary>
    public static void ContinueOnMainThread(this Task task, MainThreadQueue mainThread, Action<Task> step) =>
        mainThread.Expect(task.ContinueWith(t => mainThread.Post(() => step(t)), TaskScheduler.Default));

    /// <summary>Runs <paramref name="step"/> on a worker thread as soon as the task completes.</summary>
    public static Task<TResult> ContinueOnWorker<T, TResult>(this Task<T> task, Func<Task<T>, TResult> step) =>
        task.ContinueWith(step, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Runs <paramref name="step"/> on a worker thread as soon as the task completes.</summary>
    public static Task ContinueOnWorker<T>(this Task<T> task, Action<Task<T>> step) =>
        task.ContinueWith(step, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
}
