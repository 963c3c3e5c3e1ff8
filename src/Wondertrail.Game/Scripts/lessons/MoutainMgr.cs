/*
 * Sets out a three-step zone lesson as data for LessonStepMachine: an opening, a question at step
 * 1 and a closing step. The answer button enters through answer, whose name is the link between
 * the click and the question in the plan. When the lesson ends, its objects are hidden first and
 * the next scene is loaded last.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The magnetism lab's mountain lesson; ends by loading "Compass2".</summary>
public class MoutainMgr : LessonStepMachine
{
    public GameObject? speechbubble;
    public GameObject? keela;
    public GameObject? northpole;
    public GameObject? opal;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? firefall;
    public GameObject? UnicornCoin;
    public GameObject? textIncorrect;
    public GameObject? textCorrect;

    /// <summary>
    /// Step 1 has 0 in Steps and its action shows the answers by name, clearing northpole and opal
    /// at the same moment. Continue is hidden from setup until step 0, hidden again while step 1
    /// asks, and brought back by step 2, which also removes the answers. Dropping the ShowContinue
    /// of step 2 would leave that step without its own way of restoring the button.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [4, 0, 2],
        Walk = LessonWalk.HideAll(nameof(speechbubble), nameof(keela), nameof(northpole), nameof(opal), nameof(answer1), nameof(answer2), nameof(firefall), nameof(UnicornCoin)),
        HideSet = [nameof(textIncorrect), nameof(textCorrect), nameof(answer1), nameof(answer2)],
        AfterSetup = [Do.HideContinue],
        Entry = EntryTest.BubbleHidden,
        StepActions = Do.Steps(
            (0, [Do.ShowContinue]),
            (1, [Do.Show(nameof(answer1), nameof(answer2)), Do.HideContinue, Do.Hide(nameof(northpole), nameof(opal))]),
            (2, [Do.Hide(nameof(answer1), nameof(answer2)), Do.ShowContinue])),
        Questions = [new(1, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideOnRight)],
        End = [Do.HideTexts, Do.Hide(nameof(speechbubble), Do.Continue, nameof(keela), nameof(answer1), nameof(answer2), nameof(UnicornCoin), nameof(firefall)), Do.Load("Compass2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
