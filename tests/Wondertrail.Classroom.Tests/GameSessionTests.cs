/*
 * Checks what the game shows, and whether answers still arrive, when the server is away or refuses
 * the session. Port and server folder stay the same within a test, so a server that is stopped and
 * started again returns at the same address with the same accounts. The game folder is kept in the
 * same way, so a second game finds the session the first one left. The helpers start either side,
 * fill in the sign-in form and answer a question; xUnit builds a new instance for each test, and
 * Dispose removes both folders afterwards.
 */
using System.Net;
using System.Net.Sockets;
using Wondertrail.Contract;
using Wondertrail.Game;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Classroom.Tests;

/// <summary>What the child sees, and what becomes of the answers, when the classroom server or the sign-in fails.</summary>
[Collection(GameSignInCollection.Name)]
public sealed class GameSessionTests : IDisposable
{
    /// <summary>
    /// Short retry times, 20 and 200 milliseconds, let queued answers go out soon after the server
    /// returns, while a test is still waiting for them.
    /// </summary>
    private static readonly OutboxRetry Fast = new(TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(200));
    private readonly string serverFolder = Directory.CreateTempSubdirectory("classroom-server-").FullName;
    private readonly string gameFolder = Harness.NewTempFolder();
    /// <summary>
    /// Chosen before any server runs, because some tests start the game while nothing is listening
    /// at its address.
    /// </summary>
    private readonly int port = FreePort();

    private Uri Address => new($"http://127.0.0.1:{port}/");

