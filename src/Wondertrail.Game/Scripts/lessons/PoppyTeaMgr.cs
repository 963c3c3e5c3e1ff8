using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The poppy lab's last bubble lesson; pays the reward.</summary>
public class PoppyTeaMgr : LessonStepMachine
{
    public GameObject? luk;
    public GameObject? speechbubble;
    public GameObject? grasse;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public AchievementTracker? achievementTracker;
    public int coin;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [3, 2, 0],
        Walk = LessonWalk.KeepState(["luk", "speechbubble"], "grasse", "answer1", "answer2"),
        TextHiding = TextHiding.Bubble,
        HideSet = ["answer1", "answer2"],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.HideContinue],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue])),
        Questions = [new(1, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideFirst)],
        End = Do.Reward(["speechbubble", Do.Continue, "grasse", "luk"], "Explorer", "PoppyCycle"),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
