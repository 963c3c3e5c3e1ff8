using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Bee2".</summary>
public class BeeTutorialMgr : LessonStepMachine
{
    public GameObject? beelife;
    public GameObject? queen;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? grasse;
    public GameObject? luk;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [1, 1, 0, 0, 0, 0, 2, 0, 2],
        Walk = LessonWalk.HideAll("beelife", "queen", "answer1", "answer2", "grasse", "luk"),
        HideSet = ["textCorrect", "textIncorrect"],
        StepActions = Do.Steps(
            (0, [Do.Show("beelife"), Do.Hide("queen", "luk", "grasse", "answer1", "answer2")]),
            (1, [Do.Show("queen"), Do.Hide("luk", "grasse", "answer1", "answer2")]),
            (6, [Do.Show("beelife", "queen", "answer1", "answer2"), Do.Hide("luk", "grasse"), Do.HideContinue]),
            (7, [Do.Hide("answer1", "answer2", "luk", "grasse")]),
            (8, [Do.Hide("answer1", "answer2"), Do.Show("luk", "grasse")])),
        Questions =
        [
            new(6, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideFirst),
        ],
        End = [Do.Load("Bee2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
