using Wondertrail.Platform.Content;

namespace Wondertrail.Platform.Scenes.Data;

/// <summary>
/// The scenes of content/scenes: one YAML file per scene, named as the scene ("AstroPhysics2.yaml"), with the
/// templates of content/templates. Each file is read and checked once, on its first load; every load then builds
/// fresh objects from that checked form. A file with problems fails every load with a <see cref="SceneLoadException"/>
/// that lists them. Runs on the main thread.
/// </summary>
public sealed class YamlSceneSource : ISceneSource
{
    private readonly string scenesFolder;
    private readonly string displayRoot;
    private readonly SceneParser parser;
    private readonly TemplateLibrary templates;
    private readonly Dictionary<string, ScenePlan> plans = new(StringComparer.Ordinal);
    private readonly SortedSet<string> names;
    private readonly Lock warmUpGate = new();
    private Task<int>? warmUp;

    /// <summary>Serves the scenes in <paramref name="scenesFolder"/>, with templates from <paramref name="templatesFolder"/>.</summary>
    public YamlSceneSource(string scenesFolder, string? templatesFolder = null)
    {
        this.scenesFolder = Path.GetFullPath(scenesFolder);

        // file names in messages start at the content folder's own name ("content/scenes/Demo.yaml")
        displayRoot = Path.GetDirectoryName(Path.GetDirectoryName(this.scenesFolder)) ?? this.scenesFolder;
        names = new SortedSet<string>(
            Directory.Exists(this.scenesFolder) ? Directory.EnumerateFiles(this.scenesFolder, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)!) : [],
            StringComparer.Ordinal);
        templates = new TemplateLibrary(templatesFolder is null ? null : Path.GetFullPath(templatesFolder), Display);
        parser = new SceneParser(Components, templates);
    }

    /// <summary>The component classes scene files may name; register the game's script assembly here.</summary>
    public ComponentTypes Components { get; } = new();

    /// <summary>The resolvers of named assets (clips, pictures, models, text resources).</summary>
    public AssetRegistry Assets { get; } = new();

    /// <inheritdoc />
    public IEnumerable<string> Names => names;

    /// <summary>Where the last <see cref="Build"/> or <see cref="Check"/> spent its time.</summary>
    public SceneBuildPhases LastBuild { get; private set; }

    /// <summary>The scenes and templates of a content folder (content/scenes, content/templates).</summary>
    public static YamlSceneSource ForContent(ContentFolder content) =>
        new(Path.Combine(content.Root, "scenes"), Path.Combine(content.Root, "templates"));

    /// <inheritdoc />
    public bool Contains(string name) => names.Contains(name);

    /// <summary>Builds the scene; throws <see cref="SceneLoadException"/> naming every problem found.</summary>
    public void Build(string name, Scene scene)
    {
        var problems = BuildAll(name, scene);
        if (problems.Count > 0)
        {
            throw new SceneLoadException(name, problems);
        }
    }

    /// <summary>
    /// Builds as much of the scene as can be built and returns every problem of the file and of this load, without
    /// throwing. The validator uses it.
    /// </summary>
    public IReadOnlyList<SceneProblem> Check(string name, Scene scene) => BuildAll(name, scene);

    /// <summary>
    /// Builds the scene into a scene of its own that is never loaded: its objects and components exist with their
    /// fields set and nothing has woken, for tools that read what a scene holds. Throws <see cref="SceneLoadException"/>
    /// naming every problem.
    /// </summary>
    public Scene BuildUnloaded(string name, GameRuntime runtime)
    {
        var scene = new Scene(runtime, name);
        Build(name, scene);
        return scene;
    }

    internal string FileOf(string name) => Display(Path.Combine(scenesFolder, name + ".yaml"));

    internal ScenePlan Plan(string name)
    {
        if (!plans.TryGetValue(name, out var plan))
        {
            if (!names.Contains(name))
            {
                throw new KeyNotFoundException($"no scene file named '{name}.yaml' in {Display(scenesFolder)}");
            }

            var file = Path.Combine(scenesFolder, name + ".yaml");
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var read = parser.ReadTime + templates.ReadTime;
            plan = parser.Parse(file, Display(file));
            read = parser.ReadTime + templates.ReadTime - read;
            LastBuild = new SceneBuildPhases(read, watch.Elapsed - read, TimeSpan.Zero);
            plans[name] = plan;
        }

        return plan;
    }

    private List<SceneProblem> BuildAll(string name, Scene scene)
    {
        LastBuild = default;
        var plan = Plan(name);
        var problems = new List<SceneProblem>(plan.Problems);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        plan.Instantiate(scene, Assets, problems);
        LastBuild = LastBuild with { Objects = watch.Elapsed };
        return problems;
    }

    /// <summary>
    /// Starts, on a worker thread, the work the first read of any scene does once per process: the YAML reader's and
    /// the scene reader's first run, and the component lookup of the engine's own classes. It reads a small scene of
    /// its own made of the engine's commonest components, never one of the game's, and keeps nothing of it; the host
    /// starts it while the window and the rest of the game start, so a child does not wait for it. Idempotent; the
    /// task gives the number of problems the warm-up scene had (-1 when it failed).
    /// </summary>
    public Task<int> WarmUp()
    {
        lock (warmUpGate)
        {
            return warmUp ??= Task.Run(() =>
            {
                try
                {
                    return new SceneParser(Components, new TemplateLibrary(null, Display)).Parse(new StringReader(WarmUpScene), "warm-up").Problems.Count;
                }
                catch (Exception)
                {
                    // only a head start: the first real load does the same work and reports what goes wrong
                    return -1;
                }
            });
        }
    }

    /// <summary>The problems of the warm-up scene (none while the engine's components keep the members it sets).</summary>
    internal static IReadOnlyList<SceneProblem> WarmUpProblems() =>
        new SceneParser(new ComponentTypes(), new TemplateLibrary(null, p => p)).Parse(new StringReader(WarmUpScene), "warm-up").Problems;

    private string Display(string path) => Path.GetRelativePath(displayRoot, path);

    private const string WarmUpScene = """
        objects:
          - name: Sky
            components:
              - Camera: { FieldOfView: 55, ClearFlags: Sky, BackgroundColor: "#203050" }
              - Light: { Type: Directional, Color: [1, 0.9, 0.8], Intensity: 1.2 }
          - name: Ground
            position: [0, -1, 0]
            rotation: [0, 45, 0]
            scale: [10, 1, 10]
            components:
              - BoxCollider: { IsTrigger: false }
              - AudioSource: { PlayOnAwake: false, Loop: true }
          - name: Canvas
            components:
              - Canvas: { SortOrder: 1, ReferenceResolution: [1920, 1080] }
              - RectTransform
            children:
              - each: [One, Two]
                as: word
                do:
                  name: $word
                  active: true
                  components:
                    - RectTransform: { AnchorMin: [0.5, 0.5], AnchorMax: [0.5, 0.5], SizeDelta: [260, 72] }
                    - Image: { Color: "#ffb347" }
                    - Button: { OnClick: [{ target: /Canvas, component: Canvas, method: ToString }] }
                    - Text: { Value: 'A "word"', FontSize: 30, Alignment: MiddleCenter, Wrap: true }
        """;
}
