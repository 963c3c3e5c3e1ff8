using System.Data.Common;
using Npgsql;

namespace Wondertrail.Classroom.Storage;

/// <summary>The store in a PostgreSQL database, which several server instances can share.</summary>
internal sealed class PostgresClassroomStore(string connectionString) : SqlClassroomStore
{
    /// <summary>The first place of the running transaction: its id times 2^20, far more places than a batch holds.</summary>
    private const string TransactionPlace = "pg_current_xact_id()::text::bigint * 1048576";

    /// <summary>
    /// The first place of the oldest running transaction: every document below it was written by a transaction that
    /// has ended, and whatever commits later sorts after it.
    /// </summary>
    private const string SettledPlace = "pg_snapshot_xmin(pg_current_snapshot())::text::bigint * 1048576";

    /// <summary>
    /// One add as one statement: the account check, the insert, the count on the account, and all the store needs to
    /// tell why nothing was stored. Statements of one batch go to the database together, in one round trip.
    /// </summary>
    private const string AddStatement = $"""
        WITH account AS (
            SELECT a.id, a.class_name, a.student_id, a.security_stamp, COALESCE(u.stored_bytes, 0) AS stored_bytes,
                COALESCE(u.write_minute, 0) AS write_minute, COALESCE(u.writes_in_minute, 0) AS writes_in_minute
            FROM accounts a LEFT JOIN account_usage u ON u.account_id = a.id WHERE a.id = @owner),
        allowed AS (
            SELECT * FROM account WHERE security_stamp = @stamp AND stored_bytes + @size <= @maxBytes
                AND (write_minute <> @minute OR writes_in_minute < @maxWrites)),
        inserted AS (
            INSERT INTO documents (seq, collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields)
            SELECT {TransactionPlace} + @position, @collection, @id, id, class_name, student_id, @time, @fields FROM allowed
            ON CONFLICT DO NOTHING RETURNING seq),
        counted AS (
            INSERT INTO account_usage (account_id, stored_bytes, write_minute, writes_in_minute)
            SELECT @owner, @size, @minute, 1 WHERE EXISTS (SELECT 1 FROM inserted)
            ON CONFLICT (account_id) DO UPDATE SET stored_bytes = account_usage.stored_bytes + excluded.stored_bytes,
                writes_in_minute = CASE WHEN account_usage.write_minute = excluded.write_minute THEN account_usage.writes_in_minute + 1 ELSE 1 END,
                write_minute = excluded.write_minute)
        SELECT EXISTS (SELECT 1 FROM inserted),
            (SELECT owner_id FROM documents WHERE collection = @collection AND doc_id = @id),
            (SELECT server_time FROM documents WHERE collection = @collection AND doc_id = @id),
            (SELECT security_stamp FROM account), (SELECT write_minute FROM account), (SELECT writes_in_minute FROM account),
            (SELECT stored_bytes FROM account)
        """;

    private readonly NpgsqlDataSource dataSource = CreateDataSource(connectionString);

    protected override SqlDialect Dialect => SqlDialect.Postgres;

    // instances and loops commit side by side; the database flushes concurrent commits together.
    protected override int WriterCount => 8;

    protected override int BatchLimit => 64;

    protected override string NewSeq => TransactionPlace + " + @position";

    protected override string SettledFilter => " AND seq < " + SettledPlace;

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await dataSource.OpenConnectionAsync(cancel);

    protected override DbConnection Open() => dataSource.OpenConnection();

    /// <summary>
    /// After the database went away every idle pooled connection is dead; they are dropped at once, so the first
    /// writes after it comes back open new ones instead of failing one by one on the old.
    /// </summary>
    protected override void ConnectionFault(Exception fault)
    {
        if (fault is NpgsqlException { IsTransient: true } or NpgsqlException { InnerException: IOException or System.Net.Sockets.SocketException })
        {
            dataSource.Clear();
        }
    }

