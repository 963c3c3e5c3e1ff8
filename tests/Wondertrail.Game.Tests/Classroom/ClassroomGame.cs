using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Classroom;

/// <summary>
/// A headless game with the content scenes and the game's cloud (embedded unless a server is given), and waits
/// that give the cloud's worker threads real time.
/// </summary>
internal sealed class ClassroomGame : IDisposable
{
    private readonly bool ownsData;

    private ClassroomGame(Harness harness, bool ownsData)
    {
        Harness = harness;
        this.ownsData = ownsData;
    }

    public Harness Harness { get; }

    public GameRuntime Runtime => Harness.Runtime;

    public string DataDir => Harness.DataDir;

    public CloudServices? Cloud => Runtime.GetService<CloudServices>();

    public static ClassroomGame Start(string? startScene = null, string? dataDir = null, Action<SceneCatalog>? scenes = null, bool withCloud = true, Uri? server = null, Action<GameRuntime>? before = null)
    {
        var owns = dataDir is null;
        dataDir ??= Harness.NewTempFolder();
        var harness = Harness.Start(
            catalog =>
            {
                catalog.Register("Main", _ => { });
                scenes?.Invoke(catalog);
            },
            startScene,
            dataDir,
            configure: runtime =>
            {
                GameSetup.RegisterScripts(runtime);
                before?.Invoke(runtime);
                if (withCloud)
                {
                    GameSetup.Configure(runtime, server);
                }
            });
        return new ClassroomGame(harness, owns);
    }

    public GameObject Object(string pathOrName) => Harness.Object(pathOrName);

    /// <summary>Presses a button as a click would: its listeners run, each contained.</summary>
    public static void Press(GameObject button) => button.GetComponent<Button>()!.Press();

    /// <summary>Clicks the middle of an element through the input path: the event system hit-tests and delivers it.</summary>
    public ClassroomGame Click(string pathOrName)
    {
        var rect = Object(pathOrName).GetComponent<RectTransform>()!.ScreenRect;
        Runtime.Input.PointerPosition = new System.Numerics.Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        Runtime.Input.SetPointer(true);
        Harness.Frames(1);
        Runtime.Input.SetPointer(false);
        Harness.Frames(1);
        return this;
    }

    /// <summary>Clicks an input field and types into it, after clearing what it held.</summary>
    public ClassroomGame TypeInto(string pathOrName, string text)
    {
        Object(pathOrName).GetComponent<InputField>()!.Text = string.Empty;
        Click(pathOrName);
        Runtime.Input.Type(text);
        Harness.Frames(1);
        return this;
    }

    public bool Logged(string text) => Harness.Log.Contains(text);

    public IEnumerable<string> Lines(LogLevel level) => Harness.Log.Entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>Runs frames, giving other threads real time between them, until the condition holds.</summary>
    public ClassroomGame WaitFor(string what, Func<bool> condition, double seconds = 30)
    {
        Harness.WaitFor(what, condition, seconds);
        return this;
    }

    public ClassroomGame WaitForScene(string scene) => WaitFor($"scene '{scene}'", () => Runtime.ActiveSceneName == scene && Runtime.PendingScene is null);

    /// <summary>
    /// Signs in through the service itself (no screen), making the local account if it is new, and waits until the
    /// notification has run.
    /// </summary>
    public CloudUser SignInDirectly(string email, string password)
    {
        var auth = Cloud!.Auth;
        var user = (auth is EmbeddedAuthService local ? local.CreateAccountAsync(email, password) : auth.SignInWithEmailAndPasswordAsync(email, password)).Within().GetAwaiter().GetResult();
        Harness.Frames(2);
        return user;
    }

    /// <summary>Signs out and opens the sign-in screen again, ready for input; returns its script.</summary>
    public AuthMgr SignOutToTheSignInScreen()
    {
        Cloud!.Auth.SignOut();
        Harness.Frames(2);
        Harness.Load("Login");
        var mgr = Object("AuthMgr").GetComponent<AuthMgr>()!;
        WaitFor("cloud start-up", () => mgr.cloudInit);
        return mgr;
    }

    /// <summary>The documents of a collection once <paramref name="count"/> of them are stored, in the order stored.</summary>
    public IReadOnlyList<(string Id, IReadOnlyDictionary<string, DocumentValue> Fields)> Documents(string collection, int count)
    {
        var db = new LocalCloudDatabase(Path.Combine(DataDir, CloudServices.LocalDatabaseFileName));
        WaitFor($"{count} documents in '{collection}'", () => Cloud!.Outbox.PendingCount == 0 && db.ReadCollection(collection).Count >= count);
        Harness.Frames(2);
        return db.ReadCollection(collection);
    }

    public void Dispose()
    {
        Cloud?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Harness.Dispose();
        if (ownsData)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
