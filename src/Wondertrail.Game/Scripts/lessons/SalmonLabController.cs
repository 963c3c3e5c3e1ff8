using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Salmon2".</summary>
public class SalmonLabController : LessonStepMachine
{
    public GameObject? redbeaker;
    public GameObject? bluebeaker;
    public GameObject? purplebeaker;
    public GameObject? eggs;
    public GameObject? fingerlings;
    public GameObject? fish;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? shimmer;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 2, 1, 0, 1, 1, 1, 0, 2, 2, 1],
        Walk = LessonWalk.HideAll("redbeaker", "bluebeaker", "purplebeaker", "eggs", "fingerlings", "fish", "answer1", "answer2", "answer3", "answer4", "shimmer"),
        HideSet = ["textCorrect", "textIncorrect", "textC", "textI"],
        StepActions = Do.Steps((8, [Do.HideContinue]), (9, [Do.HideContinue])),
        Questions =
        [
            new(8, "answerpoo", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideFirst),
            new(9, "answer", "answer3", "answer4", "textC", "textI", AnswerForm.HideFirst),
        ],
        End = [Do.Load("Salmon2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerpoo(bool correct) => Answer(nameof(answerpoo), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
