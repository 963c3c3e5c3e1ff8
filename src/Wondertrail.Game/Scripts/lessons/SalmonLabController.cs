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
        Walk = LessonWalk.HideAll(nameof(redbeaker), nameof(bluebeaker), nameof(purplebeaker), nameof(eggs), nameof(fingerlings), nameof(fish), nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4), nameof(shimmer)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect), nameof(textC), nameof(textI)],
        StepActions = Do.Steps((8, [Do.HideContinue]), (9, [Do.HideContinue])),
        Questions =
        [
            new(8, nameof(answerpoo), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(9, nameof(answer), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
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
