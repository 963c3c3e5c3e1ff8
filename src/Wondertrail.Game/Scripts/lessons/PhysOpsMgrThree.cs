/*
 * Sets out a seven-step zone lesson as data: two pictures, one question at step 3, then three more
 * steps before the reward. LessonStepMachine runs it from Plan, and a click on an answer comes
 * back through answertwo, whose name must equal the one in the question. The tracker is looked up
 * before the walk over the objects.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The physical-optics lab's last bubble lesson: blue sky and sunset; pays the reward.</summary>
public class PhysOpsMgrThree : LessonStepMachine
{
    public GameObject? luk;
    public GameObject? speechbubble;
    public GameObject? bluesky;
    public GameObject? sunset;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? textI;
    public GameObject? textC;
    /// <summary>
    /// No nameof in the plan mentions this field, unlike the scene objects above, so renaming it
    /// changes no string in the plan.
    /// </summary>
    public AchievementTracker? achievementTracker;
    public int coin;

    /// <summary>
    /// The counts 2, 1, 1, 2 add up to the six objects named in Walk, in the same order: luk and
    /// speechbubble, bluesky, sunset, then the two answers at step 3, where the question sits.
    /// Moving a picture or the question means changing Steps, StepActions and the question's step
    /// number together.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [2, 1, 1, 2, 0, 0, 0],
        Walk = LessonWalk.KeepState([nameof(luk), nameof(speechbubble)], nameof(bluesky), nameof(sunset), nameof(answer3), nameof(answer4)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(textI), nameof(textC), nameof(answer3), nameof(answer4)],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.HideContinue],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.Show(nameof(bluesky))]), (2, [Do.Show(nameof(sunset))]), (3, [Do.HideContinue])),
        Questions = [new(3, nameof(answertwo), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideOnRight)],
        End = Do.Reward([nameof(speechbubble), Do.Continue, nameof(luk), nameof(bluesky), nameof(sunset), nameof(answer3), nameof(answer4)], "Tamer", "Spectrum", reset: false),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answertwo(bool correct) => Answer(nameof(answertwo), correct);
}
