using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "PlasmaPhysics2".</summary>
public class PlasmaLessonMgr : LessonStepMachine
{
    public GameObject? states;
    public GameObject? atom;
    public GameObject? force;
    public GameObject? ion;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? aurora;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? fir;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 1, 0, 1, 1, 1, 2, 0, 1, 2, 1],
        Walk = LessonWalk.HideAll(nameof(states), nameof(atom), nameof(force), nameof(ion), nameof(answer1), nameof(answer2), nameof(aurora), nameof(answer3), nameof(answer4), nameof(fir)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect), nameof(textC), nameof(textI)],
        StepActions = Do.Steps((6, [Do.HideContinue]), (9, [Do.HideContinue])),
        Questions =
        [
            new(6, nameof(answerpoo), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(9, nameof(answer), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
        ],
        End = [Do.Load("PlasmaPhysics2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerpoo(bool correct) => Answer(nameof(answerpoo), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
