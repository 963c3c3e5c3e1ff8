using System.Globalization;
using System.Reflection;
using System.Text;
using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Lessons;

/// <summary>
/// What a fixture scene holds for one lesson class, before it is written as a scene file: the lesson's texts,
/// its ObjectList (as paths from the lesson's object), its props, its questions and its other fields. Tests change
/// it to break the data on purpose.
/// </summary>
public sealed class FixtureScene
{
    public required Type LessonType { get; init; }

    /// <summary>True for the speech-bubble template, false for the lab panel.</summary>
    public bool Bubble { get; set; }

    public List<string> Steps { get; } = [];

    /// <summary>The ObjectList, as paths from the lesson's object.</summary>
    public List<string> Reveal { get; } = [];

    /// <summary>Names of the lesson's props (children of its object).</summary>
    public List<string> Props { get; } = [];

    /// <summary>Text objects inside the bubble or panel besides the lesson's lines (editor-assigned text fields).</summary>
    public List<string> PanelTexts { get; } = [];

    /// <summary>Objects at the scene root (the next zone, trigger zones).</summary>
    public List<(string Name, bool Active)> RootObjects { get; } = [];

    /// <summary>The lesson's further fields, as YAML values.</summary>
    public Dictionary<string, string> Fields { get; } = [];

    public bool CanvasShown { get; set; } = true;

    public bool ContinueShown { get; set; } = true;

    /// <summary>False when the lesson wires its own continue button (the scene then adds an older code listener).</summary>
    public bool ContinueWired { get; set; } = true;

    public string Container => Bubble ? "Canvas/speechbubble" : "Canvas/Panel";

    /// <summary>The scene file.</summary>
    public string ToYaml()
    {
        var plan = ((LessonStepMachine)Activator.CreateInstance(LessonType)!).Plan;
        var y = new StringBuilder();
        y.AppendLine("objects:");
        y.AppendLine("  - name: Tracker");
        y.AppendLine("    components: [AchievementTracker]");
        y.AppendLine("  - name: Song");
        y.AppendLine("    components: [MusicPause]");
        foreach (var (name, active) in RootObjects)
        {
            y.AppendLine(CultureInfo.InvariantCulture, $"  - {{ name: {name}, active: {(active ? "true" : "false")} }}");
        }

        y.AppendLine(CultureInfo.InvariantCulture, $"  - template: {(Bubble ? "BubbleLesson" : "LabLesson")}");
        y.AppendLine("    with:");
        y.AppendLine(CultureInfo.InvariantCulture, $"      lesson: {LessonType.Name}");
        if (Bubble)
        {
            y.AppendLine("      speaker: { name: Bea, portrait: bee }");
            y.AppendLine(CultureInfo.InvariantCulture, $"      canvasShown: {(CanvasShown ? "true" : "false")}");
        }
        else
        {
            y.AppendLine(CultureInfo.InvariantCulture, $"      title: \"{LessonType.Name}\"");
        }

        if (!ContinueWired)
        {
            y.AppendLine("      continueCalls: []");
        }

        if (!ContinueShown)
        {
            y.AppendLine("      continueShown: false");
        }

        y.AppendLine(CultureInfo.InvariantCulture, $"      steps: [{string.Join(", ", Steps.Select(s => $"\"{s}\""))}]");
        y.AppendLine(CultureInfo.InvariantCulture, $"      reveal: [{string.Join(", ", Reveal)}]");
        y.AppendLine(CultureInfo.InvariantCulture, $"      props: [{string.Join(", ", Props.Select(p => $"{{ name: {p} }}"))}]");
        var panelTexts = string.Join(", ", PanelTexts.Select(t => $"{{ name: {t}, active: false, components: [ Text: {{ Value: \"{t}\" }} ] }}"));
        y.AppendLine(CultureInfo.InvariantCulture, $"      {(Bubble ? "bubbleProps" : "panelProps")}: [{panelTexts}]");
        y.AppendLine("      questions:");
        foreach (var q in plan.Questions)
        {
            y.AppendLine(CultureInfo.InvariantCulture, $"        - handler: {q.Handler}");
            y.AppendLine(CultureInfo.InvariantCulture, $"          a: {{ name: {NameOf(plan, q.AnswerA)}, caption: \"Right {q.Handler}\", correct: true }}");
            y.AppendLine(CultureInfo.InvariantCulture, $"          b: {{ name: {NameOf(plan, q.AnswerB)}, caption: \"Wrong {q.Handler}\", correct: false }}");
            y.AppendLine(CultureInfo.InvariantCulture, $"          right: {{ name: {q.RightText}, text: \"Yes ({q.Handler})\" }}");
            y.AppendLine(CultureInfo.InvariantCulture, $"          wrong: {{ name: {q.WrongText}, text: \"Try again ({q.Handler})\" }}");
        }

        y.AppendLine(CultureInfo.InvariantCulture, $"      fields: {{ {string.Join(", ", Fields.Select(kv => $"{kv.Key}: {kv.Value}"))} }}");
        if (!ContinueWired)
        {
            y.AppendLine("  - name: OldWiring");
            y.AppendLine(CultureInfo.InvariantCulture, $"    components: [ CodeListener: {{ Target: /Lesson/{Container}/Continue }} ]");
        }

        // like every lesson scene, the fixture offers read-aloud
        y.AppendLine("  - template: ReadAloudCanvas");
        return y.ToString();
    }

    /// <summary>The object name the walk binds to <paramref name="field"/> (the field's own name when no binding renames it).</summary>
    public static string NameOf(LessonPlan plan, string field) => plan.Walk.All.FirstOrDefault(b => b.Field == field)?.Name ?? field;
}

