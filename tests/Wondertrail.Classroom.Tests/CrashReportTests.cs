/*
 * Posts crash reports to a test server over HTTP and checks both the answer and what the store
 * then holds. The first test covers a new report, a repeat and a sender without a token; the
 * second covers reports that must be refused. Both start from Report, which fills in every field
 * but the id.
 */
using System.Net;
using System.Net.Http.Json;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests;

public sealed class CrashReportTests
{
    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task CrashReport_FromASignedInAccountIsStoredOnceAndNeedsAToken(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var owner = await server.AddAccountAsync("ada@school.test", "secret-1");
        var student = await server.ClientForAsync("ada@school.test", "secret-1");
        // Both signed-in posts send this one report, and the shared id makes the second a repeat:
        // 201 first, then 200 with Created false. The anonymous post has an id of its own, so
        // Assert.Single below would catch it if it were stored.
        var report = Report(Documents.NewId());

        var first = await student.PostAsJsonAsync(ClassroomRoutes.CrashReports, report, ClassroomJson.Options);
        var again = await student.PostAsJsonAsync(ClassroomRoutes.CrashReports, report, ClassroomJson.Options);
        var anonymous = await server.Client.PostAsJsonAsync(ClassroomRoutes.CrashReports, Report(Documents.NewId()), ClassroomJson.Options);

        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.False((await again.Content.ReadFromJsonAsync<CrashReportResponse>(ClassroomJson.Options))!.Created);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        var stored = Assert.Single(await server.Store.ListCrashReportsAsync());
        Assert.Equal(owner, stored.OwnerId);
        Assert.Contains("test exception please ignore", stored.Report, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the rest: an id too short or absent, a message or stack
    /// one character over its limit, or no time.
    /// </summary>
    [Theory]
    [InlineData("short", 10, 10, false)]
    [InlineData(null, 10, 10, false)]
    [InlineData("a-valid-report-id-1", CrashReportRequest.MaxTextLength + 1, 10, false)]
    [InlineData("a-valid-report-id-2", 10, CrashReportRequest.MaxStackLength + 1, false)]
    [InlineData("a-valid-report-id-3", 10, 10, true)]
    public async Task CrashReport_WithABadIdOverlongTextOrNoTimeIsRefused(string? id, int messageLength, int stackLength, bool withoutTime)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        var student = await server.ClientForAsync("ada@school.test", "secret-1");

        var answer = await student.PostAsJsonAsync(
            ClassroomRoutes.CrashReports,
            Report(id) with { Message = new string('m', messageLength), Stack = new string('s', stackLength), Time = withoutTime ? default : Report(id).Time },
            ClassroomJson.Options);

        // An overlong report may be refused for its content or for its size, so either status will
        // do; what counts is that nothing is stored.
        Assert.True(answer.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge, answer.StatusCode.ToString());
        Assert.Empty(await server.Store.ListCrashReportsAsync());
    }

    /// <summary>
    /// The id is passed on unchecked, so that a test can send a bad one or none. The time is fixed,
    /// so two reports differ only in their id.
    /// </summary>
    internal static CrashReportRequest Report(string? id) =>
        new(id, new DateTimeOffset(2030, 1, 1, 9, 0, 0, TimeSpan.Zero), "Scene0", "Update of CrashReportTester", "System.InvalidOperationException", "test exception please ignore", "at CrashReportTester.Update()");
}
