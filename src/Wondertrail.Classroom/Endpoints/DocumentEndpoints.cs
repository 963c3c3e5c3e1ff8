using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Mvc;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Endpoints;

/// <summary>
/// Adding and setting documents, and the teachers' reading of them. Students write two kinds of document only:
/// answer documents added to the collection "user" and the key document "user/id"; they read nothing.
/// Teachers read the documents written by members of the classes they teach; admins read all.
/// </summary>
internal static class DocumentEndpoints
{
    private const int PageLimit = 500;

    public static void Map(WebApplication app)
    {
        app.MapPost(ClassroomRoutes.CollectionDocuments, AddAsync);
        app.MapPut(ClassroomRoutes.DocumentAtPath, SetAsync);
        app.MapGet(ClassroomRoutes.CollectionDocuments, ListAsync);
        app.MapGet(ClassroomRoutes.CollectionCsv, CsvAsync);
    }

    private static async Task<IResult> AddAsync(string collection, HttpContext context, AccountAccess access, IClassroomStore store, ClassroomOptions options)
    {
        var (account, _, denied) = await access.AuthenticateAsync(context);
        if (denied is not null)
        {
            return denied;
        }

        if (collection != DocumentRules.AnswerCollection)
        {
            return Http.Error(StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, "documents may be added to the answer collection only");
        }

        var (request, error) = await Http.ReadAsync<AddDocumentRequest>(context, ErrorCodes.InvalidRequest);
        if (error is not null)
        {
            return error;
        }

        if (!DocumentRules.IsValidClientId(request!.Id))
        {
            return Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, "invalid document id");
        }

