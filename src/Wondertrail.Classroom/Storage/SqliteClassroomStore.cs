using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Wondertrail.Classroom.Storage;

/// <summary>
/// The store in one SQLite file in write-ahead-log mode: readers never wait for the writer, and writers queue
/// on one in-process gate instead of spinning on the database lock. Every commit is synced to disk before it is
/// acknowledged (synchronous=FULL), so a power cut loses nothing the server confirmed. The file and its log are
/// readable by the server's user only: they hold password hashes, e-mail addresses and answers.
/// </summary>
internal sealed class SqliteClassroomStore : SqlClassroomStore
{
    private readonly string databaseFile;
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteClassroomStore(string databaseFile)
    {
        this.databaseFile = databaseFile;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    protected override SqlDialect Dialect => SqlDialect.Sqlite;

    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        OwnerOnly(databaseFile, create: true);
        await using (var connection = new SqliteConnection(connectionString))
        {
            await connection.OpenAsync(cancel);
            await using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=WAL";
            await command.ExecuteNonQueryAsync(cancel);
        }

        // SQLite gives its log files the database file's mode; older files made before that are put right here.
        OwnerOnly(databaseFile + "-wal", create: false);
        OwnerOnly(databaseFile + "-shm", create: false);
        await base.InitializeAsync(cancel);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000";
        await command.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    /// <summary>
    /// Copies the database, as of one moment, into a new owner-only file: the live file may be in the middle of a
    /// write and its log holds the latest commits, so copying the files by hand while the server runs is not a backup.
    /// </summary>
    public override async Task BackupAsync(string file, CancellationToken cancel = default)
    {
        if (File.Exists(file))
        {
            throw new IOException($"{file} exists already; a backup is written to a new file");
        }

        OwnerOnly(file, create: true);
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "VACUUM INTO @file";
        Add(command, "@file", Path.GetFullPath(file));
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The sync mode a connection of the store runs with (2 is FULL).</summary>
    internal async Task<long> SynchronousModeAsync()
    {
        await using var connection = await OpenAsync(CancellationToken.None);
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA synchronous";
        return (long)(await command.ExecuteScalarAsync())!;
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancel)
    {
        await writeGate.WaitAsync(cancel);
        return new Release(writeGate);
    }

    protected override ValueTask DisposeConnectionsAsync()
    {
        // only this store's connections: another store open in the same process keeps its own.
        using (var connection = new SqliteConnection(connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }

        writeGate.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>Creates the file empty with mode 0600 when asked and missing, and takes group and other access away from an existing one.</summary>
    private static void OwnerOnly(string path, bool create)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path))
        {
            if (create)
            {
                using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly });
            }

            return;
        }

        if ((File.GetUnixFileMode(path) & ~ownerOnly) != 0)
        {
            File.SetUnixFileMode(path, ownerOnly);
        }
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