/// <summary>A component of the fixture scenes: adds a code listener to a button when it wakes, as older wiring would.</summary>
public sealed class CodeListener : Behaviour
{
    public Button? Target;

    public bool Ran { get; private set; }

    protected override void Awake() => Target?.OnClick.AddListener(() => Ran = true);
}

/// <summary>
/// A lesson's fixture scene built from the lesson templates and loaded through the scene files: the tracker, the
/// "/Song" audio manager, the lesson's object from the bubble or lab template with its bound names in walk order,
/// then unnamed props until every step's reveal fits, one text per step, its questions and its other fields.
/// </summary>
public sealed class LessonFixture
{
    public const string SceneName = "Fixture";

    public static readonly string[] TargetScenes =
    [
        "Scene8", "AstroPhysics2", "Bee2", "Biophysics2", "FlightTraining", "OpticsGeometric2", "Estuary", "Compass", "Compass2",
        "NuclearPhysics2", "OpticsPhysical2", "PlasmaPhysics2", "Poppy2", "Salmon2", "Sound2", "Static2", "ThermoD2", "Traits2",
    ];

    /// <summary>Lists whose order is not the order the walk tests the names in (an unnamed prop among them, or answers revealed early).</summary>
    public static readonly Dictionary<string, string[]> ListOrders = new()
    {
        ["StoveMgr"] = ["speechbubble", "bubblina", "mahoo", "prop", "answer3", "answer4"],
        ["FreezeZero"] = ["shimmer", "speechbubble", "answer1", "answer2", "icecreamGraph", "answer3", "answer4", "rawimage"],
    };

    private Harness harness = null!;

    public LessonStepMachine Lesson { get; private set; } = null!;

    public GameObject Continue { get; private set; } = null!;

    public GameObject? Bubble { get; private set; }

    public List<GameObject> Texts => Lesson.InstructionTextList;

    public bool StaleListenerRan => harness.Runtime.Find("/OldWiring")?.GetComponent<CodeListener>()?.Ran ?? false;

    public Type LessonType { get; private init; } = null!;

    /// <summary>The fixture's data for a lesson class; <paramref name="textCount"/> overrides the number of steps' texts.</summary>
    public static FixtureScene Describe(Type lessonType, int? textCount = null)
    {
        var plan = ((LessonStepMachine)Activator.CreateInstance(lessonType)!).Plan;
        var bound = plan.Walk.All.ToList();
        var data = new FixtureScene { LessonType = lessonType, Bubble = bound.Any(b => b.Name == "speechbubble") };
        data.CanvasShown = plan.Walk.Kind != WalkKind.ShowAll || plan.Starts == LessonStart.SceneStart;
        var answers = plan.Questions.SelectMany(q => new[] { q.AnswerA, q.AnswerB }).Select(f => FixtureScene.NameOf(plan, f)).ToHashSet();
        var order = ListOrders.GetValueOrDefault(lessonType.Name) ?? bound.Select(b => b.Name).ToArray();
        foreach (var name in order)
        {
            if (name == "speechbubble")
            {
                data.Reveal.Add("Canvas/speechbubble");
            }
            else if (answers.Contains(name))
            {
                data.Reveal.Add(data.Container + "/" + name);
            }
            else
            {
                data.Props.Add(name);
                data.Reveal.Add(name);
            }
        }

        var needed = plan.Steps.Sum(c => Math.Max(0, c));
        for (var i = 0; data.Reveal.Count < needed; i++)
        {
            data.Props.Add("prop" + i);
            data.Reveal.Add("prop" + i);
        }

        for (var i = 0; i < (textCount ?? plan.Steps.Length); i++)
        {
            data.Steps.Add($"{lessonType.Name} step {i}");
        }

        var feedback = plan.Questions.SelectMany(q => new[] { q.RightText, q.WrongText }).ToHashSet();
        var boundFields = bound.Select(b => b.Field).ToHashSet();
        foreach (var f in lessonType.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(GameObject) && !boundFields.Contains(f.Name) && !feedback.Contains(f.Name) && f.Name != nameof(LessonStepMachine.continueBtn))
            {
                if (f.Name.StartsWith("text", StringComparison.Ordinal))
                {
                    data.PanelTexts.Add(f.Name);
                    data.Fields[f.Name] = $"/Lesson/{data.Container}/{f.Name}";
                }
                else
                {
                    data.RootObjects.Add((f.Name, f.Name != "nextTrigger"));
                    data.Fields[f.Name] = "/" + f.Name;
                }
            }
            else if (f.FieldType == typeof(List<GameObject>) && f.Name == "triggers")
            {
                data.RootObjects.Add(("ZoneA", true));
                data.RootObjects.Add(("ZoneB", true));
                data.Fields[f.Name] = "[/ZoneA, /ZoneB]";
            }
            else if (f.FieldType == typeof(AudioClip))
            {
                data.Fields[f.Name] = "BuzzyTune";
            }
        }

