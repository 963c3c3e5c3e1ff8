namespace Wondertrail.Classroom.Storage;

/// <summary>Times as the store keeps them: microseconds since the Unix epoch.</summary>
internal static class ServerTime
{
    public static long Microseconds(DateTimeOffset time) => (time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;

    public static long Now(TimeProvider clock) => Microseconds(clock.GetUtcNow());

    public static DateTimeOffset FromMicroseconds(long microseconds) => DateTimeOffset.UnixEpoch.AddTicks(microseconds * 10);

    /// <summary>The minute of the clock a time falls in, the unit of the per-minute limits.</summary>
    public static long Minute(long microseconds) => microseconds / 60_000_000;

    /// <summary>Seconds left until the minute after the one <paramref name="microseconds"/> falls in (1 to 60).</summary>
    public static int SecondsToNextMinute(long microseconds) => (int)Math.Ceiling(((Minute(microseconds) + 1) * 60_000_000 - microseconds) / 1e6);
}
