/*
 * Sets out a three-step lesson with one question on step 1, as a plan that LessonStepMachine reads
 * through Plan. The answer buttons come in through answertwo, which hands its name and the result
 * to Answer. The End list then clears the bubble and figures, pays, records the completion and
 * changes scene.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The biophysics lab's last bubble lesson; the way on from step 0 is part of its scene. Pays the reward.</summary>
public class StoveMgr : LessonStepMachine
{
    public GameObject? speechbubble;
    public GameObject? Bubblina;
    public GameObject? Mahoo;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? textCorrect2;
    public GameObject? textIncorrect2;
    public AchievementTracker? achievementTracker;
    public int coin;

    /// <summary>
    /// Order matters in End: payment and completion are listed before Do.Load, which leaves this
    /// scene. Do.HideContinue appears twice, in AfterSetup for the start and in StepActions for
    /// step 1, where the question waits for an answer.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [4, 2, 0],
        Walk = LessonWalk.HideAll(nameof(speechbubble), Binding.Of("bubblina", nameof(Bubblina)), Binding.Of("mahoo", nameof(Mahoo)), nameof(answer3), nameof(answer4)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer3), nameof(answer4)],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.Hide(nameof(Mahoo)), Do.HideContinue],
        StepActions = Do.Steps((1, [Do.HideContinue])),
        Questions = [new(1, nameof(answertwo), nameof(answer3), nameof(answer4), nameof(textCorrect2), nameof(textIncorrect2), AnswerForm.HideOnRight)],
        End =
        [
            Do.HideTexts, Do.Hide(nameof(speechbubble), Do.Continue), Do.Reset, Do.Hide(nameof(Bubblina), nameof(Mahoo)),
            Do.PayUnicoin, Do.Complete("Explorer", "BioPhysics"), Do.Load("Scene8"),
        ],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answertwo(bool correct) => Answer(nameof(answertwo), correct);
}
