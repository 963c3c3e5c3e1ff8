/*
 * Builds a throwaway classroom server on a loopback port, fills it with made-up answers, and
 * either times dashboard pages or photographs them in a browser. The top-level code sets up the
 * app, its address, the store and the admin commands; the local functions below capture these, so
 * they can run only after that setup. ViewsAsync signs in through DashboardAsync and uses plain
 * HTTP, while PicturesAsync drives a Browser. Whichever runs, the finally block stops the server
 * before it removes the storage underneath.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using OpenQA.Selenium;
using Wondertrail.Classroom;
using Wondertrail.Classroom.Admin;
using Wondertrail.Classroom.Dashboard;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Classroom.Tests.Dashboard;
using Wondertrail.Contract;

// views:    time to render the dashboard's class view, grid and item analysis of a school (default 1,000 students in
//           classes of 25, 61 questions each, with replays), through HTTP on loopback, for an admin (the whole school)
//           and for one class's teacher. usage: views [--backend sqlite|postgres] [--students 1000] [--rounds 30]
// pictures: the screenshots of docs/ from a demo class. usage: pictures [--out docs]
var mode = args.Length > 0 ? args[0] : "views";
// Only "postgres" changes the storage; another value keeps the default and is merely printed with
// the results.
var backend = Arg("--backend") ?? "sqlite";
var folder = Directory.CreateTempSubdirectory("dashboard-bench-").FullName;
var options = new ClassroomOptions { DataFolder = folder, Port = 0 };
string? schema = null;
// The option wins over the environment variable. Both may be missing as long as the postgres
// backend is not asked for.
var pg = Arg("--postgres") ?? Environment.GetEnvironmentVariable("WONDERTRAIL_TEST_PG");
if (backend == "postgres")
{
    // A fresh name for each run keeps runs on one database apart. It holds only letters and digits
    // and starts with a letter, so it needs no quoting in the CREATE and DROP statements.
    schema = "bench" + Guid.NewGuid().ToString("N");
    await using var adminConnection = new NpgsqlConnection(pg ?? throw new InvalidOperationException("give --postgres or set WONDERTRAIL_TEST_PG"));
    await adminConnection.OpenAsync();
    await new NpgsqlCommand($"CREATE SCHEMA {schema}", adminConnection).ExecuteNonQueryAsync();
    // The search path sends the server's unqualified table names to the new schema, so dropping
    // that schema removes all they created there.
    options.PostgresConnectionString = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
}

var app = await ClassroomServer.BuildAsync(options);
await app.StartAsync();
// Asked for after the start, because with port 0 the real port is known only once the server has
// bound it.
var address = ClassroomServer.BaseAddress(app);
var store = app.Services.GetRequiredService<IClassroomStore>();
var admin = new AdminCommands(store, TextWriter.Null, TextReader.Null);
try
{
    // Any mode other than "pictures", a misspelt one included, runs the views.
    if (mode == "pictures")
    {
        await PicturesAsync(Arg("--out") ?? "docs");
    }
    else
    {
        await ViewsAsync(int.Parse(Arg("--students") ?? "1000", CultureInfo.InvariantCulture), int.Parse(Arg("--rounds") ?? "30", CultureInfo.InvariantCulture));
    }
}
finally
{
    // The server goes first, since it may still hold connections to the schema and files in the
    // folder that are removed next.
    await app.StopAsync();
    await app.DisposeAsync();
    // The --keep flag takes no value and saves only the PostgreSQL schema; the temporary folder is
    // deleted either way.
    if (schema is not null && Array.IndexOf(args, "--keep") >= 0)
    {
        Console.WriteLine($"kept schema {schema}");
    }
    else if (schema is not null)
    {
        await using var adminConnection = new NpgsqlConnection(pg);
        await adminConnection.OpenAsync();
        await new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", adminConnection).ExecuteNonQueryAsync();
    }

    Directory.Delete(folder, true);
}

async Task ViewsAsync(int students, int rounds)
{
    const int questionsEach = 61, classSize = 25;
    var labs = new[] { "astro", "bee", "electric", "magnetic", "optics", "plasma", "sound", "thermod" };
    // The fixed seed gives the same replays, times and wrong answers for the same number of
    // students, so runs on the two backends can be compared.
    var random = new Random(5);
    var build = Stopwatch.StartNew();
    await admin.CreateAsync("head@bench.test", "bench-pass", Roles.Admin, string.Empty, string.Empty, "Head");
    var (teacher, _) = await admin.CreateAsync("rowe@bench.test", "bench-pass", Roles.Teacher, string.Empty, string.Empty, "Rowe");
    // Gives the teacher the class of the first 25 students, so the teacher's pages cover one class
    // and the admin's the whole school.
    await store.AddTeacherClassAsync(teacher!.Id, "C000");
    var owners = new List<Account>();
    // Integer division fills the classes in order: students 0 to 24 are in C000, 25 to 49 in C001,
    // and 1,000 students reach C039.
    for (var i = 0; i < students; i++)
    {
        // one fixed hash: hashing a thousand passwords would only time the hasher.
        var account = new Account(Passwords.NewAccountId(), $"s{i}@bench.test", $"Student {i:0000}", Roles.Student, $"C{i / classSize:000}", $"S{i:0000}", null, Passwords.NewStamp());
        await store.AddAccountAsync(account);
        owners.Add(account);
    }

    var documents = 0;
    var start = new DateTimeOffset(2030, 3, 1, 8, 0, 0, TimeSpan.Zero);
    // Writes the rows with direct SQL, which needs a store derived from SqlClassroomStore. One
    // transaction spares a commit for each of the many inserts.
    await using (var connection = await ((SqlClassroomStore)store).OpenConnectionAsync(default))
    await using (var transaction = await connection.BeginTransactionAsync())
    {
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO documents (collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields) VALUES ('user', @id, @owner, @class, @student, @time, @fields)";
        var p = new[] { "@id", "@owner", "@class", "@time", "@fields", "@student" }.Select(n => { var x = insert.CreateParameter(); x.ParameterName = n; insert.Parameters.Add(x); return x; }).ToArray();
        foreach (var owner in owners)
        {
            var time = start.AddMinutes(random.Next(60 * 24 * 20));
            // The inner loop draws its limit anew at each test: attempt 0 always passes, attempt 1
            // passes with chance 0.64 and attempt 2 never. That makes about 1.64 documents a
            // question, some 100,000 for 1,000 students.
            for (var q = 0; q < questionsEach; q++)
            {
                // first try, then a replay for some two thirds of the questions
                for (var attempt = 0; attempt < (random.NextDouble() < 0.64 ? 2 : 1); attempt++)
                {
                    // Moves on by 20 to 219 s each time, so a replay is always later than the
                    // first try.
                    time = time.AddSeconds(20 + random.Next(200));
                    var fields = new Dictionary<string, DocumentValue>
                    {
                        ["UserID"] = owner.Id,
                        ["StudentID"] = owner.StudentId,
                        ["Teacher"] = "Rowe",
                        ["grade"] = "5",
                        ["Year"] = "2030",
                        ["School"] = "Bench",
                        ["lab"] = labs[q % labs.Length],
                        ["Question1"] = $"Question {q}: which way does the needle point?",
                        ["Correct1"] = "North",
                        ["Incorrect1"] = random.NextDouble() < 0.3 ? $"Wrong {random.Next(3)}" : string.Empty,
                        ["myTimestamp"] = DocumentValue.FromTime(time),
                        [DocumentRules.AnsweredAtField] = DocumentValue.FromTime(time),
                    };
                    p[0].Value = Guid.NewGuid().ToString("N");
                    p[1].Value = owner.Id;
                    p[2].Value = owner.ClassName;
                    // A tick is 100 ns, so dividing by 10 gives microseconds since the Unix epoch:
                    // one second is 10,000,000 ticks and becomes 1,000,000.
                    p[3].Value = (time - DateTimeOffset.UnixEpoch).Ticks / 10;
                    p[4].Value = JsonSerializer.Serialize(fields, ClassroomJson.Options);
                    p[5].Value = owner.StudentId;
                    await insert.ExecuteNonQueryAsync();
                    documents++;
                }
            }
        }

        await transaction.CommitAsync();
    }

    Console.WriteLine($"{backend}: {students} students, {questionsEach} questions each, {documents} answer documents (built in {build.Elapsed.TotalSeconds:0.0} s)");
    var catchUp = Stopwatch.StartNew();
    // Done before any page is fetched, so taking in the inserted rows is timed on its own and does
    // not weigh on the first view.
    await app.Services.GetRequiredService<DashboardQueries>().CatchUpAsync();
    Console.WriteLine($"  answer table takes in all of them in {catchUp.Elapsed.TotalSeconds:0.00} s (once, after an upgrade)");
    foreach (var (who, email) in new[] { ("admin, whole school", "head@bench.test"), ("teacher, one class", "rowe@bench.test") })
    {
        using var http = await DashboardAsync(email, "bench-pass");
        foreach (var (view, path) in new[] { ("class view", "/dashboard"), ("grid", "/dashboard/grid?lab=magnetic"), ("item analysis", "/dashboard/items") })
        {
            var times = new List<double>();
            // Rounds -3 to -1 warm up the server and are not recorded; 30 rounds make 33 requests
            // and 30 times.
            for (var round = -3; round < rounds; round++)
            {
                var clock = Stopwatch.StartNew();
                using var response = await http.GetAsync(path);
                var body = await response.Content.ReadAsByteArrayAsync();
                response.EnsureSuccessStatusCode();
                if (round >= 0)
                {
                    times.Add(clock.Elapsed.TotalMilliseconds);
                }
            }

            times.Sort();
            // With 30 sorted times the median is index 15, p90 index 27 and the maximum index 29.
            // At least one round is needed for these indexes to exist.
            Console.WriteLine($"  {who,-22} {view,-14} median {times[times.Count / 2],7:0.0} ms   p90 {times[(int)(times.Count * 0.9)],7:0.0} ms   max {times[^1],7:0.0} ms");
        }
    }
}

async Task PicturesAsync(string outFolder)
{
    await admin.CreateAsync("rowe@school.example", "teacher-pass", Roles.Teacher, string.Empty, string.Empty, "Ms Rowe");
    await new AdminCommands(store, TextWriter.Null, TextReader.Null).RunAsync(new CommandLine(["assign", "--teacher", "rowe@school.example", "--class", "5B"]));
    // The class name must match the one assigned above, or the teacher's pages would not show
    // these students.
    await new DemoClass(store, TimeProvider.System).FillAsync("5B", 25, 1, TextWriter.Null);
    using var browser = Browser.Start();
    browser.SignIn(address, "rowe@school.example", "teacher-pass");
    Shoot(browser, "/dashboard", "dashboard-class.png");
    Shoot(browser, "/dashboard/grid?lab=sound", "dashboard-grid.png", "#grid td.after-wrong");
    Shoot(browser, "/dashboard/items", "dashboard-items.png");
    browser.Open(address, "/dashboard");
    // Takes the link of the third student in the roster, which is why the class page is opened
    // again first. GetDomAttribute gives the href as written in the page, the form Shoot expects
    // for its path.
    var someone = browser.Find("#roster tbody tr:nth-child(3) th a").GetDomAttribute("href");
    Shoot(browser, someone!, "dashboard-student.png");
    Shoot(browser, "/dashboard/manage", "dashboard-manage.png");

    // Opens the page, then fits the window to its content before taking the picture: a page 900
    // pixels high gets a window of 1,020, and the height stops at 2,400. Focus is set after the
    // resize, right before the shot.
    void Shoot(Browser b, string path, string file, string? focus = null)
    {
        b.Open(address, path);
        var js = (IJavaScriptExecutor)b.Driver;
        var height = Convert.ToInt32(js.ExecuteScript("return document.documentElement.scrollHeight"), CultureInfo.InvariantCulture);
        b.Driver.Manage().Window.Size = new System.Drawing.Size(1280, Math.Min(2400, height + 120));
        if (focus is not null)
        {
            js.ExecuteScript("arguments[0].focus()", b.Find(focus));
        }

        ((ITakesScreenshot)b.Driver).GetScreenshot().SaveAsFile(Path.Combine(outFolder, file));
        Console.WriteLine($"wrote {Path.Combine(outFolder, file)}");
    }
}

// Signs in by two steps: the API returns a token, and posting that token opens a dashboard session
// whose cookie the handler keeps for later requests. The caller owns the client and disposes it.
async Task<HttpClient> DashboardAsync(string email, string password)
{
    var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = address };
    var signIn = await http.PostAsJsonAsync(ClassroomRoutes.SignIn, new SignInRequest(email, password), ClassroomJson.Options);
    var token = (await signIn.Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options))!.Token;
    (await http.PostAsJsonAsync("/dashboard/session", new { token })).EnsureSuccessStatusCode();
    return http;
}

// Gives the argument after the name, or null when the name is absent or last, which lets the
// caller's default apply.
string? Arg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
