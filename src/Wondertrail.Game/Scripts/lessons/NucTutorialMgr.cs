using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "NuclearPhysics2".</summary>
public class NucTutorialMgr : LessonStepMachine
{
    public GameObject? fourforces;
    public GameObject? nucleus;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? sunfusion;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? solar;
    public GameObject? luk;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 1, 1, 0, 0, 2, 1, 2, 2],
        Walk = LessonWalk.HideAll(nameof(fourforces), nameof(nucleus), nameof(answer1), nameof(answer2), nameof(sunfusion), nameof(answer3), nameof(answer4), nameof(solar), nameof(luk)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect), nameof(textC), nameof(textI)],
        StepActions = Do.Steps((5, [Do.HideContinue]), (7, [Do.HideContinue])),
        Questions =
        [
            new(5, nameof(answerboo), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(7, nameof(answer), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
        ],
        End = [Do.Load("NuclearPhysics2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerboo(bool correct) => Answer(nameof(answerboo), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
