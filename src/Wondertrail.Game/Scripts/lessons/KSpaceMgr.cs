/*
 * Defines a five-step tutorial with one question as a static plan, run by the inherited
 * LessonStepMachine. The answer button passes through answer to Answer, which is given the name
 * the question entry holds. The ending updates the "Tamer" and "Optics" value before loading the
 * next scene.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "OpticsGeometric2".</summary>
public class KSpaceMgr : LessonStepMachine
{
    public GameObject? Kepler;
    public GameObject? kspace;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? ohbe;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public AchievementTracker? achievementTracker;

    /// <summary>
    /// The counts 1, 1 and 0 use up Kepler and kspace, so the 2 at index 3 lands on the answers,
    /// where the continue button is hidden. End multiplies by 3: the 1 set by GeoOpticsLessonMgr
    /// becomes 3, while a stored 0 would stay 0.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [1, 1, 0, 2, 1],
        Walk = LessonWalk.HideAll(nameof(Kepler), nameof(kspace), nameof(answer1), nameof(answer2), nameof(ohbe)).ShowingContinueEachObject(),
        HideSet = [nameof(textCorrect), nameof(textIncorrect)],
        BeforeWalk = [Do.FindTracker],
        StepActions = Do.Steps((3, [Do.HideContinue])),
        Questions =
        [
            new(3, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
        ],
        End = [Do.MultiplyValue("Tamer", "Optics", 3), Do.Load("OpticsGeometric2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
