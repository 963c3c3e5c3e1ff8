/*
 * Runs a three-step lesson with one question from a static plan that the inherited
 * LessonStepMachine reads through Plan. The button calls answertwo, and the question entry names
 * that same method, so the two must be renamed together. The ending pays out under "Explorer" and
 * "NuclearPhysics".
 */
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
    /// <summary>
    /// Has two ways in: the right answer at step 1 shows it, and it is also the one walk object of
    /// step 2.
    /// </summary>
    public GameObject? photon;
    public GameObject? textC;
    public GameObject? textI;
    public AchievementTracker? achievementTracker;
    public int coin;

    /// <summary>
    /// Steps deals out the walk list as luk, speechbubble and helium4, then answer3 and answer4,
    /// then photon. AfterSetup hides the last four and the continue button, while luk and
    /// speechbubble are left to the keep-state group.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [3, 2, 1],
        Walk = LessonWalk.KeepState([nameof(luk), nameof(speechbubble)], nameof(helium4), nameof(answer3), nameof(answer4), nameof(photon)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer3), nameof(answer4)],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.Hide(nameof(helium4), nameof(photon)), Do.HideContinue, Do.Hide(nameof(answer3), nameof(answer4))],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue])),
        Questions = [new(1, nameof(answertwo), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst) { AlsoShowsOnRight = nameof(photon) }],
        End = Do.Reward([nameof(speechbubble), Do.Continue, nameof(helium4), nameof(photon), nameof(luk)], "Explorer", "NuclearPhysics"),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answertwo(bool correct) => Answer(nameof(answertwo), correct);
}
