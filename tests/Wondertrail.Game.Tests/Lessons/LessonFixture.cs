using System.Reflection;
using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Lessons;

/// <summary>
/// Builds a small scene for any lesson class: the tracker, the "/Song" audio manager, a continue button, the
/// lesson's objects (its bound names in walk order, then unnamed props until every step's reveal fits), one text
/// per step (inside the speech bubble when the lesson has one), its feedback texts and other editor fields.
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

    public LessonStepMachine Lesson { get; private set; } = null!;
    public GameObject Continue { get; private set; } = null!;
    public GameObject? Bubble { get; private set; }
    public GameObject? BubbleHolder { get; private set; }
    public List<GameObject> Texts { get; } = [];
    public bool StaleListenerRan { get; private set; }

    /// <summary>Changes the data just before the lesson starts (to break it on purpose).</summary>
    public Action<LessonFixture>? Tweak { get; init; }

    public Type LessonType { get; init; } = null!;

    /// <summary>How many instruction texts to build; the step table's length when null.</summary>
    public int? TextCount { get; init; }

    public void Build(Scene scene)
    {
        scene.Create("Tracker").AddComponent<AchievementTracker>();
        var song = scene.Create("Song");
        song.AddComponent<Platform.Audio.AudioSource>();
        song.AddComponent<MusicPause>();
        var canvas = scene.Create("Canvas");
        Continue = scene.Create("Continue", canvas);
        var press = Continue.AddComponent<Button>().OnClick;
        var lessonObject = scene.Create("Lesson");
        Lesson = (LessonStepMachine)lessonObject.AddComponent(LessonType);
        Lesson.continueBtn = Continue;
        var plan = Lesson.Plan;
        if (plan.Walk.Kind == WalkKind.ShowAll)
        {
            // a show-all walk shows the bubble itself, so only a hidden holder keeps the entry test open
            BubbleHolder = scene.Create("BubbleHolder", canvas);
            BubbleHolder.SetActive(plan.Starts == LessonStart.SceneStart);
        }

        var order = ListOrders.GetValueOrDefault(LessonType.Name) ?? plan.Walk.All.Select(b => b.Name).ToArray();
        foreach (var name in order)
        {
            var o = scene.Create(name, name == "speechbubble" ? BubbleHolder ?? canvas : canvas);
            if (name == "speechbubble")
            {
                Bubble = o;
                o.SetActive(false);
            }

            Lesson.ObjectList.Add(o);
        }

        var needed = 0;
        foreach (var c in plan.Steps)
        {
            needed += Math.Max(0, c);
        }

        for (var i = 0; Lesson.ObjectList.Count < needed; i++)
        {
            Lesson.ObjectList.Add(scene.Create("prop" + i, canvas));
        }

        var textParent = Bubble ?? canvas;
        for (var i = 0; i < (TextCount ?? plan.Steps.Length); i++)
        {
            var t = scene.Create("Text" + i, textParent);
            t.AddComponent<Text>();
            Texts.Add(t);
            Lesson.InstructionTextList.Add(t);
        }

        // a line without a text component in the bubble: text hiding must leave it alone
        if (Bubble is not null)
        {
            scene.Create("Frame", Bubble);
        }

        var bound = plan.Walk.All.Select(b => b.Field).ToHashSet();
        foreach (var f in LessonType.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(GameObject) && !bound.Contains(f.Name) && f.Name != nameof(LessonStepMachine.continueBtn))
            {
                var o = scene.Create(f.Name, f.Name.StartsWith("text", StringComparison.Ordinal) ? textParent : canvas);
                if (f.Name.StartsWith("text", StringComparison.Ordinal))
                {
                    o.AddComponent<Text>();
                }

                if (f.Name == "nextTrigger")
                {
                    o.SetActive(false);
                }

                f.SetValue(Lesson, o);
            }
            else if (f.FieldType == typeof(List<GameObject>) && f.Name == "triggers")
            {
                f.SetValue(Lesson, new List<GameObject> { scene.Create("ZoneA"), scene.Create("ZoneB") });
            }
            else if (f.FieldType == typeof(AudioClip))
            {
                f.SetValue(Lesson, new AudioClip(f.Name, 8000, 1, new float[800]));
            }
        }

        if (plan.BeforeWalk.Any(op => op.Kind == LessonOpKind.RewireContinue))
        {
            press.AddListener(() => StaleListenerRan = true);
        }
        else
        {
            press.AddListener(Lesson.UpdateTutorial);
        }

        Tweak?.Invoke(this);
    }

    public GameObject Field(string name) => (GameObject)LessonParts.Field(LessonType, name)!.GetValue(Lesson)!;

    public void PressContinue() => Continue.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>Starts a headless game with the fixture scene and every scene a lesson may load, and loads the fixture.</summary>
    public static (Harness Harness, LessonFixture Fixture) Start(Type lessonType, int? textCount = null, Action<LessonFixture>? tweak = null, string? dataDir = null)
    {
        var fixture = new LessonFixture { LessonType = lessonType, TextCount = textCount, Tweak = tweak };
        var h = Harness.Start(
            c =>
            {
                c.Register(SceneName, fixture.Build);
                foreach (var s in TargetScenes)
                {
                    c.Register(s, _ => { });
                }
            },
            isEditor: true,
            dataDir: dataDir);
        h.Load(SceneName);
        return (h, fixture);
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

    public void Answer(string handler, bool correct)
    {
        try
        {
            LessonType.GetMethod(handler, [typeof(bool)])!.Invoke(Lesson, [correct]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }
}
