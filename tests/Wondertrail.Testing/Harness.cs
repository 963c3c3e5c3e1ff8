using Wondertrail.Platform;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenes;
using Xunit;

namespace Wondertrail.Testing;

/// <summary>
/// A headless game for a test: a temporary data folder, a captured log, a fixed 60 Hz frame, and steps that act
/// and assert frame by frame. Dispose deletes the data folder.
/// </summary>
public sealed class Harness : IDisposable
{
    private readonly HeadlessGameHost host;
    private readonly bool ownsData;

    // test runs keep many games going at once, and their waits block pool threads while sign-ins and deliveries
    // complete on other pool threads; a larger minimum keeps the pool from starving those completions.
    static Harness()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }

    private Harness(HeadlessGameHost host, bool ownsData)
    {
        this.host = host;
        this.ownsData = ownsData;
    }

    /// <summary>The runtime under test.</summary>
    public GameRuntime Runtime => host.Runtime;

    /// <summary>Every log line so far.</summary>
    public CaptureLogSink Log => host.Capture!;

    /// <summary>The temporary data folder.</summary>
    public string DataDir => Runtime.Data.Path;

    /// <summary>The host, for tests that need its options.</summary>
    public GameHost Host => host;

    /// <summary>
    /// Starts a headless game. <paramref name="scenes"/> registers code-built scenes; <paramref name="startScene"/>
    /// is loaded at once when given. <paramref name="dataDir"/> reuses a folder (a "restart"), else a new one is made.
    /// </summary>
    public static Harness Start(Action<SceneCatalog>? scenes = null, string? startScene = null, string? dataDir = null, string? contentDir = null, bool isEditor = false, Action<GameRuntime>? configure = null)
    {
        var owns = dataDir is null;
        dataDir ??= NewTempFolder();
        var options = new HostOptions
        {
            DataDir = dataDir,
            ContentDir = contentDir,
            StartScene = startScene ?? string.Empty,
            ConsoleLog = false,
            FileLog = false,
            CaptureLog = true,
            RandomSeed = 12345,
            IsEditor = isEditor,
            Configure = configure,
        };
        var catalog = new SceneCatalog();
        catalog.Register(string.Empty, _ => { });
        scenes?.Invoke(catalog);
        var host = new HeadlessGameHost(options);
        host.Start(catalog);
        return new Harness(host, owns);
    }

    /// <summary>A fresh, empty folder under the system temp folder.</summary>
    public static string NewTempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wondertrail-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public Harness Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame();
        }

        return this;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public Harness Seconds(float seconds) => Frames((int)Math.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Runs frames until the condition holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public Harness Until(string what, Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return this;
            }

            host.RunFrame();
        }

        Assert.Fail($"still waiting for {what} after {maxFrames} frames");
        return this;
    }

    /// <summary>
    /// Runs frames until the condition holds, paced to the wall clock while the game waits on work on other threads
    /// (a sign-in, a server's answer) so game time does not outrun it; fails the test after
    /// <paramref name="seconds"/> of real time with the scene and the last log lines.
    /// </summary>
    public Harness WaitFor(string what, Func<bool> condition, double seconds = 20)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var paced = host.RealTime;
        try
        {
            while (!condition())
            {
                if (wall.Elapsed.TotalSeconds > seconds)
                {
                    Assert.Fail($"still waiting for {what} after {seconds} s; scene '{Runtime.ActiveSceneName}', log:\n" +
                        string.Join("\n", Log.Entries.TakeLast(40).Select(e => e.Message)));
                }

                host.RealTime = paced || Runtime.MainThread.AwaitingOutsideWork;
                host.RunFrame();
                if (!host.RealTime)
                {
                    // a worker that reports through fields (not this runtime's queue) still gets the processor
                    Thread.Yield();
                }
            }
        }
        finally
        {
            host.RealTime = paced;
        }

        return this;
    }

    /// <summary>Loads a scene and runs the frame that wakes it plus one so every Start has run.</summary>
    public Harness Load(string scene)
    {
        Assert.True(Runtime.LoadSceneNow(scene), $"scene '{scene}' did not load");
        return Frames(1);
    }

    /// <summary>The object at a path or with a name (active or not, current scene first).</summary>
    public GameObject Object(string pathOrName)
    {
        var found = pathOrName.StartsWith('/')
            ? Runtime.Scene.FindPath(pathOrName) ?? Runtime.Persistent.FindPath(pathOrName)
            : Runtime.Scene.AllObjects().Concat(Runtime.Persistent.AllObjects()).FirstOrDefault(o => o.Name == pathOrName);
        return found ?? throw new InvalidOperationException($"no object '{pathOrName}' in scene '{Runtime.ActiveSceneName}'");
    }

    /// <summary>True when the object is shown (active in the hierarchy).</summary>
    public bool Shown(string pathOrName) => Object(pathOrName).ActiveInHierarchy;

    /// <inheritdoc />
    public void Dispose()
    {
        host.Dispose();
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
