namespace Wondertrail.Platform.Timing;

/// <summary>Something a coroutine can yield to wait on. The engine polls it once per frame after Update.</summary>
public abstract class YieldInstruction
{
    internal abstract bool KeepWaiting(Clock clock);

    internal virtual void Begin(Clock clock)
    {
    }
}

/// <summary>Waits a number of seconds of scaled game time; zero or less waits for the next frame.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double until;

    /// <summary>The seconds to wait.</summary>
    public float Seconds { get; } = seconds;

    internal override void Begin(Clock clock) => until = clock.Time + Seconds;

    internal override bool KeepWaiting(Clock clock) => clock.Time < until;
}

/// <summary>Waits a number of seconds of unscaled time, which runs on while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double until;

    /// <summary>The seconds to wait.</summary>
    public float Seconds { get; } = seconds;

    internal override void Begin(Clock clock) => until = clock.UnscaledTime + Seconds;

    internal override bool KeepWaiting(Clock clock) => clock.UnscaledTime < until;
}

/// <summary>Waits until a condition holds; the condition is tested once per frame on the main thread.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Clock clock) => !condition();
}

/// <summary>Waits while a condition holds; the condition is tested once per frame on the main thread.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Clock clock) => condition();
}
