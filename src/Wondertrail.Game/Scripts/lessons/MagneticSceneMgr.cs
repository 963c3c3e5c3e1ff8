using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Compass".</summary>
public class MagneticSceneMgr : LessonStepMachine
{
    public GameObject? horn;
    public GameObject? minus;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [1, 2, 2, 1, 2, 2, 2, 0, 0],
        Walk = LessonWalk.HideAll("horn", "minus", "answer1", "answer2"),
        HideSet = ["textCorrect", "textIncorrect"],
        StepActions = Do.Steps(
            (3, [Do.Hide("horn", "answer1", "answer2")]),
            (4, [Do.Hide("minus", "answer1", "answer2")]),
            (6, [Do.Show("answer1", "answer2"), Do.HideContinue]),
            (7, [Do.Hide("answer1", "answer2")]),
            (8, [Do.Hide("answer1", "answer2")])),
        Questions =
        [
            new(6, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideFirst),
        ],
        End = [Do.Load("Compass")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
