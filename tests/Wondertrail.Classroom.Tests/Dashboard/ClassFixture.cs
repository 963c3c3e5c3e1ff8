using System.Net.Http.Json;
using Wondertrail.Classroom.Dashboard;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests.Dashboard;

/// <summary>
/// A class with known answers, sent through the real routes. Class 5B (taught by Ms Rowe) holds Ada, Bo, Cy (not
/// started) and Dee, whose account says "5b"; class 6A (taught by Mr Okafor) holds Eve. In the lab "optics":
/// - "Why is the sky blue?": Ada right first; Bo chose "It reflects the sea", then right, and replayed it right
///   the next day; Dee chose "Space is blue"; Eve right first.
/// - "What does a mirror do to light?": Ada's answers arrived right first and wrong second, but the wrong one was
///   answered earlier (queued offline), so her first try is the wrong one, "Absorbs it", and the right one a replay.
/// </summary>
internal sealed class ClassFixture
{
    public const string Password = "class-pw-1";
    public const string Sky = "Why is the sky blue?";
    public const string Mirror = "What does a mirror do to light?";

    public required string Ada { get; init; }

    public required string Bo { get; init; }

    public required string Cy { get; init; }

    public required string Dee { get; init; }

    public required string Eve { get; init; }

    /// <summary>When the lesson began (server clock).</summary>
    public required DateTimeOffset Lesson { get; init; }

    public static async Task<ClassFixture> SeedAsync(TestServer server)
    {
        await server.AddAccountAsync("rowe@school.test", Password, Roles.Teacher, "5B");
        await server.AddAccountAsync("okafor@school.test", Password, Roles.Teacher, "6A");
        var ada = await AddAsync(server, "ada@school.test", "Ada Lovelace", "5B", "S1");
        var bo = await AddAsync(server, "bo@school.test", "Bo Diddley", "5B", "S2");
        var cy = await AddAsync(server, "cy@school.test", "Cy Twombly", "5B", "S3");
        var dee = await AddAsync(server, "dee@school.test", "Dee Dee", "5b", "S4");
        var eve = await AddAsync(server, "eve@school.test", "Eve Online", "6A", "S5");
        var lesson = server.Clock.Now;

        await AnswerAsync(server, "ada@school.test", Sky, string.Empty, lesson.AddMinutes(1));
        await AnswerAsync(server, "bo@school.test", Sky, "It reflects the sea", lesson.AddMinutes(2));
        await AnswerAsync(server, "dee@school.test", Sky, "Space is blue", lesson.AddMinutes(3));
        await AnswerAsync(server, "eve@school.test", Sky, string.Empty, lesson.AddMinutes(3));
        await AnswerAsync(server, "ada@school.test", Mirror, string.Empty, lesson.AddMinutes(10));
        await AnswerAsync(server, "ada@school.test", Mirror, "Absorbs it", lesson.AddMinutes(20), answeredAt: lesson.AddMinutes(5));
        await AnswerAsync(server, "bo@school.test", Sky, string.Empty, lesson.AddDays(1));
        return new ClassFixture { Ada = ada, Bo = bo, Cy = cy, Dee = dee, Eve = eve, Lesson = lesson };
    }

    /// <summary>Brings the dashboard's answer table up to date, waiting out writers elsewhere in the database (10 s at most).</summary>
    public static async Task CatchUpAllAsync(DashboardQueries queries)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!await queries.CatchUpAsync())
        {
            Assert.True(DateTime.UtcNow < deadline, "the answer table did not catch up within 10 s");
            await Task.Delay(50);
        }
    }

    private static async Task<string> AddAsync(TestServer server, string email, string name, string className, string studentId)
    {
        var (account, problem) = await new Admin.AdminCommands(server.Store, TextWriter.Null, TextReader.Null)
            .CreateAsync(email, Password, Roles.Student, className, studentId, name);
        Assert.True(account is not null, problem);
        return account!.Id;
    }

    /// <summary>Sends a right answer (after <paramref name="incorrect"/> when not empty) arriving at <paramref name="arrival"/>.</summary>
    public static async Task AnswerAsync(TestServer server, string email, string question, string incorrect, DateTimeOffset arrival, DateTimeOffset? answeredAt = null)
    {
        server.Clock.Now = arrival;
        var student = await server.ClientForAsync(email, Password);
        var fields = Documents.Answer(question, incorrect);
        if (answeredAt is { } time)
        {
            fields[DocumentRules.AnsweredAtField] = DocumentValue.FromTime(time);
        }

        (await student.PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), fields), ClassroomJson.Options)).EnsureSuccessStatusCode();
    }
}
