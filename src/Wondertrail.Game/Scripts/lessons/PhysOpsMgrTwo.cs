/*
 * Sets out a four-step zone lesson as data: an opening, a picture at step 1, a question at step 2
 * and a closing step. LessonStepMachine runs it from Plan, and answer hands a click on to the
 * question registered under the same name. The end hides the lesson's objects as part of the
 * hand-over.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The physical-optics rainbow lesson; hands over to the next meeting.</summary>
public class PhysOpsMgrTwo : LessonStepMachine
{
    public GameObject? luk;
    public GameObject? speechbubble;
    public GameObject? rainbowphysics;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textIncorrect;
    public GameObject? textCorrect;
    public GameObject? nextTrigger;

    /// <summary>
    /// The counts 2, 1, 2 match the five names in Walk: luk and speechbubble, rainbowphysics, then
    /// the answers. Setup hides rainbowphysics, which step 1 shows by name, so it stays out of the
    /// opening. The answers are in HideSet but not in the End list, unlike the picture.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [2, 1, 2, 0],
        Walk = LessonWalk.KeepState([nameof(luk), nameof(speechbubble)], nameof(rainbowphysics), nameof(answer1), nameof(answer2)),
        HideSet = [nameof(textIncorrect), nameof(textCorrect), nameof(answer1), nameof(answer2)],
        AfterSetup = [Do.Hide(nameof(rainbowphysics)), Do.HideContinue],
        OnEntry = [Do.Show(nameof(luk), nameof(speechbubble)), Do.ShowContinue],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.Show(nameof(rainbowphysics))]), (2, [Do.HideContinue])),
        Questions = [new(2, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.KeepQuestion)],
        End = Do.HandOver([nameof(speechbubble), Do.Continue, nameof(rainbowphysics), nameof(luk)]),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
