using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Wondertrail.Classroom;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

// Answer documents per second and latency with N concurrent simulated students against server instances on
// loopback, beside a raw insert loop into the same database with the same durability (the anchor). After each step:
// the average commit, the server's processor time per answer, the longest a commit waited to begin, held the writer
// and waited for its flush, and on SQLite the checkpoints and the size of the log and the database.
// usage: Wondertrail.ClassroomBench [--backend sqlite|postgres|all] [--students 1,10,100,500,1000] [--seconds 5]
//        [--instances 1,3] [--postgres CONN] [--dir DIR] [--store-alone]
//        [--rates 100,5000,...|none] [--open-students 500]: after the closed loops, answers from that many students
//        arriving at each fixed rate (open loop), and the highest rate with p99 under 50 ms.
//        The students run in a process of their own (--inline-students: in the server's process, as before, and
//        without the open loop).
//        --store-alone adds, after each step, the same students writing straight into the store (no HTTP).
//        Wondertrail.ClassroomBench --export N [--backend sqlite|postgres]: the server's memory while a teacher
//        downloads the CSV of N answers, beside the size of the CSV.
//        Wondertrail.ClassroomBench --signin-rows N [--backend sqlite|postgres]: sign-in latency with an empty
//        throttle table and with N live counts in it.
//        Wondertrail.ClassroomBench soak [--minutes 4] [--seed 7]: three accounts on one computer against a server
//        stopped and started at random (see Soak.cs).
// SQLite lives in --dir (default: a folder under the current one, on disk); the raw loop commits with synchronous=FULL,
// the server flushes the log itself before it answers (as durable); PostgreSQL is
// whatever --postgres (or WONDERTRAIL_TEST_PG) points at: start it durable with `WONDERTRAIL_PG_FSYNC=on . .ci/postgres.sh`.
if (args.Length > 0 && args[0] == "soak")
{
    return await Wondertrail.ClassroomBench.Soak.RunAsync(args);
}

var backends = (Arg("--backend") ?? "all") == "all" ? ["sqlite", "postgres"] : new[] { Arg("--backend")! };
var studentCounts = (Arg("--students") ?? "1,10,100,500,1000").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
var seconds = double.Parse(Arg("--seconds") ?? "5", CultureInfo.InvariantCulture);
var instanceCounts = (Arg("--instances") ?? "1,3").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
var pg = Arg("--postgres") ?? Environment.GetEnvironmentVariable("WONDERTRAIL_TEST_PG");
var root = Arg("--dir") ?? Path.Combine(Environment.CurrentDirectory, "classroom-bench-data");
var storeOnly = args.Contains("--store-alone");
var rates = (Arg("--rates") ?? "100,5000,10000,15000,20000,25000") is var r && r == "none" ? [] : r.Split(',').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
var openStudents = int.Parse(Arg("--open-students") ?? "500", CultureInfo.InvariantCulture);
var maxStudents = Math.Max(studentCounts.Max(), rates.Length > 0 ? openStudents : 0);
var key = Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray();
ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), 64);

if (args.Length > 0 && args[0] == "students")
{
    // the students of one step, in a process of their own (see ClientLoadAsync).
    var figures = await LoadAsync(Arg("--address")!.Split(',').Select(a => new Uri(a)).ToArray(), studentCounts[0], TimeSpan.FromSeconds(seconds), double.Parse(Arg("--rate") ?? "0", CultureInfo.InvariantCulture));
    Console.WriteLine(FormattableString.Invariant($"{figures.PerSecond} {figures.P50} {figures.P99}"));
    return 0;
}

var inline = args.Contains("--inline-students");
if (Arg("--signin-rows") is { } rows)
{
    await SignInAsync(backends[0], int.Parse(rows, CultureInfo.InvariantCulture));
    return 0;
}

if (Arg("--export") is { } exportCount)
{
    await ExportAsync(backends[0], int.Parse(exportCount, CultureInfo.InvariantCulture));
    return 0;
}

