using System.Diagnostics;

namespace Wondertrail.Classroom.Monitoring;

/// <summary>
/// The figures a school's IT watches, counted as requests finish: requests and errors since start, and the
/// request rate and latency over the last minute. Thread-safe; costs a lock and a slot in a ring per request.
/// </summary>
internal sealed class ServerFigures(TimeProvider clock)
{
    private const int Capacity = 1 << 16;

    private readonly long startedAt = clock.GetTimestamp();
    private readonly object gate = new();
    private readonly (long At, float Milliseconds)[] recent = new (long, float)[Capacity];
    private long next;
    private long requests;
    private long clientErrors;
    private long serverErrors;

    public void Record(int status, TimeSpan elapsed)
    {
        var at = clock.GetTimestamp();
        lock (gate)
        {
            recent[next++ & (Capacity - 1)] = (at, (float)elapsed.TotalMilliseconds);
            requests++;
            if (status >= 500)
            {
                serverErrors++;
            }
            else if (status >= 400)
            {
                clientErrors++;
            }
        }
    }

    public FiguresSnapshot Snapshot()
    {
        var now = clock.GetTimestamp();
        var since = now - (long)(clock.TimestampFrequency * 60.0);
        var times = new List<float>();
        long total, client, server;
        lock (gate)
        {
            total = requests;
            client = clientErrors;
            server = serverErrors;
            for (var i = next - 1; i >= 0 && i >= next - Capacity; i--)
            {
                var (at, milliseconds) = recent[i & (Capacity - 1)];
                if (at < since)
                {
                    break;
                }

                times.Add(milliseconds);
            }
        }

        times.Sort();
        double Percentile(double p) => times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)Math.Ceiling(p * times.Count) - 1)];
        var window = Math.Min(60.0, Stopwatch.GetElapsedTime(startedAt, now).TotalSeconds);
        return new FiguresSnapshot(total, client, server, times.Count / Math.Max(window, 1), Percentile(0.5), Percentile(0.99), times.Count == Capacity);
    }
}

/// <summary>The figures at one moment.</summary>
/// <param name="Requests">Requests answered since the server started.</param>
/// <param name="ClientErrors">Of those, answered 4xx.</param>
/// <param name="ServerErrors">Of those, answered 5xx.</param>
/// <param name="RequestsPerSecond">Over the last minute (or since start, when shorter).</param>
/// <param name="LatencyP50Ms">Median time to answer over the last minute, milliseconds.</param>
/// <param name="LatencyP99Ms">99th percentile over the last minute, milliseconds.</param>
/// <param name="Sampled">True when the last minute held more requests than are kept, so the figures cover its latest part.</param>
internal sealed record FiguresSnapshot(long Requests, long ClientErrors, long ServerErrors, double RequestsPerSecond, double LatencyP50Ms, double LatencyP99Ms, bool Sampled);
