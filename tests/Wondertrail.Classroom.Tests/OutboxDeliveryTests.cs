/*
 * Checks that what the game writes reaches a real server once and under the right account, even
 * when the server goes away, the session is refused or a reply is lost. Writes go into an outbox
 * stored in the game folder and are delivered in the background, so the tests wait on PendingCount
 * or on the task from AddAsync before they read the server's store. Games started one after
 * another in a test share that folder, which is how the session and the waiting documents survive
 * a restart. Two tests wire auth, sink, outbox and writer by hand, to put a misbehaving handler or
 * sink in the path.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Wondertrail.Contract;
using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;
using Wondertrail.Testing;

namespace Wondertrail.Classroom.Tests;

/// <summary>The game's remote cloud against a real server that goes away and comes back.</summary>
public sealed class OutboxDeliveryTests : IDisposable
{
    /// <summary>
    /// Waits of 20 and 200 milliseconds keep the retries short, so that an outbox that met a dead
    /// server tries again well within the tests' own time limits.
    /// </summary>
    private static readonly OutboxRetry Fast = new(TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(200));
    private readonly string serverFolder = Directory.CreateTempSubdirectory("classroom-server-").FullName;
    private readonly DataFolder gameFolder = new(Directory.CreateTempSubdirectory("classroom-game-").FullName);
    private readonly MainThreadQueue mainThread = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own two folders. They
    /// can be deleted here because games and servers are locals of the test method and are disposed
    /// when it ends, before this runs.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(serverFolder, true);
        Directory.Delete(gameFolder.Path, true);
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Outbox_ServerDownGameRestartedServerBack_EveryDocumentArrivesExactlyOnce(Backend backend)
    {
        // The port is chosen up front because the game keeps the address across the restart: a
        // server that came back on another port would not be found.
        var port = FreePort();
        string userId;
        Uri address;
        string? postgres = null;
        await using (var server = await TestServer.StartAsync(backend, o => o.Port = port, serverFolder))
        {
            await server.AddAccountAsync("ada@school.test", "secret-1");
            address = server.Address;
            // Carried over to the second server so that it opens the same PostgreSQL database;
            // serverFolder does the same job for SQLite.
            postgres = server.PostgresConnectionString;
            // Declared after the server and so disposed before it. The session it leaves in
            // gameFolder is what the next game starts from.
            await using var game = CloudServices.CreateRemote(address, gameFolder, mainThread, new Log(), Fast);
            userId = (await game.Auth.SignInWithEmailAndPasswordAsync("ada@school.test", "secret-1").Within()).UserId;
        }

        // the server is down: the game records answers and is closed before any arrives
        var adds = new List<Task<DocumentReference>>();
        await using (var game = CloudServices.CreateRemote(address, gameFolder, mainThread, new Log(), Fast))
        {
            // This game makes no sign-in call. The user comes from the session the first game left
            // behind, and without it the answers below would have no owner.
            Assert.Equal(userId, game.Auth.CurrentUser?.UserId);
            for (var i = 0; i < 5; i++)
            {
                adds.Add(game.Store.Collection("user").AddAsync(Answer(game.Store, $"question {i}")));
            }

            // The task can't finish while the server is down, so the wait ends after 300
            // milliseconds and the empty continuation swallows the timeout. What matters is that
            // the write is queued, which the next check counts.
            await game.Store.Document("user/id").SetAsync(new Dictionary<string, object?>
            {
                ["Teacher"] = "Rowe",
                ["Grade"] = "5",
                ["Year"] = "2030",
                ["School"] = "Hill",
                ["myTimestamp"] = game.Store.ServerTimestamp,
            }).WaitAsync(TimeSpan.FromMilliseconds(300)).ContinueWith(_ => { });
            // Five answers and the key document: 5 + 1 = 6.
            Assert.Equal(6, game.Outbox.PendingCount);
        }

        // IsCompleted is also true for a failed or cancelled task, so this checks that closing the
        // game neither reports the answers as delivered nor as failed.
        Assert.All(adds, t => Assert.False(t.IsCompleted));

        // the game starts again, the server comes back on the same address and database
        await using var restarted = CloudServices.CreateRemote(address, gameFolder, mainThread, new Log(), Fast);
        await using var back = await TestServer.StartAsync(backend, o => o.Port = port, serverFolder, postgres);
        // An empty outbox only says that nothing waits any more; the check of Rejected at the end
        // rules out that a document left it by being refused.
        await Waits.Until(() => restarted.Outbox.PendingCount == 0);

        // a transaction another test keeps open on the shared database cluster holds the newest documents back from
        // a read for a while (they come on a later one): read until all six are there or the wait runs out.
        var stored = await back.Store.ListDocumentsAsync("user", null, null, 100);
        for (var wait = System.Diagnostics.Stopwatch.StartNew(); stored.Count < 6 && wait.Elapsed < TimeSpan.FromSeconds(20); await Task.Delay(50))
        {
            stored = await back.Store.ListDocumentsAsync("user", null, null, 100);
        }

        // The key document was written under the fixed id "id", so removing it leaves the answers,
        // whose ids were generated.
        var answers = stored.Where(d => d.Id != "id").ToList();
        Assert.Equal(5, answers.Count);
        Assert.Equal(5, answers.Select(d => d.Id).Distinct().Count());
        Assert.All(answers, d => Assert.Equal(userId, d.OwnerId));
        // Both sides are sorted because the order of arrival is not under test; the texts run from
        // "question 0" to "question 4".
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"question {i}").Order(), answers.Select(d => Question(d.FieldsJson)).Order());
        Assert.Single(stored, d => d.Id == "id");
        Assert.Empty(restarted.Outbox.Rejected);
    }

    [Fact]
    public async Task Outbox_AnAccountsWaitingAnswersNeverHoldBackAnotherAccountsAndKeepTheirAnswerTime()
    {
        var port = FreePort();
        var clock = new ManualClock { Now = new DateTimeOffset(2030, 1, 7, 9, 0, 0, TimeSpan.Zero) };
        var monday = clock.Now;
        string ada, ben;
        // The game is created before a server listens on the port, which works because nothing is
        // sent until the first sign-in. It takes the manual clock, so the test decides the time
        // each answer carries.
        await using var game = CloudServices.CreateRemote(new Uri($"http://127.0.0.1:{port}/"), gameFolder, mainThread, new Log(), Fast, clock);
        await using (var server = await TestServer.StartAsync(Backend.Sqlite, o => o.Port = port, serverFolder))
        {
            ada = await server.AddAccountAsync("ada@school.test", "secret-1");
            ben = await server.AddAccountAsync("ben@school.test", "secret-2");
            await game.Auth.SignInWithEmailAndPasswordAsync("ada@school.test", "secret-1").Within();
        }

        // the server is down: Ada answers on Monday and signs out
        _ = game.Store.Collection("user").AddAsync(Answer(game.Store, "Ada's question"));
        game.Auth.SignOut();

        // it comes back; on Tuesday Ben signs in and answers
        await using var back = await TestServer.StartAsync(Backend.Sqlite, o => o.Port = port, serverFolder);
        // The clock moves before Ben answers and stays on Tuesday when Ada's answer is finally
        // sent, so a time taken at delivery would show up as Tuesday in the last check.
        clock.Now = monday.AddDays(1);
        await game.Auth.SignInWithEmailAndPasswordAsync("ben@school.test", "secret-2").Within();
        // Ada's answer is older and still waiting. If the outbox insisted on strict order across
        // accounts, this wait would run into its five seconds and fail.
        await game.Store.Collection("user").AddAsync(Answer(game.Store, "Ben's question")).WaitAsync(TimeSpan.FromSeconds(5));

        var bens = Assert.Single(await back.Store.ListDocumentsAsync("user", null, null, 10));
        Assert.Equal((ben, "Ben's question"), (bens.OwnerId, Question(bens.FieldsJson)));
        // The one still pending is Ada's, held back because Ben is the one signed in.
        Assert.Equal(1, game.Outbox.PendingCount);

        // Ada's answer goes out when she signs in again, under her account, with Monday's time
        await game.Auth.SignInWithEmailAndPasswordAsync("ada@school.test", "secret-1").Within();
        await Waits.Until(() => game.Outbox.PendingCount == 0);
        var stored = await back.Store.ListDocumentsAsync("user", null, null, 10);
        // Sorted by the third tuple item, the answer time, so Ada's Monday answer comes first
        // although it reached the server last.
        Assert.Equal([(ada, "Ada's question", monday), (ben, "Ben's question", monday.AddDays(1))],
            stored.Select(d => (d.OwnerId, Question(d.FieldsJson), AnsweredAt(d.FieldsJson))).OrderBy(d => d.Item3));
        Assert.Empty(game.Outbox.Rejected);
    }

    [Fact]
    public async Task Outbox_AnAnswerGivenAfterTheServerRefusedTheSessionWaitsForThatAccountOnly()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var ada = await server.AddAccountAsync("ada@school.test", "secret-1");
        var ben = await server.AddAccountAsync("ben@school.test", "secret-2");
        // This game serves only to leave Ada's session in gameFolder. It is closed before the
        // reset, so the refusal is met by the next game.
        await using (var first = CloudServices.CreateRemote(server.Address, gameFolder, mainThread, new Log(), Fast))
        {
            await first.Auth.SignInWithEmailAndPasswordAsync("ada@school.test", "secret-1").Within();
        }

        // Ada's password is reset while the game is closed; the next start takes up her remembered session
        await server.ResetPasswordAsync("ada@school.test", "secret-new");
        await using var game = CloudServices.CreateRemote(server.Address, gameFolder, mainThread, new Log(), Fast);
        // The remembered session is taken up before the server has judged it, so Ada counts as
        // signed in although her password has already changed.
        Assert.Equal(ada, game.Auth.CurrentUser?.UserId);
        _ = game.Store.Collection("user").AddAsync(Answer(game.Store, "before the refusal"));
        // The refusal arrives in the background and clears CurrentUser. Waiting for it makes sure
        // that the next answer is written with nobody signed in.
        await Waits.Until(() => game.Auth.CurrentUser is null);
        // The account whose session was refused is remembered apart from CurrentUser, and the
        // answer written next still ends up under Ada.
        Assert.Equal(ada, game.Auth.LapsedUserId);
        _ = game.Store.Collection("user").AddAsync(Answer(game.Store, "after the refusal"));

        await game.Auth.SignInWithEmailAndPasswordAsync("ben@school.test", "secret-2").Within();
        await game.Store.Collection("user").AddAsync(Answer(game.Store, "Ben's")).WaitAsync(TimeSpan.FromSeconds(5));
        // Both of Ada's answers still wait, the one from before the refusal and the one from after
        // it; neither went out under Ben's session.
        Assert.Equal(2, game.Outbox.PendingCount);

        await game.Auth.SignInWithEmailAndPasswordAsync("ada@school.test", "secret-new").Within();
        await Waits.Until(() => game.Outbox.PendingCount == 0);
        var stored = await server.Store.ListDocumentsAsync("user", null, null, 10);
        // The tuples sort by owner id first, and how the two ids compare is not known beforehand,
        // so the expected list is sorted in the same way.
        Assert.Equal(new[] { (ada, "after the refusal"), (ada, "before the refusal"), (ben, "Ben's") }.Order(),
            stored.Select(d => (d.OwnerId, Question(d.FieldsJson))).Order());
    }

    [Fact]
    public async Task Outbox_NeverSendsAnAnswerGivenWhileNobodyWasSignedIn()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("ben@school.test", "secret-2");
        await using var game = CloudServices.CreateRemote(server.Address, gameFolder, mainThread, new Log(), Fast);

        // Nobody has signed in from this folder, so there is neither a current nor a lapsed user
        // to own the write, unlike in the test above.
        var orphan = game.Store.Collection("user").AddAsync(Answer(game.Store, "nobody's"));
        await game.Auth.SignInWithEmailAndPasswordAsync("ben@school.test", "secret-2").Within();
        // The refusal reaches the caller through the task returned by AddAsync. A task that never
        // ended would give a TimeoutException after five seconds instead and fail the check.
        await Assert.ThrowsAsync<CloudException>(() => orphan.WaitAsync(TimeSpan.FromSeconds(5)));

        // Read after Ben has signed in, so this shows that the next account does not inherit the
        // ownerless answer.
        Assert.Empty(await server.Store.ListDocumentsAsync("user", null, null, 10));
        Assert.Equal("written while nobody was signed in", Assert.Single(game.Outbox.Rejected).Reason);
    }

    [Fact]
    public async Task Sink_AServerThatRefusesTheAnswerTimeGetsTheAnswerWithoutIt()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        // Auth and sink share this client, yet the handler lets the sign-in through because its
        // body does not contain the answer time field.
        using var http = new HttpClient(new RefusesAnswerTime()) { BaseAddress = server.Address };
        var auth = new RemoteAuthService(http, new SessionFile(Path.Combine(gameFolder.Path, "session.json")), mainThread, new Log());
        await auth.SignInWithEmailAndPasswordAsync("ada@school.test", "secret-1").Within();
        await using var outbox = new DocumentOutbox(Path.Combine(gameFolder.Path, "outbox.db"), new RemoteDocumentSink(http, auth), new Log(), Fast);
        // The user id is passed as a delegate, so the writer can ask who is signed in later on
        // instead of keeping one value from its construction.
        var store = new DocumentWriter(outbox, () => auth.CurrentUser?.UserId);
        outbox.Start();

        // The handler refuses each body that carries the field, so the task can only complete once
        // the answer has been sent without it.
        await store.Collection("user").AddAsync(Answer(store, "q")).WaitAsync(TimeSpan.FromSeconds(10));

        var document = Assert.Single(await server.Store.ListDocumentsAsync("user", null, null, 10));
        Assert.DoesNotContain(DocumentRules.AnsweredAtField, document.FieldsJson, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Outbox_RetryAfterALostAnswerDoesNotDuplicate()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        using var http = new HttpClient { BaseAddress = server.Address };
        var auth = new RemoteAuthService(http, new SessionFile(Path.Combine(gameFolder.Path, "session.json")), mainThread, new Log());
        await auth.SignInWithEmailAndPasswordAsync("ada@school.test", "secret-1").Within();
        // Deliveries 1 and 2 reach the server and then throw, so the third is the first that the
        // outbox sees succeed; hence the 3 attempts expected below.
        var sink = new LosesAnswers(new RemoteDocumentSink(http, auth), lost: 2);
        await using var outbox = new DocumentOutbox(Path.Combine(gameFolder.Path, "outbox.db"), sink, new Log(), Fast);
        var store = new DocumentWriter(outbox, () => auth.CurrentUser?.UserId);
        outbox.Start();

        var added = await store.Collection("user").AddAsync(Answer(store, "q")).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(3, sink.Attempts);
        // Three deliveries leave one document, stored under the id the caller was given, so the
        // retries were recognised as the same answer.
        var document = Assert.Single(await server.Store.ListDocumentsAsync("user", null, null, 10));
        Assert.Equal(added.Id, document.Id);
    }

    [Fact]
    public async Task SignIn_AgainstTheServerFailsWithItsErrorCode()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        await using var game = CloudServices.CreateRemote(server.Address, gameFolder, mainThread, new Log(), Fast);

        // The task is kept in a variable because its exception is looked at again after the
        // assertion.
        var wrong = game.Auth.SignInWithEmailAndPasswordAsync("ada@school.test", "nope");
        await Assert.ThrowsAsync<CloudException>(() => wrong.Within());

        // Task.Exception wraps the failure in an AggregateException, so the CloudException is its
        // first inner one. It is set by now, since the assertion above has seen the task fail.
        Assert.Equal(ErrorCodes.WrongPassword, ((CloudException)wrong.Exception!.InnerExceptions[0]).ErrorCode);
        // A wrong password is an answer from a working server, so the dependency check must still
        // report it as available.
        Assert.Equal(DependencyStatus.Available, await game.CheckDependenciesAsync().Within());
    }

    [Fact]
    public async Task DependencyCheck_NamesAnUnreachableServerUnavailable()
    {
        // Nothing is started on this port, so the check meets a refused connection rather than an
        // error reply.
        await using var game = CloudServices.CreateRemote(new Uri($"http://127.0.0.1:{FreePort()}/"), gameFolder, mainThread, new Log(), Fast);

        Assert.Equal(DependencyStatus.UnavailableOther, await game.CheckDependenciesAsync().Within());
    }

    /// <summary>
    /// The field UserID holds the plain text "u", so the OwnerId that the tests compare comes from
    /// the signed-in account and not from the document. The question text is what tells answers
    /// apart.
    /// </summary>
    private static Dictionary<string, object?> Answer(IDocumentStore store, string question) => new()
    {
        ["UserID"] = "u",
        ["StudentID"] = "s",
        ["Teacher"] = "t",
        ["grade"] = "5",
        ["Year"] = "2030",
        ["School"] = "Hill",
        ["Question1"] = question,
        ["Correct1"] = "c",
        ["Incorrect1"] = "",
        ["myTimestamp"] = store.ServerTimestamp,
        ["lab"] = "optics",
    };

    /// <summary>
    /// GetProperty throws when Question1 is missing, as it is in the key document, so callers
    /// remove that one first.
    /// </summary>
    private static string Question(string json) =>
        System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("Question1").GetString()!;

    /// <summary>
    /// Answer does not set this field; it is added on the way to the server. A document without it
    /// makes the lookup throw, which fails the test.
    /// </summary>
    private static DateTimeOffset AnsweredAt(string json) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, DocumentValue>>(json, ClassroomJson.Options)![DocumentRules.AnsweredAtField].Time;

    /// <summary>
    /// Port 0 lets the system pick an unused port. The number must be read while the listener is
    /// open; disposing the listener on return frees the port for a server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }


    /// <summary>Answers as a server from before the answer time would: a document that carries it is refused.</summary>
    private sealed class RefusesAnswerTime() : DelegatingHandler(new HttpClientHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Searches the whole body as text, so the field is found wherever it is nested.
            // Reading buffers the content, which lets the same request still be sent on below; a
            // request without a body passes straight through.
            if (request.Content is { } content && (await content.ReadAsStringAsync(cancellationToken)).Contains(DocumentRules.AnsweredAtField, StringComparison.Ordinal))
            {
                return new HttpResponseMessage(HttpStatusCode.BadRequest)
                {
                    Content = JsonContent.Create(new ErrorResponse(ErrorCodes.InvalidRequest, "unexpected field answeredAt"), options: ClassroomJson.Options),
                };
            }

            return await base.SendAsync(request, cancellationToken);
        }
    }

    /// <summary>Delivers, then reports a network failure, as when the answer is lost on the way back.</summary>
    private sealed class LosesAnswers(IDocumentSink inner, int lost) : IDocumentSink
    {
        private int attempts;

        /// <summary>Deliveries tried so far (the outbox's worker counts while the test reads).</summary>
        public int Attempts => Volatile.Read(ref attempts);

        public async Task<(DeliveryOutcome Outcome, string? Reason)> DeliverAsync(OutboxItem item, CancellationToken cancel)
        {
            // Each delivery takes its number before the inner sink runs, so one that fails inside
            // is counted too. The document is therefore already delivered when the throw comes:
            // with lost = 2, attempts 1 and 2 throw and attempt 3 returns the inner result.
            var attempt = Interlocked.Increment(ref attempts);
            var result = await inner.DeliverAsync(item, cancel);
            if (attempt <= lost)
            {
                throw new HttpRequestException("connection reset");
            }

            return result;
        }
    }
}
