using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The estuary lab's hatchery lesson: two questions, then the reward.</summary>
public class HatcheryController : LessonStepMachine
{
    public GameObject? speechbubble;
    public GameObject? shimmer;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;
    public AchievementTracker? achievementTracker;
    public int coin;

    private static readonly LessonPlan plan = Build("GeoPhysics");

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>The hatchery lesson's table; the estuary and salmon labs differ only in the achievement item they complete.</summary>
    protected static LessonPlan Build(string rewardItem) => new()
    {
        Starts = LessonStart.Zone,
        Steps = [2, 0, 0, 0, 2, 2, 0],
        Walk = LessonWalk.HideAll(nameof(speechbubble), nameof(shimmer), nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4)],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.HideContinue],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (4, [Do.HideContinue]), (5, [Do.HideContinue])),
        Questions =
        [
            new(4, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideOnRight),
            new(5, nameof(answertwo), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideOnRight),
        ],
        End = Do.Reward([nameof(speechbubble), Do.Continue, nameof(shimmer), nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4)], "Explorer", rewardItem, reset: false),
    };

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answertwo(bool correct) => Answer(nameof(answertwo), correct);
}
