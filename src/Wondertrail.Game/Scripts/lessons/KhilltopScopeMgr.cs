/*
 * Defines a six-step tutorial with one question as a static plan, run by the inherited
 * LessonStepMachine. The answer button goes through answer to Answer, and the question entry holds
 * the same method name. The ending changes a stored value and then loads the next scene.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "OpticsGeometric2".</summary>
public class KhilltopScopeMgr : LessonStepMachine
{
    public GameObject? Kepler;
    public GameObject? kscope;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? kmoon;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public AchievementTracker? achievementTracker;

    /// <summary>
    /// Steps with a 0 add no object: Kepler comes at step 0, kscope at step 2, the answers at step
    /// 3 and kmoon at step 5. End multiplies by 5 where KSpaceMgr uses 3, so a value of 1 ends at
    /// 15 after both, in either order.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [1, 0, 1, 2, 0, 1],
        Walk = LessonWalk.HideAll(nameof(Kepler), nameof(kscope), nameof(answer1), nameof(answer2), nameof(kmoon)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect)],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.ShowContinue],
        StepActions = Do.Steps((3, [Do.HideContinue])),
        Questions =
        [
            new(3, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
        ],
        End = [Do.MultiplyValue("Tamer", "Optics", 5), Do.Load("OpticsGeometric2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
