/*
 * Defines an eight-step tutorial with one question as a static plan, run by the inherited
 * LessonStepMachine. The answer button reaches the machine through answer, whose name the question
 * entry repeats. The ending records a value for "Tamer" and "Optics" and then changes scene.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "OpticsGeometric2".</summary>
public class GeoOpticsLessonMgr : LessonStepMachine
{
    public GameObject? ray;
    public GameObject? wave;
    public GameObject? kepler;
    public GameObject? convex;
    public GameObject? telescope;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? fir;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public AchievementTracker? achievementTracker;

    /// <summary>
    /// Adding up Steps places the question: 0+2+1+1+1+0 uses the first five walk names, so the 2 at
    /// index 6 lands on answer1 and answer2, and the final 1 on fir. In End the value is set to 1
    /// before the load leaves the scene; KSpaceMgr and KhilltopScopeMgr multiply the same value,
    /// which works only from a non-zero start.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 2, 1, 1, 1, 0, 2, 1],
        Walk = LessonWalk.HideAll(nameof(ray), nameof(wave), nameof(kepler), nameof(convex), nameof(telescope), nameof(answer1), nameof(answer2), nameof(fir)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect)],
        BeforeWalk = [Do.FindTracker],
        StepActions = Do.Steps((6, [Do.HideContinue])),
        Questions =
        [
            new(6, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
        ],
        End = [Do.SetValue("Tamer", "Optics", 1), Do.Load("OpticsGeometric2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
