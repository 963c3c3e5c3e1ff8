using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Wondertrail.Classroom.Admin;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;
using Xunit.Sdk;

namespace Wondertrail.Classroom.Tests;

public enum Backend
{
    Sqlite,
    Postgres,
}

/// <summary>Runs the PostgreSQL row of a theory when WONDERTRAIL_TEST_PG is set; skipped otherwise, except under CI, where it fails.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class PostgresDataAttribute : DataAttribute
{
    public PostgresDataAttribute()
    {
        if (PostgresConnection is null && Environment.GetEnvironmentVariable("CI") != "true")
        {
            Skip = "WONDERTRAIL_TEST_PG is not set";
        }
    }

    public static string? PostgresConnection => Environment.GetEnvironmentVariable("WONDERTRAIL_TEST_PG") is { Length: > 0 } s ? s : null;

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[Backend.Postgres]];
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2030, 1, 1, 8, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A real classroom server on a free loopback port with an empty database of its own.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;
    private readonly string? schema;
    private bool ownsData = true;
    private bool dropSchema = true;

    private TestServer(WebApplication app, string folder, string? schema, ManualClock clock, Uri address)
    {
        this.app = app;
        this.folder = folder;
        this.schema = schema;
        Clock = clock;
        Address = address;
        Client = new HttpClient { BaseAddress = address };
        Store = app.Services.GetRequiredService<IClassroomStore>();
    }

    public ManualClock Clock { get; }

    /// <summary>The PostgreSQL connection string (with its own schema), or null on SQLite.</summary>
    public string? PostgresConnectionString { get; private init; }

    public Uri Address { get; }

    public HttpClient Client { get; }

    internal IClassroomStore Store { get; }

    /// <summary>
    /// Starts a server. With <paramref name="dataFolder"/> given, the folder (and on PostgreSQL the schema) is kept on
    /// dispose, and <paramref name="reuseConnection"/> restarts on a database an earlier instance left.
    /// </summary>
    /// <param name="backend">The database.</param>
    /// <param name="configure">Changes to the options.</param>
    /// <param name="dataFolder">A data folder to keep.</param>
    /// <param name="reuseConnection">A database an earlier instance left.</param>
    /// <param name="shareWith">Another running instance whose database this one shares (and leaves to it).</param>
    public static async Task<TestServer> StartAsync(
        Backend backend, Action<ClassroomOptions>? configure = null, string? dataFolder = null, string? reuseConnection = null, TestServer? shareWith = null)
    {
        var folder = dataFolder ?? shareWith?.folder ?? Directory.CreateTempSubdirectory("classroom-test-").FullName;
        var clock = new ManualClock();
        var options = new ClassroomOptions
        {
            DataFolder = folder,
            Port = 0,
            Clock = clock,
            TokenKey = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray(),
        };
        // the tests stand in for a load balancer, so they can sign in "from" any address.
        options.TrustedProxies.Add(System.Net.IPAddress.Loopback);
        string? schema = null;
        reuseConnection ??= shareWith?.PostgresConnectionString;
        if (backend == Backend.Postgres && reuseConnection is not null)
        {
            options.PostgresConnectionString = reuseConnection;
            schema = new NpgsqlConnectionStringBuilder(reuseConnection).SearchPath;
        }
        else if (backend == Backend.Postgres)
        {
            var connection = PostgresDataAttribute.PostgresConnection
                ?? throw new InvalidOperationException("CI=true but WONDERTRAIL_TEST_PG is not set: the PostgreSQL tests must run");
            schema = "t" + Guid.NewGuid().ToString("N");
            await using (var admin = new NpgsqlConnection(connection))
            {
                await admin.OpenAsync();
                await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
                await create.ExecuteNonQueryAsync();
            }

            options.PostgresConnectionString = new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ToString();
        }

        configure?.Invoke(options);
        var app = await ClassroomServer.BuildAsync(options);
        await app.StartAsync();
        return new TestServer(app, folder, schema, clock, ClassroomServer.BaseAddress(app))
        {
            ownsData = dataFolder is null && shareWith is null,
            dropSchema = shareWith is null && (dataFolder is null || reuseConnection is not null),
            PostgresConnectionString = options.PostgresConnectionString,
        };
    }

    /// <summary>Leaves the data folder and the PostgreSQL schema for a later instance when this one is disposed.</summary>
    public void KeepDatabase()
    {
        ownsData = false;
        dropSchema = false;
    }

    /// <summary>Adds an account straight to the store and returns its id.</summary>
    public async Task<string> AddAccountAsync(string email, string password, string role = Roles.Student, string className = "5B", string studentId = "")
    {
        var (account, problem) = await new AdminCommands(Store, TextWriter.Null, TextReader.Null)
            .CreateAsync(email, password, role, role == Roles.Student ? className : string.Empty, studentId, null);
        Assert.True(account is not null, problem);
        if (role == Roles.Teacher)
        {
            await Store.AddTeacherClassAsync(account!.Id, className);
        }

        return account!.Id;
    }

    /// <summary>Resets an account's password as the admin command does: its earlier sign-ins stop working.</summary>
    public async Task ResetPasswordAsync(string email, string password)
    {
        var exit = await new AdminCommands(Store, TextWriter.Null, new StringReader(password + "\n"))
            .RunAsync(new CommandLine(["reset-password", "--email", email, "--password-stdin"]));
        Assert.Equal(0, exit);
    }

    public async Task<HttpResponseMessage> SignInAsync(string? email, string? password) =>
        await Client.PostAsJsonAsync(ClassroomRoutes.SignIn, new SignInRequest(email, password), ClassroomJson.Options);

    /// <summary>A sign-in from a computer at the given address (as a load balancer in front would report it).</summary>
    public async Task<HttpResponseMessage> SignInFromAsync(string address, string email, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, ClassroomRoutes.SignIn)
        {
            Content = JsonContent.Create(new SignInRequest(email, password), options: ClassroomJson.Options),
        };
        request.Headers.Add("X-Forwarded-For", address);
        return await Client.SendAsync(request);
    }

    /// <summary>A client carrying the token of a fresh sign-in.</summary>
    public async Task<HttpClient> ClientForAsync(string email, string password)
    {
        var response = await SignInAsync(email, password);
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options);
        return WithToken(body!.Token);
    }

    public HttpClient WithToken(string token)
    {
        var client = new HttpClient { BaseAddress = Address };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        if (schema is not null && dropSchema)
        {
            await using var admin = new NpgsqlConnection(PostgresDataAttribute.PostgresConnection);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }

        try
        {
            if (ownsData)
            {
                Directory.Delete(folder, true);
            }
        }
        catch (IOException)
        {
        }
    }
}

public static class Documents
{
    /// <summary>An answer document as the game writes it.</summary>
    public static Dictionary<string, DocumentValue> Answer(string question = "Why is the sky blue?", string incorrect = "") => new()
    {
        ["UserID"] = "u1",
        ["StudentID"] = "s-17",
        ["Teacher"] = "Ms Rowe",
        ["grade"] = "5",
        ["Year"] = "2030",
        ["School"] = "Hill School",
        ["Question1"] = question,
        ["Correct1"] = "Scattering",
        ["Incorrect1"] = incorrect,
        ["myTimestamp"] = DocumentValue.ServerTimestamp,
        ["lab"] = "optics",
    };

    public static string NewId() => Guid.NewGuid().ToString("N");
}
