using System.Collections.Concurrent;

namespace Wondertrail.Classroom.Security;

/// <summary>
/// Limits sign-in attempts: at most <see cref="SignInLimits.AttemptsPerAddress"/> per client address per window, and an
/// account with <see cref="SignInLimits.FailuresPerAccount"/> failed attempts in a window is locked until the window ends.
/// Kept in memory: every server instance counts on its own.
/// </summary>
internal sealed class SignInThrottle(SignInLimits limits, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, Window> addresses = new();
    private readonly ConcurrentDictionary<string, Window> accounts = new();

    /// <summary>Counts an attempt from the address; false when the address is over its limit.</summary>
    public bool TryAttemptFrom(string address)
    {
        Sweep();
        var window = addresses.GetOrAdd(address, _ => new Window());
        lock (window)
        {
            window.Roll(clock.GetUtcNow(), limits.Window);
            window.Count++;
            return window.Count <= limits.AttemptsPerAddress;
        }
    }

    public bool IsLocked(string account)
    {
        if (!accounts.TryGetValue(account, out var window))
        {
            return false;
        }

        lock (window)
        {
            window.Roll(clock.GetUtcNow(), limits.Window);
            return window.Count >= limits.FailuresPerAccount;
        }
    }

    public void RecordFailure(string account)
    {
        var window = accounts.GetOrAdd(account, _ => new Window());
        lock (window)
        {
            window.Roll(clock.GetUtcNow(), limits.Window);
            window.Count++;
        }
    }

    public void RecordSuccess(string account) => accounts.TryRemove(account, out _);

    private void Sweep()
    {
        // keeps memory bounded when many addresses or accounts come and go.
        if (addresses.Count + accounts.Count < 10_000)
        {
            return;
        }

        var now = clock.GetUtcNow();
        foreach (var map in new[] { addresses, accounts })
        {
            foreach (var (key, window) in map)
            {
                if (now - window.Start > limits.Window)
                {
                    map.TryRemove(key, out _);
                }
            }
        }
    }

    private sealed class Window
    {
        public DateTimeOffset Start { get; private set; }

        public int Count { get; set; }

        public void Roll(DateTimeOffset now, TimeSpan length)
        {
            if (now - Start >= length)
            {
                Start = now;
                Count = 0;
            }
        }
    }
}

/// <summary>The numbers the sign-in throttle works with.</summary>
/// <param name="AttemptsPerAddress">Attempts one client address may make per window (a classroom signs in from one address).</param>
/// <param name="FailuresPerAccount">Failed attempts after which an account is locked for the rest of the window.</param>
/// <param name="Window">Length of the counting window.</param>
internal sealed record SignInLimits(int AttemptsPerAddress, int FailuresPerAccount, TimeSpan Window)
{
    public static SignInLimits Default { get; } = new(300, 10, TimeSpan.FromMinutes(15));
}
