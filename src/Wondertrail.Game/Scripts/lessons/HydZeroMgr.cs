using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The nuclear lab's opening bubble lesson; hands over to the next meeting.</summary>
public class HydZeroMgr : LessonStepMachine
{
    public GameObject? luk;
    public GameObject? speechbubble;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? hydrogen2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;
    public List<GameObject> triggers = [];

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [2, 2, 1],
        Walk = LessonWalk.ShowAll("luk", "speechbubble", "answer1", "answer2", "hydrogen2"),
        TextHiding = TextHiding.Bubble,
        HideSet = ["answer1", "answer2"],
        BeforeWalk = [Do.HideEach("triggers")],
        AfterSetup = [Do.Hide("hydrogen2")],
        StepActions = Do.Steps(
            (0, [Do.ShowContinue, Do.Show("luk", "speechbubble")]),
            (1, [Do.Show("luk", "speechbubble"), Do.HideContinue, Do.Show("answer1", "answer2")]),
            (2, [Do.Show("luk", "speechbubble"), Do.ShowContinue, Do.Show("hydrogen2")])),
        Questions = [new(1, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideFirst)],
        End = Do.HandOver([Do.Continue, "luk", "hydrogen2", "speechbubble"], reset: false),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
