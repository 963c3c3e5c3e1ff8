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
        Walk = LessonWalk.HideAll("jay", "speechbubble", "answer1", "answer2"),
        TextHiding = TextHiding.Bubble,
        BeforeWalk = [Do.RewireContinue, Do.HideEach("triggers")],
        StepActions = Do.Steps((1, [Do.HideContinue])),
        Questions = [new(1, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideFirst)],
        End = [Do.HideTexts, Do.Hide("jay", "speechbubble", Do.Continue), Do.HideEach("triggers"), Do.Show("nextTrigger")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
