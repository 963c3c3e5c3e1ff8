/*
 * Checks over HTTP that the server limits what one account may write and refuses a token once the
 * password has changed. The first test takes one account through the rate per minute, the stored
 * volume and the number of crash reports, moving the server's clock by hand. Its steps build on
 * each other's counts, so an added or reordered write changes the results that follow.
 */
using System.Net;
using System.Net.Http.Json;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests;

public sealed class QuotaTests
{
    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Write_IsRefusedPastTheAccountsRateUntilTheNextMinuteAndPastItsVolumeForGood(Backend backend)
    {
        // Small limits that a few requests reach. Three writes a minute are used up by the key
        // document and two new answers.
        var quotas = new WriteQuotas(WritesPerMinute: 3, StoredBytes: 3000, CrashReports: 2);
        await using var server = await TestServer.StartAsync(backend, o => o.WriteQuotas = quotas);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        await server.AddAccountAsync("bo@school.test", "secret-1");
        var ada = await server.ClientForAsync("ada@school.test", "secret-1");
        var bo = await server.ClientForAsync("bo@school.test", "secret-1");
        var keys = new Dictionary<string, DocumentValue>
        {
            ["Teacher"] = "Rowe",
            ["Grade"] = "5",
            ["Year"] = "2030",
            ["School"] = "Hill",
            ["myTimestamp"] = DocumentValue.ServerTimestamp,
        };
        // Fifteen seconds into a minute, so 60 - 15 = 45 seconds remain until the rate starts
        // afresh, which is the Retry-After expected below.
        server.Clock.Now = new DateTimeOffset(2030, 1, 1, 8, 0, 15, TimeSpan.Zero);

        // the key document and the answers share the rate; a repeat of a stored answer costs nothing
        Assert.Equal(HttpStatusCode.OK, (await ada.PutAsJsonAsync(ClassroomRoutes.ForDocument("user", "id"), new SetDocumentRequest(keys), ClassroomJson.Options)).StatusCode);
        var first = Documents.NewId();
        Assert.Equal(HttpStatusCode.Created, (await Add(ada, first)).StatusCode);
        // The same id again gives 200 instead of 201 and is not counted. The count stands at 2
        // (key document, first answer), the next new answer makes 3, and the one after that is
        // refused.
        Assert.Equal(HttpStatusCode.OK, (await Add(ada, first)).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await Add(ada, Documents.NewId())).StatusCode);
        var limited = await Add(ada, Documents.NewId());
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal(ErrorCodes.Throttled, await SignInTests.CodeOf(limited));
        Assert.Equal(TimeSpan.FromSeconds(45), limited.Headers.RetryAfter?.Delta);
        // Setting the key document again is not a free repeat like the one above: it counts as a
        // write and is refused as well.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await ada.PutAsJsonAsync(ClassroomRoutes.ForDocument("user", "id"), new SetDocumentRequest(keys), ClassroomJson.Options)).StatusCode);
        // Bo writes while Ada is held back, so the rate is kept per account and not for the whole
        // server.
        Assert.Equal(HttpStatusCode.Created, (await Add(bo, Documents.NewId())).StatusCode);

        // three short answers are stored; a long one would pass 3000 bytes and is refused, in the next minute too
        server.Clock.Now += TimeSpan.FromMinutes(1);
        Assert.Equal(HttpStatusCode.Created, (await Add(ada, Documents.NewId())).StatusCode);
        server.Clock.Now += TimeSpan.FromMinutes(1);
        // No write has been made in this minute yet, so the rate can't be the cause: 2500
        // characters on top of what Ada has stored pass the 3000 bytes.
        var full = await Add(ada, Documents.NewId(), new string('x', 2500));
        Assert.Equal(HttpStatusCode.InsufficientStorage, full.StatusCode);
        Assert.Equal(ErrorCodes.QuotaExceeded, await SignInTests.CodeOf(full));
        server.Clock.Now += TimeSpan.FromMinutes(1);
        // Another minute has passed and the refusal stands, since the volume, unlike the rate,
        // does not start afresh.
        Assert.Equal(HttpStatusCode.InsufficientStorage, (await Add(ada, Documents.NewId(), new string('x', 2500))).StatusCode);
        // Three short answers from Ada and one from Bo make 4; the repeat and the refused writes
        // left nothing behind.
        Assert.Equal(4, (await server.Store.ListDocumentsAsync("user", null, null, 10)).Count(d => d.Id != "id"));

        // crash reports: as many as the quota, then a clear refusal
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(HttpStatusCode.Created, (await ada.PostAsJsonAsync(ClassroomRoutes.CrashReports, CrashReportTests.Report(Documents.NewId()), ClassroomJson.Options)).StatusCode);
        }

        // The two reports above fill CrashReports: 2, so this third one is the first refused, with
        // the same status and code as a full volume.
        var tooMany = await ada.PostAsJsonAsync(ClassroomRoutes.CrashReports, CrashReportTests.Report(Documents.NewId()), ClassroomJson.Options);
        Assert.Equal(HttpStatusCode.InsufficientStorage, tooMany.StatusCode);
        Assert.Equal(ErrorCodes.QuotaExceeded, await SignInTests.CodeOf(tooMany));
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Write_WithATokenFromBeforeAPasswordResetIsRefusedAtOnce(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var id = await server.AddAccountAsync("ada@school.test", "secret-1");
        var ada = await server.ClientForAsync("ada@school.test", "secret-1");
        Assert.Equal(HttpStatusCode.Created, (await Add(ada, Documents.NewId())).StatusCode);

        // The password changes straight in the store while the client keeps its old token. That
        // the very next write is refused shows that a token is checked against the account's
        // present state and not accepted until it expires.
        await server.Store.SetPasswordAsync(id, Passwords.Hash("secret-2"), Passwords.NewStamp());

        var refused = await Add(ada, Documents.NewId());
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        Assert.Equal(ErrorCodes.Unauthenticated, await SignInTests.CodeOf(refused));
        Assert.Single(await server.Store.ListDocumentsAsync("user", null, null, 10));
    }

    /// <summary>
    /// The caller supplies the id, which is what lets a test send the same answer twice.
    /// </summary>
    private static Task<HttpResponseMessage> Add(HttpClient client, string id, string question = "Why is the sky blue?") =>
        client.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(id, Documents.Answer(question)), ClassroomJson.Options);
}
