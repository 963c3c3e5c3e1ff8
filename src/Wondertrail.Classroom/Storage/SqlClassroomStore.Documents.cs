using System.Data.Common;
using System.Diagnostics;
using System.Text;
using System.Threading.Channels;

namespace Wondertrail.Classroom.Storage;

/// <summary>
/// Document writes go through a queue to a few writer loops. Each loop takes its turn to commit and then everything
/// waiting (up to <see cref="MaxBatch"/> writes), commits it in one transaction, and only then answers each write:
/// many writes share the cost of one durable commit, and nothing is acknowledged before it is durable. Each write
/// checks the account, its security stamp and its quotas inside its own statements, so a password reset stops the
/// next write. "seq" orders the documents for readers, who page by it: on SQLite, with its one writer, it is the order
/// of commits; on PostgreSQL, where instances commit side by side, it is the order in which the writing transactions
/// began (their transaction id, then the place in the batch), and a reader sees only documents of transactions older
/// than every one still running, so a document that commits later never lands behind a reader's place.
/// </summary>
internal abstract partial class SqlClassroomStore
{
    private const int MaxBatch = 512;

    /// <summary>How many writes must be waiting for a committed batch to go to the flusher (see <see cref="FlushesApart"/>).</summary>
    private const int HandOverAt = 8;

    /// <summary>The most writes one commit takes; where loops commit side by side, a share keeps them all busy.</summary>
    protected virtual int BatchLimit => MaxBatch;

    private const string DocumentColumns = "seq, collection, doc_id, owner_id, class_name, server_time, fields, sender_student_id";

