/*
 * Plays the game through its own screens against a running classroom server and checks both ends.
 * StartGame points the game at the server's address and registers a quiz as the Main scene; the
 * tests then fill in the sign-in form, press buttons and use Wait to hold until the game or server
 * reaches a state. One test follows an answer and a crash report into the server's store, the
 * other the delay after a wrong password. Both dispose the game's cloud services in a finally
 * block, before the harness and the server are disposed.
 */
using System.Net.Http.Json;
using Wondertrail.Contract;
using Wondertrail.Game;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Classroom.Tests;

/// <summary>The game's sign-in screen, a quiz recorder and crash reporting against a real classroom server.</summary>
[Collection(GameSignInCollection.Name)]
public sealed class GamePlayThroughTests
{
    /// <summary>
    /// Covers the whole path of a lesson: sign-in, one answered question with its fields as the
    /// teacher sees them, and a crash report sent under the same account.
    /// </summary>
    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Game_SignsInRecordsAnAnswerAndSendsItsCrashReports(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var studentId = await server.AddAccountAsync("ada@school.test", "secret-1", studentId: "S-17");
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher);
        // These preferences must come back as the UserID and Teacher fields of the document
        // checked below.
        using var game = StartGame(server, runtime =>
        {
            runtime.Prefs.SetString("xxUserID", "uid-kept");
            runtime.Prefs.SetString("xxTeacher", "Mr Rowe");
        });
        try
        {
            game.Load("Login");
            var mgr = game.Object("AuthMgr").GetComponent<AuthMgr>()!;
            // The form is used only once cloud start-up has finished, since signing in depends on
            // it.
            Wait(game, "cloud start-up", () => mgr.cloudInit);
            game.Object("Email").GetComponent<InputField>()!.Text = "ada@school.test";
            game.Object("Password").GetComponent<InputField>()!.Text = "secret-1";
            game.Object("SignInButton").GetComponent<Button>()!.Press();
            Wait(game, "the quiz scene", () => game.Runtime.ActiveSceneName == "Main");
            game.Frames(1);

            var recorder = game.Object("Recorder").GetComponent<CloudMagnetic1>()!;
            // A wrong press followed by the right one must give one document, which holds the
            // texts of both choices.
            recorder.incorrectButton1.GetComponent<Button>()!.Press();
            recorder.correctButton1.GetComponent<Button>()!.Press();

            var teacher = await server.ClientForAsync("rowe@school.test", "secret-1");
            DocumentListResponse? list = null;
            // Wait takes a synchronous condition, so the request is blocked on here. The
            // assignment inside it keeps the last list for the checks that follow.
            Wait(game, "the answer at the server", () =>
                (list = teacher.GetFromJsonAsync<DocumentListResponse>(ClassroomRoutes.ForCollection("user"), ClassroomJson.Options).GetAwaiter().GetResult())!.Documents.Count == 1);
            var doc = Assert.Single(list!.Documents);
            Assert.Equal(studentId, doc.OwnerId);
            Assert.Equal(12, doc.Fields.Count);
            Assert.Equal(("uid-kept", "Mr Rowe", "magnetic", "Which end points north?", "The north pole", "The south pole"),
                (doc.Fields["UserID"].Text, doc.Fields["Teacher"].Text, doc.Fields["lab"].Text, doc.Fields["Question1"].Text, doc.Fields["Correct1"].Text, doc.Fields["Incorrect1"].Text));
            Assert.Equal(DocumentValueKind.Timestamp, doc.Fields["myTimestamp"].Kind);
            // The server has the document before the game has handled the reply, so this line is
            // waited for and not asserted at once.
            Wait(game, "the completion line", () => game.Log.Contains($"Added document with ID: {doc.Id}."));

            Wait(game, "the crash reports at the server", () => server.Store.ListCrashReportsAsync().GetAwaiter().GetResult().Count >= 1);
            var crashes = game.Runtime.GetService<CrashReporter>()!.Folder;
            // The same gap applies to reports: the server may hold one while its file is still in
            // the folder. Sending is complete when no crash file is left there and at least one
            // lies in "sent".
            Wait(game, "the sent reports moved aside", () => Directory.GetFiles(crashes, "crash-*.json").Length == 0 && Directory.GetFiles(Path.Combine(crashes, "sent")).Length >= 1);
            var report = (await server.Store.ListCrashReportsAsync())[0];
            Assert.Equal(studentId, report.OwnerId);
            Assert.Contains("test exception please ignore", report.Report, StringComparison.Ordinal);
        }
        finally
        {
            await game.Runtime.GetService<CloudServices>()!.DisposeAsync();
        }
    }

    /// <summary>
    /// With one free failure and a first delay of 30 seconds, a single wrong password is enough to
    /// make the next try wait.
    /// </summary>
    [Fact]
    public async Task Game_ShowsTooManyTriesWhileItsComputerIsSlowedAndSignsInAfterTheWait()
    {
        await using var server = await TestServer.StartAsync(
            Backend.Sqlite, o => o.SignInLimits = Security.SignInLimits.Default with { FreeFailures = 1, FirstDelay = TimeSpan.FromSeconds(30) });
        await server.AddAccountAsync("ada@school.test", "secret-1");
        using var game = StartGame(server);
        try
        {
            game.Load("Login");
            var mgr = game.Object("AuthMgr").GetComponent<AuthMgr>()!;
            Wait(game, "cloud start-up", () => mgr.cloudInit);
            void SignIn(string password)
            {
                game.Object("Email").GetComponent<InputField>()!.Text = "ada@school.test";
                game.Object("Password").GetComponent<InputField>()!.Text = password;
                game.Object("SignInButton").GetComponent<Button>()!.Press();
            }

            string Label() => Widgets.TextOf(game.Object("ErrorLabel"));
            SignIn("not-it");
            Wait(game, "the wrong password text", () => Label() == "Incorrect Password.");
            // The password is now right and is still refused, so the delay holds whatever is
            // typed, and the text shown must not blame the password.
            SignIn("secret-1");
            Wait(game, "the too-many-tries text", () => Label() == "Too many tries, wait a minute");
            Assert.Equal("Login", game.Runtime.ActiveSceneName);

            // Only the server's clock is moved, by exactly the delay, so the test needs no real
            // wait.
            server.Clock.Now += TimeSpan.FromSeconds(30);
            SignIn("secret-1");
            Wait(game, "the main menu", () => game.Runtime.ActiveSceneName == "Main");
        }
        finally
        {
            await game.Runtime.GetService<CloudServices>()!.DisposeAsync();
        }
    }

    private static void Wait(Harness game, string what, Func<bool> condition) => game.WaitFor(what, condition);

    /// <summary>The game on this computer, recording to the server, past its first play, with a quiz as its main scene.</summary>
    private static Harness StartGame(TestServer server, Action<Wondertrail.Platform.GameRuntime>? more = null) => Harness.Start(
        catalog => catalog.Register("Main", BuildQuiz),
        configure: runtime =>
        {
            GameSetup.RegisterScripts(runtime);
            GameSetup.Configure(runtime, server.Address);
            runtime.Prefs.SetInt("FirstPlay", 1);
            // Runs last, so a test's own settings win over the ones made here.
            more?.Invoke(runtime);
        });

    /// <summary>
    /// Adds a CrashReportTester to the shared quiz scene, so entering Main also gives the crash
    /// reporter something to send.
    /// </summary>
    private static void BuildQuiz(Scene scene)
    {
        QuizScene.Build(scene);
        scene.Create("Tester").AddComponent<CrashReportTester>();
    }
}
