using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The thermodynamics scene's opening bubble lesson: two questions; the picture is hidden after every step.</summary>
public class FreezeZero : LessonStepMachine
{
    public GameObject? shimmer;
    public GameObject? speechbubble;
    public GameObject? icecreamGraph;
    public GameObject? rawimage;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;
    public GameObject? nextTrigger;
    public List<GameObject> triggers = [];

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [2, 2, 1, 2, 0],
        Walk = LessonWalk.KeepStateShowRest(["shimmer", "speechbubble", "icecreamGraph", "rawimage"], "answer1", "answer2", "answer3", "answer4"),
        TextHiding = TextHiding.Bubble,
        HideSet = ["answer1", "answer2", "answer3", "answer4"],
        BeforeWalk = [Do.HideEach("triggers")],
        AfterFirstStep = [Do.Hide("icecreamGraph", "rawimage")],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue]), (3, [Do.HideContinue])),
        AfterEveryStep = [Do.Hide("rawimage")],
        Questions =
        [
            new(1, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideFirst),
            new(3, "answergoo", "answer3", "answer4", "textC", "textI", AnswerForm.HideFirst),
        ],
        End = Do.HandOver(["speechbubble", Do.Continue, "shimmer", "icecreamGraph"]),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answergoo(bool correct) => Answer(nameof(answergoo), correct);
}
