/*
 * Checks the dashboard's numbers, its access rules and its management forms against a running test
 * server. Tests of the numbers read DashboardQueries directly and first call
 * ClassFixture.CatchUpAllAsync, because the queries read an answer table that is filled from the
 * stored documents in a separate step. Tests of the pages go through DashboardClient, which
 * carries the cookie and form key. Each test starts its own server and the class holds no fields,
 * so the methods can run in any order.
 */
using System.Net;
using System.Net.Http.Json;
using Wondertrail.Classroom.Dashboard;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests.Dashboard;

public sealed class DashboardTests
{
    /// <summary>
    /// The same expectations are checked twice, after a normal catch-up and after a rebuild, and
    /// only then does the test add the late answer that changes Dee's numbers.
    /// </summary>
    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Queries_TakeTheEarliestAnswerAsTheFirstTryAndKeepReplaysApart(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var f = await ClassFixture.SeedAsync(server);
        var queries = new DashboardQueries((SqlClassroomStore)server.Store);
        // The lower-case key finds accounts stored as "5B" as well as Dee's "5b"; the nulls leave
        // lab and period open.
        var fiveB = new AnswerFilter(["5b"], null, null, null);

        await ClassFixture.CatchUpAllAsync(queries);
        await AssertNumbersAsync();

        // taken in again from the start, the table holds the same
        await using (var connection = await ((SqlClassroomStore)server.Store).OpenConnectionAsync(default))
        await using (var wipe = connection.CreateCommand())
        {
            // Deleting the rows alone would leave the progress mark past the documents, and
            // nothing would be taken in again. One below the smallest seq makes the first document
            // new: a smallest seq of 7 gives 6.
            wipe.CommandText = "DELETE FROM dashboard_answers; UPDATE dashboard_progress SET last_seq = (SELECT MIN(seq) - 1 FROM documents)";
            await wipe.ExecuteNonQueryAsync();
        }

        await ClassFixture.CatchUpAllAsync(queries);
        await AssertNumbersAsync();

        // an answer queued offline that arrives after the table took in a later one becomes the first try
        await ClassFixture.AnswerAsync(server, "dee@school.test", ClassFixture.Sky, string.Empty, f.Lesson.AddDays(2), answeredAt: f.Lesson.AddMinutes(2));
        await ClassFixture.CatchUpAllAsync(queries);
        var dee = Assert.Single(await queries.LabNumbersAsync(fiveB, f.Dee));
        // Dee's right answer from minute 2 now precedes "Space is blue" from minute 3, which turns
        // into the replay: one question answered, one right first, one replay.
        Assert.Equal((1, 1, 1), (dee.Answered, dee.FirstRight, dee.Replays));

        // a period that starts after the lesson holds Bo's replay only: his first try stays the wrong one, before it
        var nextDay = (f.Lesson.AddHours(12) - DateTimeOffset.UnixEpoch).Ticks / 10;
        var later = fiveB with { Lab = "optics", From = nextDay };
        var cell = (await queries.GridAsync(later)).Single(c => c.OwnerId == f.Bo);
        // FirstIncorrect is null here because the first try lies outside the period; a right first
        // try inside it gives an empty text instead.
        Assert.Equal((ClassFixture.Sky, (string?)null, 1), (cell.Question, cell.FirstIncorrect, cell.Replays));
        // Items count first tries, and none was answered in this period. Dee's late answer arrived
        // in it but was given during the lesson, so it stays out too.
        Assert.Empty(await queries.ItemsAsync(later));

        async Task AssertNumbersAsync()
        {
            // The roster supplies the students, so Cy appears with zeros although he has no
            // answers to count.
            var summaries = DashboardViews.Summaries(await queries.RosterAsync(fiveB.ClassKeys), await queries.LabNumbersAsync(fiveB), await queries.QuestionsAsync(null));
            // The numbers are answered, right first, replays and labs finished. Ada has reached
            // both optics questions, so her lab is finished; Bo and Dee have reached one of the
            // two.
            Assert.Equal(
                [("Ada Lovelace", 2, 1, 1, 1), ("Bo Diddley", 1, 0, 1, 0), ("Cy Twombly", 0, 0, 0, 0), ("Dee Dee", 1, 0, 0, 0)],
                summaries.Select(s => (s.Account.DisplayName, s.Answered, s.FirstRight, s.Replays, s.LabsFinished)));

            var items = await queries.ItemsAsync(fiveB);
            // Mirror has 0 of 1 right first and sky 1 of 3, so mirror leads as the harder one.
            // Bo's right replay does not raise the sky count, and Eve's answer belongs to 6A.
            Assert.Equal(
                [(ClassFixture.Mirror, 1, 0, "Absorbs it:1"), (ClassFixture.Sky, 3, 1, "It reflects the sea:1 Space is blue:1")],
                items.Select(i => (i.Question, i.Reached, i.FirstRight, string.Join(' ', i.WrongAnswers.Select(w => $"{w.Text}:{w.Count}")))));

            // ToDictionary throws on a repeated key, so this also proves one cell per student and
            // question. The four are Ada's two, Bo's and Dee's.
            var grid = (await queries.GridAsync(fiveB with { Lab = "optics" })).ToDictionary(c => (c.OwnerId, c.Question));
            Assert.Equal(4, grid.Count);
            Assert.Equal(("Absorbs it", 1), (grid[(f.Ada, ClassFixture.Mirror)].FirstIncorrect, grid[(f.Ada, ClassFixture.Mirror)].Replays));
            Assert.Equal(("", 0), (grid[(f.Ada, ClassFixture.Sky)].FirstIncorrect, grid[(f.Ada, ClassFixture.Sky)].Replays));
            Assert.Equal(("It reflects the sea", 1), (grid[(f.Bo, ClassFixture.Sky)].FirstIncorrect, grid[(f.Bo, ClassFixture.Sky)].Replays));
            // A question not reached has no cell at all, which keeps it distinct from a right
            // first try.
            Assert.False(grid.ContainsKey((f.Cy, ClassFixture.Sky)));

            var ada = await queries.AnswersAsync(fiveB, f.Ada);
            // Answers run by the time they were given, at minutes 1, 5 and 10, and TryNumber
            // counts within one question. The second arrived at minute 20, after the third.
            Assert.Equal(
                [(ClassFixture.Sky, "", 1), (ClassFixture.Mirror, "Absorbs it", 1), (ClassFixture.Mirror, "", 2)],
                ada.Select(a => (a.Question, a.Incorrect, a.TryNumber)));
            Assert.True(ada[1].AnswerTime < ada[1].ServerTime, "the queued answer keeps the time it was answered");
        }
    }

