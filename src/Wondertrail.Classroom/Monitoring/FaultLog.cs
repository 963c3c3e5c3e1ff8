namespace Wondertrail.Classroom.Monitoring;

/// <summary>
/// Logs unexpected faults without flooding the log: the first fault of a kind (its type and message) is logged in
/// full, repeats within the next minute are only counted, and the next one after that minute is logged with the
/// count of those in between. A database outage thus writes a line a minute, not a stack trace per request.
/// </summary>
internal sealed class FaultLog(ILogger log, TimeProvider clock)
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, (DateTimeOffset Logged, int Repeats)> kinds = new(StringComparer.Ordinal);

    /// <summary>Logs or counts a fault; <paramref name="unavailable"/> marks one the database's absence explains, logged without its stack.</summary>
    public void Report(Exception fault, bool unavailable)
    {
        var kind = fault.GetType().FullName + ": " + fault.Message;
        var now = clock.GetUtcNow();
        int repeats;
        lock (kinds)
        {
            if (kinds.TryGetValue(kind, out var seen) && now - seen.Logged < Quiet)
            {
                kinds[kind] = (seen.Logged, seen.Repeats + 1);
                return;
            }

            repeats = seen.Repeats;
            kinds[kind] = (now, 0);
            if (kinds.Count > 1000)
            {
                // a flood of distinct messages must not grow this table without end.
                kinds.Clear();
            }
        }

        if (unavailable)
        {
            log.LogWarning("database unreachable, answering 503: {Fault} (repeated {Repeats} times since the last report)", kind, repeats);
        }
        else
        {
            log.LogError(fault, "unexpected fault, answering 500 (repeated {Repeats} times since the last report)", repeats);
        }
    }
}
