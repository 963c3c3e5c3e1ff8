/*
 * Checks what the classroom server answers when a request is wrong or its database is out of
 * reach. The theory sends faulty requests as a signed-in teacher and reads status, code and
 * message from the JSON body. The outage test runs two servers on one Postgres database: the first
 * connects directly, the second through a TCP relay that the test cuts and restores. The first can
 * therefore add the account and read the store without depending on the relay.
 */
using System.Net;
using System.Net.Http.Json;
using Npgsql;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests;

public sealed class ErrorAnswerTests
{
    /// <summary>
    /// The requests come from a teacher, who may list documents, so the 400 rows are caused by the
    /// query values and not by missing rights.
    /// </summary>
    [Theory]
    [InlineData("GET", "/api/v1/nothing-here", HttpStatusCode.NotFound, ErrorCodes.NotFound)]
    [InlineData("DELETE", "/api/v1/signin", HttpStatusCode.MethodNotAllowed, ErrorCodes.MethodNotAllowed)]
    [InlineData("GET", "/api/v1/collections/user/documents?limit=ten", HttpStatusCode.BadRequest, ErrorCodes.InvalidRequest)]
    [InlineData("GET", "/api/v1/collections/user/documents?limit=0", HttpStatusCode.BadRequest, ErrorCodes.InvalidRequest)]
    [InlineData("GET", "/api/v1/collections/user/documents?after=yesterday", HttpStatusCode.BadRequest, ErrorCodes.InvalidRequest)]
    public async Task Error_AnswersCarryTheirCodeAndMessage(string method, string path, HttpStatusCode status, int code)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher);
        var teacher = await server.ClientForAsync("rowe@school.test", "secret-1");

        var response = await teacher.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));

        Assert.Equal(status, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<ErrorResponse>(ClassroomJson.Options);
        Assert.Equal(code, body!.Code);
        Assert.False(string.IsNullOrWhiteSpace(body.Message));
    }

    /// <summary>
    /// Follows one answer through an outage: refused with 503 while the database is away, then
    /// stored exactly once when it returns.
    /// </summary>
    [Theory]
    [PostgresData]
    public async Task DatabaseOutage_Answers503WithARetryHintLogsOnceAndLosesNoAnswer(Backend backend)
    {
        Assert.Equal(Backend.Postgres, backend);
        var direct = new NpgsqlConnectionStringBuilder(PostgresDataAttribute.PostgresConnection);
        // The relay forwards to loopback on the configured port, so this test needs a Postgres
        // that listens on the same computer.
        await using var relay = new TcpRelay(new IPEndPoint(IPAddress.Loopback, direct.Port));
        var log = new LogCapture();
        await using var first = await TestServer.StartAsync(Backend.Postgres);
        // The same database as the first server, with only the port changed to the relay's. The
        // timeout of two seconds bounds each attempt to connect while the relay is cut.
        var through = new NpgsqlConnectionStringBuilder(first.PostgresConnectionString) { Port = relay.Port, Timeout = 2, Pooling = true }.ToString();
        await first.AddAccountAsync("ada@school.test", "secret-1");
        await using var server = await TestServer.StartAsync(Backend.Postgres, o => o.ExtraLogger = log, reuseConnection: through, shareWith: first);
        // Signing in reads the account from the database, so it has to happen before the cut.
        var ada = await server.ClientForAsync("ada@school.test", "secret-1");
        // One request object is used for each try, so the id stays the same and the server can
        // recognise a repeat.
        var answer = new AddDocumentRequest(Documents.NewId(), Documents.Answer());

        relay.Cut();
        // Of these 20 refusals the first is logged and 19 are held back, which is the count
        // expected a minute later. The health check after the loop must not add to it.
        for (var i = 0; i < 20; i++)
        {
            var refused = await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), answer, ClassroomJson.Options);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.Equal(ErrorCodes.Unavailable, await SignInTests.CodeOf(refused));
            Assert.NotNull(refused.Headers.RetryAfter?.Delta);
        }

        var health = await server.Client.GetAsync(ClassroomRoutes.Health);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        var faults = log.Lines.Where(l => l.Contains("database unreachable", StringComparison.Ordinal)).ToList();
        Assert.Single(faults);
        // Stack trace lines in .NET begin with this text; an outage should be logged without one.
        Assert.DoesNotContain("   at ", faults[0], StringComparison.Ordinal);

        // a minute on, the next fault is logged again with the count of those it held back
        server.Clock.Now += TimeSpan.FromMinutes(1);
        await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), answer, ClassroomJson.Options);
        Assert.Contains(log.Lines, l => l.Contains("repeated 19 times", StringComparison.Ordinal));

        // the game sends the refused answer again, as its outbox does, until the database is back: it is stored, once
        relay.Restore();
        var statuses = new List<HttpStatusCode>();
        var retrying = System.Diagnostics.Stopwatch.StartNew();
        while (!statuses.Contains(HttpStatusCode.Created) && retrying.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (statuses.Count > 0)
            {
                // the outbox waits between tries; a busy machine may take a while to open new connections
                await Task.Delay(TimeSpan.FromMilliseconds(200));
            }

            statuses.Add((await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), answer, ClassroomJson.Options)).StatusCode);
        }

        Assert.Equal(HttpStatusCode.Created, statuses[^1]);
        // while the pool reconnects a try may still fail; each such answer is a server fault the outbox sends again
        Assert.All(statuses.SkipLast(1), s => Assert.True((int)s >= 500, $"a try before the answer was stored got {s}"));
        // Read through the first server's store, which doesn't pass the relay.
        Assert.Equal(answer.Id, Assert.Single(await first.Store.ListDocumentsAsync("user", null, null, 10)).Id);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(ClassroomRoutes.Health)).StatusCode);
    }
}
