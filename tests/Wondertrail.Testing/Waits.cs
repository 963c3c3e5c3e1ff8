namespace Wondertrail.Testing;

/// <summary>
/// The time limits of the tests' waits on outside work (a store write, a sign-in, the outbox): a fault that never
/// finishes a task fails its test with a timeout instead of holding the suite.
/// </summary>
public static class Waits
{
    /// <summary>How long a test waits on one task or condition unless it says otherwise.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>The task, failing with a <see cref="TimeoutException"/> when it has not finished within the limit.</summary>
    public static Task Within(this Task task, TimeSpan? limit = null) => task.WaitAsync(limit ?? Limit);

    /// <summary>The task, failing with a <see cref="TimeoutException"/> when it has not finished within the limit.</summary>
    public static Task<T> Within<T>(this Task<T> task, TimeSpan? limit = null) => task.WaitAsync(limit ?? Limit);

    /// <summary>Polls <paramref name="condition"/> until it holds; fails the test when it still does not after the limit.</summary>
    public static async Task Until(Func<bool> condition, TimeSpan? limit = null, string what = "the condition")
    {
        var until = TimeProvider.System.GetTimestamp() + (long)((limit ?? Limit).TotalSeconds * TimeProvider.System.TimestampFrequency);
        while (!condition())
        {
            Xunit.Assert.True(TimeProvider.System.GetTimestamp() < until, $"timed out waiting for {what}");
            await Task.Delay(10);
        }
    }
}