    [Fact]
    public async Task Pages_ShowOnlyTheTeachersOwnClassesAndRefuseEverythingElse()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var f = await ClassFixture.SeedAsync(server);
        var rowe = await DashboardClient.SignInAsync(server, "rowe@school.test", ClassFixture.Password);
        var okafor = await DashboardClient.SignInAsync(server, "okafor@school.test", ClassFixture.Password);

        var page = await rowe.Http.GetStringAsync("/dashboard");
        Assert.Contains("Dee Dee", page); // class names match without regard to case
        Assert.DoesNotContain("Eve Online", page);

        // Mr Okafor teaches 6A only, so both Ada's page and an explicit request for 5B are
        // refused, whatever the case of the class name.
        Assert.Equal(HttpStatusCode.Forbidden, (await okafor.Http.GetAsync($"/dashboard/students/{f.Ada}")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await okafor.Http.GetAsync("/dashboard?class=5b")).StatusCode);
        // The export names no class and is answered, so the check is on its content and not on a
        // status.
        Assert.DoesNotContain("Ada", await okafor.Http.GetStringAsync("/dashboard/export/answers.csv"));
        // This form carries a valid key, so the refusal comes from the class rule; the lookup
        // after it shows that nothing was removed.
        Assert.Equal(HttpStatusCode.Forbidden, (await okafor.PostAsync($"/dashboard/students/{f.Ada}/remove", ("confirm", "yes"))).StatusCode);
        Assert.NotNull(await server.Store.FindAccountByIdAsync(f.Ada));

