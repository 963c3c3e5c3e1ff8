using System.Text.Json;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Endpoints;

/// <summary>Crash reports from the game: any signed-in account may send one; nobody reads them through the API.</summary>
internal static class CrashReportEndpoints
{
    public static void Map(WebApplication app) => app.MapPost(ClassroomRoutes.CrashReports, AddAsync);

    private static async Task<IResult> AddAsync(HttpContext context, AccountAccess access, IClassroomStore store, ClassroomOptions options)
    {
        var (account, _, denied) = await access.AuthenticateAsync(context);
        if (denied is not null)
        {
            return denied;
        }

        var (request, error) = await Http.ReadAsync<CrashReportRequest>(context, ErrorCodes.InvalidRequest);
        if (error is not null)
        {
            return error;
        }

        if (request!.Problem() is { } problem)
        {
            return Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, problem);
        }

        var received = (options.Clock.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks / 10;
        var stored = new StoredCrashReport(request.Id!, account!.Id, received, JsonSerializer.Serialize(request, ClassroomJson.Options));
        var created = await store.AddCrashReportAsync(stored, context.RequestAborted);
        return Http.Json(new CrashReportResponse(request.Id!, created), created ? StatusCodes.Status201Created : StatusCodes.Status200OK);
    }
}