Console.WriteLine($"classroom benchmark: {Environment.ProcessorCount} cores, {seconds} s per step, answers of some 600 bytes");
Console.WriteLine($"{"database",-26} {"what",-22} {"students",8} {"answers/s",10} {"p50 ms",8} {"p99 ms",8} {"vs raw",7}   {"per commit: answers, statements ms, commit ms; server processor time (students apart)"}");
foreach (var backend in backends)
{
    if (backend == "postgres" && pg is null)
    {
        Console.WriteLine("postgres: skipped (give --postgres or set WONDERTRAIL_TEST_PG)");
        continue;
    }

    var durability = backend == "sqlite" ? "SQLite (WAL, FULL)" : $"PostgreSQL (fsync {await PostgresSettingAsync(pg!, "fsync")})";
    foreach (var instances in backend == "sqlite" ? [1] : instanceCounts)
    {
        await WithServersAsync(backend, instances, async (servers, connection) =>
        {
            var raw = await RawInsertLoopAsync(backend, connection, TimeSpan.FromSeconds(seconds));
            Console.WriteLine($"{durability,-26} {"raw insert loop",-22} {1,8} {raw.PerSecond,10:F0} {raw.P50,8:F2} {raw.P99,8:F2} {"1.00",7}");
            foreach (var students in studentCounts)
            {
                var before = CommitTotalsOf(servers);
                var cpu = ServerCpu();
                var addresses = servers.Select(s => ClassroomServer.BaseAddress(s)).ToArray();
                var result = inline ? await LoadAsync(addresses, students, TimeSpan.FromSeconds(seconds)) : await ClientLoadAsync(addresses, students, seconds);
                var commits = CommitTotalsOf(servers) - before;
                Console.WriteLine($"{durability,-26} {$"server ×{instances}",-22} {students,8} {result.PerSecond,10:F0} {result.P50,8:F2} {result.P99,8:F2} {result.PerSecond / raw.PerSecond,7:F2}   {Per(commits)}{CpuPerAnswer(cpu, commits)}{Writer(servers, connection)}");
                if (storeOnly && instances == 1)
                {
                    before = CommitTotalsOf(servers);
                    var direct = await StoreLoadAsync(servers[0].Services.GetRequiredService<IClassroomStore>(), students, TimeSpan.FromSeconds(seconds));
                    commits = CommitTotalsOf(servers) - before;
                    Console.WriteLine($"{durability,-26} {"store alone (no HTTP)",-22} {students,8} {direct.PerSecond,10:F0} {direct.P50,8:F2} {direct.P99,8:F2} {direct.PerSecond / raw.PerSecond,7:F2}   {Per(commits)}");
                }
            }

            if (instances == 1 && rates.Length > 0 && !inline)
            {
                // answers arriving at fixed rates from the students, whatever the server does: the highest rate it
                // holds with p99 under 50 ms.
                var best = "none of those tried";
                foreach (var rate in rates)
                {
                    var before = CommitTotalsOf(servers);
                    var cpu = ServerCpu();
                    var result = await ClientLoadAsync(servers.Select(s => ClassroomServer.BaseAddress(s)).ToArray(), openStudents, seconds, rate);
                    var commits = CommitTotalsOf(servers) - before;
                    Console.WriteLine($"{durability,-26} {$"open loop {rate:F0}/s",-22} {openStudents,8} {result.PerSecond,10:F0} {result.P50,8:F2} {result.P99,8:F2} {result.PerSecond / raw.PerSecond,7:F2}   {Per(commits)}{CpuPerAnswer(cpu, commits)}{Writer(servers, connection)}");
                    if (result.P99 < 50)
                    {
                        best = $"{rate:F0} answers/s";
                    }
                }

                Console.WriteLine($"{durability,-26} open loop, {openStudents} students: highest rate tried with p99 under 50 ms: {best}");
            }
        });
    }
}

return 0;

// the processor time of this process (the servers; the students run in their own) and its wall clock.
static (TimeSpan Cpu, long At) ServerCpu() => (Process.GetCurrentProcess().TotalProcessorTime, Stopwatch.GetTimestamp());

// the servers' processor time per answer committed since, and the cores they kept busy.
static string CpuPerAnswer((TimeSpan Cpu, long At) since, CommitTotals commits)
{
    var cpu = Process.GetCurrentProcess().TotalProcessorTime - since.Cpu;
    var wall = Stopwatch.GetElapsedTime(since.At);
    return commits.Writes == 0 ? string.Empty
        : FormattableString.Invariant($"   server {cpu.TotalMicroseconds / commits.Writes,5:F0} µs/answer on {cpu / wall,4:F1} cores");
}

// the writers' totals over every instance.
static CommitTotals CommitTotalsOf(List<WebApplication> servers) => servers
    .Select(s => ((SqlClassroomStore)s.Services.GetRequiredService<IClassroomStore>()).Commits)
    .Aggregate(default(CommitTotals), (sum, t) => new CommitTotals(sum.Commits + t.Commits, sum.Writes + t.Writes, sum.Statements + t.Statements, sum.Committing + t.Committing));

