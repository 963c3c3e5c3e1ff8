using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "FlightTraining".</summary>
public class FlightTutorialMgr : LessonStepMachine
{
    public GameObject? Apple;
    public GameObject? ball;
    public GameObject? swing;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? top;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? jay;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 1, 1, 0, 1, 0, 2, 1, 0, 0, 2, 1],
        Walk = LessonWalk.HideAll(nameof(Apple), nameof(ball), nameof(swing), nameof(answer1), nameof(answer2), nameof(top), nameof(answer3), nameof(answer4), nameof(jay)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect), nameof(textC), nameof(textI)],
        StepActions = Do.Steps((6, [Do.HideContinue]), (10, [Do.HideContinue])),
        Questions =
        [
            new(6, nameof(answerboo), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(10, nameof(answer), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
        ],
        End = [Do.Load("FlightTraining")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerboo(bool correct) => Answer(nameof(answerboo), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
