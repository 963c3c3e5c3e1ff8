using System.Data.Common;
using Npgsql;

namespace Wondertrail.Classroom.Storage;

/// <summary>The store in a PostgreSQL database, which several server instances can share.</summary>
internal sealed class PostgresClassroomStore(string connectionString) : SqlClassroomStore
{
    private readonly NpgsqlDataSource dataSource = NpgsqlDataSource.Create(connectionString);

    protected override SqlDialect Dialect => SqlDialect.Postgres;

    // commits of documents take turns on one lock; a few loops keep the next batch ready while one commits.
    protected override int WriterCount => 4;

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await dataSource.OpenConnectionAsync(cancel);

    protected override ValueTask DisposeConnectionsAsync() => dataSource.DisposeAsync();
}
