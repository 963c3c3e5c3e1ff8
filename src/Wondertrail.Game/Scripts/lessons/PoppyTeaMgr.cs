/*
 * Sets out a three-step zone lesson as data: an opening, a question at step 1 and a closing step
 * before the reward. LessonStepMachine runs it from Plan, and answer ties a button click to the
 * question by name. The tracker is looked up before the walk over the objects.
 */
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

    /// <summary>
    /// The counts 3, 2 cover the five names in Walk: luk, speechbubble and grasse open the lesson,
    /// and the answers come with step 1. Continue is hidden at setup, shown by step 0 and hidden
    /// again by step 1.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [3, 2, 0],
        Walk = LessonWalk.KeepState([nameof(luk), nameof(speechbubble)], nameof(grasse), nameof(answer1), nameof(answer2)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2)],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.HideContinue],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue])),
        Questions = [new(1, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst)],
        End = Do.Reward([nameof(speechbubble), Do.Continue, nameof(grasse), nameof(luk)], "Explorer", "PoppyCycle"),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