// the longest one commit held the writer during the step; on SQLite also the checkpoints, and the size of the log
// and the database file at its end.
static string Writer(List<WebApplication> servers, string connection)
{
    var stores = servers.Select(s => (SqlClassroomStore)s.Services.GetRequiredService<IClassroomStore>()).ToList();
    var longest = stores.Select(s => s.TakeLongest()).ToList();
    var commits = FormattableString.Invariant(
        $"   longest begin {longest.Max(l => l.Begin).TotalMilliseconds:F1} turn {longest.Max(l => l.Turn).TotalMilliseconds:F1} flush {longest.Max(l => l.Flush).TotalMilliseconds:F1} ms");
    if (stores[0] is not SqliteClassroomStore sqlite)
    {
        return commits;
    }

    var (count, checkpoint, held, frames) = sqlite.TakeCheckpoints();
    static double Megabytes(string file) => File.Exists(file) ? new FileInfo(file).Length / 1e6 : 0;
    var database = Path.Combine(connection, "classroom.db");
    return FormattableString.Invariant(
        $"{commits}; {count} checkpoints, longest {checkpoint.TotalMilliseconds:F1} ms (writers held {held.TotalMilliseconds:F1} ms), log up to {frames} pages; log {Megabytes(database + "-wal"):F0} MB, database {Megabytes(database):F0} MB");
}

// the average commit of a step: how many answers it held, and the time their statements and the commit took.
static string Per(CommitTotals t) => t.Commits == 0 ? string.Empty
    : FormattableString.Invariant($"{(double)t.Writes / t.Commits,6:F1} {t.Statements.TotalMilliseconds / t.Commits,7:F2} {t.Committing.TotalMilliseconds / t.Commits,7:F2}");

