using Wondertrail.Classroom.Storage;

namespace Wondertrail.Classroom.Security;

/// <summary>
/// Slows down password guessing without letting anyone lock a student out. Failures are counted per account and
/// address pair: after <see cref="SignInLimits.FreeFailures"/> of them each further try from that pair waits a delay
/// that doubles up to <see cref="SignInLimits.MaxDelay"/>, so a classmate's guesses never refuse the student at
/// another computer for long, and the right password at any other computer goes straight in. A successful sign-in
/// clears its pair. An address that fails more than <see cref="SignInLimits.FailuresPerAddressPerMinute"/> times in a
/// minute (a flood, far beyond a classroom behind one address) waits for the minute to end. The counts live in the
/// database, so every instance throttles alike, and they lapse after <see cref="SignInLimits.Memory"/>.
/// </summary>
internal sealed class SignInThrottle(IClassroomStore store, SignInLimits limits, TimeProvider clock)
{
    public SignInLimits Limits => limits;

    /// <summary>How long the pair must wait before its next try, or null when it may try now.</summary>
    public async Task<TimeSpan?> WaitBeforeTryAsync(string email, string address, CancellationToken cancel)
    {
        var now = Now();
        var minute = ServerTime.Minute(now);
        if (await store.SignInAddressFailuresAsync(address, minute, cancel) >= limits.FailuresPerAddressPerMinute)
        {
            return TimeSpan.FromMicroseconds((minute + 1) * 60_000_000 - now);
        }

        var (failures, last) = await store.SignInPairAsync(email, address, now, cancel);
        var wait = last + (long)Delay(failures).TotalMicroseconds - now;
        return wait > 0 ? TimeSpan.FromMicroseconds(wait) : null;
    }

    /// <summary>The wait after the given number of failures in a row: none for the free ones, then doubling from the first delay.</summary>
    public TimeSpan Delay(int failures)
    {
        if (failures < limits.FreeFailures)
        {
            return TimeSpan.Zero;
        }

        var doublings = Math.Min(failures - limits.FreeFailures, 30);
        var delay = limits.FirstDelay * Math.Pow(2, doublings);
        return delay < limits.MaxDelay ? delay : limits.MaxDelay;
    }

    public Task RecordFailureAsync(string email, string address, CancellationToken cancel)
    {
        var now = Now();
        return store.RecordSignInFailureAsync(email, address, now, ServerTime.Minute(now), now + (long)limits.Memory.TotalMicroseconds, cancel);
    }

    public Task RecordSuccessAsync(string email, string address, CancellationToken cancel) => store.ClearSignInPairAsync(email, address, cancel);

    private long Now() => ServerTime.Now(clock);
}

/// <summary>The numbers the sign-in throttle works with.</summary>
/// <param name="FreeFailures">Failed tries of one account from one address before the tries are slowed.</param>
/// <param name="FirstDelay">The wait after the first slowed failure; it doubles with each further one.</param>
/// <param name="MaxDelay">The longest wait.</param>
/// <param name="FailuresPerAddressPerMinute">Failed tries from one address in a minute that count as a flood.</param>
/// <param name="Memory">How long a pair's failures are remembered after its last one.</param>
internal sealed record SignInLimits(int FreeFailures, TimeSpan FirstDelay, TimeSpan MaxDelay, int FailuresPerAddressPerMinute, TimeSpan Memory)
{
    /// <summary>
    /// Five free tries, then waits of 2, 4, 8 ... seconds up to a minute: about 70 guesses an hour per computer. A
    /// class of 30 behind one address that mistypes makes tens of failures a minute; 600 is a flood.
    /// </summary>
    public static SignInLimits Default { get; } = new(5, TimeSpan.FromSeconds(2), TimeSpan.FromMinutes(1), 600, TimeSpan.FromMinutes(15));
}
