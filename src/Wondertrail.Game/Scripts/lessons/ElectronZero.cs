/*
 * Describes a four-step lesson that runs from the scene start, asks a question at its last step
 * and hands over afterwards. LessonStepMachine carries out the static plan on the objects in this
 * instance's fields, and the handler passes the answer on under the name the question holds.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The astrophysics scene's opening bubble lesson; logs each answer and hands over.</summary>
public class ElectronZero : LessonStepMachine
{
    public GameObject? fir;
    public GameObject? speechbubble;
    public GameObject? starmap;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;

    /// <summary>
    /// Steps run from 0 to 3, and only step 3 has an action: it hides the continue control because
    /// the question belongs to that step. nextTrigger is hidden before the walk, which does not
    /// list it.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [2, 0, 1, 2],
        Walk = LessonWalk.HideAll(nameof(fir), nameof(speechbubble), nameof(starmap), nameof(answer1), nameof(answer2)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2)],
        BeforeWalk = [Do.Hide(nameof(nextTrigger))],
        StepActions = Do.Steps((3, [Do.HideContinue])),
        Questions = [new(3, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst) { LogsAnswer = true }],
        End = Do.HandOver([nameof(fir), nameof(starmap), nameof(speechbubble), Do.Continue], reset: false),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
