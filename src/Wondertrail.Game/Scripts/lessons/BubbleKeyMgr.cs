/*
 * Describes a two-step lesson that starts from a zone, asks its question at step 1 and ends by
 * handing over. The plan is static data naming this class's fields; LessonStepMachine runs it and
 * receives each answer through the handler, whose name matches the one in the question.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A static-electricity bubble lesson; hands over to the next meeting.</summary>
public class BubbleKeyMgr : LessonStepMachine
{
    public GameObject? Bubblina;
    public GameObject? speechbubble;
    public GameObject? meter2;
    public GameObject? number2;
    public GameObject? kVolt;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;

    /// <summary>
    /// Bubblina is listed with speechbubble in the first KeepState argument, apart from the other
    /// objects, and is hidden by an action of its own after setup. The continue control is hidden
    /// there too, then shown for step 0 and removed at step 1 while the question is open.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [5, 2],
        Walk = LessonWalk.KeepState([nameof(Bubblina), nameof(speechbubble)], nameof(meter2), nameof(number2), nameof(kVolt), nameof(answer1), nameof(answer2)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2)],
        AfterSetup = [Do.HideContinue, Do.Hide(nameof(Bubblina))],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue])),
        Questions = [new(1, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst)],
        End = Do.HandOver([nameof(speechbubble), Do.Continue, nameof(Bubblina), nameof(meter2), nameof(number2), nameof(kVolt)]),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
