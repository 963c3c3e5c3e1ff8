using System.Reflection;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Storage;
using Wondertrail.Platform.Timing;

namespace Wondertrail.Platform;

/// <summary>The services a runtime is built with; hosts fill it, tests use doubles.</summary>
public sealed class RuntimeServices
{
    /// <summary>The log.</summary>
    public required ILog Log { get; init; }

    /// <summary>The preference store.</summary>
    public required IPreferences Prefs { get; init; }

    /// <summary>The data folder.</summary>
    public required IDataFolder Data { get; init; }

    /// <summary>Text resources of the content.</summary>
    public ITextResources? Text { get; init; }

    /// <summary>The content folder, when the game runs from one.</summary>
    public ContentFolder? Content { get; init; }

    /// <summary>Every loadable scene.</summary>
    public SceneCatalog Scenes { get; init; } = new();

    /// <summary>True when running inside the authoring editor (<c>--editor</c>).</summary>
    public bool IsEditor { get; init; }

    /// <summary>The seed of the runtime's random source.</summary>
    public int RandomSeed { get; init; } = 12345;
}

/// <summary>
/// The engine: the current scene and the objects kept across loads, the clock, input, services and the frame loop.
/// Everything runs on the thread that calls <see cref="Tick"/> (the main thread) except <see cref="MainThread"/>'s
/// <see cref="MainThreadQueue.Post"/>.
/// </summary>
public sealed class GameRuntime
{
    private readonly List<IFrameSystem> systems = [];
    private readonly List<object> pendingDestroys = [];
    private readonly List<(object Target, double Due)> timedDestroys = [];
    private readonly Dictionary<Type, object> services = [];
    private string? pendingScene;
    private double prefsRetryAt;
    private const double PrefsRetrySeconds = 5;
    private int frameThread;

    /// <summary>Creates a runtime with an empty current scene named "".</summary>
    public GameRuntime(RuntimeServices services)
    {
        Log = services.Log;
        Prefs = services.Prefs;
        Data = services.Data;
        Text = services.Text ?? services.Content ?? (ITextResources)new NoTextResources();
        Content = services.Content;
        Scenes = services.Scenes;
        IsEditor = services.IsEditor;
        RandomSeed = services.RandomSeed;
        Random = new Random(services.RandomSeed);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scene = new Scene(this, string.Empty) { IsLoaded = true };
        Persistent = new Scene(this, "DontDestroyOnLoad") { IsLoaded = true };
    }

    /// <summary>Raised on the main thread after a scene was loaded and its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised for every exception the engine contained, after it was logged (crash reporting listens).</summary>
    public event Action<Exception, string>? ExceptionContained;

    /// <summary>The log.</summary>
    public ILog Log { get; }

    /// <summary>The preference store.</summary>
    public IPreferences Prefs { get; }

    /// <summary>The data folder.</summary>
    public IDataFolder Data { get; }

    /// <summary>Text resources of the content by path.</summary>
    public ITextResources Text { get; }

    /// <summary>The content folder, when there is one.</summary>
    public ContentFolder? Content { get; }

    /// <summary>Every loadable scene.</summary>
    public SceneCatalog Scenes { get; }

    /// <summary>True when running inside the authoring editor.</summary>
    public bool IsEditor { get; }

    /// <summary>The runtime's seeded random source.</summary>
    public Random Random { get; }

    /// <summary>The seed <see cref="Random"/> started from, logged at start so a run can be repeated.</summary>
    public int RandomSeed { get; }

    /// <summary>The frame clock and the global time scale.</summary>
    public Clock Time { get; } = new();

    /// <summary>This frame's input.</summary>
    public InputState Input { get; } = new();

    /// <summary>The queue other threads use to hand work to the main thread.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>
    /// The drawable screen size in pixels, as the host reports it each frame (headless: the 1280×720 reference).
    /// UI canvases scale to it.
    /// </summary>
    public (int Width, int Height) ScreenSize { get; set; } = ReferenceScreen.Pixels;

    /// <summary>The physics world, when one is installed.</summary>
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>The current scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The holder of objects kept alive across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The name of the current scene.</summary>
    public string ActiveSceneName => Scene.Name;

