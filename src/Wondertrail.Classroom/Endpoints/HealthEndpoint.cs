using Wondertrail.Classroom.Monitoring;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Endpoints;

/// <summary>
/// The health route for load balancers and monitoring: 200 while the database answers, 503 while it does not, and
/// in both the figures to watch. It names no account and needs no sign-in.
/// </summary>
internal static class HealthEndpoint
{
    public static void Map(WebApplication app) => app.MapGet(ClassroomRoutes.Health, async (HttpContext context, IClassroomStore store, ServerFigures figures) =>
    {
        int? schema;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
            timeout.CancelAfter(TimeSpan.FromSeconds(5));
            schema = await store.SchemaVersionAsync(timeout.Token);
        }
        catch (Exception e) when (e is OperationCanceledException || ClassroomServer.IsDatabaseUnreachable(e))
        {
            schema = null;
        }

        var now = figures.Snapshot();
        var body = new HealthResponse(
            schema is null ? "database unreachable" : "ok",
            schema ?? 0,
            store.PendingWrites,
            now.Requests,
            now.ClientErrors,
            now.ServerErrors,
            Math.Round(now.RequestsPerSecond, 1),
            Math.Round(now.LatencyP50Ms, 2),
            Math.Round(now.LatencyP99Ms, 2));
        return Http.Json(body, schema is null ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status200OK);
    });
}