        // a form without the session's key, an anonymous visit, a student's token
        var forged = await rowe.Http.PostAsync($"/dashboard/students/{f.Ada}/reset", new FormUrlEncodedContent([new("form-key", "guess")]));
        // Ms Rowe's cookie is valid and Ada is her student, which leaves the wrong key as the
        // reason for the refusal.
        Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        // This client follows redirects, so the address of the final request shows where the
        // visitor ended up.
        Assert.Equal("/dashboard/signin", (await server.Client.GetAsync("/dashboard")).RequestMessage!.RequestUri!.AbsolutePath);
        var student = await (await server.SignInAsync("ada@school.test", ClassFixture.Password)).Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options);
        Assert.Equal(HttpStatusCode.Forbidden, (await server.Client.PostAsJsonAsync("/dashboard/session", new { token = student!.Token })).StatusCode);

        // passwords set by hand need 8 characters
        var weak = await rowe.PostAsync("/dashboard/manage/add", ("class", "5B"), ("email", "new@school.test"), ("password", "short"));
        Assert.Equal(HttpStatusCode.BadRequest, weak.StatusCode);
        Assert.Null(await server.Store.FindAccountByEmailAsync("new@school.test"));
    }

    [Fact]
    public async Task Manage_ImportsMovesAndPrintsCardsWhosePasswordsSignIn()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var f = await ClassFixture.SeedAsync(server);
        await server.AddAccountAsync("head@school.test", ClassFixture.Password, Roles.Admin);
        await server.AddAccountAsync("lost@school.test", ClassFixture.Password, className: string.Empty);
        var rowe = await DashboardClient.SignInAsync(server, "rowe@school.test", ClassFixture.Password);
        var head = await DashboardClient.SignInAsync(server, "head@school.test", ClassFixture.Password);

        // a class list uploaded from the page
        var upload = new MultipartFormDataContent
        {
            { new StringContent(rowe.FormKey), "form-key" },
            { new StringContent("5b"), "class" },
            { new ByteArrayContent("email,password,student id,name\r\nfay@school.test,,S6,Fay Wray\r\nbad,,S7,Bad\r\n"u8.ToArray()), "roster", "5b.csv" },
        };
        // The upload carries the form key as a part of its own, since PostAsync sends URL-encoded
        // fields and cannot hold a file.
        var imported = await (await rowe.Http.PostAsync("/dashboard/manage/import", upload)).Content.ReadAsStringAsync();
        Assert.Contains("Skipped bad: invalid e-mail address", imported);
        // One bad row does not stop the others, and the class typed as "5b" is stored in the
        // existing spelling.
        Assert.Equal("5B", (await server.Store.FindAccountByEmailAsync("fay@school.test"))!.ClassName);

        // the admin is told of the student with no class, and moves Eve into 5B
        Assert.Contains("lost@school.test", await head.Http.GetStringAsync("/dashboard"));
        Assert.DoesNotContain("lost@school.test", await rowe.Http.GetStringAsync("/dashboard"));
        Assert.Equal(HttpStatusCode.OK, (await head.PostAsync($"/dashboard/students/{f.Eve}/move", ("class", "5b"))).StatusCode);
        // Ada is in Ms Rowe's class, but 6A is not hers.
        Assert.Equal(HttpStatusCode.Forbidden, (await rowe.PostAsync($"/dashboard/students/{f.Ada}/move", ("class", "6A"))).StatusCode);

        // login cards: a new password for every student of the class, each of which signs in
        var cards = await (await rowe.PostAsync("/dashboard/manage/cards", ("class", "5B"))).Content.ReadAsStringAsync();
        // The pattern follows the card's markup exactly, so a change to those spans must be made
        // here too.
        var shown = System.Text.RegularExpressions.Regex.Matches(cards, "<span class=\"email\">([^<]+)</span><br>Password: <span class=\"secret password\">([^<]+)</span>")
            .Select(m => (Email: m.Groups[1].Value, Password: m.Groups[2].Value)).ToList();
        // Fay and Eve are listed only because the import and the move came first, and the student
        // without a class stays out. Sorting leaves the order of the cards open.
        Assert.Equal(["ada@school.test", "bo@school.test", "cy@school.test", "dee@school.test", "eve@school.test", "fay@school.test"], shown.Select(c => c.Email).Order());
        foreach (var (email, password) in shown)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync(email, password)).StatusCode);
        }
    }

    [Fact]
    public async Task Pages_ShowWhatChildrenTypedAsText()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("rowe@school.test", ClassFixture.Password, Roles.Teacher, "5B");
        await server.AddAccountAsync("ada@school.test", ClassFixture.Password, className: "5B");
        var ada = await server.ClientForAsync("ada@school.test", ClassFixture.Password);
        // The question tries to open a tag, and the wrong answer first closes a quoted attribute
        // and then starts a script.
        await ada.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), Documents.Answer("<img src=x onerror=alert(1)>", "\"><script>x()</script>")), ClassroomJson.Options);
        var rowe = await DashboardClient.SignInAsync(server, "rowe@school.test", ClassFixture.Password);

        foreach (var path in new[] { "/dashboard/items", "/dashboard/grid", $"/dashboard/students/{(await server.Store.FindAccountByEmailAsync("ada@school.test"))!.Id}" })
        {
            var response = await rowe.Http.GetAsync(path);
            var html = await response.Content.ReadAsStringAsync();
            Assert.DoesNotContain("<img src=x", html);
            Assert.DoesNotContain("<script>x()", html);
            // The escaped text must be present, since the two checks above would also pass on a
            // page that left the question out.
            Assert.Contains("&lt;img src=x onerror=alert(1)&gt;", html);
            Assert.StartsWith("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
        }
    }

    [Fact]
    public async Task Demo_FillsAClassWithFirstTriesReplaysAndStudentsNotStarted()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var output = new StringWriter();

        // The command runs in-process on the server's own store, so the queries below see what it
        // wrote.
        var exit = await new Admin.AdminCommands(server.Store, output, TextReader.Null).RunAsync(new CommandLine(["demo", "--class", "4C"]));

        Assert.Equal(0, exit);
        var queries = new DashboardQueries((SqlClassroomStore)server.Store);
        await ClassFixture.CatchUpAllAsync(queries);
        var filter = new AnswerFilter(["4c"], null, null, null);
        var summaries = DashboardViews.Summaries(await queries.RosterAsync(filter.ClassKeys), await queries.LabNumbersAsync(filter), await queries.QuestionsAsync(null));
        Assert.Equal(25, summaries.Count);
        // Both bounds are included: 2 to 5 of the 25 students have no answers.
        Assert.InRange(summaries.Count(s => s.Answered == 0), 2, 5);
        Assert.Contains(summaries, s => s.Replays > 0);
        Assert.Contains(summaries, s => s.LabsFinished > 0);
        var items = await queries.ItemsAsync(filter);
        Assert.True(items.Select(i => i.Lab).Distinct().Count() >= 3);
        // Accuracy is a share, not a percentage: 0.8 stands for 80%.
        Assert.Contains(items, i => i.WrongAnswers.Count > 0 && i.Accuracy < 0.8);
        // An answer is either a first try or a replay, so both sums together must match the total
        // the command printed. Two questions answered and one replay make three answers.
        Assert.Contains($"demo class 4C: 25 students, {summaries.Sum(s => s.Answered + s.Replays)} answers", output.ToString());
    }
}
