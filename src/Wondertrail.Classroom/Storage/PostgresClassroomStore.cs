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
            SELECT id, class_name, student_id, security_stamp, stored_bytes, write_minute, writes_in_minute FROM accounts WHERE id = @owner),
        allowed AS (
            SELECT * FROM account WHERE security_stamp = @stamp AND stored_bytes + @size <= @maxBytes
                AND (write_minute <> @minute OR writes_in_minute < @maxWrites)),
        inserted AS (
            INSERT INTO documents (collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields)
            SELECT @collection, @id, id, class_name, student_id, @time, @fields FROM allowed
            ON CONFLICT DO NOTHING RETURNING seq),
        counted AS (
            UPDATE accounts SET stored_bytes = stored_bytes + @size,
                writes_in_minute = CASE WHEN write_minute = @minute THEN writes_in_minute + 1 ELSE 1 END, write_minute = @minute
            WHERE id = @owner AND EXISTS (SELECT 1 FROM inserted))
        SELECT EXISTS (SELECT 1 FROM inserted),
            (SELECT owner_id FROM documents WHERE collection = @collection AND doc_id = @id),
            (SELECT server_time FROM documents WHERE collection = @collection AND doc_id = @id),
            (SELECT security_stamp FROM account), (SELECT write_minute FROM account), (SELECT writes_in_minute FROM account)
        """;

    private readonly NpgsqlDataSource dataSource = CreateDataSource(connectionString);

    protected override SqlDialect Dialect => SqlDialect.Postgres;

    // commits of documents take turns on one lock; a few loops keep the next batch ready while one commits.
    protected override int WriterCount => 4;

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await dataSource.OpenConnectionAsync(cancel);

    protected override async Task<WriteResult[]> CommitAsync(IReadOnlyList<PendingWrite> batch)
    {
        if (batch.Any(p => p.Write.Replace))
        {
            return await base.CommitAsync(batch);
        }

        await using var connection = await dataSource.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await using var statements = new NpgsqlBatch(connection, transaction);
        statements.BatchCommands.Add(new NpgsqlBatchCommand("SELECT pg_advisory_xact_lock(7318, hashtext(current_schema()))"));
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
        await using (var reader = await statements.ExecuteReaderAsync())
        {
            for (var i = 0; i < batch.Count; i++)
            {
                await reader.NextResultAsync();
                await reader.ReadAsync();
                var write = batch[i].Write;
                results[i] = reader.GetBoolean(0) ? new WriteResult(WriteOutcome.Created, write.ServerTime)
                    : !reader.IsDBNull(1) ? (reader.GetString(1) == write.OwnerId ? new WriteResult(WriteOutcome.AlreadyStored, reader.GetInt64(2)) : new WriteResult(WriteOutcome.Conflict))
                    : reader.IsDBNull(3) ? new WriteResult(WriteOutcome.Unauthenticated)
                    : new WriteResult(Refusal(write, reader.GetString(3), reader.GetInt64(4), reader.GetInt32(5)));
            }
        }

        await transaction.CommitAsync();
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