    /// <summary>
    /// Brings the schema up to date, then makes sure a new document's place (from its transaction id) comes after
    /// every place already given: places given before by the database's own counter are small, and should one reach
    /// the next transaction's, transaction ids are used up (one per statement, a few at most) until it is passed.
    /// </summary>
    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        await base.InitializeAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT COALESCE(MAX(seq), 0) >= {TransactionPlace} FROM documents";
        while ((bool)(await command.ExecuteScalarAsync(cancel))!)
        {
        }
    }

    /// <summary>
    /// Waits until every transaction that had begun when the read began has ended, so the reader sees all that was
    /// committed before it; a long transaction elsewhere in the database cluster holds it back half a second at most
    /// (its newest documents then come on a later read, never lost or skipped).
    /// </summary>
    protected override async Task SettleAsync(DbConnection connection, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT pg_snapshot_xmax(pg_current_snapshot())::text::bigint";
        var begun = (long)(await command.ExecuteScalarAsync(cancel))!;
        command.CommandText = "SELECT pg_snapshot_xmin(pg_current_snapshot())::text::bigint";
        var deadline = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 2;
        while ((long)(await command.ExecuteScalarAsync(cancel))! < begun && System.Diagnostics.Stopwatch.GetTimestamp() < deadline)
        {
            await Task.Delay(2, cancel);
        }
    }

    protected override WriteResult[] Run(CommitSession commit, IReadOnlyList<PendingWrite> batch)
    {
        if (batch.Any(p => p.Write.Replace))
        {
            return base.Run(commit, batch);
        }

        using var statements = new NpgsqlBatch((NpgsqlConnection)commit.Connection, (NpgsqlTransaction)commit.Transaction);
        for (var i = 0; i < batch.Count; i++)
        {
            var add = new NpgsqlBatchCommand(AddStatement);
            statements.BatchCommands.Add(add);
            var parameters = new NpgsqlCommand();
            AddWriteParameters(parameters, batch[i].Write, i);
            foreach (NpgsqlParameter parameter in parameters.Parameters)
            {
                add.Parameters.Add(parameter.Clone());
            }
        }

        var results = new WriteResult[batch.Count];
        var raced = new List<int>();
        using (var reader = statements.ExecuteReader())
        {
            for (var i = 0; i < batch.Count; i++)
            {
                if (i > 0)
                {
                    reader.NextResult();
                }

                reader.Read();
                var write = batch[i].Write;
                if (reader.GetBoolean(0))
                {
                    results[i] = new WriteResult(WriteOutcome.Created, write.ServerTime);
                }
                else if (!reader.IsDBNull(1))
                {
                    results[i] = reader.GetString(1) == write.OwnerId ? new WriteResult(WriteOutcome.AlreadyStored, reader.GetInt64(2)) : new WriteResult(WriteOutcome.Conflict);
                }
                else if (reader.IsDBNull(3))
                {
                    results[i] = new WriteResult(WriteOutcome.Unauthenticated);
                }
                else
                {
                    results[i] = new WriteResult(Refusal(write, reader.GetString(3), reader.GetInt64(4), reader.GetInt32(5)));
                    if (results[i].Outcome == WriteOutcome.StorageFull && reader.GetInt64(6) + write.Size <= write.Quotas.StoredBytes)
                    {
                        // nothing stored and nothing refused it: the same identifier committed in another transaction
                        // after this statement began (a retry sent to another instance); its holder is read again.
                        raced.Add(i);
                    }
                }
            }
        }

        foreach (var i in raced)
        {
            var write = batch[i].Write;
            using var holder = new NpgsqlCommand("SELECT owner_id, server_time FROM documents WHERE collection = @collection AND doc_id = @id", (NpgsqlConnection)commit.Connection, (NpgsqlTransaction)commit.Transaction);
            holder.Parameters.AddWithValue("@collection", write.Collection);
            holder.Parameters.AddWithValue("@id", write.Id);
            using var row = holder.ExecuteReader();
            results[i] = !row.Read() ? new WriteResult(WriteOutcome.StorageFull)
                : row.GetString(0) == write.OwnerId ? new WriteResult(WriteOutcome.AlreadyStored, row.GetInt64(1))
                : new WriteResult(WriteOutcome.Conflict);
        }

        return results;
    }

    protected override ValueTask DisposeConnectionsAsync() => dataSource.DisposeAsync();

    /// <summary>
    /// The connection pool. Statements the server runs again and again are prepared once per connection (unless the
    /// connection string says otherwise): planning the add statement costs more than running it.
    /// </summary>
    private static NpgsqlDataSource CreateDataSource(string connectionString)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        if (!connectionString.Contains("Auto Prepare", StringComparison.OrdinalIgnoreCase))
        {
            builder.ConnectionStringBuilder.MaxAutoPrepare = 32;
            builder.ConnectionStringBuilder.AutoPrepareMinUsages = 2;
        }

        return builder.Build();
    }
}
