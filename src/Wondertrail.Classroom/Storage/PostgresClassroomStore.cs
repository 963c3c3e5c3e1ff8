using System.Data.Common;
using Npgsql;

namespace Wondertrail.Classroom.Storage;

/// <summary>The store in a PostgreSQL database, which several server instances can share.</summary>
internal sealed class PostgresClassroomStore(string connectionString) : SqlClassroomStore
{
    /// <summary>
    /// One add as one statement: the account check, the insert, the count on the account, and all the store needs to
    /// tell why nothing was stored. Statements of one batch go to the database together, in one round trip.
    /// </summary>
    private const string AddStatement = """
        WITH account AS (
            SELECT a.id, a.class_name, a.student_id, a.security_stamp, COALESCE(u.stored_bytes, 0) AS stored_bytes,
                COALESCE(u.write_minute, 0) AS write_minute, COALESCE(u.writes_in_minute, 0) AS writes_in_minute
            FROM accounts a LEFT JOIN account_usage u ON u.account_id = a.id WHERE a.id = @owner),
        allowed AS (
            SELECT * FROM account WHERE security_stamp = @stamp AND stored_bytes + @size <= @maxBytes
                AND (write_minute <> @minute OR writes_in_minute < @maxWrites)),
        inserted AS (
            INSERT INTO documents (collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields)
            SELECT @collection, @id, id, class_name, student_id, @time, @fields FROM allowed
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
            (SELECT security_stamp FROM account), (SELECT write_minute FROM account), (SELECT writes_in_minute FROM account)
        """;

    private readonly NpgsqlDataSource dataSource = CreateDataSource(connectionString);

    protected override SqlDialect Dialect => SqlDialect.Postgres;

    // commits of documents take turns on one lock; while one loop commits, the next waits for its turn and then
    // takes everything that arrived meanwhile.
    protected override int WriterCount => 2;

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await dataSource.OpenConnectionAsync(cancel);

    protected override async Task<WriteResult[]> RunAsync(CommitSession commit, IReadOnlyList<PendingWrite> batch)
    {
        if (batch.Any(p => p.Write.Replace))
        {
            return await base.RunAsync(commit, batch);
        }

        await using var statements = new NpgsqlBatch((NpgsqlConnection)commit.Connection, (NpgsqlTransaction)commit.Transaction);
        foreach (var pending in batch)
        {
            var add = new NpgsqlBatchCommand(AddStatement);
            statements.BatchCommands.Add(add);
            var parameters = new NpgsqlCommand();
            AddWriteParameters(parameters, pending.Write);
            foreach (NpgsqlParameter parameter in parameters.Parameters)
            {
                add.Parameters.Add(parameter.Clone());
            }
        }

        var results = new WriteResult[batch.Count];
        await using var reader = await statements.ExecuteReaderAsync();
        for (var i = 0; i < batch.Count; i++)
        {
            if (i > 0)
            {
                await reader.NextResultAsync();
            }

            await reader.ReadAsync();
            var write = batch[i].Write;
            results[i] = reader.GetBoolean(0) ? new WriteResult(WriteOutcome.Created, write.ServerTime)
                : !reader.IsDBNull(1) ? (reader.GetString(1) == write.OwnerId ? new WriteResult(WriteOutcome.AlreadyStored, reader.GetInt64(2)) : new WriteResult(WriteOutcome.Conflict))
                : reader.IsDBNull(3) ? new WriteResult(WriteOutcome.Unauthenticated)
                : new WriteResult(Refusal(write, reader.GetString(3), reader.GetInt64(4), reader.GetInt32(5)));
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
