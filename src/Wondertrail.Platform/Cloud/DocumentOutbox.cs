using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Wondertrail.Contract;
using Wondertrail.Platform.Logging;

namespace Wondertrail.Platform.Cloud;

/// <summary>One queued write.</summary>
/// <param name="Sequence">Order of queueing.</param>
/// <param name="IsSet">True for a whole-document replacement, false for an add.</param>
/// <param name="Collection">Collection name.</param>
/// <param name="Id">Document id (client-generated for an add, so a retry stores it once).</param>
/// <param name="Fields">The fields.</param>
/// <param name="UserId">The account signed in when it was queued; it is delivered under that account only.</param>
public sealed record OutboxItem(long Sequence, bool IsSet, string Collection, string Id, IReadOnlyDictionary<string, DocumentValue> Fields, string? UserId);

/// <summary>What a delivery attempt came to.</summary>
public enum DeliveryOutcome
{
    /// <summary>The store has the document (now or from an earlier attempt).</summary>
    Delivered,

    /// <summary>Not now (network down, server busy, the account not signed in); try again later.</summary>
    Retry,

    /// <summary>The store refuses the document for good; it is set aside, not retried.</summary>
    Rejected,
}

/// <summary>Where queued writes go: the local database or the classroom server.</summary>
public interface IDocumentSink
{
    /// <summary>Tries to deliver one write. Called on a worker thread, one item at a time.</summary>
    Task<(DeliveryOutcome Outcome, string? Reason)> DeliverAsync(OutboxItem item, CancellationToken cancel);
}

/// <summary>How the outbox waits between attempts.</summary>
/// <param name="FirstDelay">Wait after the first failed attempt; doubled after each further failure.</param>
/// <param name="MaxDelay">Longest wait.</param>
public sealed record OutboxRetry(TimeSpan FirstDelay, TimeSpan MaxDelay)
{
    /// <summary>One second, doubling up to a minute.</summary>
    public static OutboxRetry Default { get; } = new(TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
}

/// <summary>
/// The durable outbox: every write is stored in a SQLite file in the data folder before the call that made it
/// returns, then delivered by one background worker, retried with back-off until the sink has it. Each account's
/// writes go in the order they were queued; accounts do not wait for one another. The queue survives a restart; a
/// write the store refuses for good is kept aside in the same file and logged.
/// </summary>
public sealed class DocumentOutbox : IAsyncDisposable
{
    private readonly string connectionString;
    private readonly IDocumentSink sink;
    private readonly ILog log;
    private readonly OutboxRetry retry;
    private readonly ConcurrentDictionary<long, TaskCompletionSource> waiters = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly object dbLock = new();
    private Task? worker;

    /// <summary>Opens (or creates) the outbox file; call <see cref="Start"/> to begin delivering.</summary>
    public DocumentOutbox(string file, IDocumentSink sink, ILog log, OutboxRetry? retry = null)
    {
        this.sink = sink;
        this.log = log;
        this.retry = retry ?? OutboxRetry.Default;
        connectionString = new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString();
        PrivateFile.Prepare(file);
        using var connection = Open();
        Execute(connection, """
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS pending (
                seq INTEGER PRIMARY KEY AUTOINCREMENT,
                is_set INTEGER NOT NULL,
                collection TEXT NOT NULL,
                doc_id TEXT NOT NULL,
                fields TEXT NOT NULL,
                user_id TEXT NULL);
            CREATE TABLE IF NOT EXISTS rejected (
                seq INTEGER PRIMARY KEY,
                is_set INTEGER NOT NULL,
                collection TEXT NOT NULL,
                doc_id TEXT NOT NULL,
                fields TEXT NOT NULL,
                user_id TEXT NULL,
                reason TEXT NOT NULL);
            """);
    }

    /// <summary>Writes waiting for delivery.</summary>
    public int PendingCount
    {
        get
        {
            lock (dbLock)
            {
                using var connection = Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT COUNT(*) FROM pending";
                return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The ids of the documents of <paramref name="collection"/> still waiting for delivery, oldest first.</summary>
    public IReadOnlyList<string> PendingIds(string collection)
    {
        lock (dbLock)
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT doc_id FROM pending WHERE collection = $collection ORDER BY seq";
            command.Parameters.AddWithValue("$collection", collection);
            using var reader = command.ExecuteReader();
            var ids = new List<string>();
            while (reader.Read())
            {
                ids.Add(reader.GetString(0));
            }

            return ids;
        }
    }

    /// <summary>Writes the store refused for good, with the reason.</summary>
    public IReadOnlyList<(OutboxItem Item, string Reason)> Rejected
    {
        get
        {
            lock (dbLock)
            {
                using var connection = Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT seq, is_set, collection, doc_id, fields, user_id, reason FROM rejected ORDER BY seq";
                using var reader = command.ExecuteReader();
                var list = new List<(OutboxItem, string)>();
                while (reader.Read())
                {
                    list.Add((ReadItem(reader), reader.GetString(6)));
                }

                return list;
            }
        }
    }

    /// <summary>Starts the background delivery worker.</summary>
    public void Start() => worker ??= Task.Run(() => RunAsync(stop.Token));

    /// <summary>
    /// Queues a write on disk and returns at once. The task completes, on a worker thread, when the write is delivered
    /// during this run of the game; it faults with a <see cref="CloudException"/> if the store refuses it.
    /// </summary>
    public Task Enqueue(bool isSet, string collection, string id, IReadOnlyDictionary<string, DocumentValue> fields, string? userId)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (dbLock)
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO pending (is_set, collection, doc_id, fields, user_id) VALUES ($set, $collection, $id, $fields, $user) RETURNING seq";
            command.Parameters.AddWithValue("$set", isSet ? 1 : 0);
            command.Parameters.AddWithValue("$collection", collection);
            command.Parameters.AddWithValue("$id", id);
            command.Parameters.AddWithValue("$fields", JsonSerializer.Serialize(fields, ClassroomJson.Options));
            command.Parameters.AddWithValue("$user", (object?)userId ?? DBNull.Value);
            var sequence = (long)command.ExecuteScalar()!;

            // the worker reads the queue under the same lock: it cannot deliver the write before its waiter is here.
            waiters[sequence] = done;
        }

        wake.Release();
        return done.Task;
    }

