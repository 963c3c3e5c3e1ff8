/*
 * Describes a three-step lesson as data: the class holds scene references and a static plan, which
 * Plan hands to the inherited LessonStepMachine. The plan stores names made with nameof, not
 * objects, so one copy serves all instances. The answer button calls answer, which passes its own
 * name and the result to Answer; the plan's question carries that same name.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The static-electricity lab's last bubble lesson; pays the reward.</summary>
public class FirGlowMgr : LessonStepMachine
{
    /// <summary>
    /// Belongs to the keep-state group of the walk, so the plan hides it with an action of its own
    /// after setup.
    /// </summary>
    public GameObject? Fir;
    public GameObject? speechbubble;
    public GameObject? meter3;
    public GameObject? number3;
    public GameObject? kVolt;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? textC;
    public GameObject? textI;
    public AchievementTracker? achievementTracker;
    public int coin;

    /// <summary>
    /// Steps splits the walk list in order: 5 covers Fir to kVolt, 2 covers answer3 and answer4, 0
    /// adds nothing. The question's index 1 counts from zero and has to match the step that holds
    /// the two answers.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [5, 2, 0],
        Walk = LessonWalk.KeepState([nameof(Fir), nameof(speechbubble)], nameof(meter3), nameof(number3), nameof(kVolt), nameof(answer3), nameof(answer4)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer3), nameof(answer4)],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.HideContinue, Do.Hide(nameof(Fir))],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue])),
        Questions = [new(1, nameof(answer), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst)],
        End = Do.Reward([nameof(speechbubble), Do.Continue, nameof(Fir), nameof(number3), nameof(meter3), nameof(kVolt)], "Scientist", "Electric"),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
