using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Wondertrail.Classroom.Storage;

/// <summary>
/// The store in one SQLite file in write-ahead-log mode: readers never wait for the writer, and writers queue
/// on one in-process gate instead of spinning on the database lock.
/// </summary>
internal sealed class SqliteClassroomStore : SqlClassroomStore
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteClassroomStore(string databaseFile)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using (var connection = new SqliteConnection(connectionString))
        {
            await connection.OpenAsync(cancel);
            await using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=WAL";
            await command.ExecuteNonQueryAsync(cancel);
        }

        await base.InitializeAsync(cancel);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        // a commit in WAL mode with NORMAL sync survives a crash of the process; only a power cut can lose the last commits.
        command.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000";
        await command.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancel)
    {
        await writeGate.WaitAsync(cancel);
        return new Release(writeGate);
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        writeGate.Dispose();
        return ValueTask.CompletedTask;
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