    /// <summary>Wakes the worker now instead of at the end of its back-off (after a sign-in, or when the network returns).</summary>
    public void Nudge() => wake.Release();

    /// <summary>Stops the worker; what is still queued stays on disk for the next run.</summary>
    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        if (worker is not null)
        {
            try
            {
                await worker;
            }
            catch (OperationCanceledException)
            {
            }
        }

        stop.Dispose();
        wake.Dispose();
    }

    private async Task RunAsync(CancellationToken cancel)
    {
        var delay = TimeSpan.Zero;
        while (!cancel.IsCancellationRequested)
        {
            if (delay > TimeSpan.Zero)
            {
                // a new write or a nudge ends the wait early.
                await wake.WaitAsync(delay, cancel);
            }

            var pending = PendingItems();
            if (pending.Count == 0)
            {
                await wake.WaitAsync(cancel);
                delay = TimeSpan.Zero;
                continue;
            }

            var progress = await DeliverPassAsync(pending, cancel);
            if (cancel.IsCancellationRequested)
            {
                return;
            }

            delay = progress ? TimeSpan.Zero
                : delay == TimeSpan.Zero ? retry.FirstDelay
                : TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, retry.MaxDelay.Ticks));
        }
    }

    /// <summary>
    /// One pass over the queue: each account's writes in the order they were queued, an account left for the next
    /// pass at its first write that must wait, so that one account's undelivered write never holds back another's.
    /// True when anything left the queue.
    /// </summary>
    private async Task<bool> DeliverPassAsync(IReadOnlyList<OutboxItem> pending, CancellationToken cancel)
    {
        var waiting = new HashSet<string>(StringComparer.Ordinal);
        var progress = false;
        foreach (var item in pending)
        {
            var account = item.UserId ?? string.Empty;
            if (waiting.Contains(account))
            {
                continue;
            }

            (DeliveryOutcome Outcome, string? Reason) result;
            try
            {
                result = await sink.DeliverAsync(item, cancel);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                return progress;
            }
            catch (Exception e)
            {
                result = (DeliveryOutcome.Retry, e.Message);
            }

            switch (result.Outcome)
            {
                case DeliveryOutcome.Delivered:
                    Remove(item, null);
                    Complete(item.Sequence, null);
                    progress = true;
                    break;
                case DeliveryOutcome.Rejected:
                    log.Error($"Document {item.Collection}/{item.Id} refused by the store and set aside: {result.Reason}");
                    Remove(item, result.Reason ?? "refused");
                    Complete(item.Sequence, new CloudException(ErrorCodes.InvalidRequest, result.Reason ?? "refused"));
                    progress = true;
                    break;
                default:
                    waiting.Add(account);
                    break;
            }
        }

        return progress;
    }

    private void Complete(long sequence, Exception? error)
    {
        if (waiters.TryRemove(sequence, out var done))
        {
            if (error is null)
            {
                done.TrySetResult();
            }
            else
            {
                done.TrySetException(error);
            }
        }
    }

    private List<OutboxItem> PendingItems()
    {
        lock (dbLock)
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT seq, is_set, collection, doc_id, fields, user_id FROM pending ORDER BY seq";
            using var reader = command.ExecuteReader();
            var items = new List<OutboxItem>();
            while (reader.Read())
            {
                items.Add(ReadItem(reader));
            }

            return items;
        }
    }

    private void Remove(OutboxItem item, string? rejectedBecause)
    {
        lock (dbLock)
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            if (rejectedBecause is not null)
            {
                using var keep = connection.CreateCommand();
                keep.CommandText = "INSERT OR REPLACE INTO rejected SELECT seq, is_set, collection, doc_id, fields, user_id, $reason FROM pending WHERE seq = $seq";
                keep.Parameters.AddWithValue("$reason", rejectedBecause);
                keep.Parameters.AddWithValue("$seq", item.Sequence);
                keep.ExecuteNonQuery();
            }

            using var delete = connection.CreateCommand();
            delete.CommandText = "DELETE FROM pending WHERE seq = $seq";
            delete.Parameters.AddWithValue("$seq", item.Sequence);
            delete.ExecuteNonQuery();
            transaction.Commit();
        }
    }

    private static OutboxItem ReadItem(SqliteDataReader reader) => new(
        reader.GetInt64(0),
        reader.GetInt64(1) != 0,
        reader.GetString(2),
        reader.GetString(3),
        JsonSerializer.Deserialize<Dictionary<string, DocumentValue>>(reader.GetString(4), ClassroomJson.Options)!,
        reader.IsDBNull(5) ? null : reader.GetString(5));

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
