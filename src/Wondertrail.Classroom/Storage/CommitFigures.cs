using System.Diagnostics;

namespace Wondertrail.Classroom.Storage;

/// <summary>
/// What the document writers have done since the store opened: commits, the writes they held, and the time spent
/// running the writes' statements and committing. Thread-safe; a few interlocked adds per commit.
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
