using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "OpticsPhysical2".</summary>
public class PhysicalOpticsLessonMgr : LessonStepMachine
{
    public GameObject? prism;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? emwaves;
    public GameObject? spectrum;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? luk;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 1, 2, 0, 1, 1, 2, 0, 1],
        Walk = LessonWalk.HideAll(nameof(prism), nameof(answer1), nameof(answer2), nameof(emwaves), nameof(spectrum), nameof(answer3), nameof(answer4), nameof(luk)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect), nameof(textC), nameof(textI)],
        StepActions = Do.Steps((2, [Do.HideContinue]), (6, [Do.HideContinue])),
        Questions =
        [
            new(2, nameof(answerpoo), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(6, nameof(answer), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
        ],
        End = [Do.Load("OpticsPhysical2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerpoo(bool correct) => Answer(nameof(answerpoo), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