        var problem = DocumentRules.CheckAnswerDocument(request.Fields);
        if (problem is not null)
        {
            return Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, problem);
        }

        var now = Microseconds(options.Clock.GetUtcNow());
        var document = new StoredDocument(collection, request.Id!, account!.Id, account.ClassName, now, Resolve(request.Fields!, now));
        var (outcome, serverTime) = await store.AddDocumentAsync(document, context.RequestAborted);
        return outcome switch
        {
            AddOutcome.Created => Http.Json(new WriteDocumentResponse($"{collection}/{request.Id}", request.Id!, true, FromMicroseconds(serverTime)), StatusCodes.Status201Created),
            AddOutcome.AlreadyStored => Http.Json(new WriteDocumentResponse($"{collection}/{request.Id}", request.Id!, false, FromMicroseconds(serverTime))),
            _ => Http.Error(StatusCodes.Status409Conflict, ErrorCodes.Conflict, "identifier taken"),
        };
    }

    private static async Task<IResult> SetAsync(string collection, string id, HttpContext context, AccountAccess access, IClassroomStore store, ClassroomOptions options)
    {
        var (account, _, denied) = await access.AuthenticateAsync(context);
        if (denied is not null)
        {
            return denied;
        }

        if (collection != DocumentRules.AnswerCollection || id != DocumentRules.KeyDocumentId)
        {
            return Http.Error(StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, "only the key document may be set");
        }

        var (request, error) = await Http.ReadAsync<SetDocumentRequest>(context, ErrorCodes.InvalidRequest);
        if (error is not null)
        {
            return error;
        }

        var problem = DocumentRules.CheckKeyDocument(request!.Fields);
        if (problem is not null)
        {
            return Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, problem);
        }

        var now = Microseconds(options.Clock.GetUtcNow());
        await store.SetDocumentAsync(new StoredDocument(collection, id, account!.Id, account.ClassName, now, Resolve(request.Fields!, now)), context.RequestAborted);
        return Http.Json(new WriteDocumentResponse($"{collection}/{id}", id, true, FromMicroseconds(now)));
    }

    private static async Task<IResult> ListAsync(string collection, [FromQuery(Name = "class")] string? className, string? after, int? limit, HttpContext context, AccountAccess access, IClassroomStore store)
    {
        var (documents, next, error) = await ReadPageAsync(collection, className, after, Math.Clamp(limit ?? PageLimit, 1, PageLimit), context, access, store);
        return error ?? Http.Json(new DocumentListResponse(documents!.Select(ToResponse).ToList(), next));
    }

    private static async Task<IResult> CsvAsync(string collection, [FromQuery(Name = "class")] string? className, HttpContext context, AccountAccess access, IClassroomStore store)
    {
        var all = new List<StoredDocument>();
        string? cursor = null;
        do
        {
            var (page, next, error) = await ReadPageAsync(collection, className, cursor, PageLimit, context, access, store);
            if (error is not null)
            {
                return error;
            }

            all.AddRange(page!);
            cursor = next;
        }
        while (cursor is not null);

        var parsed = all.Select(d => (Document: d, Fields: ParseFields(d.FieldsJson))).ToList();
        var names = parsed.SelectMany(p => p.Fields.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        var csv = new StringBuilder();
        csv.AppendJoin(',', new[] { "id", "owner", "class", "serverTime" }.Concat(names).Select(Cell)).Append("\r\n");
        foreach (var (document, fields) in parsed)
        {
            var row = new[] { document.Id, document.OwnerId, document.ClassName, FromMicroseconds(document.ServerTime).ToString("O", CultureInfo.InvariantCulture) }
                .Concat(names.Select(n => fields.TryGetValue(n, out var v) ? v.ToString() : string.Empty));
            csv.AppendJoin(',', row.Select(Cell)).Append("\r\n");
        }

        return Results.File(Encoding.UTF8.GetBytes(csv.ToString()), "text/csv; charset=utf-8", $"{collection}.csv");
    }

    private static async Task<(IReadOnlyList<StoredDocument>? Page, string? Next, IResult? Error)> ReadPageAsync(
        string collection, string? className, string? after, int limit, HttpContext context, AccountAccess access, IClassroomStore store)
    {
        var (account, _, denied) = await access.AuthenticateAsync(context);
        if (denied is not null)
        {
            return (null, null, denied);
        }

        IReadOnlyCollection<string>? classes;
        if (account!.Role == Roles.Admin)
        {
            classes = className is null ? null : [className];
        }
        else if (account.Role == Roles.Teacher)
        {
            var taught = await store.ListTeacherClassesAsync(account.Id, context.RequestAborted);
            if (className is not null && !taught.Contains(className))
            {
                return (null, null, Http.Error(StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, "not one of your classes"));
            }

            classes = className is null ? taught : [className];
        }
        else
        {
            return (null, null, Http.Error(StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, "students read nothing"));
        }

        if (!DocumentRules.IsValidCollection(collection))
        {
            return (null, null, Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, "invalid collection"));
        }

        (long, string)? cursor = null;
        if (after is not null)
        {
            var colon = after.IndexOf(':');
            if (colon <= 0 || !long.TryParse(after[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var time))
            {
                return (null, null, Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, "invalid cursor"));
            }

            cursor = (time, after[(colon + 1)..]);
        }

        var page = await store.ListDocumentsAsync(collection, classes, cursor, limit, context.RequestAborted);
        var next = page.Count == limit ? $"{page[^1].ServerTime.ToString(CultureInfo.InvariantCulture)}:{page[^1].Id}" : null;
        return (page, next, null);
    }

    private static DocumentResponse ToResponse(StoredDocument document) =>
        new(document.Id, document.OwnerId, document.ClassName, FromMicroseconds(document.ServerTime), ParseFields(document.FieldsJson));

    private static Dictionary<string, DocumentValue> ParseFields(string json) =>
        JsonSerializer.Deserialize<Dictionary<string, DocumentValue>>(json, ClassroomJson.Options)!;

    /// <summary>The fields as stored: the server timestamp placeholder becomes the arrival time.</summary>
    private static string Resolve(IReadOnlyDictionary<string, DocumentValue> fields, long now)
    {
        var stamped = fields.ToDictionary(
            f => f.Key,
            f => f.Value.Kind == DocumentValueKind.ServerTimestamp ? DocumentValue.FromTime(FromMicroseconds(now)) : f.Value,
            StringComparer.Ordinal);
        return JsonSerializer.Serialize(stamped, ClassroomJson.Options);
    }

    /// <summary>A CSV cell, quoted, with a leading quote mark on text a spreadsheet would run as a formula.</summary>
    internal static string Cell(string value)
    {
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
        {
            value = "'" + value;
        }

        return "\"" + value.Replace("\"", "\"\"") + "\"";
    }

    private static long Microseconds(DateTimeOffset time) => (time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;

    private static DateTimeOffset FromMicroseconds(long microseconds) => DateTimeOffset.UnixEpoch.AddTicks(microseconds * 10);
}
