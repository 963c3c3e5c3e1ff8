using Wondertrail.Platform.Content;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.Storage;

namespace Wondertrail.Platform.Hosting;

/// <summary>
/// Builds a runtime with the devices a back-end offers and runs its frame loop: pace, poll input, tick.
/// Back-ends override the factory hooks; everything else is shared, so the window and headless loops are the same.
/// </summary>
public abstract class GameHost : IDisposable
{
    private IWindow? window;
    private IFrameClock? clock;
    private IInputDevice? input;
    private IRenderer? renderer;
    private IAudioOutput? audio;
    private FileLogSink? fileLog;
    private readonly List<RepeatCollapsingSink> collapsing = [];

    /// <summary>Creates a host; nothing starts until <see cref="Start"/>.</summary>
    protected GameHost(HostOptions options) => Options = options;

    /// <summary>What the host was started with.</summary>
    public HostOptions Options { get; }

    /// <summary>The runtime, once started.</summary>
    public GameRuntime Runtime { get; private set; } = null!;

    /// <summary>Every log line of the run, when <see cref="HostOptions.CaptureLog"/> asked for it; else null.</summary>
    public CaptureLogSink? Capture { get; private set; }

    /// <summary>The renderer, when the back-end draws.</summary>
    public IRenderer? Renderer => renderer;

    /// <summary>
    /// True while frames are paced to the wall clock. A window's frames always are; a headless host's are only
    /// when this is turned on (the scenario runner does while it waits on outside work).
    /// </summary>
    public virtual bool RealTime
    {
        get => true;
        set { }
    }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Opens the window (or not), creates the runtime and its services, and loads the start scene.</summary>
    public GameRuntime Start(SceneCatalog? catalog = null)
    {
        var log = new Log();
        if (Options.CaptureLog)
        {
            Capture = new CaptureLogSink();
            log.AddSink(Capture);
        }

        if (Options.ConsoleLog)
        {
            log.AddSink(Collapsing(new ConsoleLogSink()));
        }

        var trouble = new List<string>();
        IDataFolder data;
        try
        {
            data = CreateStorage();
        }
        catch (Exception ex) when (StorageTrouble.IsWriteFailure(ex))
        {
            // the game still runs from a folder it cannot make: nothing loads, and each save says why it failed
            var folder = Path.GetFullPath(Options.DataDir ?? DataFolder.DefaultPath());
            trouble.Add(StorageTrouble.CannotWrite(folder, ex));
            data = new DataFolder(folder, create: false);
        }

        if (Options.FileLog)
        {
            fileLog = new FileLogSink(data.Path);
            if (fileLog.TryOpen())
            {
                // only once the runtime exists can a later failure be shown, on the main thread
                fileLog.Failed += ex => Runtime?.MainThread.Post(() => StorageTrouble.CannotWrite(Runtime, data.Path, ex));
            }
            else if (trouble.Count == 0)
            {
                trouble.Add(StorageTrouble.CannotWrite(data.Path, new IOException("the log file cannot be opened")));
            }

            log.AddSink(Collapsing(fileLog));
        }

        var removed = AtomicFile.RemoveAbandoned(data.Path);
        if (removed > 0)
        {
            log.Info($"Removed {removed} unfinished save file(s) left by an earlier run that was stopped while saving.");
        }

        ContentFolder? content = null;
        try
        {
            content = ContentFolder.Locate(Options.ContentDir);
        }
        catch (DirectoryNotFoundException ex) when (Options.ContentDir is null)
        {
            log.Warning(ex.Message);
        }

        Runtime = new GameRuntime(new RuntimeServices
        {
            Log = log,
            Prefs = CreatePreferences(data, log),
            Data = data,
            Content = content,
            Scenes = catalog ?? new SceneCatalog(),
            IsEditor = Options.IsEditor,
            RandomSeed = Options.RandomSeed ?? ClockSeed(),
        });
        log.Info($"Random seed: {Runtime.RandomSeed}");

        if (content is not null)
        {
            // the content's scene files, after the code-built scenes; the source is a service so systems can
            // register their asset resolvers and the game its script assembly
            var sceneFiles = YamlSceneSource.ForContent(content);
            Runtime.Scenes.AddSource(sceneFiles);
            Runtime.SetService(sceneFiles);
            sceneFiles.WarmUp();
        }

        Mark("runtime made");
        window = CreateWindow();
        Mark("window opened");
        clock = CreateClock();
        input = CreateInput();
        Mark("input ready");
        renderer = CreateRenderer();
        Mark("renderer ready");
        audio = CreateAudio();
        Mark("sound ready");
        ConfigureRuntime(Runtime);
        Options.Configure?.Invoke(Runtime);
        Mark("game configured");
        if (audio is not null)
        {
            Runtime.AddSystem(audio);
        }

        if (renderer is not null)
        {
            Runtime.AddSystem(renderer);
        }

        foreach (var message in trouble)
        {
            StorageTrouble.Tell(Runtime, message);
        }

        if (Options.StartScene.Length > 0)
        {
            Runtime.LoadSceneNow(Options.StartScene);
        }
        return Runtime;
    }

