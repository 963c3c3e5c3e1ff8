/*
 * Exercises the classroom server's document routes over HTTP. Each test starts its own server,
 * adds accounts, signs in one client per account, then posts or puts documents. What was kept is
 * read back through the teacher's list and CSV routes or directly from the server's store, so the
 * answer and the stored state can both be checked. The tests run on SQLite and on what
 * PostgresData supplies, except those for broken or oversized bodies, which use SQLite alone. Time
 * is read from the server's settable clock, so a test can tell the stamp of one request from that
 * of a later one.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests;

public sealed class DocumentTests
{
    /// <summary>
    /// A client that never saw the first answer sends the same id again. The first post gives 201;
    /// the repeat gives 200 with Created false and the time of the first arrival, and the stored
    /// document stays as first sent.
    /// </summary>
    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Add_WithTheSameIdTwiceStoresOneDocumentStampedOnArrival(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher);
        var student = await server.ClientForAsync("ada@school.test", "secret-1");
        var id = Documents.NewId();
        // Taken before the clock is moved: the repeat's ServerTime and the stored myTimestamp must
        // both equal this value.
        var arrival = server.Clock.Now;

        var first = await student.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(id, Documents.Answer()), ClassroomJson.Options);
        // Without this step a document stamped anew on the repeat would carry the same time and
        // the test could not tell.
        server.Clock.Now += TimeSpan.FromMinutes(5);
        // The text differs from the first post on purpose, so an overwrite would show up in
        // Question1 below.
        var again = await student.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(id, Documents.Answer("changed on retry")), ClassroomJson.Options);

        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        var repeat = await again.Content.ReadFromJsonAsync<WriteDocumentResponse>(ClassroomJson.Options);
        Assert.False(repeat!.Created);
        Assert.Equal(arrival, repeat.ServerTime);

        var teacher = await server.ClientForAsync("rowe@school.test", "secret-1");
        var list = await teacher.GetFromJsonAsync<DocumentListResponse>(ClassroomRoutes.ForCollection("user"), ClassroomJson.Options);
        var stored = Assert.Single(list!.Documents);
        Assert.Equal(id, stored.Id);
        // This is the text Documents.Answer() gives when called without an argument; "changed on
        // retry" here would mean the repeat had replaced the first post.
        Assert.Equal("Why is the sky blue?", stored.Fields["Question1"].Text);
        Assert.Equal(DocumentValue.FromTime(arrival), stored.Fields["myTimestamp"]);
        Assert.Equal(11, stored.Fields.Count);
    }

    /// <summary>
    /// The counterpart of the retry above: the same id in the same collection, but from a second
    /// account. The owner decides between 200 for a repeat and 409 for a clash, so one student
    /// can't take another's id for a retry of their own.
    /// </summary>
    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Add_ByAnotherAccountUnderATakenIdIsAConflict(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        await server.AddAccountAsync("bo@school.test", "secret-1");
        var id = Documents.NewId();
        var ada = await server.ClientForAsync("ada@school.test", "secret-1");
        var bo = await server.ClientForAsync("bo@school.test", "secret-1");

        await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(id, Documents.Answer()), ClassroomJson.Options);
        var clash = await bo.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(id, Documents.Answer()), ClassroomJson.Options);

        Assert.Equal(HttpStatusCode.Conflict, clash.StatusCode);
    }

    /// <summary>
    /// Supplies one row per broken rule: the reason, which ends up in the failure message, and the
    /// request body as raw text. Each body departs from one valid request, apart from the last row,
    /// which is cut-off JSON.
    /// </summary>
    public static TheoryData<string, string> InvalidBodies()
    {
        var good = Documents.Answer();
        string Body(string id, Dictionary<string, DocumentValue> fields) =>
            System.Text.Json.JsonSerializer.Serialize(new AddDocumentRequest(id, fields), ClassroomJson.Options);
        // Copies the valid fields before setting one, so no row changes the fields another row
        // starts from. The indexer replaces an existing field, such as lab, or adds a new one,
        // such as answered-at.
        Dictionary<string, DocumentValue> With(string name, DocumentValue value) => new(good) { [name] = value };
        // Also works on a copy, for the same reason.
        Dictionary<string, DocumentValue> Without(string name)
        {
            var fields = new Dictionary<string, DocumentValue>(good);
            fields.Remove(name);
            return fields;
        }

        var id = Documents.NewId();
        // The number, object, array and missing-id rows edit this text. Replace returns its input
        // unchanged when nothing matches, so those rows depend on the answer having grade "5" and
        // on JSON written without spaces, with the id followed by a comma. If that changes, the
        // row posts a valid body and its test fails on the status.
        var goodJson = Body(id, good);
        // The over-long string is DocumentRules.MaxStringLength + 1 characters, one past the
        // limit, so the row tests the edge itself and follows the constant if it changes.
        return new TheoryData<string, string>
        {
            { "number where a string belongs", goodJson.Replace("\"grade\":\"5\"", "\"grade\":5") },
            { "nested object", goodJson.Replace("\"grade\":\"5\"", "\"grade\":{\"a\":\"b\"}") },
            { "array", goodJson.Replace("\"grade\":\"5\"", "\"grade\":[\"5\"]") },
            { "timestamp where a string belongs", Body(id, With("lab", DocumentValue.ServerTimestamp)) },
            { "string where the timestamp belongs", Body(id, With("myTimestamp", "yesterday")) },
            { "missing field", Body(id, Without("Correct1")) },
            { "answer time that is not a stored time", Body(id, With(DocumentRules.AnsweredAtField, "on Monday")) },
            { "extra field with a bad name", Body(id, With("answered-at", "10")) },
            { "string too long", Body(id, With("Question1", new string('q', DocumentRules.MaxStringLength + 1))) },
            { "short id", Body("abc", good) },
            { "id with a slash", Body("aaaaaaaaaaaaaaaa/../x", good) },
            { "no id", goodJson.Replace($"\"id\":\"{id}\",", string.Empty) },
            { "not JSON", "{\"id\":" },
        };
    }

    /// <summary>
    /// Runs once per row of InvalidBodies. Each must give 400 with the InvalidRequest code and
    /// leave the collection empty, so a refusal has to come before anything is written.
    /// </summary>
    [Theory]
    [MemberData(nameof(InvalidBodies))]
    public async Task Add_RefusesDocumentsThatBreakTheFieldRules(string why, string body)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        var student = await server.ClientForAsync("ada@school.test", "secret-1");

        // The body goes out as plain text because PostAsJsonAsync would serialize the string again
        // and send a quoted JSON string instead of the broken document.
        var response = await student.PostAsync(ClassroomRoutes.ForCollection("user"), new StringContent(body, Encoding.UTF8, "application/json"));

        // Assert.True is used for its message, which names the row that failed; Assert.Equal would
        // show only the two status codes.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{why}: {response.StatusCode}");
        Assert.Equal(ErrorCodes.InvalidRequest, await SignInTests.CodeOf(response));
        Assert.Empty(await server.Store.ListDocumentsAsync("user", null, null, 10));
    }

    /// <summary>
    /// The server keeps the student id typed into the document and sets beside it the one held by
    /// the sender's account, here S-17. A difference is flagged for the teacher and doesn't refuse
    /// the document.
    /// </summary>
    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Add_StoresExtraFieldsAndTheSenderBesideTheTypedStudentId(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var ada = await server.AddAccountAsync("ada@school.test", "secret-1", studentId: "S-17");
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher);
        var student = await server.ClientForAsync("ada@school.test", "secret-1");
        var answeredAt = new DateTimeOffset(2030, 1, 1, 7, 59, 0, TimeSpan.Zero);
        // The typed id differs from S-17 in case and by a trailing space, and must still count as
        // a match. The time is fixed and unrelated to the server's clock, so it can come back only
        // from the field that was sent.
        var own = new Dictionary<string, DocumentValue>(Documents.Answer()) { ["StudentID"] = "s-17 ", ["answeredAt"] = DocumentValue.FromTime(answeredAt) };
        var classmates = new Dictionary<string, DocumentValue>(Documents.Answer()) { ["StudentID"] = "S-18" };

        Assert.Equal(HttpStatusCode.Created, (await student.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), own), ClassroomJson.Options)).StatusCode);
        // A classmate's id, S-18, is still accepted with 201; the mismatch shows only when the
        // teacher reads the list.
        Assert.Equal(HttpStatusCode.Created, (await student.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), classmates), ClassroomJson.Options)).StatusCode);

        var teacher = await server.ClientForAsync("rowe@school.test", "secret-1");
        var list = (await teacher.GetFromJsonAsync<DocumentListResponse>(ClassroomRoutes.ForCollection("user"), ClassroomJson.Options))!.Documents;
        // The sender's id is S-17 in both rows because it comes from the account; only the flag
        // differs. The comparison also fixes the order: first posted, first listed.
        Assert.Equal([(ada, "S-17", false), (ada, "S-17", true)], list.Select(d => (d.OwnerId, d.SenderStudentId, d.StudentIdMismatch)));
        Assert.Equal(DocumentValue.FromTime(answeredAt), list[0].Fields["answeredAt"]);
        Assert.Equal("S-18", list[1].Fields["StudentID"].Text);
        // Rows end in CRLF, so index 0 is the header, 1 the student's own answer and 2 the one
        // typed with S-18.
        var csv = (await teacher.GetStringAsync(ClassroomRoutes.ForCollection("user") + ".csv")).Split("\r\n");
        Assert.StartsWith("\"id\",\"owner\",\"class\",\"serverTime\",\"senderStudentId\",\"studentIdMismatch\",", csv[0]);
        // Only the first document has this field, yet it needs a column of its own in the shared
        // header.
        Assert.Contains("\"answeredAt\"", csv[0]);
        Assert.Contains("\"S-17\",\"yes\"", csv[2]);
    }

    /// <summary>
    /// Writes 1201 documents at once and checks that the CSV holds each of them, in the order the
    /// store lists them, under a header that includes a field found in just one document.
    /// </summary>
    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Csv_StreamsEveryPageInCommitOrderWithTheFieldsOfAllOfThem(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var ada = await server.AddAccountAsync("ada@school.test", "secret-1");
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher);
        const int count = 1201;
        // All the writes come from one account within moments, so the per-minute quota is lifted
        // to keep it from refusing some of them. The quotas travel with each write, so the
        // server's own settings stay as they are.
        var quotas = Storage.WriteQuotas.Default with { WritesPerMinute = int.MaxValue };
        // These writes go straight to the store and not through a signed-in request, so the test
        // has to pass the account's current security stamp itself.
        var stamp = (await server.Store.FindAccountByIdAsync(ada))!.SecurityStamp;
        // The writes are started without waiting for one another, so they may commit in another
        // order than that of i.
        await Task.WhenAll(Enumerable.Range(0, count).Select(i =>
        {
            var fields = new Dictionary<string, DocumentValue>(Documents.Answer($"question {i}"));
            // Index 1200 alone gets the extra field, so a header built from only the first
            // documents could miss it.
            if (i == count - 1)
            {
                fields["answeredAt"] = DocumentValue.FromTime(server.Clock.Now);
            }

            var json = System.Text.Json.JsonSerializer.Serialize(fields, ClassroomJson.Options);
            // The index is padded to six digits, so i = 7 gives doc-000007-0000000000. Each id is
            // distinct and holds no comma, which the split of the CSV lines below relies on.
            return server.Store.WriteDocumentAsync(new Storage.DocumentWrite("user", $"doc-{i:D6}-0000000000", ada, stamp, i, json, false, quotas));
        }));
        // The expected order is read back from the store, since the order of the loop says nothing
        // about the order of the commits.
        var order = (await server.Store.ListDocumentsAsync("user", null, null, count)).Select(d => d.Id).ToList();

        var teacher = await server.ClientForAsync("rowe@school.test", "secret-1");
        // Empty pieces are dropped so that a line break after the last row doesn't count as a row:
        // 1201 documents and a header make 1202 lines.
        var lines = (await teacher.GetStringAsync(ClassroomRoutes.ForCollection("user") + ".csv")).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(count + 1, lines.Length);
        Assert.Contains("\"answeredAt\"", lines[0]);
        // The id is the first column, so cutting at the first comma and trimming the quotes is
        // enough, whatever the later columns hold.
        Assert.Equal(order, lines.Skip(1).Select(l => l.Split(',')[0].Trim('"')));
    }

    /// <summary>
    /// The single string is already MaxRequestBytes long, so the JSON around it takes the body over
    /// the limit. The body also lacks required fields, which would give 400 by itself; the expected
    /// 413 shows that size is judged before content.
    /// </summary>
    [Fact]
    public async Task Add_RefusesABodyOverTheSizeLimit()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        var student = await server.ClientForAsync("ada@school.test", "secret-1");
        var huge = "{\"id\":\"" + Documents.NewId() + "\",\"fields\":{\"Question1\":\"" + new string('x', DocumentRules.MaxRequestBytes) + "\"}}";

        var response = await student.PostAsync(ClassroomRoutes.ForCollection("user"), new StringContent(huge, Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    /// <summary>
    /// Two students in different classes each post one answer, and then each role is tried against
    /// the same collection: no token, student, teacher of 5B, and an admin who is given no class.
    /// </summary>
    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Access_StudentsWriteOnlyAndTeachersReadTheirOwnClasses(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await server.AddAccountAsync("ada@school.test", "secret-1", className: "5B");
        await server.AddAccountAsync("cy@school.test", "secret-1", className: "6A");
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher, "5B");
        await server.AddAccountAsync("head@school.test", "secret-1", Roles.Admin);
        var ada = await server.ClientForAsync("ada@school.test", "secret-1");
        var cy = await server.ClientForAsync("cy@school.test", "secret-1");
        var rowe = await server.ClientForAsync("rowe@school.test", "secret-1");
        var head = await server.ClientForAsync("head@school.test", "secret-1");
        await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), Documents.Answer("from 5B")), ClassroomJson.Options);
        await cy.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), Documents.Answer("from 6A")), ClassroomJson.Options);

        // nothing without a valid token
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Client.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), Documents.Answer()), ClassroomJson.Options)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Client.GetAsync(ClassroomRoutes.ForCollection("user"))).StatusCode);
        // A token the server can't read gets the same 401 as no token at all.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.WithToken("garbage").GetAsync(ClassroomRoutes.ForCollection("user"))).StatusCode);

        // students read nothing and write only the two kinds of document
        Assert.Equal(HttpStatusCode.Forbidden, (await ada.GetAsync(ClassroomRoutes.ForCollection("user"))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await ada.GetAsync(ClassroomRoutes.ForCollection("user") + ".csv")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("other"), new AddDocumentRequest(Documents.NewId(), Documents.Answer()), ClassroomJson.Options)).StatusCode);
        // A student may put the document called "id", as the next test shows, but no other name,
        // so the refusal here turns on the name.
        Assert.Equal(HttpStatusCode.Forbidden, (await ada.PutAsJsonAsync(ClassroomRoutes.ForDocument("user", "someone"), new SetDocumentRequest(Documents.Answer()), ClassroomJson.Options)).StatusCode);

        var taught = await rowe.GetFromJsonAsync<DocumentListResponse>(ClassroomRoutes.ForCollection("user"), ClassroomJson.Options);
        // Without a class in the query the teacher's list is narrowed to 5B. Asking for 6A by name
        // gives 403 and not an empty list.
        Assert.Equal(["from 5B"], taught!.Documents.Select(d => d.Fields["Question1"].Text));
        Assert.Equal(HttpStatusCode.Forbidden, (await rowe.GetAsync(ClassroomRoutes.ForCollection("user") + "?class=6A")).StatusCode);

        var all = await head.GetFromJsonAsync<DocumentListResponse>(ClassroomRoutes.ForCollection("user"), ClassroomJson.Options);
        // The admin sees both answers, which also proves that the one from 6A was stored and was
        // held back from the teacher.
        Assert.Equal(2, all!.Documents.Count);

        // The CSV route has to apply the same class limit as the list.
        var csv = await rowe.GetStringAsync(ClassroomRoutes.ForCollection("user") + ".csv");
        Assert.Contains("\"from 5B\"", csv);
        Assert.DoesNotContain("from 6A", csv);
    }

    /// <summary>
    /// Unlike an added answer, the document "id" is shared: a second student's put replaces what
    /// the first wrote, and one document remains.
    /// </summary>
    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Set_ReplacesTheKeyDocumentWhole(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        await server.AddAccountAsync("bo@school.test", "secret-1");
        var ada = await server.ClientForAsync("ada@school.test", "secret-1");
        var bo = await server.ClientForAsync("bo@school.test", "secret-1");
        Dictionary<string, DocumentValue> Keys(string teacher) => new()
        {
            ["Teacher"] = teacher,
            ["Grade"] = "5",
            ["Year"] = "2030",
            ["School"] = "Hill",
            ["myTimestamp"] = DocumentValue.ServerTimestamp,
        };

        Assert.Equal(HttpStatusCode.OK, (await ada.PutAsJsonAsync(ClassroomRoutes.ForDocument("user", "id"), new SetDocumentRequest(Keys("Rowe")), ClassroomJson.Options)).StatusCode);
        // Moves the clock between the two writes so that the stored time shows which of them it
        // belongs to.
        server.Clock.Now += TimeSpan.FromSeconds(3);
        Assert.Equal(HttpStatusCode.OK, (await bo.PutAsJsonAsync(ClassroomRoutes.ForDocument("user", "id"), new SetDocumentRequest(Keys("Okafor")), ClassroomJson.Options)).StatusCode);
        // Field names are case-sensitive, so "grade" is a sixth entry beside "Grade". An answer
        // may carry extra fields, but the key document must have its exact shape, so this gives
        // 400.
        var badShape = new Dictionary<string, DocumentValue>(Keys("x")) { ["grade"] = "5" };
        Assert.Equal(HttpStatusCode.BadRequest, (await bo.PutAsJsonAsync(ClassroomRoutes.ForDocument("user", "id"), new SetDocumentRequest(badShape), ClassroomJson.Options)).StatusCode);

        // Read after the refused put, so it also shows that the refusal left the second student's
        // document in place.
        var stored = Assert.Single(await server.Store.ListDocumentsAsync("user", null, null, 10));
        Assert.Equal("id", stored.Id);
        Assert.Contains("\"Okafor\"", stored.FieldsJson);
        // The store holds microseconds since the Unix epoch, hence milliseconds times 1000. The
        // three seconds added above make this 3,000,000 more than the time of the first write.
        Assert.Equal(server.Clock.Now.ToUnixTimeMilliseconds() * 1000, stored.ServerTime);
    }
}