    /// <summary>
    /// Runs after the test method has ended and its using blocks have let go of the server and the
    /// game, whose files lie in these folders.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(serverFolder, true);
        Directory.Delete(gameFolder, true);
    }

    /// <summary>
    /// The session is refused while the child is in a quiz. She is told at once but may play on,
    /// and is sent to sign in only at the next scene change; then she reaches the scene she was
    /// heading for, and both answers are delivered.
    /// </summary>
    [Fact]
    public async Task SessionRefusedMidGame_TellsTheChild_SignsInAtTheNextSceneChange_AndKeepsPlaceAndAnswers()
    {
        await using var server = await StartServer();
        var ada = await server.AddAccountAsync("ada@school.test", "secret-1");
        using var game = StartGame();
        try
        {
            SignInOnScreen(game, "ada@school.test", "secret-1");
            Wait(game, "the quiz", () => game.Runtime.ActiveSceneName == "Main");
            // Resetting the password makes the server refuse the session the game already holds,
            // with no action in the game itself.
            await server.ResetPasswordAsync("ada@school.test", "secret-new");

            // the first answer meets the refusal; the second is given after it, still in the quiz
            Answer(game);
            Wait(game, "the refusal told on the spot", () => game.Log.Contains("Toast: " + SessionWatch.SignInAgainText));
            Assert.Equal("Main", game.Runtime.ActiveSceneName);
            // Given after the refusal, so it has to stay queued until she signs in again; the
            // count of 2 below includes it.
            Answer(game);

            // the lesson ends: the game goes to sign-in instead, with the reason on screen
            game.Runtime.LoadScene("Scene8");
            Wait(game, "the sign-in screen", () => game.Runtime.ActiveSceneName == "Login");
            game.Frames(2);
            Assert.True(game.Shown("ErrorLabel"));
            Assert.Equal(SessionWatch.SignInAgainText, Widgets.TextOf(game.Object("ErrorLabel")));

            SignInOnScreen(game, "ada@school.test", "secret-new");
            Wait(game, "the place she was heading to", () => game.Runtime.ActiveSceneName == "Scene8");
            var cloud = game.Runtime.GetService<CloudServices>()!;
            // An empty queue alone could also mean that answers were rejected, so the stored
            // count, the owner and the rejected list are checked as well.
            Wait(game, "the answers at the server", () => cloud.Outbox.PendingCount == 0);
            var stored = await server.Store.ListDocumentsAsync("user", null, null, 10);
            Assert.Equal(2, stored.Count);
            Assert.All(stored, d => Assert.Equal(ada, d.OwnerId));
            Assert.Empty(cloud.Outbox.Rejected);
        }
        finally
        {
            await game.Runtime.GetService<CloudServices>()!.DisposeAsync();
        }
    }

    /// <summary>
    /// The first game signs in and is shut down together with its server. The second starts in the
    /// same folder with no server, plays on with the remembered session, and its answer waits in
    /// the outbox.
    /// </summary>
    [Fact]
    public async Task RememberedSession_ServerUnreachableAtStart_PlaysOnOfflineAndTheAnswerArrivesWhenItReturns()
    {
        string ada;
        await using (var server = await StartServer())
        {
            ada = await server.AddAccountAsync("ada@school.test", "secret-1");
            using var first = StartGame();
            SignInOnScreen(first, "ada@school.test", "secret-1");
            Wait(first, "the quiz", () => first.Runtime.ActiveSceneName == "Main");
            // Ends the first game's cloud work before its server stops and before a second game
            // opens the same folder.
            await first.Runtime.GetService<CloudServices>()!.DisposeAsync();
        }

        using var game = StartGame();
        try
        {
            Wait(game, "the quiz without any input", () => game.Runtime.ActiveSceneName == "Main");
            // The failed start-up is only logged here; unlike a game with no remembered session,
            // this one goes on to the quiz.
            Assert.True(game.Log.Contains("Could not resolve all cloud dependencies: UnavailableOther"));
            Answer(game);
            var cloud = game.Runtime.GetService<CloudServices>()!;
            Assert.Equal(1, cloud.Outbox.PendingCount);

            // Started on the same folder, so the account and its id still exist and the queued
            // answer can be matched to its owner.
            await using var back = await StartServer();
            Wait(game, "the answer at the server", () => cloud.Outbox.PendingCount == 0);
            Assert.Equal(ada, Assert.Single(await back.Store.ListDocumentsAsync("user", null, null, 10)).OwnerId);
        }
        finally
        {
            await game.Runtime.GetService<CloudServices>()!.DisposeAsync();
        }
    }

    /// <summary>
    /// Takes the server away twice: before start-up, and again between start-up and sign-in. Both
    /// times the child sees the unreachable text and a Try Again button, and that button repeats
    /// the step that failed.
    /// </summary>
    [Fact]
    public async Task ServerUnreachable_AtStartAndAtSignIn_SaysSoWithTryAgainAndNeverBlamesThePassword()
    {
        using var game = StartGame();
        try
        {
            var mgr = game.Object("AuthMgr").GetComponent<AuthMgr>()!;
            Wait(game, "the unreachable message", () => game.Shown("ErrorLabel") && Widgets.TextOf(game.Object("ErrorLabel")) == AuthMgr.UnreachableText);
            AssertUnreachableShown(game);

            TestServer? server = await StartServer();
            await server.AddAccountAsync("ada@school.test", "secret-1");
            game.Object("TryAgainButton").GetComponent<Button>()!.Press();
            Wait(game, "cloud start-up", () => mgr.cloudInit);
            Assert.False(game.Shown("TryAgainButton"));

            // Stopped by hand after start-up has succeeded, so that the failure falls on the
            // sign-in itself. The password is right, which makes any text about a wrong one false.
            await server.DisposeAsync();
            SignInOnScreen(game, "ada@school.test", "secret-1");
            Wait(game, "the unreachable message", () => game.Shown("ErrorLabel") && Widgets.TextOf(game.Object("ErrorLabel")) == AuthMgr.UnreachableText);
            AssertUnreachableShown(game);
            Assert.Equal("Login", game.Runtime.ActiveSceneName);

            await using var back = await StartServer();
            // This press repeats the sign-in with what is already in the form and leads to the
            // quiz; the earlier press repeated the start-up.
            game.Object("TryAgainButton").GetComponent<Button>()!.Press();
            Wait(game, "the quiz", () => game.Runtime.ActiveSceneName == "Main");
        }
        finally
        {
            await game.Runtime.GetService<CloudServices>()!.DisposeAsync();
        }
    }

    /// <summary>
    /// The listener lets a connection open but never replies, so HttpClient gives up after 300
    /// milliseconds. It reports that as a cancellation, which the service has to turn into a
    /// CloudException with the Unreachable code.
    /// </summary>
    [Fact]
    public async Task SignIn_AServerThatNeverAnswersIsReportedUnreachableNotCancelled()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"), Timeout = TimeSpan.FromMilliseconds(300) };
        var auth = new RemoteAuthService(http, new SessionFile(Path.Combine(gameFolder, "session.json")), new MainThreadQueue(), new Log());

        var signIn = auth.SignInWithEmailAndPasswordAsync("ada@school.test", "secret-1");
        // The ten seconds are a guard: if the sign-in never ended, WaitAsync would throw a
        // TimeoutException and the test would fail instead of hanging.
        var error = await Assert.ThrowsAsync<CloudException>(() => signIn.WaitAsync(TimeSpan.FromSeconds(10)));

        Assert.Equal(ErrorCodes.Unreachable, error.ErrorCode);
        Assert.False(signIn.IsCanceled);
    }

    private static void AssertUnreachableShown(Harness game)
    {
        Assert.Equal(AuthMgr.UnreachableText, Widgets.TextOf(game.Object("ErrorLabel")));
        Assert.True(game.Shown("TryAgainButton"));
    }

    /// <summary>
    /// Each call uses the same port, so an earlier server must be disposed before the next one
    /// starts.
    /// </summary>
    private Task<TestServer> StartServer() => TestServer.StartAsync(Backend.Sqlite, o => o.Port = port, serverFolder);

    /// <summary>
    /// Starts at Login in the kept game folder, with the fast retry times. Scene8 is empty because
    /// the tests need it only as a place to go to.
    /// </summary>
    private Harness StartGame() => Harness.Start(
        catalog =>
        {
            catalog.Register("Main", scene => QuizScene.Build(scene));
            catalog.Register("Scene8", _ => { });
        },
        "Login",
        gameFolder,
        configure: runtime =>
        {
            GameSetup.RegisterScripts(runtime);
            GameCloud.Install(runtime, Address, Fast);
            runtime.Prefs.SetInt("FirstPlay", 1);
        });

    /// <summary>
    /// Waits for cloud start-up first. Where that has already succeeded the wait ends at once, even
    /// if the server has gone since.
    /// </summary>
    private static void SignInOnScreen(Harness game, string email, string password)
    {
        var mgr = game.Object("AuthMgr").GetComponent<AuthMgr>()!;
        Wait(game, "cloud start-up", () => mgr.cloudInit);
        game.Object("Email").GetComponent<InputField>()!.Text = email;
        game.Object("Password").GetComponent<InputField>()!.Text = password;
        game.Object("SignInButton").GetComponent<Button>()!.Press();
    }

    /// <summary>
    /// Runs frames before looking up the recorder, as the quiz may only just have loaded, and one
    /// more after the press so the game can act on it before the caller checks the outbox.
    /// </summary>
    private static void Answer(Harness game)
    {
        game.Frames(2);
        var recorder = game.Object("Recorder").GetComponent<CloudMagnetic1>()!;
        recorder.correctButton1.GetComponent<Button>()!.Press();
        game.Frames(1);
    }

    private static void Wait(Harness game, string what, Func<bool> condition) => game.WaitFor(what, condition);

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The listener is closed on return, which
    /// leaves that port for the test's server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>Tests that show the game's sign-in screen run one after another: its error text is shared by every copy.</summary>
[CollectionDefinition(Name)]
public sealed class GameSignInCollection
{
    /// <summary>
    /// Both test classes name this constant in their Collection attribute. xUnit may run different
    /// collections in parallel, so a new class that shows the sign-in screen has to join this one
    /// too.
    /// </summary>
    public const string Name = "game sign-in screen";
}
