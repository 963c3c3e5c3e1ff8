using System.Data.Common;
using System.Text;
using System.Threading.Channels;

namespace Wondertrail.Classroom.Storage;

/// <summary>
/// Document writes go through a queue to a few writer loops. Each loop takes what is waiting (up to
/// <see cref="MaxBatch"/> writes) and commits it in one transaction, and only then answers each write: many writes
/// share the cost of one durable commit, and nothing is acknowledged before it is durable. Each write checks the
/// account, its security stamp and its quotas inside its own statements, so a password reset stops the next write.
/// On PostgreSQL every commit of documents takes one advisory lock, so the order of "seq" is the order of commits
/// across all instances and a reader paging by it never skips a row that commits later.
/// </summary>
internal abstract partial class SqlClassroomStore
{
    private const int MaxBatch = 256;

    private const string DocumentColumns = "seq, collection, doc_id, owner_id, class_name, server_time, fields, sender_student_id";

    private readonly Channel<PendingWrite> queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = false });
    private Task[] writers = [];
    private int pending;

    /// <summary>How many loops commit at the same time.</summary>
    protected virtual int WriterCount => 1;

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
        await using var command = connection.CreateCommand();
        var sql = new StringBuilder($"SELECT {DocumentColumns} FROM documents WHERE collection = @collection");
        Add(command, "@collection", collection);
        AppendClassFilter(sql, command, "class_name", classes);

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
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COALESCE(MAX(seq), 0) FROM documents WHERE collection = @collection";
        Add(command, "@collection", collection);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture);
    }

    private void StartWriters() =>
        writers = Enumerable.Range(0, WriterCount).Select(_ => Task.Run(WriteLoopAsync)).ToArray();

    private async Task StopWritersAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(writers);
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var item))
            {
                batch.Add(item);
            }

            if (batch.Count == 0)
            {
                continue;
            }

            try
            {
                var results = await CommitAsync(batch);
                for (var i = 0; i < batch.Count; i++)
                {
                    batch[i].Done.TrySetResult(results[i]);
                }
            }
            catch (Exception) when (batch.Count > 1)
            {
                // one bad write must not fail the others: each goes again in a commit of its own.
                foreach (var item in batch)
                {
                    try
                    {
                        item.Done.TrySetResult((await CommitAsync([item]))[0]);
                    }
                    catch (Exception e)
                    {
                        item.Done.TrySetException(e);
                    }
                }
            }
            catch (Exception e)
            {
                batch[0].Done.TrySetException(e);
            }
            finally
            {
                Interlocked.Add(ref pending, -batch.Count);
                batch.Clear();
            }
        }
    }

    private async Task<WriteResult[]> CommitAsync(IReadOnlyList<PendingWrite> batch)
    {
        using var gate = await EnterWriteAsync(CancellationToken.None);
        await using var connection = await OpenAsync(CancellationToken.None);
        await using var transaction = await connection.BeginTransactionAsync();
        if (Dialect == SqlDialect.Postgres)
        {
            await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7318, hashtext(current_schema()))", CancellationToken.None);
        }

        var results = new WriteResult[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            var write = batch[i].Write;
            results[i] = write.Replace
                ? await ReplaceAsync(connection, transaction, write)
                : await AddAsync(connection, transaction, write);
        }

        await transaction.CommitAsync();
        return results;
    }

    private static async Task<WriteResult> AddAsync(DbConnection connection, DbTransaction transaction, DocumentWrite write)
    {
        await using (var insert = Command(connection, transaction, """
            INSERT INTO documents (collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields)
            SELECT @collection, @id, a.id, a.class_name, a.student_id, @time, @fields FROM accounts a
            WHERE a.id = @owner AND a.security_stamp = @stamp
                AND a.stored_bytes + @size <= @maxBytes
                AND (a.write_minute <> @minute OR a.writes_in_minute < @maxWrites)
            ON CONFLICT DO NOTHING
            """))
        {
            AddWriteParameters(insert, write);
            if (await insert.ExecuteNonQueryAsync() == 1)
            {
                await CountWriteAsync(connection, transaction, write, write.Size);
                return new WriteResult(WriteOutcome.Created, write.ServerTime);
            }
        }

        // nothing stored: the identifier is taken, or the account may not write.
        await using (var taken = Command(connection, transaction, "SELECT owner_id, server_time FROM documents WHERE collection = @collection AND doc_id = @id"))
        {
            Add(taken, "@collection", write.Collection);
            Add(taken, "@id", write.Id);
            await using var reader = await taken.ExecuteReaderAsync();
            if (await reader.ReadAsync())
            {
                return reader.GetString(0) == write.OwnerId
                    ? new WriteResult(WriteOutcome.AlreadyStored, reader.GetInt64(1))
                    : new WriteResult(WriteOutcome.Conflict);
            }
        }

        return new WriteResult(await RefusalAsync(connection, transaction, write));
    }

    private static async Task<WriteResult> ReplaceAsync(DbConnection connection, DbTransaction transaction, DocumentWrite write)
    {
        await using (var allowed = Command(connection, transaction, """
            SELECT COUNT(*) FROM accounts a
            WHERE a.id = @owner AND a.security_stamp = @stamp AND (a.write_minute <> @minute OR a.writes_in_minute < @maxWrites)
            """))
        {
            AddWriteParameters(allowed, write);
            if (Convert.ToInt64(await allowed.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            {
                return new WriteResult(await RefusalAsync(connection, transaction, write));
            }
        }

        // a replaced document takes a new place in the order, so a reader paging by it sees the change.
        await using (var delete = Command(connection, transaction, "DELETE FROM documents WHERE collection = @collection AND doc_id = @id"))
        {
            Add(delete, "@collection", write.Collection);
            Add(delete, "@id", write.Id);
            await delete.ExecuteNonQueryAsync();
        }

        await using (var insert = Command(connection, transaction, """
            INSERT INTO documents (collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields)
            SELECT @collection, @id, a.id, a.class_name, a.student_id, @time, @fields FROM accounts a WHERE a.id = @owner
            """))
        {
            AddWriteParameters(insert, write);
            await insert.ExecuteNonQueryAsync();
        }

        await CountWriteAsync(connection, transaction, write, 0);
        return new WriteResult(WriteOutcome.Created, write.ServerTime);
    }

    private static async Task CountWriteAsync(DbConnection connection, DbTransaction transaction, DocumentWrite write, long size)
    {
        await using var count = Command(connection, transaction, """
            UPDATE accounts SET stored_bytes = stored_bytes + @size,
                writes_in_minute = CASE WHEN write_minute = @minute THEN writes_in_minute + 1 ELSE 1 END,
                write_minute = @minute
            WHERE id = @owner
            """);
        Add(count, "@size", size);
        Add(count, "@minute", ServerTime.Minute(write.ServerTime));
        Add(count, "@owner", write.OwnerId);
        await count.ExecuteNonQueryAsync();
    }

    /// <summary>Why the account may not write: gone or signed out by a reset, over its rate, or full.</summary>
    private static async Task<WriteOutcome> RefusalAsync(DbConnection connection, DbTransaction transaction, DocumentWrite write)
    {
        await using var query = Command(connection, transaction, "SELECT security_stamp, stored_bytes, write_minute, writes_in_minute FROM accounts WHERE id = @owner");
        Add(query, "@owner", write.OwnerId);
        await using var reader = await query.ExecuteReaderAsync();
        if (!await reader.ReadAsync() || reader.GetString(0) != write.SecurityStamp)
        {
            return WriteOutcome.Unauthenticated;
        }

        if (reader.GetInt64(2) == ServerTime.Minute(write.ServerTime) && reader.GetInt32(3) >= write.Quotas.WritesPerMinute)
        {
            return WriteOutcome.RateLimited;
        }

        return WriteOutcome.StorageFull;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static void AddWriteParameters(DbCommand command, DocumentWrite write)
    {
        Add(command, "@collection", write.Collection);
        Add(command, "@id", write.Id);
        Add(command, "@owner", write.OwnerId);
        Add(command, "@stamp", write.SecurityStamp);
        Add(command, "@time", write.ServerTime);
        Add(command, "@fields", write.FieldsJson);
        Add(command, "@size", write.Size);
        Add(command, "@maxBytes", write.Quotas.StoredBytes);
        Add(command, "@minute", ServerTime.Minute(write.ServerTime));
        Add(command, "@maxWrites", write.Quotas.WritesPerMinute);
    }

    private sealed record PendingWrite(DocumentWrite Write, TaskCompletionSource<WriteResult> Done);
}
