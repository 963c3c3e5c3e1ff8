/*
 * Runs a three-step lesson with a question in the middle, from a static plan read by the inherited
 * LessonStepMachine. Unlike lessons that lean on the walk alone, its step actions spell out what
 * is shown and hidden. The ending clears the scene, pays, stores progress and loads the next
 * scene.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The magnetism lab's last bubble lesson; pays the reward and opens the slab.</summary>
public class HorseshoeMgr : LessonStepMachine
{
    public GameObject? speechbubble;
    public GameObject? keela;
    /// <summary>
    /// Shown with the first step and hidden by an action at step 1, when the answers appear.
    /// </summary>
    public GameObject? firefall;
    public GameObject? answer1;
    public GameObject? answer2;
    /// <summary>
    /// Appears at step 2, once the question is over, and is hidden again in End.
    /// </summary>
    public GameObject? UnicornCoin;
    public GameObject? textIncorrect;
    public GameObject? textCorrect;
    public AchievementTracker? achievementTracker;
    public int coin;

    /// <summary>
    /// The question uses KeepQuestion, and step 2 itself hides answer1 and answer2 and brings back
    /// the continue button that step 1 hid. No TextHiding is set, so HideSet names the result
    /// texts. In End the load comes last, after the payment, the "Slab" value and the achievement.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [3, 2, 1],
        Walk = LessonWalk.HideAll(nameof(speechbubble), nameof(keela), nameof(firefall), nameof(answer1), nameof(answer2), nameof(UnicornCoin)),
        HideSet = [nameof(textIncorrect), nameof(textCorrect), nameof(answer1), nameof(answer2)],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.HideContinue],
        Entry = EntryTest.BubbleHidden,
        StepActions = Do.Steps(
            (0, [Do.ShowContinue]),
            (1, [Do.Show(nameof(answer1), nameof(answer2)), Do.HideContinue, Do.Hide(nameof(firefall))]),
            (2, [Do.Hide(nameof(answer1), nameof(answer2)), Do.ShowContinue, Do.Show(nameof(UnicornCoin))])),
        Questions = [new(1, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.KeepQuestion)],
        End =
        [
            Do.HideTexts, Do.Hide(nameof(speechbubble), Do.Continue, nameof(keela), nameof(answer1), nameof(answer2), nameof(UnicornCoin)),
            Do.PayUnicoin, Do.SetPref("Slab", 5), Do.Complete("Scientist", "Magnetic"), Do.Load("Scene8"),
        ],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
