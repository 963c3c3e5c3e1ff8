/*
 * Runs a three-step opening lesson with one question from a static plan read by the inherited
 * LessonStepMachine. The answer button goes through answer to Answer, matched by name to the
 * question at step 1. The ending hides the lesson's objects and hands over.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The nuclear lab's opening bubble lesson; hands over to the next meeting.</summary>
public class HydZeroMgr : LessonStepMachine
{
    public GameObject? luk;
    public GameObject? speechbubble;
    public GameObject? answer1;
    public GameObject? answer2;
    /// <summary>
    /// Hidden right after setup and shown again at step 2, after the question.
    /// </summary>
    public GameObject? hydrogen2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;
    /// <summary>
    /// Empty by default, so the hiding pass before the walk simply finds nothing if no triggers are
    /// assigned.
    /// </summary>
    public List<GameObject> triggers = [];

    /// <summary>
    /// The walk is of the ShowAll kind, so AfterSetup has to hide hydrogen2, and the step actions
    /// name what should be visible. The counts 2, 2 and 1 follow the same grouping as those
    /// actions; keep them in line when changing a step.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [2, 2, 1],
        Walk = LessonWalk.ShowAll(nameof(luk), nameof(speechbubble), nameof(answer1), nameof(answer2), nameof(hydrogen2)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2)],
        BeforeWalk = [Do.HideEach(nameof(triggers))],
        AfterSetup = [Do.Hide(nameof(hydrogen2))],
        StepActions = Do.Steps(
            (0, [Do.ShowContinue, Do.Show(nameof(luk), nameof(speechbubble))]),
            (1, [Do.Show(nameof(luk), nameof(speechbubble)), Do.HideContinue, Do.Show(nameof(answer1), nameof(answer2))]),
            (2, [Do.Show(nameof(luk), nameof(speechbubble)), Do.ShowContinue, Do.Show(nameof(hydrogen2))])),
        Questions = [new(1, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst)],
        End = Do.HandOver([Do.Continue, nameof(luk), nameof(hydrogen2), nameof(speechbubble)], reset: false),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
