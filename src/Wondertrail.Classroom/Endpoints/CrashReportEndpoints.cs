/*
 * Accepts a crash report by POST and stores it as JSON under the sender's account. The checks run
 * in order, sign-in, readable body, then valid content, and the first to fail gives the answer.
 * The store's outcome then decides the status code.
 */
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

        // Later code uses the identifier as non-null, relying on this check having passed.
        if (request!.Problem() is { } problem)
        {
            return Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, problem);
        }

        // The owner comes from the token's account and the time from the server clock, not from
        // the request body.
        var stored = new StoredCrashReport(request.Id!, account!.Id, ServerTime.Now(options.Clock), JsonSerializer.Serialize(request, ClassroomJson.Options));
        // Sending a stored report again gives 200 with false instead of 201 with true, so a client
        // can retry. Outcomes not listed are answered as an exceeded quota.
        return await store.AddCrashReportAsync(stored, options.WriteQuotas.CrashReports, context.RequestAborted) switch
        {
            WriteOutcome.Created => Http.Json(new CrashReportResponse(request.Id!, true), StatusCodes.Status201Created),
            WriteOutcome.AlreadyStored => Http.Json(new CrashReportResponse(request.Id!, false)),
            WriteOutcome.Conflict => Http.Error(StatusCodes.Status409Conflict, ErrorCodes.Conflict, "identifier taken"),
            _ => Http.Error(StatusCodes.Status507InsufficientStorage, ErrorCodes.QuotaExceeded, $"this account has sent {options.WriteQuotas.CrashReports} crash reports, as many as it may"),
        };
    }
}
