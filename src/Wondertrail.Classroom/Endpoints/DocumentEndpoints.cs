/*
 * Serves the document routes: students' writes go to the store, and teachers and admins read them
 * back as JSON pages or CSV. A write runs from token to collection rule, body, field check and
 * WriteDocumentAsync, and the store's outcome is then turned into a status. A read first passes
 * ReaderScopeAsync, which settles who reads which classes and from where, and only then touches
 * documents. Paging rests on Seq: the last one of a page is the cursor for the next. The class
 * holds no state between requests.
 */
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
    /// <summary>
    /// Serves three purposes: the default and the ceiling of the list route's limit, the page size
    /// of PagesAsync, and the number of CSV rows buffered between writes. PagesAsync takes a page
    /// shorter than this as the last one, so the store must be able to return pages of this size in
    /// full.
    /// </summary>
    private const int PageLimit = 500;

    public static void Map(WebApplication app)
    {
        app.MapPost(ClassroomRoutes.CollectionDocuments, AddAsync);
        app.MapPut(ClassroomRoutes.DocumentAtPath, SetAsync);
        app.MapGet(ClassroomRoutes.CollectionDocuments, ListAsync);
        app.MapGet(ClassroomRoutes.CollectionCsv, CsvAsync);
    }

    /// <summary>
    /// Checks run from cheapest to dearest: the token and the collection are judged before the body
    /// is read, and the fields before the store is called.
    /// </summary>
    private static async Task<IResult> AddAsync(string collection, HttpContext context, AccountAccess access, IClassroomStore store, ClassroomOptions options)
    {
        // ReadToken yields claims, not an account. The account id and stamp from them travel with
        // the write, and the store can still answer Unauthenticated, which Answer handles.
        var (claims, denied) = access.ReadToken(context);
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

        // One reading of the clock serves the whole request: it stamps the write, replaces
        // timestamp placeholders in the fields and later yields the Retry-After seconds, so these
        // cannot disagree.
        var now = ServerTime.Now(options.Clock);
        var (accountId, stamp, _) = claims!.Value;
        // The quotas go along with the write, so the store decides on them and reports RateLimited
        // or the storage limit as an outcome. The flag before them is false for an added document
        // and true in SetAsync.
        var result = await store.WriteDocumentAsync(
            new DocumentWrite(collection, request.Id!, accountId, stamp, now, Resolve(request.Fields!, now), false, options.WriteQuotas), context.RequestAborted);
        return Answer(context, result, collection, request.Id!, now);
    }

    /// <summary>
    /// Follows the same steps as AddAsync, but the id comes from the route and must be the one key
    /// document, so there is no client id to check.
    /// </summary>
    private static async Task<IResult> SetAsync(string collection, string id, HttpContext context, AccountAccess access, IClassroomStore store, ClassroomOptions options)
    {
        var (claims, denied) = access.ReadToken(context);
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

        var now = ServerTime.Now(options.Clock);
        var (accountId, stamp, _) = claims!.Value;
        var result = await store.WriteDocumentAsync(
            new DocumentWrite(collection, id, accountId, stamp, now, Resolve(request.Fields!, now), true, options.WriteQuotas), context.RequestAborted);
        // Setting the key document answers 200 with this request's time, where Answer would give
        // 201 for Created. The remaining outcomes are worded the same as for an added document.
        return result.Outcome == WriteOutcome.Created
            ? Http.Json(new WriteDocumentResponse($"{collection}/{id}", id, true, ServerTime.FromMicroseconds(now)))
            : Answer(context, result, collection, id, now);
    }

    /// <summary>The answer to a write: what was stored, or why nothing was.</summary>
    private static IResult Answer(HttpContext context, WriteResult result, string collection, string id, long now)
    {
        switch (result.Outcome)
        {
            case WriteOutcome.Created:
                return Http.Json(new WriteDocumentResponse($"{collection}/{id}", id, true, ServerTime.FromMicroseconds(result.ServerTime)), StatusCodes.Status201Created);
            // The document was there already, so the answer is 200 with false in place of true,
            // and the time is the one the store reports, not this request's clock. A client that
            // sends again can thus tell a repeat from a first write.
            case WriteOutcome.AlreadyStored:
                return Http.Json(new WriteDocumentResponse($"{collection}/{id}", id, false, ServerTime.FromMicroseconds(result.ServerTime)));
            case WriteOutcome.Conflict:
                return Http.Error(StatusCodes.Status409Conflict, ErrorCodes.Conflict, "identifier taken");
            case WriteOutcome.Unauthenticated:
                return AccountAccess.Unauthenticated(context);
            case WriteOutcome.RateLimited:
                // The wait runs to the end of the current clock minute, counted from the same now
                // that was given to the store.
                context.Response.Headers.RetryAfter = ServerTime.SecondsToNextMinute(now).ToString(CultureInfo.InvariantCulture);
                return Http.Error(StatusCodes.Status429TooManyRequests, ErrorCodes.Throttled, "too many writes this minute; send again after the Retry-After seconds");
            // Whatever outcome has no case above ends here as a full account, so a new
            // WriteOutcome needs its own case or clients will be told that their storage is used
            // up.
            default:
                return Http.Error(StatusCodes.Status507InsufficientStorage, ErrorCodes.QuotaExceeded, "this account has stored as much as it may");
        }
    }

    private static async Task<IResult> ListAsync(
        string collection, [FromQuery(Name = "class")] string? className, string? after, string? limit, HttpContext context, AccountAccess access, IClassroomStore store)
    {
        var size = PageLimit;
        // NumberStyles.None admits digits only, so "+5", " 5" and "-1" are refused along with 0
        // and 501. TryParse overwrites size, which keeps the default only when no limit was sent.
        if (limit is not null && (!int.TryParse(limit, NumberStyles.None, CultureInfo.InvariantCulture, out size) || size < 1 || size > PageLimit))
        {
            return Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, $"limit must be a number from 1 to {PageLimit}");
        }

        var (classes, cursor, error) = await ReaderScopeAsync(collection, className, after, context, access, store);
        if (error is not null)
        {
            return error;
        }

        var page = await store.ListDocumentsAsync(collection, classes, cursor, size, context.RequestAborted);
        // A full page may have more behind it, so it carries a cursor; a shorter one ends the
        // list. With exactly 500 documents and a limit of 500 the reader gets a cursor, and the
        // next call returns an empty page without one. Since size is at least 1, a full page has a
        // last element.
        var next = page.Count == size ? page[^1].Seq.ToString(CultureInfo.InvariantCulture) : null;
        return Http.Json(new DocumentListResponse(page.Select(ToResponse).ToList(), next));
    }

    /// <summary>
    /// The documents as CSV, streamed page by page from the database: a first pass gathers the field names for the
    /// header, a second writes the rows, both up to the last document committed when the export began.
    /// </summary>
    private static async Task<IResult> CsvAsync(string collection, [FromQuery(Name = "class")] string? className, HttpContext context, AccountAccess access, IClassroomStore store)
    {
        var (classes, _, error) = await ReaderScopeAsync(collection, className, null, context, access, store);
        if (error is not null)
        {
            return error;
        }

        var cancel = context.RequestAborted;
        // Read once and given to both passes, so a document added while the export runs cannot
        // bring in a field for which the header has no column.
        var last = await store.LastSeqAsync(collection, cancel);
        // Ordinal order makes the column order independent of the server's culture and of the
        // order in which documents arrive. The header and each row enumerate this same set, which
        // keeps cells under their names.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        await foreach (var document in PagesAsync(store, collection, classes, last, cancel))
        {
            using var json = JsonDocument.Parse(document.FieldsJson);
            foreach (var field in json.RootElement.EnumerateObject())
            {
                names.Add(field.Name);
            }
        }

        // Status and headers must be set before the first write to the body, because they are sent
        // with it. The first pass is finished by now, so a failure there can still become a proper
        // error answer.
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/csv; charset=utf-8";
        // The collection name has passed IsValidCollection in ReaderScopeAsync before it is put
        // into this header.
        context.Response.Headers.ContentDisposition = $"attachment; filename=\"{collection}.csv\"";
        await using var writer = new StreamWriter(context.Response.Body, new UTF8Encoding(false), 16 * 1024);
        var row = new StringBuilder();
        // The six fixed names must stay in the same order as the six fixed cells built for each
        // document below. The header waits in the buffer, so an export without documents still
        // sends it.
        WriteRow(row, new[] { "id", "owner", "class", "serverTime", "senderStudentId", "studentIdMismatch" }.Concat(names));
        var written = 0;
        await foreach (var document in PagesAsync(store, collection, classes, last, cancel))
        {
            var response = ToResponse(document);
            // A field that this document lacks becomes an empty cell, so the row keeps its full
            // width.
            WriteRow(row, new[]
                {
                    document.Id, document.OwnerId, document.ClassName, response.ServerTime.ToString("O", CultureInfo.InvariantCulture),
                    response.SenderStudentId, response.StudentIdMismatch ? "yes" : "no",
                }
                .Concat(names.Select(n => response.Fields.TryGetValue(n, out var v) ? v.ToString() : string.Empty)));
            // Sends the buffer every 500 rows to bound the memory used. With 1200 documents it is
            // written after rows 500 and 1000, and the last 200 go out after the loop.
            if (++written % PageLimit == 0)
            {
                await writer.WriteAsync(row, cancel);
                row.Clear();
            }
        }

        await writer.WriteAsync(row, cancel);
        // The body has been written by hand, so the returned result must add nothing to it.
        return Results.Empty;
    }

    private static void WriteRow(StringBuilder row, IEnumerable<string> cells) => row.AppendJoin(',', cells.Select(Cell)).Append("\r\n");

    /// <summary>
    /// Yields documents across page borders without holding more than one page. Seq must grow along
    /// a page and the store must continue after the cursor, or documents would repeat or go
    /// missing.
    /// </summary>
    private static async IAsyncEnumerable<StoredDocument> PagesAsync(
        IClassroomStore store, string collection, IReadOnlyCollection<string>? classes, long upTo, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancel)
    {
        long? after = null;
        while (true)
        {
            var page = await store.ListDocumentsAsync(collection, classes, after, PageLimit, cancel, upTo);
            foreach (var document in page)
            {
                yield return document;
            }

            // A short page, an empty one included, is the last. This check also guards the index
            // below, which would fail on an empty page.
            if (page.Count < PageLimit)
            {
                yield break;
            }

            after = page[^1].Seq;
        }
    }

    /// <summary>The classes the signed-in reader may read (null: all) and the cursor, or why the reader may not.</summary>
    private static async Task<(IReadOnlyCollection<string>? Classes, long? Cursor, IResult? Error)> ReaderScopeAsync(
        string collection, string? className, string? after, HttpContext context, AccountAccess access, IClassroomStore store)
    {
        // Sign-in and class scope are settled before the collection and the cursor are examined,
        // so a caller without access gets the refusal rather than a remark on the parameters.
        var (account, _, denied) = await access.AuthenticateAsync(context);
        if (denied is not null)
        {
            return (null, null, denied);
        }

        var (classes, refused) = await ClassScope.ForReaderAsync(account!, className, store, context.RequestAborted);
        if (refused is not null)
        {
            return (null, null, refused);
        }

        if (!DocumentRules.IsValidCollection(collection))
        {
            return (null, null, Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, "invalid collection"));
        }

        long? cursor = null;
        if (after is not null)
        {
            // The cursor is the Seq that ListAsync handed out as text. A null cursor means reading
            // from the start, which is what the CSV export asks for.
            if (!long.TryParse(after, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seq))
            {
                return (null, null, Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, "invalid cursor"));
            }

            cursor = seq;
        }

        return (classes, cursor, null);
    }

    private static DocumentResponse ToResponse(StoredDocument document)
    {
        var fields = JsonSerializer.Deserialize<Dictionary<string, DocumentValue>>(document.FieldsJson, ClassroomJson.Options)!;
        // A missing StudentID field, or one that is not a string, counts as empty text.
        var typed = fields.TryGetValue("StudentID", out var value) && value.Kind == DocumentValueKind.String ? value.Text! : string.Empty;
        // Without a sender id there is nothing to compare, so no mismatch is reported. Otherwise
        // case and outer blanks of the typed id are ignored: " ab12 " matches "AB12", while an
        // empty typed id is a mismatch.
        var mismatch = document.SenderStudentId.Length > 0 && !string.Equals(typed.Trim(), document.SenderStudentId, StringComparison.OrdinalIgnoreCase);
        return new(document.Id, document.OwnerId, document.ClassName, ServerTime.FromMicroseconds(document.ServerTime), fields, document.SenderStudentId, mismatch);
    }

    /// <summary>The fields as stored: the server timestamp placeholder becomes the arrival time.</summary>
    private static string Resolve(IReadOnlyDictionary<string, DocumentValue> fields, long now)
    {
        // Builds a new dictionary and leaves the request's fields alone. Each placeholder in one
        // document gets the same time.
        var stamped = fields.ToDictionary(
            f => f.Key,
            f => f.Value.Kind == DocumentValueKind.ServerTimestamp ? DocumentValue.FromTime(ServerTime.FromMicroseconds(now)) : f.Value,
            StringComparer.Ordinal);
        return JsonSerializer.Serialize(stamped, ClassroomJson.Options);
    }

    /// <summary>A CSV cell, quoted, with a leading quote mark on text a spreadsheet would run as a formula.</summary>
    internal static string Cell(string value)
    {
        // The mark goes in before the quoting, so it ends up inside the cell: =1+1 becomes
        // "'=1+1". Negative numbers get it too, so -5 is exported as '-5.
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
        {
            value = "'" + value;
        }

        // Quoting each cell lets commas and line breaks stand in the text, and inner quotes are
        // doubled: say "hi" becomes "say ""hi""".
        return "\"" + value.Replace("\"", "\"\"") + "\"";
    }
}