// times failed and successful sign-ins one after another, first with an empty throttle table, then with N live
// counts of other accounts and addresses in it (what a day of junk tries leaves behind).
async Task SignInAsync(string backend, int rows)
{
    await WithServersAsync(backend, 1, async (servers, _) =>
    {
        var store = servers[0].Services.GetRequiredService<IClassroomStore>();
        using var http = new HttpClient { BaseAddress = ClassroomServer.BaseAddress(servers[0]) };
        async Task<(Figures Failed, Figures Succeeded)> TimeAsync()
        {
            var failed = new List<double>();
            var succeeded = new List<double>();
            var wall = Stopwatch.StartNew();
            for (var i = 0; i < 200; i++)
            {
                // a try for an address nobody has (no password hash to check: the throttle's own cost shows), then a student signing in
                foreach (var (email, into) in new[] { ($"nobody{i}@bench.test", failed), ($"s{i}@bench.test", succeeded) })
                {
                    var start = Stopwatch.GetTimestamp();
                    using var response = await http.PostAsJsonAsync(ClassroomRoutes.SignIn, new SignInRequest(email, "bench-password"), ClassroomJson.Options);
                    into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }

            return (Figures.Of(failed, wall.Elapsed), Figures.Of(succeeded, wall.Elapsed));
        }

        var empty = await TimeAsync();
        var now = ServerTime.Now(TimeProvider.System);
        var batch = new List<Task>();
        for (var i = 0; i < rows; i++)
        {
            batch.Add(store.RecordSignInFailureAsync($"junk{i}@bench.test", $"10.{i >> 16 & 255}.{i >> 8 & 255}.{i & 255}", now, ServerTime.Minute(now), now + 15L * 60 * 1_000_000));
            if (batch.Count == 64)
            {
                await Task.WhenAll(batch);
                batch.Clear();
            }
        }

        await Task.WhenAll(batch);
        var full = await TimeAsync();
        Console.WriteLine($"sign-in on {backend}: 200 tries for unknown addresses (counted by the throttle, no password hash) and 200 successful sign-ins (password hash checked), one after another");
        Console.WriteLine($"empty table:            failed p50 {empty.Failed.P50:F2} p99 {empty.Failed.P99:F2} ms, successful p50 {empty.Succeeded.P50:F2} p99 {empty.Succeeded.P99:F2} ms");
        Console.WriteLine($"{await store.SignInRowsAsync(),7} rows in the table: failed p50 {full.Failed.P50:F2} p99 {full.Failed.P99:F2} ms, successful p50 {full.Succeeded.P50:F2} p99 {full.Succeeded.P99:F2} ms");
    });
}

// fills the database with N answers of some 600 bytes, then downloads the CSV while sampling the managed heap and
// the process's resident memory every 10 ms.
async Task ExportAsync(string backend, int count)
{
    await WithServersAsync(backend, 1, async (servers, _) =>
    {
        var store = servers[0].Services.GetRequiredService<IClassroomStore>();
        await store.AddAccountAsync(new Account("teacher", "rowe@bench.test", "Rowe", Roles.Admin, string.Empty, string.Empty, Passwords.Hash("x"), "stamp"));
        var fields = System.Text.Json.JsonSerializer.Serialize(AnswerFields(1, new string('q', 420), "South", null), ClassroomJson.Options);
        var quotas = new WriteQuotas(int.MaxValue, long.MaxValue / 2, 1);
        for (var done = 0; done < count; done += 2000)
        {
            await Task.WhenAll(Enumerable.Range(done, Math.Min(2000, count - done)).Select(i =>
                store.WriteDocumentAsync(new DocumentWrite("user", $"doc{i:D8}-0000000", $"account{i % maxStudents:D5}", "stamp", i, fields, false, quotas))));
        }

        var token = new TokenService(key, TimeProvider.System, TimeSpan.FromDays(1)).Issue("teacher", "stamp").Token;
        using var http = new HttpClient { BaseAddress = ClassroomServer.BaseAddress(servers[0]), Timeout = TimeSpan.FromMinutes(5) };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var heapBefore = GC.GetTotalMemory(false);
        var residentBefore = self.WorkingSet64;
        long heapPeak = heapBefore, residentPeak = residentBefore;
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                self.Refresh();
                heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(false));
                residentPeak = Math.Max(residentPeak, self.WorkingSet64);
                await Task.Delay(10);
            }
        });
        var wall = Stopwatch.StartNew();
        await using var body = await http.GetStreamAsync(ClassroomRoutes.ForCollection("user") + ".csv");
        var buffer = new byte[81920];
        long bytes = 0;
        int read;
        while ((read = await body.ReadAsync(buffer)) > 0)
        {
            bytes += read;
        }

        wall.Stop();
        await sampling.CancelAsync();
        await sampler;
        Console.WriteLine($"CSV export of {count} answers on {backend}: {bytes / 1e6:F1} MB in {wall.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"managed heap: {heapBefore / 1e6:F0} MB before, peak {heapPeak / 1e6:F0} MB (+{(heapPeak - heapBefore) / 1e6:F0} MB)");
        Console.WriteLine($"resident memory: {residentBefore / 1e6:F0} MB before, peak {residentPeak / 1e6:F0} MB (+{(residentPeak - residentBefore) / 1e6:F0} MB)");
    });
}

// runs the body against server instances on a new empty database, then stops them and removes the database.
async Task WithServersAsync(string backend, int instances, Func<List<WebApplication>, string, Task> body)
{
    var (connection, cleanUp) = await FreshDatabaseAsync(backend);
    try
    {
        var servers = await StartAsync(backend, connection, instances);
        await body(servers, connection);
        foreach (var server in servers)
        {
            await server.StopAsync();
            await server.DisposeAsync();
        }
    }
    finally
    {
        await cleanUp();
    }
}

// a new empty database: a folder for SQLite, a schema for PostgreSQL.
async Task<(string Connection, Func<Task> CleanUp)> FreshDatabaseAsync(string backend)
{
    if (backend == "sqlite")
    {
        var folder = Path.Combine(root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return (folder, () =>
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
            return Task.CompletedTask;
        }
        );
    }

    var schema = "bench" + Guid.NewGuid().ToString("N");
    await ExecuteAsync(pg!, $"CREATE SCHEMA {schema}");
    return (new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 100 }.ToString(), () => ExecuteAsync(pg!, $"DROP SCHEMA {schema} CASCADE"));
}

