using System.Data.Common;
using Npgsql;

namespace Wondertrail.Classroom.Storage;

/// <summary>The store in a PostgreSQL database, which several server instances can share.</summary>
internal sealed class PostgresClassroomStore(string connectionString) : SqlClassroomStore
{
    private readonly NpgsqlDataSource dataSource = NpgsqlDataSource.Create(connectionString);

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await dataSource.OpenConnectionAsync(cancel);

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
