using System.Data.Common;
using System.Diagnostics;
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
    private readonly string commitConnectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly ManualResetEventSlim writersMayEnter = new(true);
    private readonly SemaphoreSlim checkpointDue = new(0, 1);
    private readonly CancellationTokenSource stopping = new();
    private Thread? checkpointer;
    private readonly CheckpointFigures checkpoints = new();

    /// <summary>The checkpoints since the last call: how many, the longest, and the longest log one found.</summary>
    internal (int Count, TimeSpan Longest, TimeSpan LongestHeld, long MostLogFrames) TakeCheckpoints() => checkpoints.Take();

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

        // the writer's connections pool apart, so the pages it keeps in memory (see CommitCacheKiB) stay with it and the
        // readers' connections keep SQLite's small default.
        commitConnectionString = new SqliteConnectionStringBuilder(connectionString) { Cache = SqliteCacheMode.Private }.ToString();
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
    /// Copies committed pages from the log into the database file on a thread of its own, at most once every
    /// <see cref="CheckpointInterval"/> while documents come in, beside the writer: no commit waits for it. A checkpoint
    /// that finds the writer idle copies the whole log, and the next commit starts the log over from its beginning.
    /// Writers that never pause would let the log grow for ever; once it passes <see cref="LogPagesBeforeRestart"/>,
    /// it is copied in passes beside the writer until little is left, and the last few pages in a turn of the writer's
    /// own (taken before any writer waiting), so the next commit starts the log over. SQLite's own way to start it over
    /// (RESTART) holds the writers for the whole copy, which is what made answers wait a tenth of a second and more.
    /// </summary>
    private void CheckpointLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                checkpointDue.Wait(stopping.Token);
                var started = Stopwatch.GetTimestamp();
                using var connection = Open();
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                // each pass copies what the log held when it began; the writer appends meanwhile.
                var (log, copied) = Checkpoint(command);
                var mostFrames = log;
                var held = 0L;
                if (log >= LogPagesBeforeRestart)
                {
                    for (var pass = 1; pass < FreePasses; pass++)
                    {
                        var before = copied;
                        (log, copied) = Checkpoint(command);
                        mostFrames = Math.Max(mostFrames, log);
                        if (copied - before <= TailPages)
                        {
                            break;
                        }
                    }

                    using (TakeTurnBeforeWriters())
                    {
                        var turn = Stopwatch.GetTimestamp();
                        Checkpoint(command);
                        held = Stopwatch.GetTimestamp() - turn;
                    }
                }

                checkpoints.Record(Stopwatch.GetTimestamp() - started, held, mostFrames);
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

    /// <summary>Runs the checkpoint; the pages in the log and how many of them are in the database now.</summary>
    private static (long Log, long Copied) Checkpoint(DbCommand command)
    {
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
    }

    /// <summary>
    /// The least time between checkpoints. The answers of a few seconds land on the same index pages again and again
    /// (their identifiers are random), so a checkpoint every few seconds writes each such page once instead of once a
    /// second, and leaves the disk to the log's flushes that answers wait for.
    /// </summary>
    internal TimeSpan CheckpointInterval { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>
    /// How long the log may grow (in pages of 4 KiB) before it is started over while writers never pause. Below it,
    /// it starts over by itself whenever a checkpoint finds the writer idle.
    /// </summary>
    internal long LogPagesBeforeRestart { get; init; } = 262144;

    /// <summary>The page cache of the writer's connections, in KiB: the pages of the indexes its statements touch.</summary>
    private const int CommitCacheKiB = 65536;

    /// <summary>Passes made beside the writer before the last pages are copied in a turn of its own.</summary>
    private const int FreePasses = 4;

    /// <summary>How many pages may be left for the turn that holds the writers up.</summary>
    private const int TailPages = 256;

    /// <summary>The write gate, taken before any writer already waiting: commits wait while it is held.</summary>
    private Release TakeTurnBeforeWriters()
    {
        writersMayEnter.Reset();
        try
        {
            writeGate.Wait();
        }
        catch
        {
            writersMayEnter.Set();
            throw;
        }

        return new Release(writeGate, writersMayEnter);
    }

    // SQLite's calls do their work on the calling thread: the asynchronous form only wraps the blocking one.
    protected override Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        return Task.FromResult(Open());
    }

    protected override DbConnection Open() => Open(connectionString);

    private SqliteConnection Open(string connectionString)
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
        var connection = Open(commitConnectionString);
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA synchronous=NORMAL; PRAGMA cache_size=-{CommitCacheKiB}";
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
        writersMayEnter.Wait();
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
        foreach (var pool in new[] { connectionString, commitConnectionString })
        {
            using var connection = new SqliteConnection(pool);
            SqliteConnection.ClearPool(connection);
        }

        writeGate.Dispose();
        writersMayEnter.Dispose();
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

    private sealed class Release(SemaphoreSlim gate, ManualResetEventSlim? reopens = null) : IDisposable
    {
        public void Dispose()
        {
            gate.Release();
            reopens?.Set();
        }
    }

    /// <summary>What the checkpointer did since it was last asked.</summary>
    private sealed class CheckpointFigures
    {
        private readonly Lock gate = new();
        private int count;
        private long longest;
        private long longestHeld;
        private long mostFrames;

        public void Record(long elapsed, long held, long logFrames)
        {
            lock (gate)
            {
                count++;
                longest = Math.Max(longest, elapsed);
                longestHeld = Math.Max(longestHeld, held);
                mostFrames = Math.Max(mostFrames, logFrames);
            }
        }

        public (int, TimeSpan, TimeSpan, long) Take()
        {
            lock (gate)
            {
                var taken = (count, Stopwatch.GetElapsedTime(0, longest), Stopwatch.GetElapsedTime(0, longestHeld), mostFrames);
                (count, longest, longestHeld, mostFrames) = (0, 0, 0, 0);
                return taken;
            }
        }
    }
}