async Task<List<WebApplication>> StartAsync(string backend, string connection, int instances)
{
    var servers = new List<WebApplication>();
    for (var i = 0; i < instances; i++)
    {
        var options = new ClassroomOptions
        {
            DataFolder = backend == "sqlite" ? connection : Path.Combine(root, "unused"),
            PostgresConnectionString = backend == "postgres" ? connection : null,
            Port = 0,
            TokenKey = key,
            WriteQuotas = new WriteQuotas(int.MaxValue, long.MaxValue / 2, 1000),
        };
        var app = await ClassroomServer.BuildAsync(options);
        await app.StartAsync();
        servers.Add(app);
    }

    // accounts straight into the store, all with one hash: the benchmark is about answers, not password hashing.
    var store = servers[0].Services.GetRequiredService<IClassroomStore>();
    var hash = Passwords.Hash("bench-password");
    for (var i = 0; i < maxStudents; i++)
    {
        await store.AddAccountAsync(new Account($"account{i:D5}", $"s{i}@bench.test", $"Student {i}", Roles.Student, "5B", $"S{i}", hash, "stamp"));
    }

    return servers;
}

// closed loop (rate 0): each student sends its next answer as soon as the last is acknowledged. Open loop: answers
// fall due at the given rate in all, each student's at its own fixed interval whatever the server does, and each
// answer's time runs from the moment it was due (one held up behind a slow one counts its wait).
async Task<Figures> LoadAsync(Uri[] addresses, int students, TimeSpan duration, double rate = 0)
{
    var tokens = new TokenService(key, TimeProvider.System, TimeSpan.FromDays(1));
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = students + 1, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
    var bearer = Enumerable.Range(0, students).Select(i => tokens.Issue($"account{i:D5}", "stamp").Token).ToArray();

    async Task SendAsync(int i, int n)
    {
        var fields = AnswerFields(i, $"Question {n % 61}: which way does the compass needle point when you stand at the equator?", n % 3 == 0 ? "South" : "", DocumentValue.ServerTimestamp);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(addresses[i % addresses.Length], ClassroomRoutes.ForCollection("user")))
        {
            Content = JsonContent.Create(new AddDocumentRequest(Guid.NewGuid().ToString("N"), fields), options: ClassroomJson.Options),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer[i]);
        using var response = await http.SendAsync(request);
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"student {i}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        }
    }

    async Task<List<double>> Student(int i, TimeSpan length)
    {
        var latencies = new List<double>();
        var clock = Stopwatch.StartNew();
        if (rate <= 0)
        {
            for (var n = 0; clock.Elapsed < length; n++)
            {
                var start = Stopwatch.GetTimestamp();
                await SendAsync(i, n);
                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            return latencies;
        }

        // each student's answers go one after another, as a game's outbox sends them: one due while the last is on
        // its way waits for it, and its time counts from when it was due.
        var interval = TimeSpan.FromSeconds(students / rate);
        for (var n = 0; ; n++)
        {
            var due = interval * (n + ((double)i / students));
            if (due >= length)
            {
                return latencies;
            }

            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait);
            }

            await SendAsync(i, n);
            latencies.Add((clock.Elapsed - due).TotalMilliseconds);
        }
    }

    await Task.WhenAll(Enumerable.Range(0, students).Select(i => Task.Run(() => Student(i, TimeSpan.FromSeconds(1)))));
    var wall = Stopwatch.StartNew();
    var results = await Task.WhenAll(Enumerable.Range(0, students).Select(i => Task.Run(() => Student(i, duration))));
    wall.Stop();
    return Figures.Of(results.SelectMany(r => r).ToList(), wall.Elapsed);
}

// an answer document as the game sends it (some 600 bytes), with the answer time when one is given.
static Dictionary<string, DocumentValue> AnswerFields(int student, string question, string incorrect, DocumentValue? time)
{
    var fields = new Dictionary<string, DocumentValue>
    {
        ["UserID"] = $"u{student}",
        ["StudentID"] = $"S{student}",
        ["Teacher"] = "Rowe",
        ["grade"] = "5",
        ["Year"] = "2030",
        ["School"] = "Hill",
        ["Question1"] = question,
        ["Correct1"] = "North",
        ["Incorrect1"] = incorrect,
        ["lab"] = "magnetic",
    };
    if (time is { } at)
    {
        fields["myTimestamp"] = at;
    }

    return fields;
}

