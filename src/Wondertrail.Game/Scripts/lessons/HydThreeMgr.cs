using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The nuclear lab's last bubble lesson: the right answer also shows the photon; pays the reward.</summary>
public class HydThreeMgr : LessonStepMachine
{
    public GameObject? luk;
    public GameObject? speechbubble;
    public GameObject? helium4;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? photon;
    public GameObject? textC;
    public GameObject? textI;
    public AchievementTracker? achievementTracker;
    public int coin;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [3, 2, 1],
        Walk = LessonWalk.KeepState(["luk", "speechbubble"], "helium4", "answer3", "answer4", "photon"),
        TextHiding = TextHiding.Bubble,
        HideSet = ["answer3", "answer4"],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.Hide("helium4", "photon"), Do.HideContinue, Do.Hide("answer3", "answer4")],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue])),
        Questions = [new(1, "answertwo", "answer3", "answer4", "textC", "textI", AnswerForm.HideFirst) { AlsoShowsOnRight = "photon" }],
        End = Do.Reward(["speechbubble", Do.Continue, "helium4", "photon", "luk"], "Explorer", "NuclearPhysics"),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answertwo(bool correct) => Answer(nameof(answertwo), correct);
}