    private readonly Channel<PendingWrite> queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = false });
    private readonly CommitFigures figures = new();
    private readonly Channel<CommittedBatch> committed = Channel.CreateUnbounded<CommittedBatch>(new UnboundedChannelOptions { SingleReader = true });
    private Task[] writers = [];
    private Task flusher = Task.CompletedTask;
    private int pending;

    /// <summary>What the writers have committed, and the time it took.</summary>
    internal CommitTotals Commits => figures.Totals();

    /// <summary>Since the last call, the longest a commit took to begin, held the writer, and the longest flush.</summary>
    internal (TimeSpan Begin, TimeSpan Turn, TimeSpan Flush) TakeLongest() => (figures.Begin.Take(), figures.Turn.Take(), figures.Flush.Take());

    /// <summary>How many loops commit at the same time.</summary>
    protected virtual int WriterCount => 1;

    /// <summary>The SQL that gives a new document its "seq" (the parameter @position is its place in the batch).</summary>
    protected virtual string NewSeq => "NULL";

    /// <summary>A condition on "seq" that keeps readers to documents no running transaction can still come before.</summary>
    protected virtual string SettledFilter => string.Empty;

    /// <summary>Called when a commit failed; a store drops pooled connections the fault shows to be dead.</summary>
    protected virtual void ConnectionFault(Exception fault)
    {
    }

    /// <summary>Waits (briefly) until the writes committed before the read began are past <see cref="SettledFilter"/>.</summary>
    protected virtual Task SettleAsync(DbConnection connection, CancellationToken cancel) => Task.CompletedTask;

    public int PendingWrites => Volatile.Read(ref pending);

    public Task<WriteResult> WriteDocumentAsync(DocumentWrite write, CancellationToken cancel = default)
    {
        var item = new PendingWrite(write, new TaskCompletionSource<WriteResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        Interlocked.Increment(ref pending);
        if (!queue.Writer.TryWrite(item))
        {
            Interlocked.Decrement(ref pending);
            throw new ObjectDisposedException(nameof(SqlClassroomStore), "the store is closing");
        }

        // a write already queued still commits when its caller goes away; the caller's retry then finds it stored.
        return item.Done.Task.WaitAsync(cancel);
    }

    public async Task<IReadOnlyList<StoredDocument>> ListDocumentsAsync(
        string collection,
        IReadOnlyCollection<string>? classes,
        long? after,
        int limit,
        CancellationToken cancel = default,
        long? upTo = null)
    {
        if (classes is { Count: 0 })
        {
            return [];
        }

        await using var connection = await OpenAsync(cancel);
        await SettleAsync(connection, cancel);
        await using var command = connection.CreateCommand();
        var sql = new StringBuilder($"SELECT {DocumentColumns} FROM documents WHERE collection = @collection");
        Add(command, "@collection", collection);
        AppendClassFilter(sql, command, "class_name", classes);

        sql.Append(SettledFilter);
        if (after is { } start)
        {
            sql.Append(" AND seq > @after");
            Add(command, "@after", start);
        }

        if (upTo is { } end)
        {
            sql.Append(" AND seq <= @upTo");
            Add(command, "@upTo", end);
        }

        sql.Append(" ORDER BY seq LIMIT @limit");
        Add(command, "@limit", limit);
        command.CommandText = sql.ToString();

        var documents = new List<StoredDocument>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            documents.Add(new StoredDocument(
                reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetInt64(5), reader.GetString(6),
                reader.GetInt64(0), reader.GetString(7)));
        }

        return documents;
    }

    public async Task<long> LastSeqAsync(string collection, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await SettleAsync(connection, cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COALESCE(MAX(seq), 0) FROM documents WHERE collection = @collection" + SettledFilter;
        Add(command, "@collection", collection);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Whether the database's commit leaves the flush to disk to <see cref="FlushCommitted"/>: the store then commits a
    /// batch, hands it to a thread of its own that flushes and only then answers it, and the writer goes on with the
    /// next batch while the disk works (the commits stay in order; one flush covers every commit before it).
    /// </summary>
    protected virtual bool FlushesApart => false;

    /// <summary>Makes every commit made so far durable (for <see cref="FlushesApart"/>).</summary>
    protected virtual void FlushCommitted()
    {
    }

    /// <summary>Opens the connection a writer commits documents on.</summary>
    protected virtual DbConnection OpenForCommit() => Open();

    /// <summary>
    /// Each writer loop runs on a thread of its own and talks to the database with blocking calls: a commit never
    /// waits in the thread pool's queue behind the requests it is about to answer.
    /// </summary>
    private void StartWriters()
    {
        writers = Enumerable.Range(0, WriterCount).Select(i => OnThread($"document writer {i + 1}", WriteLoop)).ToArray();
        flusher = FlushesApart ? OnThread("document flusher", FlushLoop) : Task.CompletedTask;
    }

    private static Task OnThread(string name, Action loop)
    {
        var stopped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                loop();
                stopped.SetResult();
            }
            catch (Exception e)
            {
                stopped.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
        return stopped.Task;
    }

    private async Task StopWritersAsync()
    {
        queue.Writer.TryComplete();
        try
        {
            await Task.WhenAll(writers);
        }
        finally
        {
            committed.Writer.TryComplete();
            await flusher;
        }
    }

    private void WriteLoop()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (queue.Reader.TryPeek(out _) || queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            var began = false;
            var handedOn = false;
            try
            {
                // the commit's turn first, then everything waiting: what arrived while this loop waited for its turn
                // shares its commit.
                var asked = Stopwatch.GetTimestamp();
                using var commit = BeginCommit();
                began = true;
                figures.Begin.Note(Stopwatch.GetTimestamp() - asked);
                while (batch.Count < BatchLimit && queue.Reader.TryRead(out var item))
                {
                    batch.Add(item);
                }

                if (batch.Count == 0)
                {
                    // another loop took them.
                    continue;
                }

                var started = Stopwatch.GetTimestamp();
                var results = Run(commit, batch);
                var ran = Stopwatch.GetTimestamp();
                commit.Transaction.Commit();
                figures.Record(batch.Count, ran - started, Stopwatch.GetTimestamp() - ran);
                if (FlushesApart)
                {
                    // answered once a flush has made it durable: by the flusher while this loop goes on with the writes
                    // that wait, or here when few do (a hand-over to another thread costs more than it saves then).
                    handedOn = queue.Reader.Count >= HandOverAt && committed.Writer.TryWrite(new CommittedBatch([.. batch], results));
                    if (!handedOn)
                    {
                        Flush();
                    }
                }

                if (!handedOn)
                {
                    Answer(batch, results);
                }

                figures.Turn.Note(Stopwatch.GetTimestamp() - started);
            }
            catch (Exception fault) when (batch.Count > 1)
            {
                // one bad write must not fail the others: each goes again in a commit of its own.
                ConnectionFault(fault);
                foreach (var item in batch)
                {
                    try
                    {
                        using var alone = BeginCommit();
                        var result = Run(alone, [item])[0];
                        alone.Transaction.Commit();
                        if (FlushesApart)
                        {
                            FlushCommitted();
                        }

                        item.Done.TrySetResult(result);
                    }
                    catch (Exception e)
                    {
                        item.Done.TrySetException(e);
                    }
                }
            }
            catch (Exception e) when (began)
            {
                ConnectionFault(e);
                batch.ForEach(item => item.Done.TrySetException(e));
            }
            catch (Exception e)
            {
                ConnectionFault(e);
                // no turn to commit (the database is out of reach): what waits is answered with the fault, not held.
                while (batch.Count < MaxBatch && queue.Reader.TryRead(out var item))
                {
                    batch.Add(item);
                }

                batch.ForEach(item => item.Done.TrySetException(e));
            }
            finally
            {
                if (!handedOn)
                {
                    Interlocked.Add(ref pending, -batch.Count);
                }

                batch.Clear();
            }
        }
    }

    /// <summary>Flushes what the writers committed, everything waiting at once, and then answers it.</summary>
    private void FlushLoop()
    {
        var batches = new List<CommittedBatch>();
        while (committed.Reader.TryPeek(out _) || committed.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (committed.Reader.TryRead(out var done))
            {
                batches.Add(done);
            }

            try
            {
                Flush();
                batches.ForEach(done => Answer(done.Writes, done.Results));
            }
            catch (Exception e)
            {
                // committed but not known to be on disk: the writes are answered with the fault, and a retry finds
                // each one stored if it is.
                batches.ForEach(done => Array.ForEach(done.Writes, item => item.Done.TrySetException(e)));
            }
            finally
            {
                Interlocked.Add(ref pending, -batches.Sum(done => done.Writes.Length));
                batches.Clear();
            }
        }
    }

    private void Flush()
    {
        var started = Stopwatch.GetTimestamp();
        FlushCommitted();
        figures.Flush.Note(Stopwatch.GetTimestamp() - started);
    }

    private static void Answer(IReadOnlyList<PendingWrite> writes, WriteResult[] results)
    {
        for (var i = 0; i < writes.Count; i++)
        {
            writes[i].Done.TrySetResult(results[i]);
        }
    }

    /// <summary>Takes the turn to commit documents: the write gate (SQLite), a connection and a transaction.</summary>
    protected CommitSession BeginCommit()
    {
        var gate = EnterWrite();
        DbConnection? connection = null;
        try
        {
            connection = OpenForCommit();
            var transaction = connection.BeginTransaction();
            return new CommitSession(connection, transaction, gate);
        }
        catch
        {
            connection?.Dispose();
            gate?.Dispose();
            throw;
        }
    }

    /// <summary>Runs the writes in the commit's transaction; the result of each, in order. The caller commits.</summary>
    protected virtual WriteResult[] Run(CommitSession commit, IReadOnlyList<PendingWrite> batch)
    {
        var (connection, transaction, _) = commit;

        // the statements of an add are prepared once per batch and run with each write's values.
        using var insert = Command(connection, transaction, InsertStatement.Replace("@seq", NewSeq, StringComparison.Ordinal));
        using var count = Command(connection, transaction, CountStatement);
        var results = new WriteResult[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            var write = batch[i].Write;
            results[i] = write.Replace
                ? Replace(connection, transaction, write, i)
                : Add(connection, transaction, insert, count, write, i);
        }

        return results;
    }

    private const string InsertStatement = """
        INSERT INTO documents (seq, collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields)
        SELECT @seq, @collection, @id, a.id, a.class_name, a.student_id, @time, @fields
        FROM accounts a LEFT JOIN account_usage u ON u.account_id = a.id
        WHERE a.id = @owner AND a.security_stamp = @stamp
            AND COALESCE(u.stored_bytes, 0) + @size <= @maxBytes
            AND (COALESCE(u.write_minute, 0) <> @minute OR COALESCE(u.writes_in_minute, 0) < @maxWrites)
        ON CONFLICT DO NOTHING
        """;

    /// <summary>Counts a write (and the bytes it stored) on its account.</summary>
    private const string CountStatement = """
        INSERT INTO account_usage (account_id, stored_bytes, write_minute, writes_in_minute) VALUES (@owner, @size, @minute, 1)
        ON CONFLICT (account_id) DO UPDATE SET stored_bytes = account_usage.stored_bytes + excluded.stored_bytes,
            writes_in_minute = CASE WHEN account_usage.write_minute = excluded.write_minute THEN account_usage.writes_in_minute + 1 ELSE 1 END,
            write_minute = excluded.write_minute
        """;

    private static WriteResult Add(DbConnection connection, DbTransaction transaction, DbCommand insert, DbCommand count, DocumentWrite write, int position)
    {
        AddWriteParameters(insert, write, position);
        if (insert.ExecuteNonQuery() == 1)
        {
            CountWrite(count, write, write.Size);
            return new WriteResult(WriteOutcome.Created, write.ServerTime);
        }

        // nothing stored: the identifier is taken, or the account may not write.
        using (var taken = Command(connection, transaction, "SELECT owner_id, server_time FROM documents WHERE collection = @collection AND doc_id = @id"))
        {
            Add(taken, "@collection", write.Collection);
            Add(taken, "@id", write.Id);
            using var reader = taken.ExecuteReader();
            if (reader.Read())
            {
                return reader.GetString(0) == write.OwnerId
                    ? new WriteResult(WriteOutcome.AlreadyStored, reader.GetInt64(1))
                    : new WriteResult(WriteOutcome.Conflict);
            }
        }

        return new WriteResult(Refusal(connection, transaction, write));
    }

    private WriteResult Replace(DbConnection connection, DbTransaction transaction, DocumentWrite write, int position)
    {
        using (var allowed = Command(connection, transaction, """
            SELECT COUNT(*) FROM accounts a LEFT JOIN account_usage u ON u.account_id = a.id
            WHERE a.id = @owner AND a.security_stamp = @stamp
                AND (COALESCE(u.write_minute, 0) <> @minute OR COALESCE(u.writes_in_minute, 0) < @maxWrites)
            """))
        {
            AddWriteParameters(allowed, write);
            if (Convert.ToInt64(allowed.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            {
                return new WriteResult(Refusal(connection, transaction, write));
            }
        }

        // a replaced document takes a new place in the order, so a reader paging by it sees the change.
        using (var delete = Command(connection, transaction, "DELETE FROM documents WHERE collection = @collection AND doc_id = @id"))
        {
            Add(delete, "@collection", write.Collection);
            Add(delete, "@id", write.Id);
            delete.ExecuteNonQuery();
        }

        using (var insert = Command(connection, transaction, $"""
            INSERT INTO documents (seq, collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields)
            SELECT {NewSeq}, @collection, @id, a.id, a.class_name, a.student_id, @time, @fields FROM accounts a WHERE a.id = @owner
            """))
        {
            AddWriteParameters(insert, write, position);
            insert.ExecuteNonQuery();
        }

        using var count = Command(connection, transaction, CountStatement);
        CountWrite(count, write, 0);
        return new WriteResult(WriteOutcome.Created, write.ServerTime);
    }

    private static void CountWrite(DbCommand count, DocumentWrite write, long size)
    {
        Set(count, "@size", size);
        Set(count, "@minute", ServerTime.Minute(write.ServerTime));
        Set(count, "@owner", write.OwnerId);
        count.ExecuteNonQuery();
    }

    /// <summary>Why the account may not write: gone or signed out by a reset, over its rate, or full.</summary>
    private static WriteOutcome Refusal(DbConnection connection, DbTransaction transaction, DocumentWrite write)
    {
        using var query = Command(connection, transaction, """
            SELECT a.security_stamp, COALESCE(u.write_minute, 0), COALESCE(u.writes_in_minute, 0)
            FROM accounts a LEFT JOIN account_usage u ON u.account_id = a.id WHERE a.id = @owner
            """);
        Add(query, "@owner", write.OwnerId);
        using var reader = query.ExecuteReader();
        return reader.Read()
            ? Refusal(write, reader.GetString(0), reader.GetInt64(1), reader.GetInt32(2))
            : WriteOutcome.Unauthenticated;
    }

    /// <summary>Why a write of an existing account was refused, from the account's stamp and its writes this minute.</summary>
    protected static WriteOutcome Refusal(DocumentWrite write, string stamp, long writeMinute, int writesInMinute)
    {
        if (stamp != write.SecurityStamp)
        {
            return WriteOutcome.Unauthenticated;
        }

        return writeMinute == ServerTime.Minute(write.ServerTime) && writesInMinute >= write.Quotas.WritesPerMinute
            ? WriteOutcome.RateLimited
            : WriteOutcome.StorageFull;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>Gives the command the write's values and its place in the batch, adding the parameters on their first use.</summary>
    protected static void AddWriteParameters(DbCommand command, DocumentWrite write, int position = 0)
    {
        Set(command, "@position", position);
        Set(command, "@collection", write.Collection);
        Set(command, "@id", write.Id);
        Set(command, "@owner", write.OwnerId);
        Set(command, "@stamp", write.SecurityStamp);
        Set(command, "@time", write.ServerTime);
        Set(command, "@fields", write.FieldsJson);
        Set(command, "@size", write.Size);
        Set(command, "@maxBytes", write.Quotas.StoredBytes);
        Set(command, "@minute", ServerTime.Minute(write.ServerTime));
        Set(command, "@maxWrites", write.Quotas.WritesPerMinute);
    }

    private static void Set(DbCommand command, string name, object value)
    {
        if (command.Parameters.Contains(name))
        {
            command.Parameters[name].Value = value;
        }
        else
        {
            Add(command, name, value);
        }
    }

    /// <summary>A write waiting for its commit.</summary>
    protected sealed record PendingWrite(DocumentWrite Write, TaskCompletionSource<WriteResult> Done);

    /// <summary>A committed batch waiting for its flush, with the result of each write.</summary>
    private sealed record CommittedBatch(PendingWrite[] Writes, WriteResult[] Results);

    /// <summary>A writer loop's turn to commit: its connection, its transaction and the gate it holds.</summary>
    protected sealed record CommitSession(DbConnection Connection, DbTransaction Transaction, IDisposable? Gate) : IDisposable
    {
        public void Dispose()
        {
            Transaction.Dispose();
            Connection.Dispose();
            Gate?.Dispose();
        }
    }
}
