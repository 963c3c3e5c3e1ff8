using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Wondertrail.Classroom;
using Wondertrail.Classroom.Admin;
using Wondertrail.Classroom.Security;
using Wondertrail.Contract;

// Answer documents per second and latency with N concurrent simulated students against a server on loopback.
// usage: Wondertrail.ClassroomBench [--backend sqlite|postgres] [--students 100] [--seconds 10] [--postgres CONN]
//        Wondertrail.ClassroomBench soak [--minutes 4] [--seed 7]   (see Soak.cs)
if (args.Length > 0 && args[0] == "soak")
{
    return await Wondertrail.ClassroomBench.Soak.RunAsync(args);
}

var backend = Arg("--backend") ?? "sqlite";
var students = int.Parse(Arg("--students") ?? "100", CultureInfo.InvariantCulture);
var seconds = double.Parse(Arg("--seconds") ?? "10", CultureInfo.InvariantCulture);
var folder = Directory.CreateTempSubdirectory("classroom-bench-").FullName;
var options = new ClassroomOptions
{
    DataFolder = folder,
    Port = 0,
    SignInLimits = SignInLimits.Default with { FreeFailures = 100_000, FailuresPerAddressPerMinute = 100_000 },
};
string? schema = null;
var pg = Arg("--postgres") ?? Environment.GetEnvironmentVariable("WONDERTRAIL_TEST_PG");
if (backend == "postgres")
{
    schema = "bench" + Guid.NewGuid().ToString("N");
    await using var admin = new NpgsqlConnection(pg ?? throw new InvalidOperationException("give --postgres or set WONDERTRAIL_TEST_PG"));
    await admin.OpenAsync();
    await new NpgsqlCommand($"CREATE SCHEMA {schema}", admin).ExecuteNonQueryAsync();
    options.PostgresConnectionString = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 120 }.ToString();
}

var app = await ClassroomServer.BuildAsync(options);
await app.StartAsync();
var address = ClassroomServer.BaseAddress(app);
var store = app.Services.GetRequiredService<Wondertrail.Classroom.Storage.IClassroomStore>();
var admin2 = new AdminCommands(store, TextWriter.Null, TextReader.Null);
await Parallel.ForAsync(0, students, async (i, _) => await admin2.CreateAsync($"s{i}@bench.test", "pw-" + i, Roles.Student, "5B", $"S{i}", null));

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = students * 2 }) { BaseAddress = address };
var tokens = await Task.WhenAll(Enumerable.Range(0, students).Select(async i =>
{
    var response = await http.PostAsJsonAsync(ClassroomRoutes.SignIn, new SignInRequest($"s{i}@bench.test", "pw-" + i), ClassroomJson.Options);
    return (await response.Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options))!.Token;
}));

async Task<List<double>> Student(int i, TimeSpan duration, CancellationToken cancel)
{
    var latencies = new List<double>();
    var clock = Stopwatch.StartNew();
    var n = 0;
    while (clock.Elapsed < duration)
    {
        var fields = new Dictionary<string, DocumentValue>
        {
            ["UserID"] = $"u{i}", ["StudentID"] = $"S{i}", ["Teacher"] = "Rowe", ["grade"] = "5", ["Year"] = "2030", ["School"] = "Hill",
            ["Question1"] = $"Question {n % 61}: which way does the compass needle point?", ["Correct1"] = "North", ["Incorrect1"] = n % 3 == 0 ? "South" : "",
            ["myTimestamp"] = DocumentValue.ServerTimestamp, ["lab"] = "magnetic",
        };
        using var request = new HttpRequestMessage(HttpMethod.Post, ClassroomRoutes.ForCollection("user"))
        {
            Content = JsonContent.Create(new AddDocumentRequest(Guid.NewGuid().ToString("N"), fields), options: ClassroomJson.Options),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[i]);
        var start = Stopwatch.GetTimestamp();
        using var response = await http.SendAsync(request, cancel);
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"student {i}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync(cancel)}");
        }

        latencies.Add(elapsed);
        n++;
    }

    return latencies;
}

// warm-up, then the measured run
await Task.WhenAll(Enumerable.Range(0, students).Select(i => Student(i, TimeSpan.FromSeconds(2), default)));
var wall = Stopwatch.StartNew();
var results = await Task.WhenAll(Enumerable.Range(0, students).Select(i => Student(i, TimeSpan.FromSeconds(seconds), default)));
wall.Stop();

var all = results.SelectMany(r => r).Order().ToArray();
double Percentile(double p) => all[Math.Min(all.Length - 1, (int)Math.Ceiling(p * all.Length) - 1)];
var stored = (await store.ListDocumentsAsync("user", null, null, int.MaxValue)).Count;
Console.WriteLine($"backend {backend}, {students} students, {wall.Elapsed.TotalSeconds:F1} s, {Environment.ProcessorCount} cores");
Console.WriteLine($"documents: {all.Length} in the measured run ({all.Length / wall.Elapsed.TotalSeconds:F0} per second), {stored} stored in total with warm-up");
Console.WriteLine($"latency ms: p50 {Percentile(0.50):F2}, p90 {Percentile(0.90):F2}, p99 {Percentile(0.99):F2}, max {all[^1]:F2}");

await app.StopAsync();
await app.DisposeAsync();
if (schema is not null)
{
    await using var admin = new NpgsqlConnection(pg);
    await admin.OpenAsync();
    await new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin).ExecuteNonQueryAsync();
}

Directory.Delete(folder, true);
return 0;

string? Arg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
