/*
 * Describes an eight-step lesson that runs from the scene start, asks one question near its end
 * and then loads another scene. LessonStepMachine works through the static plan using this
 * instance's fields, and the answer handler reports the choice under the name held by the question
 * at step 6.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Biophysics2".</summary>
public class BiophysicsSceneMgr : LessonStepMachine
{
    public GameObject? rain;
    public GameObject? gas;
    public GameObject? beaker;
    public GameObject? algae;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;

    /// <summary>
    /// The picture entries in StepActions only hide: rain goes at step 2, beaker and gas at step 4,
    /// algae at step 5. The feedback texts are hidden before the walk here, as the plan sets no
    /// HideSet, and step 7 hides them again along with the answers.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [1, 2, 1, 1, 1, 1, 0, 0],
        Walk = LessonWalk.HideAll(nameof(rain), nameof(gas), nameof(beaker), nameof(algae), nameof(answer1), nameof(answer2)),
        BeforeWalk = [Do.Hide(nameof(textCorrect), nameof(textIncorrect))],
        StepActions = Do.Steps(
            (2, [Do.Hide(nameof(rain))]),
            (4, [Do.Hide(nameof(beaker), nameof(gas))]),
            (5, [Do.Hide(nameof(algae))]),
            (6, [Do.Show(nameof(answer1), nameof(answer2)), Do.HideContinue]),
            (7, [Do.Hide(nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect))])),
        Questions =
        [
            new(6, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
        ],
        End = [Do.Load("Biophysics2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