    /// <summary>True once something asked the game to quit.</summary>
    public bool QuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }

    internal Scheduler Scheduler { get; }

    /// <summary>Installs an engine system; systems run in the order added.</summary>
    public void AddSystem(IFrameSystem system) => systems.Add(system);

    /// <summary>The first installed system of type <typeparamref name="T"/>.</summary>
    public T? GetSystem<T>()
        where T : class
    {
        // asked for by scripts every frame: a plain loop, no iterator
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Registers a device or cloud service by its interface type.</summary>
    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    /// <summary>A registered service, or null.</summary>
    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Asks for a scene load at the end of this frame (the last request of a frame wins). An unknown name is logged
    /// as an error and the current scene stays.
    /// </summary>
    public void LoadScene(string name)
    {
        CheckFrameThread("a scene load");
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it does not exist in the game.");
            return;
        }

        pendingScene = SceneRequestFilter is { } filter && filter(name) is { } instead && Scenes.Contains(instead) ? instead : name;
    }

    /// <summary>
    /// Consulted on the main thread for each scene load a script asks for (<see cref="LoadScene"/>, not
    /// <see cref="LoadSceneNow"/>): returns the scene to load instead, or the name it was given.
    /// </summary>
    public Func<string, string>? SceneRequestFilter { get; set; }

    /// <summary>Loads a scene at once (start-up and tests); outside a frame only.</summary>
    public bool LoadSceneNow(string name)
    {
        CheckFrameThread("a scene load");
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it does not exist in the game.");
            return false;
        }

        return PerformLoad(name);
    }

    /// <summary>How long the last scene load took: building the scene, waking it and the systems' load hooks.</summary>
    public TimeSpan LastSceneLoadTime { get; private set; }

    /// <summary>Where the last scene load spent its time: building the objects, waking them, the systems' hooks.</summary>
    public SceneLoadPhases LastSceneLoadPhases { get; private set; }

    /// <summary>The scene name waiting to load at the end of the frame, if any.</summary>
    public string? PendingScene => pendingScene;

    /// <summary>Keeps a root object (or the root above it) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (root.Scene == Persistent || root.Scene is null)
        {
            return;
        }

        root.Scene.RootList.Remove(root);
        root.SetScene(Persistent);
        Persistent.RootList.Add(root);
    }

    /// <summary>Destroys an object at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        CheckFrameThread("a destroy");
        pendingDestroys.Add(go);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        CheckFrameThread("a destroy");
        pendingDestroys.Add(component);
    }

    /// <summary>Destroys an object after <paramref name="seconds"/> of scaled time.</summary>
    public void Destroy(GameObject go, float seconds)
    {
        CheckFrameThread("a destroy");
        timedDestroys.Add((go, Time.Time + seconds));
    }

    /// <summary>
    /// In a debug build, refuses a change to the scenes (load, show or hide, destroy) made from another thread while
    /// a frame is running: work on other threads hands its results to <see cref="MainThread"/> instead.
    /// </summary>
    [System.Diagnostics.Conditional("DEBUG")]
    internal void CheckFrameThread(string change)
    {
        var running = Volatile.Read(ref frameThread);
        if (running != 0 && running != Environment.CurrentManagedThreadId)
        {
            throw new InvalidOperationException($"{change} from a thread other than the one running the frame; post it to the main-thread queue instead");
        }
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// An active object by name, or by path when the text holds a '/' ("/Song", "Canvas/Panel"), in the current scene
    /// first, then among the objects kept across loads. Null when there is none.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            foreach (var scene in (Scene[])[Scene, Persistent])
            {
                if (scene.FindPath(nameOrPath) is { ActiveInHierarchy: true } found)
                {
                    return found;
                }
            }

            return null;
        }

        return AllActive().FirstOrDefault(o => o.Name == nameOrPath);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => AllActive().FirstOrDefault(o => o.Tag == tag);

    /// <summary>Every active object with the tag.</summary>
    public IEnumerable<GameObject> FindGameObjectsWithTag(string tag) => AllActive().Where(o => o.Tag == tag);

    /// <summary>The first active, enabled component of a type, or null.</summary>
    public T? FindObjectOfType<T>()
        where T : class => FindObjectsOfType<T>().FirstOrDefault();

    /// <summary>Every component of a type on active objects.</summary>
    public IEnumerable<T> FindObjectsOfType<T>()
        where T : class => AllActive().SelectMany(o => o.GetComponents<T>());

    /// <summary>Every active object: the current scene's, then those kept across loads, depth first.</summary>
    public IEnumerable<GameObject> AllActive()
    {
        foreach (var scene in (Scene[])[Scene, Persistent])
        {
            foreach (var root in scene.RootList.ToArray())
            {
                foreach (var o in root.SelfAndDescendants(includeInactive: false))
                {
                    yield return o;
                }
            }
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledSeconds"/>: main-thread queue, input systems, fixed steps
    /// (FixedUpdate, physics, trigger callbacks), Update, coroutines and delayed calls, animation and audio,
    /// LateUpdate, drawing, then the end of the frame (destroys, preference flush, pending scene load).
    /// </summary>
    public void Tick(float unscaledSeconds)
    {
        Volatile.Write(ref frameThread, Environment.CurrentManagedThreadId);
        try
        {
            RunFrame(unscaledSeconds);
        }
        finally
        {
            Volatile.Write(ref frameThread, 0);
        }
    }

    private void RunFrame(float unscaledSeconds)
    {
        Time.BeginFrame(unscaledSeconds);
        MainThread.Drain(this);
        RunSystems(static (s, r) => s.OnInput(r));

        var frameDelta = Time.DeltaTime;
        var step = Time.FixedDeltaTime;
        while (Time.Accumulator >= step - 1e-6f && step > 0)
        {
            Time.Accumulator -= step;
            Lifecycle.RunPendingStarts();
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            Lifecycle.ForEachActive(nameof(Behaviour.FixedUpdate), static b => b.FixedUpdate());
            // written out rather than through lambdas, which would capture the step anew every frame
            try
            {
                Physics?.Step(step);
            }
            catch (Exception ex)
            {
                ReportException(ex, "physics step");
            }

            foreach (var s in systems)
            {
                try
                {
                    s.OnFixedStep(this, step);
                }
                catch (Exception ex)
                {
                    ReportException(ex, s.GetType().Name);
                }
            }
            Time.InFixedStep = false;
        }

        Time.DeltaTime = frameDelta;
        Lifecycle.RunPendingStarts();
        Lifecycle.ForEachActive(nameof(Behaviour.Update), static b => b.Update());
        Scheduler.Run();
        RunSystems(static (s, r) => s.OnAfterUpdate(r));
        Lifecycle.ForEachActive(nameof(Behaviour.LateUpdate), static b => b.LateUpdate());
        RunSystems(static (s, r) => s.OnDraw(r));
        EndFrame();
        Input.BeginFrame();
    }

    /// <summary>Logs an exception the engine caught, with its stack, and tells listeners.</summary>
    public void ReportException(Exception ex, string where)
    {
        if (ex is TargetInvocationException { InnerException: { } inner })
        {
            ex = inner;
        }

        Log.Error($"{ex.GetType().FullName}: {ex.Message} (in {where})\n{ex.StackTrace}");
        ExceptionContained?.Invoke(ex, where);
    }

    private void EndFrame()
    {
        for (var i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].Due <= Time.Time)
            {
                pendingDestroys.Add(timedDestroys[i].Target);
                timedDestroys.RemoveAt(i);
            }
        }

        while (pendingDestroys.Count > 0)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case GameObject go:
                        Lifecycle.DestroyObject(go);
                        break;
                    case Component c when !c.IsDestroyed:
                        Lifecycle.DestroyComponent(c);
                        break;
                }
            }
        }

        if (pendingScene is { } name)
        {
            pendingScene = null;
            PerformLoad(name);
        }

        Lifecycle.Compact();
        if (Prefs is MemoryPreferences { IsDirty: true } prefs && Time.UnscaledTime >= prefsRetryAt)
        {
            try
            {
                prefs.Save();
            }
            catch (Exception ex) when (Storage.StorageTrouble.IsWriteFailure(ex))
            {
                // the values stay in memory and are saved once the disk takes them; a failing disk is asked
                // again every few seconds rather than every frame
                prefsRetryAt = Time.UnscaledTime + PrefsRetrySeconds;
                Storage.StorageTrouble.CannotWrite(this, Data.Path, ex);
            }
            catch (Exception ex)
            {
                ReportException(ex, "preference save");
            }
        }
    }

    private bool PerformLoad(string name)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var next = new Scene(this, name);
        try
        {
            Scenes.Build(name, next);
        }
        catch (Exception ex)
        {
            ReportException(ex, $"building scene '{name}'");
            return false;
        }

        var old = Scene;
        foreach (var root in old.RootList.ToArray())
        {
            Lifecycle.DestroyObject(root);
        }

        old.IsLoaded = false;
        timedDestroys.RemoveAll(t => t.Target is GameObject { IsDestroyed: true });
        Scene = next;
        next.IsLoaded = true;
        var built = watch.Elapsed;
        Lifecycle.Activate(next.RootList.Where(r => r.ActiveSelf && !r.IsDestroyed).ToList());

        Lifecycle.Compact();
        var woken = watch.Elapsed;
        RunSystems(static (s, r) => s.OnSceneLoaded(r));
        LastSceneLoadTime = watch.Elapsed;
        LastSceneLoadPhases = new SceneLoadPhases(built, woken - built, LastSceneLoadTime - woken);
        try
        {
            SceneLoaded?.Invoke(next);
        }
        catch (Exception ex)
        {
            ReportException(ex, "scene-loaded listener");
        }

        return true;
    }

    private void RunSystems(Action<IFrameSystem, GameRuntime> hook)
    {
        foreach (var s in systems)
        {
            try
            {
                hook(s, this);
            }
            catch (Exception ex)
            {
                ReportException(ex, s.GetType().Name);
            }
        }
    }

    private void Contain(Action action, string where)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ReportException(ex, where);
        }
    }

    private sealed class NoTextResources : ITextResources
    {
        public byte[]? Load(string path) => null;
    }
}