// the students in a process of their own, as on the computers of a school: their HTTP client, JSON and threads do
// not share the server's thread pool and collector (they still share the machine's cores).
static async Task<Figures> ClientLoadAsync(Uri[] addresses, int students, double seconds, double rate = 0)
{
    var self = Environment.ProcessPath!;
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
    {
        start.ArgumentList.Add(typeof(Figures).Assembly.Location);
    }

    foreach (var argument in new[] { "students", "--address", string.Join(',', addresses.Select(a => a.ToString())), "--students", students.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--rate", rate.ToString(CultureInfo.InvariantCulture) })
    {
        start.ArgumentList.Add(argument);
    }

    using var client = Process.Start(start)!;
    var output = await client.StandardOutput.ReadToEndAsync();
    await client.WaitForExitAsync();
    var parts = output.Trim().Split(' ');
    if (client.ExitCode != 0 || parts.Length != 3)
    {
        throw new InvalidOperationException($"the students' process failed ({client.ExitCode}): {output}");
    }

    return new Figures(double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
}

// the same students writing straight into the store, without HTTP, JSON or tokens: what the store alone takes.
static async Task<Figures> StoreLoadAsync(IClassroomStore store, int students, TimeSpan duration)
{
    var quotas = new WriteQuotas(int.MaxValue, long.MaxValue / 2, 1000);
    var fields = System.Text.Json.JsonSerializer.Serialize(
        AnswerFields(1, "Question 7: which way does the compass needle point when you stand at the equator?", "South", DocumentValue.FromTime(DateTimeOffset.UnixEpoch)), ClassroomJson.Options);

    async Task<List<double>> Student(int i, TimeSpan length)
    {
        var latencies = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < length)
        {
            var start = Stopwatch.GetTimestamp();
            var now = ServerTime.Now(TimeProvider.System);
            var result = await store.WriteDocumentAsync(new DocumentWrite("user", Guid.NewGuid().ToString("N"), $"account{i:D5}", "stamp", now, fields, false, quotas));
            if (result.Outcome != WriteOutcome.Created)
            {
                throw new InvalidOperationException($"student {i}: {result.Outcome}");
            }

            latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return latencies;
    }

    await Task.WhenAll(Enumerable.Range(0, students).Select(i => Task.Run(() => Student(i, TimeSpan.FromSeconds(1)))));
    var wall = Stopwatch.StartNew();
    var results = await Task.WhenAll(Enumerable.Range(0, students).Select(i => Task.Run(() => Student(i, duration))));
    wall.Stop();
    return Figures.Of(results.SelectMany(r => r).ToList(), wall.Elapsed);
}

// one connection, one row per commit, the same table and the same durability as the server's.
async Task<Figures> RawInsertLoopAsync(string backend, string connection, TimeSpan duration)
{
    await using DbConnection db = backend == "sqlite"
        ? new SqliteConnection($"Data Source={Path.Combine(connection, "classroom.db")}")
        : new NpgsqlConnection(connection);
    await db.OpenAsync();
    if (backend == "sqlite")
    {
        await using var pragma = db.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL";
        await pragma.ExecuteNonQueryAsync();
    }

    var fields = new string('f', 560);
    var latencies = new List<double>();
    var wall = Stopwatch.StartNew();
    var n = 0;
    await using var insert = db.CreateCommand();
    insert.CommandText = """
        INSERT INTO documents (collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields)
        VALUES ('raw', @id, 'account00000', '5B', 'S0', @time, @fields)
        """;
    foreach (var name in new[] { "@id", "@time", "@fields" })
    {
        var parameter = insert.CreateParameter();
        parameter.ParameterName = name;
        insert.Parameters.Add(parameter);
    }

    while (wall.Elapsed < duration)
    {
        insert.Parameters[0].Value = $"raw{n++}";
        insert.Parameters[1].Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000;
        insert.Parameters[2].Value = fields;
        var start = Stopwatch.GetTimestamp();
        await insert.ExecuteNonQueryAsync();
        latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    return Figures.Of(latencies, wall.Elapsed);
}

static async Task<string> PostgresSettingAsync(string connection, string name)
{
    await using var db = new NpgsqlConnection(connection);
    await db.OpenAsync();
    await using var show = new NpgsqlCommand($"SHOW {name}", db);
    return (string)(await show.ExecuteScalarAsync())!;
}

static async Task ExecuteAsync(string connection, string sql)
{
    await using var db = new NpgsqlConnection(connection);
    await db.OpenAsync();
    await using var command = new NpgsqlCommand(sql, db);
    await command.ExecuteNonQueryAsync();
}

string? Arg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

internal sealed record Figures(double PerSecond, double P50, double P99)
{
    public static Figures Of(List<double> latencies, TimeSpan wall)
    {
        latencies.Sort();
        double Percentile(double p) => latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(p * latencies.Count) - 1)];
        return new Figures(latencies.Count / wall.TotalSeconds, Percentile(0.50), Percentile(0.99));
    }
}
