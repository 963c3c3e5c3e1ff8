using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Poppy2".</summary>
public class PoppyLabController : LessonStepMachine
{
    public GameObject? pOne;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? pTwo;
    public GameObject? pThree;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? pFour;
    public GameObject? pFive;
    public GameObject? luk;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 1, 0, 2, 1, 1, 2, 1, 1, 0, 1, 0],
        Walk = LessonWalk.HideAll(nameof(pOne), nameof(answer1), nameof(answer2), nameof(pTwo), nameof(pThree), nameof(answer3), nameof(answer4), nameof(pFour), nameof(pFive), nameof(luk)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect), nameof(textC), nameof(textI)],
        StepActions = Do.Steps((3, [Do.HideContinue]), (6, [Do.HideContinue])),
        Questions =
        [
            new(3, nameof(answerpoo), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(6, nameof(answer), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
        ],
        End = [Do.Load("Poppy2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerpoo(bool correct) => Answer(nameof(answerpoo), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
