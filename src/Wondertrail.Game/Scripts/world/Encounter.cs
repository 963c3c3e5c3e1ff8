using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.World;

/// <summary>Who may open an encounter's zone.</summary>
public enum EncounterEntry
{
    /// <summary>The pet, and only while no speech bubble is open.</summary>
    PetWhileBubbleHidden,

    /// <summary>The pet, whatever the bubble shows.</summary>
    Pet,

    /// <summary>Any object.</summary>
    Anything,

    /// <summary>Nobody: the encounter does not use a zone.</summary>
    Never,
}

/// <summary>
/// The talk pattern every encounter shares: a character greets the pet at scene start or when it walks into the
/// encounter's trigger zone, says its lines in the scene's speech bubble one continue press at a time, and at the
/// end steps aside and opens the next zone (or pays its reward, or loads the next scene). Each encounter gives its
/// entry test, what its talk shows, and what each press does; the showing, hiding, line walking, audio hand-over
/// and rewards are here. Fields are set in the scene; one left empty is skipped. Main thread only.
/// </summary>
public abstract class Encounter : Behaviour
{
    /// <summary>The scene's speech bubble.</summary>
    protected abstract GameObject? Bubble { get; }

    /// <summary>Who may open the zone.</summary>
    protected virtual EncounterEntry Entry => EncounterEntry.PetWhileBubbleHidden;

    /// <summary>True while the speech bubble (or one of its parents) is hidden.</summary>
    protected bool BubbleHidden => Bubble is not { ActiveInHierarchy: true };

    /// <summary>Hides every line of the speech bubble: its direct children that carry a text. Buttons and pictures stay.</summary>
    public void hideAllTxtObjects()
    {
        if (Bubble is not { } bubble)
        {
            return;
        }

        for (var i = 0; i < bubble.Children.Count; i++)
        {
            var child = bubble.Children[i];
            if (child.GetComponent<Text>() is not null)
            {
                child.SetActive(false);
            }
        }
    }

    /// <summary>What the encounter does when its scene starts.</summary>
    protected virtual void SceneStart()
    {
    }

    /// <summary>The talk begins: the entry test passed for <paramref name="other"/>.</summary>
    protected virtual void TalkStart(Collider other)
    {
    }

    /// <summary>An object left the zone.</summary>
    protected virtual void ZoneExit(Collider other)
    {
    }

    /// <inheritdoc />
    protected override void Start() => SceneStart();

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        var passes = Entry switch
        {
            EncounterEntry.PetWhileBubbleHidden => other.CompareTag("Player") && BubbleHidden && !AnotherBubbleOpen(GameObject.Scene, Bubble),
            EncounterEntry.Pet => other.CompareTag("Player"),
            EncounterEntry.Anything => true,
            _ => false,
        };
        if (passes)
        {
            TalkStart(other);
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other) => ZoneExit(other);

    /// <summary>
    /// True when the speech bubble of another talk or zone lesson of <paramref name="scene"/> than
    /// <paramref name="mine"/> is shown. A pet walking back into a talk zone while another one's question waits for
    /// its answer would lay a second bubble over the first one's buttons, so the open talk is finished first (the
    /// zone starts when the pet walks into it again).
    /// </summary>
    public static bool AnotherBubbleOpen(Scene? scene, GameObject? mine) =>
        scene?.AllObjects().Any(o => o.ActiveInHierarchy && o.Components.Any(c => c switch
        {
            Encounter e => e.Bubble is { ActiveInHierarchy: true } b && b != mine,
            Lessons.LessonStepMachine l => l.SpeechBubble is { ActiveInHierarchy: true } b && b != mine,
            _ => false,
        })) ?? false;

    /// <summary>Shows each object that is set.</summary>
    protected static void Show(params GameObject?[] objects)
    {
        foreach (var o in objects)
        {
            o?.SetActive(true);
        }
    }

    /// <summary>Hides each object that is set.</summary>
    protected static void Hide(params GameObject?[] objects)
    {
        foreach (var o in objects)
        {
            o?.SetActive(false);
        }
    }

    /// <summary>Hides every object of a list (the scene's trigger zones).</summary>
    protected static void HideEach(List<GameObject>? objects)
    {
        foreach (var o in objects ?? [])
        {
            o.SetActive(false);
        }
    }

    /// <summary>True when the object is set and shown.</summary>
    protected static bool Showing(GameObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>
    /// One continue press: runs the first step whose line is showing (a step with no line always runs). A press
    /// while none of the lines shows does nothing.
    /// </summary>
    protected static void Press(params (GameObject? WhileShown, Action Act)[] steps)
    {
        foreach (var (line, act) in steps)
        {
            if (line is null || Showing(line))
            {
                act();
                return;
            }
        }
    }

    /// <summary>The audio manager of the root object "Song".</summary>
    protected MusicPause? FindAudio() => Runtime.Find("/Song")?.GetComponent<MusicPause>();

    /// <summary>The achievement ledger of the object "Tracker".</summary>
    protected AchievementTracker FindTracker() => TrackerLookup.Find<AchievementTracker>(Runtime)
        ?? throw new InvalidOperationException($"{GetType().Name}: the scene has no \"{TrackerLookup.Tracker}\" object with an achievement ledger");

    /// <summary>Adds one unicoin ("coins" + 1) and returns the new balance.</summary>
    protected int PayUnicoin()
    {
        var coins = Runtime.Prefs.GetInt(PrefKeys.Coins) + 1;
        Runtime.Prefs.SetInt(PrefKeys.Coins, coins);
        return coins;
    }

    /// <summary>Multiplies a stored achievement value by a lab stage's factor.</summary>
    protected static void MultiplyStage(AchievementTracker tracker, string type, string name, double factor) =>
        tracker.updateAchievement(type, name, tracker.GetVal(type, name) * factor);

    /// <summary>Makes <paramref name="handler"/> the button's only click action.</summary>
    protected static void RebindOnly(GameObject? button, Action handler)
    {
        if (button?.GetComponent<Button>() is not { } b)
        {
            throw new InvalidOperationException($"'{button?.Path}' is not a button");
        }

        b.OnClick.Persistent.Clear();
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(handler);
    }
}