        data.ContinueWired = !plan.BeforeWalk.Any(op => op.Kind == LessonOpKind.RewireContinue);
        return data;
    }

    /// <summary>
    /// Writes a content folder with the real templates and sounds, the fixture scene and every scene a lesson may
    /// load; returns its path.
    /// </summary>
    public static string WriteContent(FixtureScene data)
    {
        var root = Harness.NewTempFolder();
        var content = Path.Combine(root, "content");
        var real = Platform.Content.ContentFolder.Locate().Root;
        foreach (var folder in new[] { "templates", "sounds" })
        {
            Directory.CreateDirectory(Path.Combine(content, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(real, folder)))
            {
                File.Copy(file, Path.Combine(content, folder, Path.GetFileName(file)));
            }
        }

        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", SceneName + ".yaml"), data.ToYaml());
        foreach (var s in TargetScenes)
        {
            File.WriteAllText(Path.Combine(content, "scenes", s + ".yaml"), "objects: []\n");
        }

        return content;
    }

    /// <summary>Registers the game's scripts and the fixtures' own components with the scene files.</summary>
    public static void RegisterScripts(Platform.GameRuntime runtime)
    {
        GameSetup.RegisterScripts(runtime);
        runtime.GetService<YamlSceneSource>()?.Components.Register(typeof(CodeListener).Assembly);
    }

    /// <summary>Starts a headless game over the fixture's content and loads the fixture scene.</summary>
    public static (Harness Harness, LessonFixture Fixture) Start(Type lessonType, int? textCount = null, Action<FixtureScene>? tweak = null, string? dataDir = null)
    {
        var data = Describe(lessonType, textCount);
        tweak?.Invoke(data);
        return Start(data, dataDir);
    }

    public static (Harness Harness, LessonFixture Fixture) Start(FixtureScene data, string? dataDir = null)
    {
        var h = Harness.Start(contentDir: WriteContent(data), dataDir: dataDir, isEditor: true, configure: RegisterScripts);
        var f = new LessonFixture { LessonType = data.LessonType, harness = h };
        if (!h.Runtime.LoadSceneNow(SceneName))
        {
            var log = string.Join(Environment.NewLine, h.Log.Entries.Select(e => e.Message));
            h.Dispose();
            throw new InvalidOperationException($"the fixture scene of {data.LessonType.Name} did not load:{Environment.NewLine}{log}");
        }

        h.Frames(1);
        var lessonObject = h.Runtime.Scene.FindPath("/Lesson");
        if (lessonObject is null)
        {
            return (h, f); // the lesson has already moved on to its next scene
        }

        f.Lesson = (LessonStepMachine)lessonObject.GetComponent(data.LessonType)!;
        f.Continue = lessonObject.Find(data.Container + "/Continue")!;
        f.Bubble = data.Bubble ? lessonObject.Find("Canvas/speechbubble") : null;
        return (h, f);
    }

    public GameObject Field(string name) => (GameObject)LessonParts.Field(LessonType, name)!.GetValue(Lesson)!;

    /// <summary>Presses the continue button (its listeners, as the event system calls them).</summary>
    public void PressContinue() => Press(Continue);

    /// <summary>Presses the answer button of <paramref name="handler"/>'s question that is wired to <paramref name="correct"/>.</summary>
    public void Answer(string handler, bool correct)
    {
        var q = Array.Find(Lesson.Plan.Questions, x => x.Handler == handler)!;
        Press(Field(correct ? q.AnswerA : q.AnswerB));
    }

    /// <summary>Something with <paramref name="tag"/> enters the lesson's trigger zone.</summary>
    public void Enter(string tag = "Player")
    {
        var visitor = Lesson.GameObject.Scene!.Create("Visitor" + tag);
        visitor.Tag = tag;
        var collider = visitor.AddComponent<BoxCollider>();
        var method = typeof(LessonStepMachine).GetMethod("OnTriggerEnter", BindingFlags.NonPublic | BindingFlags.Instance)!;
        try
        {
            method.Invoke(Lesson, [collider]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    private void Press(GameObject button)
    {
        var errors = harness.Log.Entries.Count(e => e.Level == Platform.Logging.LogLevel.Error);
        button.GetComponent<Button>()!.OnClick.Invoke(harness.Runtime);
        var error = harness.Log.Entries.Where(e => e.Level == Platform.Logging.LogLevel.Error).Skip(errors).FirstOrDefault();
        if (error is not null)
        {
            throw new InvalidOperationException($"pressing {button.Path} failed: {error.Message}");
        }
    }
}
