using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The flight scene's opening bubble lesson: it wires its own continue button and closes the zones.</summary>
public class FlyZero : LessonStepMachine
{
    public GameObject? jay;
    public GameObject? speechbubble;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;
    public List<GameObject> triggers = [];

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [2, 2, 0, 0],
        Walk = LessonWalk.HideAll(nameof(jay), nameof(speechbubble), nameof(answer1), nameof(answer2)),
        TextHiding = TextHiding.Bubble,
        BeforeWalk = [Do.RewireContinue, Do.HideEach(nameof(triggers))],
        StepActions = Do.Steps((1, [Do.HideContinue])),
        Questions = [new(1, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst)],
        End = [Do.HideTexts, Do.Hide(nameof(jay), nameof(speechbubble), Do.Continue), Do.HideEach(nameof(triggers)), Do.Show(nameof(nextTrigger))],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
