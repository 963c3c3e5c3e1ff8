/*
 * Checks what the stores promise about data on disk: who may read the files, when an answer counts
 * as saved, the order in which documents are listed, schema upgrades, and backups that restore.
 * Most tests start a TestServer, write through its HTTP routes and then look at server.Store or
 * the files directly, so they see what really was stored and not only what was answered. Several
 * start a second server on the same folder or connection to prove that the data outlives the
 * first. Tests marked PostgresData need a PostgreSQL server, and the one that holds a transaction
 * open sits in a collection of its own.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests;

// the server runs on Linux; its file modes are checked there.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StorageTests
{
    [Fact]
    public async Task Sqlite_FilesAreOwnerOnlyAndEveryCommitIsSynced()
    {
        // The data subfolder is not created here, so the mode checked below is the one given to it
        // during the server's start and not the one of the temporary folder.
        var folder = Path.Combine(Directory.CreateTempSubdirectory("classroom-modes-").FullName, "data");
        await using (var server = await TestServer.StartAsync(Backend.Sqlite, o => o.DataFolder = folder, dataFolder: folder))
        {
            await server.AddAccountAsync("ada@school.test", "secret-1");
            var ada = await server.ClientForAsync("ada@school.test", "secret-1");
            // A write before the checks gives the database and its log something to hold, and with
            // the server still running the log files are likely to be there.
            await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), Documents.Answer()), ClassroomJson.Options);

            // SQLite reports its synchronous setting as a number, and 2 is FULL: in write-ahead
            // mode the log is synced at each commit. At 1, NORMAL, a power cut could lose commits
            // that were already made.
            Assert.Equal(2, await ((SqliteClassroomStore)server.Store).SynchronousModeAsync());
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            // the log files come and go (the last connection to close folds the log in and removes it); those present
            // are owner-only like the database
            Assert.True(File.Exists(Path.Combine(folder, "classroom.db")));
            foreach (var file in new[] { "classroom.db", "classroom.db-wal", "classroom.db-shm" }.Select(f => Path.Combine(folder, f)).Where(File.Exists))
            {
                Assert.True(ownerOnly == File.GetUnixFileMode(file), file);
            }

            // On a folder the execute bit is the right to enter it, so the owner needs it in
            // addition to read and write.
            Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }

        // a database left readable by everyone (as earlier servers made them) is closed up at the next start
        File.SetUnixFileMode(Path.Combine(folder, "classroom.db"), (UnixFileMode)0b110_100_100);
        // Starting the server is the whole action here. The file was just set to 0644, and only
        // the start can bring it back to 0600.
        await using (await TestServer.StartAsync(Backend.Sqlite, o => o.DataFolder = folder, dataFolder: folder))
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "classroom.db")));
        }
    }

    [Fact]
    public async Task Sqlite_StoppingOneServerLeavesAnotherServersConnectionsOpen()
    {
        // the last connection to close checkpoints the database and removes its log: a server that stops closes
        // its own pooled connections only, not those of another server running in the same process.
        var folder = Path.Combine(Directory.CreateTempSubdirectory("classroom-two-").FullName, "data");
        // Stays open until the end of the test, so its connections keep the log alive while the
        // second server comes and goes.
        await using var running = await TestServer.StartAsync(Backend.Sqlite, o => o.DataFolder = folder, dataFolder: folder);
        await running.AddAccountAsync("ada@school.test", "secret-1");
        // The empty body starts a server on another folder and stops it at once; its disposal is
        // what is being tested.
        await using (await TestServer.StartAsync(Backend.Sqlite))
        {
        }

        // SQLite deletes the log when the last connection to a database closes, so a file that is
        // still there shows that the first server's connections survived.
        Assert.True(File.Exists(Path.Combine(folder, "classroom.db-wal")), "the running server's connections were closed under it");
    }

    [Fact]
    public async Task Sqlite_AnAnswerIsAcknowledgedOnlyOnceItsLogIsFlushedAndAFailedFlushIsNoSuccess()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        var ada = await server.ClientForAsync("ada@school.test", "secret-1");
        var store = (SqliteClassroomStore)server.Store;
        // These two steer the flush from the test: flushing tells that one has begun, and release
        // holds it there until it is set.
        using var flushing = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim(false);
        // The hook blocks the flush itself. Its limit of 10 seconds keeps a failed assertion from
        // leaving the server stuck when it is disposed.
        store.FlushHook = () =>
        {
            flushing.Release();
            release.Wait(TimeSpan.FromSeconds(10));
        };

        // committed and readable, but the child's game hears nothing until the flush is done
        var answer = new AddDocumentRequest(Documents.NewId(), Documents.Answer());
        var sending = ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), answer, ClassroomJson.Options);
        // Waiting for the hook first makes the order certain: the commit is done and its flush has
        // begun, so the checks that follow look at the gap between the two.
        Assert.True(await flushing.WaitAsync(TimeSpan.FromSeconds(10)), "no flush began");
        Assert.Single(await server.Store.ListDocumentsAsync("user", null, null, 10));
        // Gives an answer sent too early the time to arrive. Without the pause the next check
        // could pass just because the response was still on its way.
        await Task.Delay(200);
        Assert.False(sending.IsCompleted, "answered before its flush");
        release.Set();
        Assert.Equal(HttpStatusCode.Created, (await sending).StatusCode);

        // a flush that fails is answered as a fault, and the game's retry finds the answer stored, once
        store.FlushHook = () => throw new IOException("the disk failed");
        var second = new AddDocumentRequest(Documents.NewId(), Documents.Answer("Why do magnets stick?"));
        // The document was committed before the flush failed, so the fault says that its safety is
        // unknown and not that it was rejected.
        Assert.Equal(HttpStatusCode.InternalServerError, (await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), second, ClassroomJson.Options)).StatusCode);
        store.FlushHook = null;
        // The retry sends the same id and gets OK instead of Created, because the document is
        // already there. A game can therefore repeat a write after any fault without making a
        // second copy.
        Assert.Equal(HttpStatusCode.OK, (await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), second, ClassroomJson.Options)).StatusCode);
        Assert.Equal([answer.Id, second.Id], (await server.Store.ListDocumentsAsync("user", null, null, 10)).Select(d => d.Id));
    }

    [Fact]
    public async Task Sqlite_TheLogStartsOverWhileWritersNeverPauseAndKeepsEveryAcknowledgedAnswer()
    {
        // many students answering at once keep the writer busy without a break, so a checkpoint never finds it idle:
        // once the log passes its bound, it must still be folded in whole and started over from its beginning.
        var file = Path.Combine(Directory.CreateTempSubdirectory("classroom-log-").FullName, "classroom.db");
        // Counted in log pages. It is kept small so that 32 writers pass it early in the run of
        // 2.5 seconds.
        const long bound = 64;
        var acknowledged = 0;
        // The short interval lets checkpoints come round about a dozen times while the writers are
        // busy.
        await using (var store = new SqliteClassroomStore(file) { LogPagesBeforeRestart = bound, CheckpointInterval = TimeSpan.FromMilliseconds(200) })
        {
            await store.InitializeAsync();
            // The writes below carry this account's id and stamp, so the two have to be kept in
            // step.
            await store.AddAccountAsync(new Account("ada", "ada@school.test", "Ada", Roles.Student, "5B", "S1", null, "stamp"));
            var fields = System.Text.Json.JsonSerializer.Serialize(Documents.Answer(), ClassroomJson.Options);
            // Quotas far above what the run can write, since a single refused write would fail the
            // assertion in its writer's loop.
            var quotas = WriteQuotas.Default with { WritesPerMinute = int.MaxValue, StoredBytes = long.MaxValue / 2 };
            var until = DateTimeOffset.UtcNow.AddSeconds(2.5);
            // 32 loops write with no pause between them until the time is up. A failed assertion
            // in any of them comes out through WhenAll.
            await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => Task.Run(async () =>
            {
                while (DateTimeOffset.UtcNow < until)
                {
                    var write = new DocumentWrite("user", Guid.NewGuid().ToString("N"), "ada", "stamp", ServerTime.Now(TimeProvider.System), fields, false, quotas);
                    Assert.Equal(WriteOutcome.Created, (await store.WriteDocumentAsync(write)).Outcome);
                    // Counts only after the store has returned, so the number is that of
                    // acknowledged answers. The loops share it across threads, where a plain
                    // increment would lose counts.
                    Interlocked.Increment(ref acknowledged);
                }
            })));

            // the log file is as long as the log ever was; the log now in it is shorter, so it started over
            await using var connection = new SqliteConnection($"Data Source={file}");
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // A passive checkpoint does not wait for readers or writers. It is run for the row it
            // returns: a busy flag, the pages in the log and the pages already folded in.
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            await using var reader = await command.ExecuteReaderAsync();
            Assert.True(await reader.ReadAsync());
            var logPages = reader.GetInt64(1);
            // A log file is a header of 32 bytes followed by frames, each a header of 24 bytes and
            // one page, here of 4096. A file of 412,032 bytes thus holds (412,032 - 32) / 4120 =
            // 100 pages. Another page size would need another divisor.
            var filePages = (new FileInfo(file + "-wal").Length - 32) / (4096 + 24);
            // Below the bound no restart is due, so the comparison after this one would say
            // nothing about it.
            Assert.True(filePages > bound, $"the log never passed its bound ({filePages} pages)");
            Assert.True(logPages < filePages, $"the log was never started over: {logPages} pages, {acknowledged} answers");
        }

        // reopened, the database holds every answer that was acknowledged
        await using var reopened = new SqliteClassroomStore(file);
        await reopened.InitializeAsync();
        // The limit lies 10 above the expected count, so surplus documents would show up as well
        // as missing ones. The store that wrote them has been closed by now, so the count comes
        // from the files.
        Assert.Equal(acknowledged, (await reopened.ListDocumentsAsync("user", null, null, acknowledged + 10)).Count);
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task List_PagesInCommitOrderSoALaterCommitWithAnEarlierTimeIsNotSkipped(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher);
        var ada = await server.ClientForAsync("ada@school.test", "secret-1");
        var teacher = await server.ClientForAsync("rowe@school.test", "secret-1");
        // Insists on Created, so each document is committed before the next step and the commit
        // order is that of the calls.
        async Task AddAsync(string question) => Assert.Equal(
            HttpStatusCode.Created,
            (await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), Documents.Answer(question)), ClassroomJson.Options)).StatusCode);

        await AddAsync("first");
        // Reads a page of one, whose Next is the mark from which the following request goes on.
        var page = await teacher.GetFromJsonAsync<DocumentListResponse>(ClassroomRoutes.ForCollection("user") + "?limit=1", ClassroomJson.Options);

        // the next write was stamped before the first one (its time was taken earlier) but commits after it
        server.Clock.Now -= TimeSpan.FromSeconds(2);
        await AddAsync("second");
        // If pages went by time, the second document, stamped 2 seconds earlier, would sort before
        // the mark and never be seen by a reader who has already passed it.
        var next = await teacher.GetFromJsonAsync<DocumentListResponse>(ClassroomRoutes.ForCollection("user") + "?limit=1&after=" + page!.Next, ClassroomJson.Options);

        Assert.Equal("first", Assert.Single(page.Documents).Fields["Question1"].Text);
        Assert.Equal("second", Assert.Single(next!.Documents).Fields["Question1"].Text);
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Migrations_UpgradeADatabaseOfTheFirstSchemaOnceKeepingItsRowsInArrivalOrder(Backend backend)
    {
        // a database as servers made it before the schema had versions: the first step's tables, with rows
        var folder = Directory.CreateTempSubdirectory("classroom-upgrade-").FullName;
        // Stays null for SQLite, where the folder alone leads the server to the old database.
        string? connection = null;
        if (backend == Backend.Postgres)
        {
            // The leading letter makes the name valid in SQL without quotes, as the hexadecimal
            // digits after it may begin with a number. A schema per run keeps runs apart.
            var schema = "t" + Guid.NewGuid().ToString("N");
            await using var admin = new NpgsqlConnection(PostgresDataAttribute.PostgresConnection);
            await admin.OpenAsync();
            await using (var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin))
            {
                await create.ExecuteNonQueryAsync();
            }

            // With the search path set, table names without a schema resolve to the new one, both
            // for the rows filled in here and for the server started later.
            connection = new NpgsqlConnectionStringBuilder(PostgresDataAttribute.PostgresConnection) { SearchPath = schema }.ToString();
            await using var old = new NpgsqlConnection(connection);
            await old.OpenAsync();
            await FillFirstSchemaAsync(old, SqlDialect.Postgres);
        }
        else
        {
            await using var old = new SqliteConnection($"Data Source={Path.Combine(folder, "classroom.db")}");
            await old.OpenAsync();
            await FillFirstSchemaAsync(old, SqlDialect.Sqlite);
        }

        // Declared outside the first server's block, as the steps it recorded are compared with
        // those of the second start.
        IReadOnlyList<(int Version, string Name, long AppliedAt)> applied;
        await using (var server = await TestServer.StartAsync(backend, dataFolder: folder, reuseConnection: connection))
        {
            // Keeps the database when this server is disposed; the second start needs to find it
            // upgraded.
            server.KeepDatabase();
            Assert.Equal(Schema.LatestVersion, await server.Store.SchemaVersionAsync());
            var documents = await server.Store.ListDocumentsAsync("user", null, null, 10);
            // The rows were inserted as late, early, middle with times 3000, 1000 and 2000, so the
            // upgrade has to number them by their time and not by the order of insertion.
            Assert.Equal(["early", "middle", "late"], documents.Select(d => d.Id));
            // The student id is filled in from the sender's account. The late document belongs to
            // an owner without an account, so it is kept and gets an empty id.
            Assert.Equal(["S-1", "S-1", ""], documents.Select(d => d.SenderStudentId));
            Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("ada@school.test", "secret-1")).StatusCode);
            applied = await server.Store.SchemaStepsAsync();
            // Each step from 1 to the latest is recorded once and in order, including the first,
            // whose tables were there before the server started.
            Assert.Equal(Enumerable.Range(1, Schema.LatestVersion), applied.Select(r => r.Version));
        }

        // a second start runs no step again
        await using (var again = await TestServer.StartAsync(backend, dataFolder: folder, reuseConnection: connection))
        {
            // The compared rows include the time each step was applied, so a step that ran again
            // would show even if it changed nothing else.
            Assert.Equal(applied, await again.Store.SchemaStepsAsync());
            Assert.Equal(3, (await again.Store.ListDocumentsAsync("user", null, null, 10)).Count);
        }
    }

    [Fact]
    public async Task Backup_TakenWhileTheServerRunsRestoresIntoAFreshDataFolder()
    {
        var backup = Path.Combine(Directory.CreateTempSubdirectory("classroom-backup-").FullName, "classroom-backup.db");
        var ids = new List<string>();
        await using (var server = await TestServer.StartAsync(Backend.Sqlite))
        {
            await server.AddAccountAsync("ada@school.test", "secret-1");
            var ada = await server.ClientForAsync("ada@school.test", "secret-1");
            for (var i = 0; i < 3; i++)
            {
                ids.Add(Documents.NewId());
                await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(ids[^1], Documents.Answer()), ClassroomJson.Options);
            }

            var output = new StringWriter();
            // The backup command works on the store of the running server, so it has to copy a
            // consistent state while connections are open. Exit code 0 means success.
            Assert.Equal(0, await new Classroom.Admin.AdminCommands(server.Store, output, TextReader.Null).RunAsync(new CommandLine(["backup", "--to", backup])));
            Assert.Contains("backed up to", output.ToString(), StringComparison.Ordinal);

            // written after the backup: not in it
            await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), Documents.Answer()), ClassroomJson.Options);
        }

        // A backup holds the same accounts and answers as the database, so it must be as closed to
        // other users.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(backup));
        var restored = Directory.CreateTempSubdirectory("classroom-restored-").FullName;
        // Restoring takes no more than copying the one file under the name the server opens, so
        // the backup must be complete without any log beside it.
        File.Copy(backup, Path.Combine(restored, "classroom.db"));
        await using var again = await TestServer.StartAsync(Backend.Sqlite, dataFolder: restored);
        // Exactly the three ids from before the backup, in their order; the fourth document was
        // written later and must not appear.
        Assert.Equal(ids, (await again.Store.ListDocumentsAsync("user", null, null, 10)).Select(d => d.Id));
        var back = await again.ClientForAsync("ada@school.test", "secret-1");
        Assert.Equal(HttpStatusCode.Created, (await back.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), Documents.Answer()), ClassroomJson.Options)).StatusCode);
        var all = await again.Store.ListDocumentsAsync("user", null, null, 10);
        // Numbering has to go on above the restored documents. If it started over, a reader whose
        // mark lies past them would never be shown the new one.
        Assert.True(all[^1].Seq > all[^2].Seq);
    }

    [Theory]
    [PostgresData]
    public async Task Backup_OfPostgresWithItsOwnToolsRestoresAndTheServerGoesOn(Backend backend)
    {
        // Looks through the installed versions and takes the bin folder that comes last in text
        // order. With none there the test fails with a message rather than being skipped.
        var tools = Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).OrderBy(d => d).LastOrDefault()
            ?? throw new InvalidOperationException("PostgreSQL's tools are not installed");
        var ids = new List<string>();
        string connection;
        string schema;
        await using (var server = await TestServer.StartAsync(backend))
        {
            // Keeps the schema when the server is disposed, since the dump is taken only after
            // that.
            server.KeepDatabase();
            connection = server.PostgresConnectionString!;
            schema = new NpgsqlConnectionStringBuilder(connection).SearchPath!;
            await server.AddAccountAsync("ada@school.test", "secret-1");
            var ada = await server.ClientForAsync("ada@school.test", "secret-1");
            for (var i = 0; i < 3; i++)
            {
                ids.Add(Documents.NewId());
                await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(ids[^1], Documents.Answer()), ClassroomJson.Options);
            }
        }

        // the guide's commands: a dump while the data is there, the schema lost, a restore
        var dump = Path.Combine(Directory.CreateTempSubdirectory("classroom-pgdump-").FullName, "wondertrail.dump");
        var settings = new NpgsqlConnectionStringBuilder(connection);
        // Runs one tool with the connection arguments both need, followed by its own, and fails
        // the test with the tool's error text if the exit code is not 0.
        async Task RunAsync(string tool, params string[] arguments)
        {
            var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(tools, tool)) { RedirectStandardError = true };
            foreach (var argument in new[] { "--host", settings.Host!, "--port", settings.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--username", settings.Username!, "--dbname", settings.Database! }.Concat(arguments))
            {
                start.ArgumentList.Add(argument);
            }

            // The tools read the password from this variable, so they neither ask for it nor show
            // it in the process list.
            start.Environment["PGPASSWORD"] = settings.Password;
            using var process = System.Diagnostics.Process.Start(start)!;
            // Read to the end before waiting for the exit: a tool that fills the pipe would
            // otherwise block on writing while the test waits for it.
            var errors = await process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            Assert.True(process.ExitCode == 0, $"{tool}: {errors}");
        }

        // The custom format is one that pg_restore can read. Limiting the dump to the schema
        // leaves out those of tests that run at the same time.
        await RunAsync("pg_dump", "--format=custom", "--schema", schema, "--file", dump);
        await using (var admin = new NpgsqlConnection(PostgresDataAttribute.PostgresConnection))
        {
            await admin.OpenAsync();
            // CASCADE takes the tables along with the schema, so whatever the second server lists
            // can only have come from the dump.
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }

        // Connects to the same database and creates the schema again from the dump, so the old
        // connection string with its search path works unchanged.
        await RunAsync("pg_restore", dump);
        await using var again = await TestServer.StartAsync(backend, reuseConnection: connection, dataFolder: Directory.CreateTempSubdirectory().FullName);
        Assert.Equal(ids, (await again.Store.ListDocumentsAsync("user", null, null, 10)).Select(d => d.Id));
        var back = await again.ClientForAsync("ada@school.test", "secret-1");
        Assert.Equal(HttpStatusCode.Created, (await back.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), Documents.Answer()), ClassroomJson.Options)).StatusCode);
        // The three restored documents and the new one, so the insert neither collided with a
        // restored row nor replaced one.
        Assert.Equal(4, (await again.Store.ListDocumentsAsync("user", null, null, 10)).Count);
        Directory.Delete(Path.GetDirectoryName(dump)!, true);
    }

    /// <summary>
    /// Builds a database at the first schema step and gives it one account and three documents. The
    /// inserts name no columns, so their values follow the column order of that step's tables; the
    /// fifth value of a document is its time.
    /// </summary>
    private static async Task FillFirstSchemaAsync(System.Data.Common.DbConnection connection, SqlDialect dialect)
    {
        var hash = Classroom.Security.Passwords.Hash("secret-1");
        foreach (var sql in Schema.Migrations[0].For(dialect).Concat(
        [
            $"INSERT INTO accounts VALUES ('a1', 'ada@school.test', 'Ada', 'student', '5B', 'S-1', '{hash}', 'stamp')",
            "INSERT INTO documents VALUES ('user', 'late', 'gone', '5B', 3000, '{}')",
            "INSERT INTO documents VALUES ('user', 'early', 'a1', '5B', 1000, '{}')",
            "INSERT INTO documents VALUES ('user', 'middle', 'a1', '5B', 2000, '{}')",
        ]))
        {
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>
/// Holds a transaction open on PostgreSQL, which holds back the newest documents from every reader of the cluster:
/// so it runs alone, after the tests that run side by side.
/// </summary>
[Collection(Name)]
public sealed class StorageCommitOrderTests
{
    /// <summary>
    /// Ties the test class to the collection definition below; both have to use this same text, or
    /// the class would run in parallel with others.
    /// </summary>
    public const string Name = "storage commit order, alone";

    [Theory]
    [PostgresData]
    public async Task List_OnPostgresNeverPassesADocumentWhoseTransactionBeganEarlierAndCommitsLater(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        var ada = await server.ClientForAsync("ada@school.test", "secret-1");
        await using var slow = new NpgsqlConnection(server.PostgresConnectionString);
        await slow.OpenAsync();
        await using var transaction = await slow.BeginTransactionAsync();
        // Writes a row the way a slow server would, numbering it by its own transaction: the
        // transaction id times 1,048,576. Id 1000 gives 1,048,576,000 and id 1001 begins 1,048,576
        // higher, so numbers follow the order in which transactions got their ids, with room for
        // many documents in each.
        await using (var insert = new NpgsqlCommand(
            """
            INSERT INTO documents (seq, collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields)
            VALUES (pg_current_xact_id()::text::bigint * 1048576, 'user', 'began-first-000000', 'x', '5B', '', 1, '{}')
            """, slow, transaction))
        {
            // PostgreSQL hands out the transaction id when it is first asked for, so this has to
            // run before Ada's write for the open transaction to have the lower number.
            await insert.ExecuteNonQueryAsync();
        }

        // a later write commits while the first is still open: a reader does not page past the open one
        var later = Documents.NewId();
        Assert.Equal(HttpStatusCode.Created, (await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(later, Documents.Answer()), ClassroomJson.Options)).StatusCode);
        // Even the committed document is held back. If it were listed now, a reader would move its
        // mark past the lower number still to come and would miss that document for good.
        Assert.Empty(await server.Store.ListDocumentsAsync("user", null, null, 10));

        await transaction.CommitAsync();
        // With the transaction closed both appear, the earlier number first, although it was
        // committed last.
        Assert.Equal(["began-first-000000", later], (await server.Store.ListDocumentsAsync("user", null, null, 10)).Select(d => d.Id));
    }
}

/// <summary>
/// xUnit takes the settings from the attribute, so the class needs no body. Without
/// DisableParallelization the open transaction would hide new documents from tests running beside
/// it and make them fail.
/// </summary>
[CollectionDefinition(StorageCommitOrderTests.Name, DisableParallelization = true)]
public sealed class StorageCommitOrderCollection
{
}
