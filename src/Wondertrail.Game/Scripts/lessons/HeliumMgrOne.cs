using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The nuclear scene's helium lesson: its bubble's lines are hidden before its answer buttons. Hands over.</summary>
public class HeliumMgrOne : LessonStepMachine
{
    public GameObject? fir;
    public GameObject? speechbubble;
    public GameObject? starmap;
    public GameObject? helium4;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [2, 0, 1, 1, 2],
        Walk = LessonWalk.HideAll("fir", "speechbubble", "starmap", "helium4", "answer1", "answer2"),
        TextHiding = TextHiding.BubbleThenHideSet,
        HideSet = ["answer1", "answer2"],
        BeforeWalk = [Do.Hide("nextTrigger")],
        StepActions = Do.Steps((4, [Do.HideContinue])),
        Questions = [new(4, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideFirst)],
        End = Do.HandOver(["fir", "starmap", "helium4", "speechbubble", Do.Continue], reset: false),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
