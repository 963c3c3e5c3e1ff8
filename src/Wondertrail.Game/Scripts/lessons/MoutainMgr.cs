using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The magnetism lab's mountain lesson; ends by loading "Compass2".</summary>
public class MoutainMgr : LessonStepMachine
{
    public GameObject? speechbubble;
    public GameObject? keela;
    public GameObject? northpole;
    public GameObject? opal;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? firefall;
    public GameObject? UnicornCoin;
    public GameObject? textIncorrect;
    public GameObject? textCorrect;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [4, 0, 2],
        Walk = LessonWalk.HideAll("speechbubble", "keela", "northpole", "opal", "answer1", "answer2", "firefall", "UnicornCoin"),
        HideSet = ["textIncorrect", "textCorrect", "answer1", "answer2"],
        AfterSetup = [Do.HideContinue],
        Entry = EntryTest.BubbleHidden,
        StepActions = Do.Steps(
            (0, [Do.ShowContinue]),
            (1, [Do.Show("answer1", "answer2"), Do.HideContinue, Do.Hide("northpole", "opal")]),
            (2, [Do.Hide("answer1", "answer2"), Do.ShowContinue])),
        Questions = [new(1, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideOnRight)],
        End = [Do.HideTexts, Do.Hide("speechbubble", Do.Continue, "keela", "answer1", "answer2", "UnicornCoin", "firefall"), Do.Load("Compass2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
