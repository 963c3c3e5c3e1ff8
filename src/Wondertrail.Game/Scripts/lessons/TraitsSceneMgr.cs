using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Traits2".</summary>
public class TraitsSceneMgr : LessonStepMachine
{
    public GameObject? horn;
    public GameObject? northpole;
    public GameObject? minus;
    public GameObject? plus;
    public GameObject? hornsparkle;
    public GameObject? minusx;
    public GameObject? heart;
    public GameObject? compass;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? reginald;
    public GameObject? squares;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? bluejay;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 2, 2, 1, 2, 1, 2, 0, 0, 1, 1, 2, 1, 0],
        Walk = LessonWalk.HideAll("horn", "northpole", "minus", "plus", "hornsparkle", "minusx", "heart", "compass", "answer1", "answer2", "reginald", "squares", "answer3", "answer4", "bluejay"),
        HideSet = ["textCorrect", "textIncorrect", "textC", "textI"],
        StepActions = Do.Steps((6, [Do.HideContinue]), (11, [Do.HideContinue])),
        Questions =
        [
            new(6, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideFirst),
            new(11, "answerpoo", "answer3", "answer4", "textC", "textI", AnswerForm.HideFirst),
        ],
        End = [Do.Load("Traits2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerpoo(bool correct) => Answer(nameof(answerpoo), correct);
}
