using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "ThermoD2".</summary>
public class ThermoDMgr : LessonStepMachine
{
    public GameObject? kelvin;
    public GameObject? fourLaws;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? beaker;
    public GameObject? meltgraf;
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
        Steps = [1, 1, 0, 0, 0, 2, 1, 1, 2, 0, 1],
        Walk = LessonWalk.HideAll(nameof(kelvin), nameof(fourLaws), nameof(answer1), nameof(answer2), nameof(beaker), nameof(meltgraf), nameof(answer3), nameof(answer4), nameof(shimmer)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect), nameof(textC), nameof(textI)],
        StepActions = Do.Steps((5, [Do.HideContinue]), (8, [Do.HideContinue])),
        Questions =
        [
            new(5, nameof(answerpoo), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(8, nameof(answer), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
        ],
        End = [Do.Load("ThermoD2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerpoo(bool correct) => Answer(nameof(answerpoo), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
