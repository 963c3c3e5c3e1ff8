using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>
/// The goal of a speed-run course: a short lesson told while the pet stands in the goal zone, each entry of the pet
/// advancing one step. At its first step a player who owns the course's sword is knighted by the jester and the
/// sword's achievement is completed. Leaving the zone ends the course: the timer stops (keeping a better time), the
/// course's "Levels" item is completed and "Scene8" loads.
/// </summary>
public abstract class LevelEndLesson : LessonStepMachine
{
    /// <summary>The object that carries the course timer.</summary>
    public GameObject bestTimeObj = null!;

    /// <summary>The object that carries the knighting ceremony.</summary>
    public GameObject sword = null!;

    /// <summary>The knighting ceremony of <see cref="sword"/>.</summary>
    public SwordScript? swordScript;

    /// <summary>The unlock ledger of the tracker object.</summary>
    public PurchaseTracker? purchaseTracker;

    /// <summary>The achievement ledger of the tracker object.</summary>
    public AchievementTracker? achievementTracker;

    /// <summary>The "WordWarrior" item of the sword that belongs to this course ("Sword1" .. "Sword5").</summary>
    protected abstract string SwordItem { get; }

    /// <summary>Ends the course: the lesson's end, the timer stopped, the course completed, "Scene8".</summary>
    protected virtual void EndLevel()
    {
        endTutorial();
        StopTimerAndComplete();
    }

    /// <summary>Stops the course timer, completes the course's "Levels" item and loads "Scene8".</summary>
    protected void StopTimerAndComplete()
    {
        bestTimeObj.GetComponent<BestimeMgr>()!.StopTimer();
        achievementTracker!.updateAchievement("Levels", Runtime.ActiveSceneName, true);
        Runtime.LoadScene("Scene8");
    }

    /// <summary>True when a collider leaving the zone ends the course.</summary>
    protected virtual bool EndsLevel(Collider other) => true;

    /// <inheritdoc />
    protected override void Start()
    {
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime);
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
        swordScript = sword.GetComponent<SwordScript>();
        base.Start();
    }

    /// <inheritdoc />
    protected override void OnStepActions()
    {
        if (index_txt == 0)
        {
            if (purchaseTracker!.CheckPurchase("WordWarrior", SwordItem))
            {
                swordScript!.dsiplayInsult();
                achievementTracker!.updateAchievement("WordWarrior", SwordItem, true);
            }
            else
            {
                swordScript!.hideInsult();
            }
        }
        else if (index_txt == 1)
        {
            swordScript!.hideInsult();
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        if (EndsLevel(other))
        {
            EndLevel();
        }
    }

    /// <summary>The plan every course goal shares: pet-only entry, no questions, a replaying end.</summary>
    protected static LessonPlan GoalPlan(int[] steps, Binding[] names, string bubble, IReadOnlyDictionary<int, LessonOp[]> laterSteps, string[] endHides, LessonOp[]? beforeWalk = null, LessonOp[]? afterEnd = null)
    {
        var actions = new Dictionary<int, LessonOp[]>(laterSteps) { [0] = [Do.ShowContinue] };
        return new LessonPlan
        {
            Starts = LessonStart.Zone,
            Steps = steps,
            Walk = LessonWalk.HideAll(names),
            BeforeWalk = beforeWalk ?? [],
            AfterSetup = [Do.HideContinue],
            Entry = EntryTest.PetOnly,
            StepActions = actions,
            End = [Do.HideTexts, Do.Hide([bubble, Do.Continue, .. endHides]), Do.Reset, .. afterEnd ?? []],
        };
    }
}
