/*
 * Brings the database's schema up to what the server's code expects, and reports how far it has
 * come. The rows of schema_migrations are the record of progress, and the highest version among
 * them counts as the version of the database. MigrateAsync creates that table and adds a row as
 * each step commits; the two public methods only read it, so they need it to exist.
 */
using System.Data.Common;

namespace Wondertrail.Classroom.Storage;

internal abstract partial class SqlClassroomStore
{
    public async Task<int> SchemaVersionAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await VersionAsync(connection, null, cancel);
    }

    /// <summary>
    /// AppliedAt is in Unix seconds, as MigrateAsync writes it, not in the microseconds of
    /// ServerTime.
    /// </summary>
    public async Task<IReadOnlyList<(int Version, string Name, long AppliedAt)>> SchemaStepsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT version, name, applied_at FROM schema_migrations ORDER BY version";
        var steps = new List<(int, string, long)>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            steps.Add((reader.GetInt32(0), reader.GetString(1), reader.GetInt64(2)));
        }

        return steps;
    }

    /// <summary>
    /// Runs the steps of <see cref="Schema.Migrations"/> the database lacks, each in its own transaction with the row
    /// that records it. Instances starting together take turns (on PostgreSQL through an advisory lock, on SQLite
    /// through the write lock each step's transaction takes at its start) and each step runs once.
    /// </summary>
    private async Task MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        if (Dialect == SqlDialect.Postgres)
        {
            // This lock belongs to the session, not to a transaction, so it spans all the steps
            // below and must be taken and released on this same connection. The schema's hash in
            // the key lets servers on different schemas migrate without waiting for each other,
            // unless the hashes collide.
            await ExecuteAsync(connection, null, "SELECT pg_advisory_lock(7317, hashtext(current_schema()))", cancel);
        }

        try
        {
            // Runs at each call and before the first version query, which would fail without the
            // table.
            await ExecuteAsync(connection, null, Schema.VersionTable, cancel);
            var held = await VersionAsync(connection, null, cancel);
            if (held > Schema.LatestVersion)
            {
                throw new InvalidOperationException(
                    $"the database holds schema version {held}, newer than this server's {Schema.LatestVersion}: run the newer server");
            }

            // The list must be in ascending order: were 5 to come before 4, the check below would
            // read 5 after the first commit and skip 4.
            foreach (var migration in Schema.Migrations.Where(m => m.Version > held))
            {
                await using var transaction = await connection.BeginTransactionAsync(cancel);
                if (await VersionAsync(connection, transaction, cancel) >= migration.Version)
                {
                    // another process ran it while this one waited.
                    continue;
                }

                foreach (var statement in migration.For(Dialect))
                {
                    await ExecuteAsync(connection, transaction, statement, cancel);
                }

                await using var record = connection.CreateCommand();
                record.Transaction = transaction;
                record.CommandText = "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@version, @name, @at)";
                Add(record, "@version", migration.Version);
                Add(record, "@name", migration.Name);
                Add(record, "@at", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
                await record.ExecuteNonQueryAsync(cancel);
                // A failure before this point rolls back the current step and its row; earlier
                // steps stay, and the next run resumes after them.
                await transaction.CommitAsync(cancel);
            }
        }
        finally
        {
            if (Dialect == SqlDialect.Postgres)
            {
                // Not cancellable, so a cancelled migration still gives up the lock.
                await ExecuteAsync(connection, null, "SELECT pg_advisory_unlock(7317, hashtext(current_schema()))", CancellationToken.None);
            }
        }
    }

    /// <summary>
    /// MAX over an empty table is NULL, so a new database counts as version 0 and gets each step
    /// numbered from 1 up.
    /// </summary>
    private static async Task<int> VersionAsync(DbConnection connection, DbTransaction? transaction, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_migrations";
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancel);
    }
}
