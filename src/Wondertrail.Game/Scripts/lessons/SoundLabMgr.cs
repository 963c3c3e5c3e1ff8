using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Sound2".</summary>
public class SoundLabMgr : LessonStepMachine
{
    public GameObject? bubblina;
    public GameObject? dakota;
    public GameObject? cavone;
    public GameObject? cavtwo;
    public GameObject? cavthree;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [2, 1, 1, 1, 0, 0, 2, 2, 0, 0],
        Walk = LessonWalk.HideAll(nameof(bubblina), nameof(dakota), nameof(cavone), nameof(cavtwo), nameof(cavthree), nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect), nameof(textC), nameof(textI)],
        StepActions = Do.Steps((6, [Do.HideContinue]), (7, [Do.HideContinue])),
        Questions =
        [
            new(6, nameof(answerpoo), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(7, nameof(answer), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
        ],
        End = [Do.Load("Sound2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerpoo(bool correct) => Answer(nameof(answerpoo), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
