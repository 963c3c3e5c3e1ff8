using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The magnetism lab's last bubble lesson; pays the reward and opens the slab.</summary>
public class HorseshoeMgr : LessonStepMachine
{
    public GameObject? speechbubble;
    public GameObject? keela;
    public GameObject? firefall;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? UnicornCoin;
    public GameObject? textIncorrect;
    public GameObject? textCorrect;
    public AchievementTracker? achievementTracker;
    public int coin;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [3, 2, 1],
        Walk = LessonWalk.HideAll("speechbubble", "keela", "firefall", "answer1", "answer2", "UnicornCoin"),
        HideSet = ["textIncorrect", "textCorrect", "answer1", "answer2"],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.HideContinue],
        Entry = EntryTest.BubbleHidden,
        StepActions = Do.Steps(
            (0, [Do.ShowContinue]),
            (1, [Do.Show("answer1", "answer2"), Do.HideContinue, Do.Hide("firefall")]),
            (2, [Do.Hide("answer1", "answer2"), Do.ShowContinue, Do.Show("UnicornCoin")])),
        Questions = [new(1, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.KeepQuestion)],
        End =
        [
            Do.HideTexts, Do.Hide("speechbubble", Do.Continue, "keela", "answer1", "answer2", "UnicornCoin"),
            Do.PayUnicoin, Do.SetPref("Slab", 5), Do.Complete("Scientist", "Magnetic"), Do.Load("Scene8"),
        ],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
