/*
 * Builds a playable scene around any encounter type and gives tests the means to drive it. Start
 * registers the scene and its possible targets, loads it, resets the achievements and loads it
 * again; Build creates the objects and fills the encounter's public fields by reflection. Tests
 * then move the pet with WalkIn and WalkOut, press through Call, and read the result from the
 * bubble, the song and the ledger. Objects are found by path, so the names given in Build are part
 * of what the tests rely on.
 */
using System.Numerics;
using System.Reflection;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.World;

/// <summary>
/// A scene around one encounter: its zone, a pet outside it, a speech bubble whose lines are Text1..Text12 and the
/// answer texts, a continue button, a hidden next zone, an audio manager on "/Song", a tracker, and one object per
/// other field of the encounter, named after the field.
/// </summary>
internal static class EncounterScene
{
    /// <summary>
    /// The zone's box is 3 deep, so it spans z 48.5 to 51.5, while the pet waiting at z 40 reaches
    /// only to 40.5. The gap keeps the pet from touching the zone before it is moved.
    /// </summary>
    public static readonly Vector3 ZoneAt = new(50, 1, 50);
    public static readonly Vector3 Outside = new(50, 1, 40);

    /// <summary>Scenes an encounter may load; each is empty.</summary>
    public static readonly string[] Targets = ["Poppy3", "Scene8", "AstroPhysics2", "Treat", "Scene7"];

    public static Harness Start(Type encounter, string sceneName = "Walk", Action<GameRuntime>? configure = null)
    {
        var game = Harness.Start(
            c =>
            {
                c.Register(sceneName, s => Build(s, encounter));
                foreach (var t in Targets)
                {
                    c.Register(t, _ => { });
                }
            },
            configure: configure);
        // the first load writes a fresh achievement file; the second wakes a ledger that reads it
        game.Load(sceneName);
        game.Ledger().ResetAchievements();
        return game.Load(sceneName);
    }

    public static void Build(Scene s, Type encounter)
    {
        var tracker = s.Create("Tracker");
        tracker.AddComponent<AchievementTracker>();

        var song = s.Create("Song");
        song.AddComponent<AudioSource>().PlayOnAwake = false;
        song.AddComponent<MusicPause>().backgroundAduio = Clip("theme", 30);

        var pet = s.Create("Pet");
        pet.Tag = "Player";
        pet.Layer = Layers.Player;
        pet.Transform.Position = Outside;
        pet.AddComponent<BoxCollider>().Size = new Vector3(1, 1.8f, 1);
        pet.AddComponent<Rigidbody>().UseGravity = false;

        var bubble = s.Create("Bubble");
        bubble.SetActive(false);
        // The lines start switched off, so a line found on later was switched on by the encounter.
        foreach (var line in Enumerable.Range(1, 12).Select(i => "Text" + i).Concat(["textC", "textI"]))
        {
            var o = s.Create(line, bubble);
            o.AddComponent<Text>().Value = line;
            o.SetActive(false);
        }

        s.Create("Frame", bubble);
        var next = s.Create("Next");
        next.SetActive(false);
        // Stays active, unlike the next zone, so a test can tell when an encounter hides the zones
        // in its list.
        var other = s.Create("OtherZone");

        var zone = s.Create("Zone");
        zone.Transform.Position = ZoneAt;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 2, 3);
        box.IsTrigger = true;
        var script = (Behaviour)zone.AddComponent(encounter);
        // Covers inherited public fields too. Fields of types other than the three handled below
        // keep their own defaults.
        foreach (var f in encounter.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(GameObject))
            {
                // The first matching arm wins. A field named after a bubble line, such as Text3,
                // gets that existing line, since a new root object of the same name would never
                // appear in Lines. A name starting with continueBtn gets an object with a Button,
                // and the rest become plain root objects, so a field "jay" is found at "/jay".
                f.SetValue(script, f.Name switch
                {
                    "speechbubble" or "SpeechBubble" => bubble,
                    "nextTrigger" => next,
                    _ when bubble.Find(f.Name) is { } line => line,
                    _ when f.Name.StartsWith("continueBtn", StringComparison.Ordinal) => Button(s, f.Name),
                    _ => s.Create(f.Name),
                });
            }
            else if (f.FieldType == typeof(List<GameObject>))
            {
                f.SetValue(script, new List<GameObject> { next, other });
            }
            else if (f.FieldType == typeof(AudioClip))
            {
                f.SetValue(script, Clip("song", 3));
            }
        }
    }

    /// <summary>
    /// Allots 100 samples for each second, so 3 seconds make 300 samples, all silent.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) => new(name, 100, 1, new float[(int)(100 * seconds)]);

    /// <summary>
    /// Single throws when the zone holds no such behaviour or more than one, so Build must not add
    /// a second script to the zone.
    /// </summary>
    public static Behaviour Encounter(this Harness h) => h.Object("/Zone").Components.OfType<Behaviour>().Single(b => b is not Collider);

    public static void Call(this Harness h, string method, params object[] args)
    {
        // The lookup is case-sensitive, so ContinueAction and continueAction are different
        // methods, and an overloaded name throws. An exception raised inside the called method
        // arrives wrapped in a TargetInvocationException.
        var m = h.Encounter().GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidOperationException($"{h.Encounter().GetType().Name} has no {method}");
        m.Invoke(h.Encounter(), args.Length == 0 ? null : args);
        h.Frames(1);
    }

    public static Harness WalkIn(this Harness h) => Place(h, ZoneAt);

    public static Harness WalkOut(this Harness h) => Place(h, Outside);

    /// <summary>The bubble's lines that are switched on, whether or not the bubble shows.</summary>
    public static string[] Lines(this Harness h) =>
        [.. h.Object("/Bubble").Children.Where(c => c.GetComponent<Text>() is not null && c.ActiveSelf).Select(c => c.Name)];

    public static MusicPause Audio(this Harness h) => h.Object("/Song").GetComponent<MusicPause>()!;

    public static AchievementTracker Ledger(this Harness h) => TrackerLookup.Find<AchievementTracker>(h.Runtime)!;

    /// <summary>
    /// Sets the position at once instead of moving the pet along a path, then runs three frames so
    /// that the zone can notice the change. Returning the harness lets calls be chained, as in
    /// WalkOut().WalkIn().
    /// </summary>
    private static Harness Place(Harness h, Vector3 at)
    {
        h.Object("/Pet").Transform.Position = at;
        return h.Frames(3);
    }

    private static GameObject Button(Scene s, string name)
    {
        var b = s.Create(name);
        b.AddComponent<Button>();
        return b;
    }
}
