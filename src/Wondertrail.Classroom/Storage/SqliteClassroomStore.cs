using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;

namespace Wondertrail.Classroom.Storage;

/// <summary>
/// The store in one SQLite file in write-ahead-log mode: readers never wait for the writer, and writers queue
/// on one in-process gate instead of spinning on the database lock. Every commit is synced to disk before it is
/// acknowledged (synchronous=FULL; documents are flushed by the store itself, see <see cref="FlushCommitted"/>), so a
/// power cut loses nothing the server confirmed. The file and its log are
/// readable by the server's user only: they hold password hashes, e-mail addresses and answers.
/// </summary>
internal sealed class SqliteClassroomStore : SqlClassroomStore
{
    private readonly string databaseFile;
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly SemaphoreSlim checkpointDue = new(0, 1);
    private readonly CancellationTokenSource stopping = new();
    private Thread? checkpointer;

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
        checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "log checkpointer" };
        checkpointer.Start();
    }

    /// <summary>
    /// Copies committed pages from the log into the database file on a thread of its own, so no commit and no request
    /// pays for it: at most every <see cref="CheckpointInterval"/> while documents come in, without holding up the
    /// writers. Should the log outgrow <see cref="LogFramesBeforeRestart"/> pages (writers never paused long enough
    /// for it to be folded in whole), the next checkpoint waits for the writer's turn and starts the log over.
    /// </summary>
    private void CheckpointLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                checkpointDue.Wait(stopping.Token);
                using var connection = Open();
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                long logFrames;
                using (var reader = command.ExecuteReader())
                {
                    logFrames = reader.Read() ? reader.GetInt64(1) : 0;
                }

                if (logFrames >= LogFramesBeforeRestart)
                {
                    command.CommandText = "PRAGMA wal_checkpoint(RESTART)";
                    command.ExecuteNonQuery();
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (SqliteException)
            {
                // the database is out of reach for now: the next commit asks again.
            }

            stopping.Token.WaitHandle.WaitOne(CheckpointInterval);
        }
    }

    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(1);

    private const int LogFramesBeforeRestart = 65536;

    // SQLite's calls do their work on the calling thread: the asynchronous form only wraps the blocking one.
    protected override Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        return Task.FromResult(Open());
    }

    protected override DbConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // the log is folded into the database by the checkpointer, never in the middle of a commit.
            command.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000; PRAGMA wal_autocheckpoint=0";
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Documents are committed without SQLite's own flush and flushed by <see cref="FlushCommitted"/> before they are
    /// answered: just as durable, and the next batch runs its statements while the disk writes the last one.
    /// </summary>
    protected override bool FlushesApart => true;

    protected override DbConnection OpenForCommit()
    {
        var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA synchronous=NORMAL";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Flushes the write-ahead log to disk: every commit written to it so far is then durable, as synchronous=FULL
    /// makes each. A log that is gone was folded into the database file, which SQLite flushed as it did so.
    /// </summary>
    protected override void FlushCommitted()
    {
        FlushHook?.Invoke();
        SafeFileHandle log;
        try
        {
            log = File.OpenHandle(databaseFile + "-wal", FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (FileNotFoundException)
        {
            return;
        }

        using (log)
        {
            RandomAccess.FlushToDisk(log);
        }

        try
        {
            checkpointDue.Release();
        }
        catch (SemaphoreFullException)
        {
            // a checkpoint is due already.
        }
    }

    /// <summary>Runs before each flush of committed documents (tests hold it to watch a write wait for its flush).</summary>
    internal Action? FlushHook { get; set; }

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

    protected override IDisposable? EnterWrite()
    {
        writeGate.Wait();
        return new Release(writeGate);
    }

    protected override ValueTask DisposeConnectionsAsync()
    {
        stopping.Cancel();
        checkpointer?.Join();
        stopping.Dispose();
        checkpointDue.Dispose();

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
