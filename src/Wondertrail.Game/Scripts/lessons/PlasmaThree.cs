/*
 * Sets out a three-step zone lesson as data: an opening, a question at step 1 and a closing step
 * before the hand-over. LessonStepMachine takes it from Plan, and answer passes a click on under
 * the name that the question carries.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A plasma bubble lesson; hands over to the next meeting.</summary>
public class PlasmaThree : LessonStepMachine
{
    public GameObject? fir;
    public GameObject? speechbubble;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;

    /// <summary>
    /// The plan is static and holds field names, not objects, so instances can share it. Its counts
    /// 2, 2 cover the four names in Walk: fir and speechbubble first, then both answers at the step
    /// that asks.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [2, 2, 0],
        Walk = LessonWalk.KeepState([nameof(fir), nameof(speechbubble)], nameof(answer1), nameof(answer2)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2)],
        AfterSetup = [Do.HideContinue],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue])),
        Questions = [new(1, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst)],
        End = Do.HandOver([nameof(speechbubble), Do.Continue, nameof(fir)]),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
