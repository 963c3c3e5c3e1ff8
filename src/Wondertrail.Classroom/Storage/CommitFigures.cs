using System.Diagnostics;

namespace Wondertrail.Classroom.Storage;

/// <summary>
/// What the document writers have done since the store opened: commits, the writes they held, the time spent
/// running the writes' statements and committing, and the longest waits of one commit since they were last taken. Thread-safe; a few interlocked adds per commit.
/// </summary>
internal sealed class CommitFigures
{
    private long commits;
    private long writes;
    private long statementTicks;
    private long commitTicks;

    public void Record(int batch, long statementElapsed, long commitElapsed)
    {
        Interlocked.Increment(ref commits);
        Interlocked.Add(ref writes, batch);
        Interlocked.Add(ref statementTicks, statementElapsed);
        Interlocked.Add(ref commitTicks, commitElapsed);
    }

    /// <summary>The longest a commit took to begin (the writer's turn and its transaction) since the last take.</summary>
    public LongestTime Begin { get; } = new();

    /// <summary>The longest one commit held the writer (statements, commit and any flush done in its turn).</summary>
    public LongestTime Turn { get; } = new();

    /// <summary>The longest flush of committed writes to disk.</summary>
    public LongestTime Flush { get; } = new();

    public CommitTotals Totals() => new(
        Interlocked.Read(ref commits),
        Interlocked.Read(ref writes),
        TimeSpan.FromSeconds(Interlocked.Read(ref statementTicks) / (double)Stopwatch.Frequency),
        TimeSpan.FromSeconds(Interlocked.Read(ref commitTicks) / (double)Stopwatch.Frequency));
}

/// <summary>Totals of <see cref="CommitFigures"/>; the difference of two shows what happened between them.</summary>
internal readonly record struct CommitTotals(long Commits, long Writes, TimeSpan Statements, TimeSpan Committing)
{
    public static CommitTotals operator -(CommitTotals after, CommitTotals before) =>
        new(after.Commits - before.Commits, after.Writes - before.Writes, after.Statements - before.Statements, after.Committing - before.Committing);
}

/// <summary>The longest of the times noted since the last <see cref="Take"/>. Thread-safe.</summary>
internal sealed class LongestTime
{
    private long longest;

    public void Note(long elapsedTicks)
    {
        var seen = Interlocked.Read(ref longest);
        while (elapsedTicks > seen)
        {
            var was = Interlocked.CompareExchange(ref longest, elapsedTicks, seen);
            if (was == seen)
            {
                return;
            }

            seen = was;
        }
    }

    public TimeSpan Take() => Stopwatch.GetElapsedTime(0, Interlocked.Exchange(ref longest, 0));
}