    /// <summary>Tells the start-up timings that a step of <see cref="Start"/> ended.</summary>
    protected void Mark(string step) => Options.StartMark?.Invoke(step);

    /// <summary>Runs one frame; false once the window closed or the game asked to quit.</summary>
    public bool RunFrame()
    {
        if (window!.ShouldClose || Runtime.QuitRequested)
        {
            return false;
        }

        var dt = clock!.NextFrame();
        Runtime.ScreenSize = window.Size;
        input!.Poll(Runtime.Input);
        Runtime.Tick(dt);
        FramesRun++;
        return !Runtime.QuitRequested;
    }

    /// <summary>Runs until the window closes, the game quits or <see cref="HostOptions.Frames"/> frames have run.</summary>
    public void Run()
    {
        while ((Options.Frames is null || FramesRun < Options.Frames) && RunFrame())
        {
        }

        try
        {
            Runtime.Prefs.Save();
        }
        catch (Exception ex) when (StorageTrouble.IsWriteFailure(ex))
        {
            // the window is closing: the console and log are all that is left to tell
            Runtime.Log.Error(StorageTrouble.CannotWrite(Runtime.Data.Path, ex));
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Closes devices and the window.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
        {
            return;
        }

        audio?.Dispose();
        renderer?.Dispose();
        window?.Dispose();
        foreach (var sink in collapsing)
        {
            sink.Dispose();
        }

        fileLog?.Dispose();
    }

    // a seed from the clock, so the game says something new on each launch; tests and scenarios fix theirs
    private static int ClockSeed() => unchecked((int)TimeProvider.System.GetUtcNow().Ticks ^ (Environment.ProcessId << 16));

    private RepeatCollapsingSink Collapsing(ILogSink sink)
    {
        var wrapped = new RepeatCollapsingSink(sink);
        collapsing.Add(wrapped);
        return wrapped;
    }

    /// <summary>The window (headless: one that is never shown).</summary>
    protected abstract IWindow CreateWindow();

    /// <summary>The renderer, or null when nothing is drawn.</summary>
    protected abstract IRenderer? CreateRenderer();

    /// <summary>The sound output, or null for silence (engine audio still advances).</summary>
    protected abstract IAudioOutput? CreateAudio();

    /// <summary>The input devices.</summary>
    protected abstract IInputDevice CreateInput();

    /// <summary>The frame clock.</summary>
    protected abstract IFrameClock CreateClock();

    /// <summary>The data folder.</summary>
    protected virtual IDataFolder CreateStorage() => new DataFolder(Options.DataDir);

    /// <summary>The preference store, kept in the data folder.</summary>
    protected virtual IPreferences CreatePreferences(IDataFolder data, ILog log) =>
        new FilePreferences(data.Path + "/preferences.json", log);

    /// <summary>Installs the engine systems every back-end shares (physics, UI events, animation, engine audio).</summary>
    protected virtual void ConfigureRuntime(GameRuntime runtime)
    {
        runtime.AddSystem(new UI.EventSystem(runtime));
        Physics.PhysicsWorld.Install(runtime);
        Animation.AnimationSystem.Install(runtime);
        Audio.AudioSystem.Install(runtime);
        Models.ModelLibrary.Install(runtime);
    }
}
