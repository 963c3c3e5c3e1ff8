/*
 * Tests the queue that stores document writes in a file and delivers them in order through a sink.
 * ScriptedSink plays the remote end: it fails a set number of times, refuses one chosen id, and
 * records attempts and deliveries. The outbox's worker runs beside the test, so the tests await
 * the task from Enqueue or poll with a time limit before they look at the results. Each test gets
 * its own folder and database file.
 */
using System.Collections.Concurrent;
using Wondertrail.Contract;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Logging;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Cloud;

public sealed class DocumentOutboxTests : IDisposable
{
    /// <summary>
    /// Delays of a few milliseconds let several failed attempts fit easily into the tests'
    /// ten-second limit.
    /// </summary>
    private static readonly OutboxRetry Fast = new(TimeSpan.FromMilliseconds(5), TimeSpan.FromMilliseconds(40));
    private readonly string file = Path.Combine(Directory.CreateTempSubdirectory("outbox-test-").FullName, "outbox.db");
    private readonly CaptureLogSink capture = new();

    /// <summary>
    /// The outboxes are disposed inside the test methods, so their file is no longer in use when
    /// the folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(file)!, true);

    [Fact]
    public async Task Outbox_RetriesWithBackOffUntilDeliveredAndKeepsTheOrder()
    {
        var sink = new ScriptedSink { FailuresLeft = 5 };
        await using var outbox = new DocumentOutbox(file, sink, new Log().AddSink(capture), Fast);
        outbox.Start();

        var tasks = Enumerable.Range(0, 4).Select(i => outbox.Enqueue(false, "user", $"doc-{i}", Fields(i), "u1")).ToArray();
        // The task from Enqueue completes on delivery, not on queueing, so after this wait all
        // four documents have reached the sink.
        await Task.WhenAll(tasks).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(["doc-0", "doc-1", "doc-2", "doc-3"], sink.Stored.Select(s => s.Id));
        // All five failures must fall on doc-0, six attempts less the one that succeeds. A later
        // document tried in the meantime would have used up some of them and broken the order.
        Assert.Equal(5, sink.Attempts.Count(a => a == "doc-0") - 1);
        Assert.Equal(0, outbox.PendingCount);
    }

    [Fact]
    public async Task Outbox_KeepsWritesAcrossARestart()
    {
        var down = new ScriptedSink { FailuresLeft = int.MaxValue };
        await using (var first = new DocumentOutbox(file, down, new Log(), Fast))
        {
            first.Start();
            // The tasks are dropped because this sink never accepts anything, so awaiting them
            // would block the test.
            _ = first.Enqueue(false, "user", "doc-a", Fields(1), "u1");
            _ = first.Enqueue(true, "user", "id", Fields(2), "u1");
            // A second attempt proves that the first one failed and that the write was kept for a
            // retry.
            await Waits.Until(() => down.Attempts.Count >= 2);
        }

        var up = new ScriptedSink();
        await using var second = new DocumentOutbox(file, up, new Log(), Fast);
        // The count is read before Start, so both writes must come from the file that the first
        // outbox left behind.
        Assert.Equal(2, second.PendingCount);
        second.Start();
        // The sink records an item before it reports delivery, so Stored is complete once nothing
        // is pending.
        await Waits.Until(() => second.PendingCount == 0);

        Assert.Equal(["doc-a", "id"], up.Stored.Select(s => s.Id));
        Assert.True(up.Stored[1].IsSet);
        Assert.Equal("2", up.Stored[1].Fields["n"].Text);
    }

    [Fact]
    public async Task Outbox_SetsARefusedWriteAsideAndGoesOn()
    {
        var sink = new ScriptedSink { Refuse = "doc-bad" };
        await using var outbox = new DocumentOutbox(file, sink, new Log().AddSink(capture), Fast);
        outbox.Start();

        var bad = outbox.Enqueue(false, "user", "doc-bad", Fields(1), "u1");
        var good = outbox.Enqueue(false, "user", "doc-good", Fields(2), "u1");
        // Since delivery keeps the order, the good write can arrive only after the refused one has
        // been dealt with.
        await good.WaitAsync(TimeSpan.FromSeconds(10));

        // A refusal is final: the waiting caller gets a CloudException, and the write moves to
        // Rejected with the sink's reason instead of holding up the queue.
        await Assert.ThrowsAsync<CloudException>(() => bad.Within());
        Assert.Equal(["doc-good"], sink.Stored.Select(s => s.Id));
        var (item, reason) = Assert.Single(outbox.Rejected);
        Assert.Equal("doc-bad", item.Id);
        Assert.Equal("no", reason);
        Assert.True(capture.Contains("doc-bad"));
    }

    private static Dictionary<string, DocumentValue> Fields(int n) => new() { ["n"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    /// <summary>A sink that fails as told; the outbox's worker calls it while the test reads it.</summary>
    private sealed class ScriptedSink : IDocumentSink
    {
        private readonly List<OutboxItem> stored = [];
        /// <summary>
        /// The worker counts this down with Interlocked while the test may read it. It goes below
        /// zero once deliveries succeed.
        /// </summary>
        private int failuresLeft;

        public int FailuresLeft
        {
            get => Volatile.Read(ref failuresLeft);
            init => failuresLeft = value;
        }

        public string? Refuse { get; init; }

        public ConcurrentQueue<string> Attempts { get; } = new();

        /// <summary>What was delivered, in order: a copy taken under the lock.</summary>
        public IReadOnlyList<OutboxItem> Stored
        {
            get
            {
                lock (stored)
                {
                    return [.. stored];
                }
            }
        }

        public Task<(DeliveryOutcome Outcome, string? Reason)> DeliverAsync(OutboxItem item, CancellationToken cancel)
        {
            Attempts.Enqueue(item.Id);
            // The refusal is checked before the counter, so a refused document does not use up one
            // of the planned failures.
            if (item.Id == Refuse)
            {
                return Task.FromResult<(DeliveryOutcome, string?)>((DeliveryOutcome.Rejected, "no"));
            }

            // Decrement returns the new value. Starting at 5, the calls see 4, 3, 2, 1 and 0 and
            // throw, and the sixth sees -1 and delivers. Starting at 0, the first call delivers.
            if (Interlocked.Decrement(ref failuresLeft) >= 0)
            {
                throw new HttpRequestException("network down");
            }

            lock (stored)
            {
                stored.Add(item);
            }

            return Task.FromResult<(DeliveryOutcome, string?)>((DeliveryOutcome.Delivered, null));
        }
    }
}
